namespace Kartling.Game;

/// <summary>
/// Decides which screen is on top and reports its name. Whoever opens or closes a screen says where the
/// player is now (<see cref="Show"/>); the back key goes to the screen on top and nowhere else. A name with
/// no screen behind it is still reported, and the back key then does nothing.
/// </summary>
public sealed class ScreenRouter
{
    readonly Dictionary<string, GameScreen> screens = new();
    readonly Stack<string?> covered = new();

    /// <summary>The name of the screen on top; unset until start-up ends.</summary>
    public string? Current { get; private set; }

    /// <summary>The screen behind <see cref="Current"/>, when one is registered under that name.</summary>
    public GameScreen? Top => Find(Current);

    /// <summary>Adds a screen, or replaces the one registered under the same name.</summary>
    public void Register(GameScreen screen) => screens[screen.Name] = screen;

    public GameScreen? Find(string? name) => name != null && screens.TryGetValue(name, out var s) ? s : null;

    public T? Get<T>() where T : GameScreen
    {
        foreach (var s in screens.Values)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Puts the named screen on top. Whatever it covered is forgotten.</summary>
    public void Show(string? name)
    {
        covered.Clear();
        Current = name;
    }

    /// <summary>Puts the named screen on top over the current one, which <see cref="Uncover"/> brings back.</summary>
    public void Cover(string name)
    {
        if (Current == name) return;
        covered.Push(Current);
        Current = name;
    }

    /// <summary>Back to the screen the last <see cref="Cover"/> covered; with none covered, the main menu.</summary>
    public void Uncover() => Current = covered.Count > 0 ? covered.Pop() ?? GameManager.MAINMENU : GameManager.MAINMENU;

    /// <summary>A manager asks for a screen by name; a name with no screen behind it opens nothing.</summary>
    public bool Open(string name)
    {
        var screen = Find(name);
        screen?.Open();
        return screen != null;
    }

    public bool Close(string name)
    {
        var screen = Find(name);
        screen?.Close();
        return screen != null;
    }

    /// <summary>The back key: the screen on top answers it.</summary>
    public void Back() => Top?.Back();
}
