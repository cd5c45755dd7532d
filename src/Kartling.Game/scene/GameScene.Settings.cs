using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

// The settings panel: a gear on the main menu (or the pause overlay) opens it; sound and display switches, the version line.
public static partial class GameScene
{
    /// <summary>Height of one switch row on the settings card, in reference pixels.</summary>
    public const float SettingsRowHeight = 140f;
    /// <summary>Above the pause overlay (a paused match opens the panel too), under the loading screen.</summary>
    public const int SettingsCanvasOrder = 70;

    static void BuildSettingsUi(GameManager gm, AudioManager audio)
    {
        var gear = UiKit.Button(gm.mainMenuPanel!.transform, "SettingsButton", "", UiKit.Plum, TopLeft, new Vector2(36, -190),
            new Vector2(140, 140), () => { audio.PlayButtonSFX(); gm.screens.Open(GameManager.SETTINGS); });
        UiKit.Picture(UiKit.Rect(gear, "Gear", Middle, new Vector2(0, 6), new Vector2(96, 96)), Gear()).raycastTarget = false;
        audio.settingsButton = gear;

        var canvasGo = UiKit.Canvas("SettingsCanvas", SettingsCanvasOrder);
        gm.canvases = gm.canvases.Append(canvasGo.GetComponent<CanvasScaler>()!).ToArray();
        var screen = audio.settingsScreen;
        var names = screen.animNames;
        var (panel, card, anim) = UiKit.Dialog(canvasGo.transform, "Settings", new Vector2(860, 1500), names[0], names[1]);
        // The card sits in a frame the layout shrinks when a short window cannot hold it whole.
        var fit = UiKit.Fill(panel.GetComponent<RectTransform>()!, "Fit");
        card.transform.SetParent(fit.transform, false);
        UiKit.Label(card, "Header", "SETTINGS", 96, UiKit.Plum, Top, new Vector2(0, -36), new Vector2(780, 130), TextAnchor.MiddleCenter, 0f);
        // Two sections stack down the card: general (sound, music, analytics), then display; the layout sizes the card to the rows they hold.
        var soundHeader = SectionLabel(card, "SoundHeader", "GENERAL");
        var rows = UiKit.Rect(card, "Rows", Top, Vector2.Zero, new Vector2(760, 600));
        audio.soundToggle = SettingsSwitch(rows, "Sound", "SOUND", 0);
        audio.musicToggle = SettingsSwitch(rows, "Music", "MUSIC", 1);
        audio.soundToggle.onValueChanged.AddListener(_ => audio.ToggleSound());
        audio.musicToggle.onValueChanged.AddListener(_ => audio.ToggleMusic());
        audio.settingsRows = rows;
        var displayHeader = SectionLabel(card, "DisplayHeader", "DISPLAY");
        var displayRows = UiKit.Rect(card, "DisplayRows", Top, Vector2.Zero, new Vector2(760, 600));
        BuildDisplayRows(panel, displayRows);
        audio.versionText = UiKit.Label(card, "Version", "", 40, UiKit.Ink.WithAlpha(0.6f), Bottom, new Vector2(0, 200), new Vector2(760, 56), TextAnchor.MiddleCenter, 0f);
        UiKit.Button(card, "Close", "CLOSE", UiKit.Sky, Bottom, new Vector2(0, 40), new Vector2(420, 150),
            () => { audio.PlayButtonCloseSFX(); gm.screens.Close(GameManager.SETTINGS); }, 68);
        var layout = panel.AddComponent<SettingsLayout>();
        layout.card = card;
        layout.fit = fit;
        layout.headers = new[] { soundHeader, displayHeader };
        layout.rowGroups = new[] { rows, displayRows };
        layout.Arrange();
        screen.panel = panel;
        screen.anim = anim;
        gm.screens.Register(screen);
    }

    static RectTransform SectionLabel(RectTransform card, string name, string text)
    {
        var label = UiKit.Label(card, name, text, 44, UiKit.Ink.WithAlpha(0.7f), Top, Vector2.Zero, new Vector2(760, SettingsLayout.HeaderHeight), TextAnchor.MiddleLeft, 0f);
        return label.rectTransform;
    }

    /// <summary>One labelled row at <paramref name="index"/> of the settings card's rows: the label left, room for a control right.</summary>
    public static RectTransform SettingsRow(RectTransform rows, string name, string label, int index)
    {
        var row = UiKit.Rect(rows, name, Top, new Vector2(0, -index * SettingsRowHeight), new Vector2(760, SettingsRowHeight - 20));
        UiKit.Panel(row, UiKit.Ink.WithAlpha(0.08f), 40);
        var text = UiKit.Label(row, "Label", label, 56, UiKit.Ink, new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(460, 110), TextAnchor.MiddleLeft, 0f);
        text.bestFit = true;
        text.minFontSize = 32;
        return row;
    }

    /// <summary>One labelled on/off switch at row <paramref name="index"/> of the settings card's rows.</summary>
    public static Toggle SettingsSwitch(RectTransform rows, string name, string label, int index)
    {
        var row = SettingsRow(rows, name, label, index);
        var sw = UiKit.Rect(row, "Switch", new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(220, 100));
        var track = UiKit.Panel(sw, UiKit.Grass, 50, UiKit.Ink, 6f);
        var state = UiKit.Label(UiKit.Rect(sw, "State", Middle, new Vector2(-46, 0), new Vector2(110, 84)), "ON", 40, Color.white, TextAnchor.MiddleCenter, 4f);
        state.raycastTarget = false;
        var knob = UiKit.Rect(sw, "Knob", Middle, new Vector2(56, 0), new Vector2(86, 86));
        UiKit.Panel(knob, UiKit.Cream, 43, UiKit.Ink, 5f).raycastTarget = false;
        var toggle = sw.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = track;
        var view = sw.gameObject.AddComponent<ToggleSwitchView>();
        view.toggle = toggle;
        view.track = track;
        view.knob = knob;
        view.stateText = state;
        view.onColor = UiKit.Grass;
        view.offColor = Color.Hex("#A79FB5");
        view.knobTravel = 56f;
        return toggle;
    }

    // Painted once per process: every game scene shows the same picture.
    static Sprite Gear(int size = 96) => ArtCache.Get(("Gear", size), () => MakeGear(size));

    static Sprite MakeGear(int size)
    {
        float s = size;
        return new Paint(size, size, "gear")
            .Star(s * 0.5f, s * 0.5f, s * 0.47f, s * 0.36f, 8, Color.white, -90f + 22.5f)
            .Circle(s * 0.5f, s * 0.5f, s * 0.36f, Color.white)
            .Circle(s * 0.5f, s * 0.5f, s * 0.15f, UiKit.Plum)
            .ToSprite();
    }
}
