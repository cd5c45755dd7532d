namespace Kartling.Game;

/// <summary>
/// One screen of the game as the router sees it: its name, how it opens and closes, and what the back key
/// does while it is on top. The screen's panels stay where its builder put them; the screen is the one
/// way in and out of them.
/// </summary>
public abstract class GameScreen
{
    protected GameScreen(string name) => Name = name;

    /// <summary>The screen name the router reports while this screen is on top.</summary>
    public string Name { get; }

    public virtual void Open() { }

    public virtual void Close() { }

    /// <summary>The back key while this screen is on top: most screens close; some ignore it.</summary>
    public virtual void Back() => Close();
}
