namespace Kartling.Engine;

/// <summary>What the game asks of the operating system.</summary>
public interface IAppPlatform
{
    /// <summary>Sends the game to the background (the desktop minimises the window).</summary>
    void MoveToBackground();
    /// <summary>Opens an absolute http or https address in the browser; anything else is refused. True when started.</summary>
    bool OpenUrl(string url);
}
