namespace Kartling.Engine;

/// <summary>What the game asks of the operating system.</summary>
public interface IAppPlatform
{
    /// <summary>Sends the game to the background (the desktop minimises the window).</summary>
    void MoveToBackground();
    /// <summary>Opens a plain absolute https address in the browser; anything else is refused and logged. True when started.</summary>
    bool OpenUrl(string url);
}
