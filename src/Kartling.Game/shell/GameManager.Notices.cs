using Kartling.Engine;

namespace Kartling.Game;

// In-game notices: a header, a line of info and a picture, shown at once or kept for the result screen.
public sealed partial class GameManager
{
    public sealed record Notice(string header, string info, Sprite? sprite);

    /// <summary>Notices waiting for the result screen.</summary>
    public readonly List<Notice> standbyNotices = new();
    /// <summary>Notices shown so far this run, newest last.</summary>
    public readonly List<Notice> shownNotices = new();

    public void AddNotification(string header, string info, Sprite? sprite, bool showAtOnce)
    {
        var n = new Notice(header, info, sprite);
        if (showAtOnce)
        {
            shownNotices.Add(n);
            Debug.Log($"Notice: {header} - {info}");
        }
        else standbyNotices.Add(n);
    }
}
