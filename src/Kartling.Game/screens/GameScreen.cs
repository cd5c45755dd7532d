namespace Kartling.Game;

/// <summary>
/// One screen of the game as the router sees it: its name, how it opens and closes, and what the back key
/// does while it is in front. A screen with no name is an overlay: it lies over whatever screen is on top
/// and the router goes on reporting that one. The screen's panels stay where its builder put them; the
/// screen is the one way in and out of them.
/// </summary>
public abstract class GameScreen
{
    protected GameScreen(string name) => Name = name;

    /// <summary>An overlay: no name of its own.</summary>
    protected GameScreen() { }

    /// <summary>The screen name the router reports while this screen is on top; none for an overlay.</summary>
    public string? Name { get; }

    /// <summary>The router this screen is registered with, if any.</summary>
    public ScreenRouter? Router { get; internal set; }

    /// <summary>An overlay that stays in front of whatever opens after it (the developer panel).</summary>
    public virtual bool StaysInFront => false;

    /// <summary>
    /// For an overlay whose panel other code may show or hide directly: whether it is on screen now, which the
    /// router follows before it hands out the keys. Null for one that only lays and lifts itself.
    /// </summary>
    public virtual bool? OnScreen => null;

    public virtual void Open() { }

    public virtual void Close() { }

    /// <summary>The back key while this screen is in front: most screens close; some ignore it.</summary>
    public virtual void Back() => Close();

    /// <summary>The pause key while this screen is in front; only a match and its pause answer it.</summary>
    public virtual void PauseKey() { }
}
