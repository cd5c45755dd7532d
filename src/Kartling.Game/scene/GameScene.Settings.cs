using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

// The settings panel: a gear on the main menu opens it; sound and music switches, the version line.
public static partial class GameScene
{
    /// <summary>Height of one switch row on the settings card, in reference pixels.</summary>
    public const float SettingsRowHeight = 170f;

    static void BuildSettingsUi(GameManager gm, AudioManager audio)
    {
        var gear = UiKit.Button(gm.mainMenuPanel!.transform, "SettingsButton", "", UiKit.Plum, TopLeft, new Vector2(36, -190),
            new Vector2(140, 140), () => { audio.PlayButtonSFX(); audio.ToggleAudioUI(true); });
        UiKit.Picture(UiKit.Rect(gear, "Gear", Middle, new Vector2(0, 6), new Vector2(96, 96)), Gear()).raycastTarget = false;
        audio.settingsButton = gear;

        var canvasGo = GameObject.Find("OverlayCanvas");
        var parent = canvasGo != null ? canvasGo.transform : UiKit.Canvas("SettingsCanvas", 40).transform;
        var names = audio.audioSettingsAnimName;
        var (panel, card, anim) = UiKit.Dialog(parent, "Settings", new Vector2(860, 1040), names[0], names[1]);
        UiKit.Label(card, "Header", "SETTINGS", 96, UiKit.Plum, Top, new Vector2(0, -50), new Vector2(780, 140), TextAnchor.MiddleCenter, 0f);
        // Switches stack down from the top of this area; more can join below the two sound rows.
        var rows = UiKit.Rect(card, "Rows", Top, new Vector2(0, -210), new Vector2(760, 600));
        audio.soundToggle = SettingsSwitch(rows, "Sound", "SOUND", 0);
        audio.musicToggle = SettingsSwitch(rows, "Music", "MUSIC", 1);
        audio.soundToggle.onValueChanged.AddListener(_ => audio.ToggleSound());
        audio.musicToggle.onValueChanged.AddListener(_ => audio.ToggleMusic());
        audio.settingsRows = rows;
        audio.versionText = UiKit.Label(card, "Version", "", 40, UiKit.Ink.WithAlpha(0.6f), Bottom, new Vector2(0, 210), new Vector2(760, 60), TextAnchor.MiddleCenter, 0f);
        UiKit.Button(card, "Close", "CLOSE", UiKit.Sky, Bottom, new Vector2(0, 50), new Vector2(420, 150),
            () => { audio.PlayButtonCloseSFX(); audio.ToggleAudioUI(false); }, 68);
        audio.audioSettingsUI = panel;
        audio.audioSettingAnim = anim;
        gm.backActions.CloseAudioSettings = () => audio.ToggleAudioUI(false);
    }

    /// <summary>One labelled on/off switch at row <paramref name="index"/> of the settings card's rows.</summary>
    public static Toggle SettingsSwitch(RectTransform rows, string name, string label, int index)
    {
        var row = UiKit.Rect(rows, name, Top, new Vector2(0, -index * SettingsRowHeight), new Vector2(760, SettingsRowHeight - 20));
        UiKit.Panel(row, UiKit.Ink.WithAlpha(0.08f), 40);
        UiKit.Label(row, "Label", label, 64, UiKit.Ink, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(400, 110), TextAnchor.MiddleLeft, 0f);
        var sw = UiKit.Rect(row, "Switch", new Vector2(1, 0.5f), new Vector2(-36, 0), new Vector2(240, 110));
        var track = UiKit.Panel(sw, UiKit.Grass, 55, UiKit.Ink, 6f);
        var state = UiKit.Label(UiKit.Rect(sw, "State", Middle, new Vector2(-50, 0), new Vector2(120, 90)), "ON", 44, Color.white, TextAnchor.MiddleCenter, 4f);
        state.raycastTarget = false;
        var knob = UiKit.Rect(sw, "Knob", Middle, new Vector2(60, 0), new Vector2(96, 96));
        UiKit.Panel(knob, UiKit.Cream, 48, UiKit.Ink, 5f).raycastTarget = false;
        var toggle = sw.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = track;
        var view = sw.gameObject.AddComponent<ToggleSwitchView>();
        view.toggle = toggle;
        view.track = track;
        view.knob = knob;
        view.stateText = state;
        view.onColor = UiKit.Grass;
        view.offColor = Color.Hex("#A79FB5");
        return toggle;
    }

    static Sprite Gear(int size = 96)
    {
        float s = size;
        return new Paint(size, size, "gear")
            .Star(s * 0.5f, s * 0.5f, s * 0.47f, s * 0.36f, 8, Color.white, -90f + 22.5f)
            .Circle(s * 0.5f, s * 0.5f, s * 0.36f, Color.white)
            .Circle(s * 0.5f, s * 0.5f, s * 0.15f, UiKit.Plum)
            .ToSprite();
    }
}
