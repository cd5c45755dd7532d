using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The keys that move between screens, read once a frame in one place and handed to the router, so one
/// press has one effect whatever order the screens' own steps run in: Escape or a pad's B is the back key;
/// Escape or a pad's Start is the pause key; F3 opens or closes the developer panel, where there is one.
/// </summary>
public static class ScreenKeys
{
    public static void Read(ScreenRouter router)
    {
        if (Input.GetKeyDown(Key.F3) && router.Get<DeveloperScreen>() is { } developer)
        {
            developer.Toggle();
            return;
        }
        bool escape = Input.GetKeyUp(Key.Escape);
        router.Keys(escape || Input.GetKeyUp(Key.PadB), escape || Input.GetKeyUp(Key.PadStart));
    }
}
