namespace Kartling.Game;

/// <summary>
/// Decides which screen is on top and reports its name. Whoever opens or closes a screen says where the
/// player is now (<see cref="Show"/>, <see cref="Cover"/>); overlays with no name of their own (the pause,
/// the dialogs, the developer panel) lie over it (<see cref="Lay"/>) and leave the name as it was. The back
/// key goes to whatever lies in front and nowhere else. A name with no screen behind it is still reported,
/// and the back key then does nothing.
/// </summary>
public sealed class ScreenRouter
{
    readonly Dictionary<string, GameScreen> screens = new();
    readonly List<GameScreen> overlays = new();

    /// <summary>One layer of what is shown: a screen name (with or without a screen), or a nameless overlay.</summary>
    readonly record struct Layer(string? Name, GameScreen? Overlay);

    /// <summary>Bottom first: the screen a <see cref="Show"/> put there, then covers and overlays in the order they came.</summary>
    readonly List<Layer> layers = new();

    /// <summary>The name of the screen on top; unset until start-up ends.</summary>
    public string? Current
    {
        get
        {
            for (int i = layers.Count - 1; i >= 0; i--)
                if (layers[i].Overlay == null) return layers[i].Name;
            return null;
        }
    }

    /// <summary>The screen behind <see cref="Current"/>, when one is registered under that name.</summary>
    public GameScreen? Top => Find(Current);

    /// <summary>What the back key reaches: the overlay in front, or else the screen behind <see cref="Current"/>.</summary>
    public GameScreen? Front => layers.Count == 0 ? null : layers[^1].Overlay ?? Find(layers[^1].Name);

    /// <summary>Every registered screen: the named ones, then the overlays.</summary>
    public IEnumerable<GameScreen> All => screens.Values.Concat(overlays);

    /// <summary>Adds a screen, or replaces the one registered under the same name; an overlay is added once.</summary>
    public void Register(GameScreen screen)
    {
        screen.Router = this;
        if (screen.Name != null) screens[screen.Name] = screen;
        else if (!overlays.Contains(screen)) overlays.Add(screen);
    }

    public GameScreen? Find(string? name) => name != null && screens.TryGetValue(name, out var s) ? s : null;

    public T? Get<T>() where T : GameScreen
    {
        foreach (var s in All)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Puts the named screen on top. Whatever it covered is forgotten; overlays stay where they lie.</summary>
    public void Show(string? name)
    {
        layers.RemoveAll(l => l.Overlay == null);
        layers.Insert(0, new Layer(name, null));
    }

    /// <summary>Puts the named screen on top over the current one, which <see cref="Uncover"/> brings back.</summary>
    public void Cover(string name)
    {
        if (Current == name) return;
        Put(new Layer(name, null));
    }

    /// <summary>Back to the screen the last <see cref="Cover"/> covered; with none covered, the main menu.</summary>
    public void Uncover()
    {
        int top = layers.FindLastIndex(l => l.Overlay == null);
        if (top >= 0) layers.RemoveAt(top);
        if (Current == null)
        {
            layers.RemoveAll(l => l.Overlay == null);
            layers.Insert(0, new Layer(GameManager.MAINMENU, null));
        }
    }

    /// <summary>Lays an overlay in front; the reported name stays. Laying one already laid changes nothing.</summary>
    public void Lay(GameScreen overlay)
    {
        if (overlay.Name != null) throw new ArgumentException("a named screen is shown or covers, it is not laid", nameof(overlay));
        if (IsLaid(overlay)) return;
        Put(new Layer(null, overlay));
    }

    public void Lift(GameScreen overlay) => layers.RemoveAll(l => l.Overlay == overlay);

    public bool IsLaid(GameScreen overlay) => layers.Exists(l => l.Overlay == overlay);

    /// <summary>Overlays that say whether they are on screen are laid or lifted to match.</summary>
    public void Follow()
    {
        foreach (var o in overlays)
        {
            if (o.OnScreen is not { } shown || shown == IsLaid(o)) continue;
            if (shown) Lay(o);
            else Lift(o);
        }
    }

    /// <summary>In front, but under the overlays that stay in front of everything opened after them.</summary>
    void Put(Layer layer)
    {
        int at = layers.Count;
        while (at > 0 && layers[at - 1].Overlay is { StaysInFront: true }) at--;
        layers.Insert(at, layer);
    }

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

    /// <summary>The back key: what lies in front answers it.</summary>
    public void Back() => Front?.Back();

    /// <summary>
    /// The pause key (the keyboard's Escape is its back key too; a pad has Start): what lies in front answers it,
    /// the same one that answered the back key in that frame, so a press that resumes does not pause again.
    /// </summary>
    public void Keys(bool back, bool pause)
    {
        Follow();
        var front = Front;
        if (front == null) return;
        if (back) front.Back();
        if (pause) front.PauseKey();
    }
}
