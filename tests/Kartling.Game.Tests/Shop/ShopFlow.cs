using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>Opens the shop pages through their buttons and drags the cat row with the mouse, as a player would.</summary>
static class ShopFlow
{
    public static ShopManager Shop => ShopManager.instance ?? throw new InvalidOperationException("no shop");

    /// <summary>A point over the row, above the spotlight cat's card: the swipe area takes it.</summary>
    public static Vector2 RowPoint(GameHost host) => new(Screen.width * 0.5f, Screen.height * 0.6f);

    public static Button Find(GameObject root, string name) =>
        root.GetComponentsInChildren<Button>(true).First(b => b.gameObject.name == name);

    public static void OpenCatPage(GameHost host)
    {
        var button = Find(host.Game.mainMenuPanel!, "CatsButton");
        host.Tap(button);
        Assert.Equal("SKINSHOP", host.Game.currentScene);
    }

    /// <summary>Holds the mouse on the row and moves it by a fraction of the screen's width, spread over the given time, then lets go.</summary>
    public static void Drag(GameHost host, float widthFraction, float seconds, Action? everyFrame = null)
    {
        var from = RowPoint(host);
        float dx = widthFraction * Screen.width;
        int frames = Math.Max(1, (int)MathF.Round(seconds / host.FrameTime));
        host.Input.SetMouse(from, true);
        host.Frame();
        for (int i = 1; i <= frames; i++)
        {
            host.Input.SetMouse(from + new Vector2(dx * i / frames, 0), true);
            host.Frame();
            everyFrame?.Invoke();
        }
        host.Release(from + new Vector2(dx, 0));
        everyFrame?.Invoke();
    }

    public static bool Settle(GameHost host) => host.RunUntil(() => !Shop.isScreenTouched, 3f);

    public static float RowX => Shop.lineUpParent!.localPosition.X;
}
