using System.Globalization;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The developers' and testers' panel: the frame rate, a forced map or a jump in the map progress for the next
/// matches, coins granted on every closing, every cat unlocked, every saved record wiped. One per game scene;
/// the match setup asks it for its overrides when it is there. Nothing opens it but its own controls.
/// </summary>
public sealed class Cheat : Component, IMapOverrides
{
    /// <summary>How the panel shows and hides, and what the back key does to it.</summary>
    public readonly DeveloperScreen screen;
    public GameObject? cheatInterface { get => screen.panel; set => screen.panel = value; }
    public InputField? mapModifierInput;
    public InputField? mapProgressInput;
    public InputField? coinModifierInput;
    public Text? fpsText;
    /// <summary>Shows the overrides in force (our addition: testers see what the next match will do).</summary>
    public Text? statusText;
    public int mapIndex = -1;
    public int mapProgress;
    public int coinCheat;

    int shownFps = -1;
    (int, int, int) shownStatus = (int.MinValue, 0, 0);

    /// <summary>This runtime's panel, or null when the scene has none.</summary>
    public static Cheat? instance => GameRuntime.HasCurrent ? GameRuntime.Current.GetInstance<Cheat>() : null;

    public bool IsOpen => screen.IsOpen;

    public Cheat() => screen = new DeveloperScreen(this);

    protected override void Awake()
    {
        var held = gameObject.runtime.GetInstance<Cheat>();
        if (held != null && held != this && Alive(held))
        {
            Destroy(gameObject);
            return;
        }
        gameObject.runtime.SetInstance(this);
        if (GameManager.HasInstance) GameManager.instance.mapOverrides = this;
    }

    protected override void OnDestroy()
    {
        if (gameObject.runtime.GetInstance<Cheat>() != this) return;
        gameObject.runtime.SetInstance<Cheat>(null);
        if (GameManager.HasInstance && GameManager.instance.mapOverrides == this) GameManager.instance.mapOverrides = null;
    }

    protected override void Update()
    {
        if (fpsText != null && Time.unscaledDeltaTime > 0f)
        {
            int fps = (int)(1f / Time.unscaledDeltaTime);
            // The same figure is not written again, so a steady frame rate makes no new text.
            if (fps != shownFps || fpsText.text.Length == 0)
            {
                shownFps = fps;
                fpsText.text = "FPS: " + fps.ToString(CultureInfo.InvariantCulture);
            }
        }
        // While an entry is typed in, Tab ends it and opens the next one (the focus ring leaves typing alone).
        if (IsOpen && Input.GetKeyDown(Key.Tab) && TypingEntry() >= 0) FocusNextEntry();
        RefreshStatus();
    }

    public void ToggleCheatInterface(bool state)
    {
        if (state) screen.Open();
        else screen.Close();
    }

    /// <summary>Every opening starts with nothing forced; the entries show it, with the coin grant kept from before.</summary>
    internal void Shown()
    {
        mapIndex = -1;
        mapProgress = 0;
        mapModifierInput?.SetTextWithoutNotify("");
        mapProgressInput?.SetTextWithoutNotify("");
        coinModifierInput?.SetTextWithoutNotify(coinCheat != 0 ? coinCheat.ToString(CultureInfo.InvariantCulture) : "");
    }

    /// <summary>Every closing grants the coins typed in.</summary>
    internal void Hidden()
    {
        if (!GameManager.HasInstance) return;
        var gm = GameManager.instance;
        // A negative grant takes coins back for testing, but never below none.
        int amount = Math.Max(coinCheat, -Math.Max(0, gm.coin));
        gm.StartCoroutine(gm.EarnCoinCorou(amount));
    }

    public void OnInputMapId() => mapIndex = Parse(mapModifierInput?.text);
    public void OnInputMapProgress() => mapProgress = Parse(mapProgressInput?.text);
    public void OnInputCoinAmount() => coinCheat = Parse(coinModifierInput?.text);

    /// <summary>A decimal integer, 0 when the entry is anything else.</summary>
    public static int Parse(string? entry) =>
        int.TryParse(entry, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public void OnUnlockAllCats()
    {
        var cats = CatManager.instance;
        if (cats == null) return;
        foreach (var k in cats.allKartlingsDummy)
        {
            k.owned = 1;
            cats.AddCatToAlert(k.id);
        }
        Prefs.SetString(CatsRecord.Key, cats.ToRecord().Format());
    }

    /// <summary>Wipes every saved record at once; the running game keeps its state and writes each record again at its next save.</summary>
    public void OnClearPlayerData()
    {
        Prefs.DeleteAll();
    }

    public int GetMapIndex()
    {
        int count = GameManager.HasInstance ? GameManager.instance.GetAvailableMapCount() : 0;
        if (mapIndex <= count - 1) return mapIndex;
        mapIndex = -1;
        return -1;
    }

    public int GetMapProgress()
    {
        int steps = GameManager.HasInstance ? GameManager.instance.GetMapSequence().Length : 0;
        if (mapProgress <= steps - 1) return mapProgress;
        mapProgress = 0;
        return 0;
    }

    public void ResetMapProgress() => mapProgress = 0;

    InputField?[] Entries => new[] { mapModifierInput, mapProgressInput, coinModifierInput };

    int TypingEntry() => Array.FindIndex(Entries, f => f != null && f.isFocused);

    void FocusNextEntry()
    {
        var entries = Entries;
        var next = entries[(TypingEntry() + 1) % entries.Length];
        next?.ActivateInputField();
    }

    void RefreshStatus()
    {
        if (statusText == null) return;
        var now = (mapIndex, mapProgress, coinCheat);
        if (now == shownStatus) return;
        shownStatus = now;
        var inv = CultureInfo.InvariantCulture;
        string map = mapIndex >= 0 ? "map " + mapIndex.ToString(inv) : "as the progress says";
        string step = mapProgress > 0 ? "jump to step " + mapProgress.ToString(inv) : "none";
        statusText.text = $"Next match: {map}\nProgress jump: {step}\nCoins on close: {coinCheat.ToString(inv)}";
    }
}
