/*
 * Ties toggles and cycling buttons to one shared settings object and keeps no copy of its values.
 * Bind hooks up the controls; from then on their input goes through Change, which edits the
 * settings, saves them and redraws. Show works the other way, on enable and on each update,
 * copying the settings into the controls without raising their events.
 */
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The settings panel's display rows bound to the runtime's <see cref="DisplaySettings"/>: a change is saved under
/// its record at once (the window host applies fullscreen, vsync and the frame cap on its next frame); the rows
/// follow the settings while shown, since F11 changes fullscreen too.
/// </summary>
public sealed class DisplaySettingsView : Component
{
    public Toggle? fullScreen, vsync, reducedMotion, colourBlindMarks;
    public Button? frameCap, renderScale;
    public Text? frameCapText, renderScaleText;

    /// <summary>
    /// Looked up on each use; while no such service is found, Show and Change do nothing.
    /// </summary>
    static DisplaySettings? Settings => GameRuntime.Current.GetService<DisplaySettings>();

    public static string FrameCapLabel(int cap) => cap <= 0 ? "UNLIMITED" : cap + " FPS";

    public static string RenderScaleLabel(RenderScaleMode mode) => mode == RenderScaleMode.Auto ? "AUTO" : new RenderScaleSetting(mode).Format() + " %";

    /// <summary>
    /// Call it once the control fields are set: a control that is null here is skipped and gets no
    /// listener later.
    /// </summary>
    public void Bind()
    {
        fullScreen?.onValueChanged.AddListener(v => Change(d => d.fullScreen = v));
        vsync?.onValueChanged.AddListener(v => Change(d => d.vsync = v));
        reducedMotion?.onValueChanged.AddListener(v => Change(d => d.reducedMotion = v));
        colourBlindMarks?.onValueChanged.AddListener(v =>
        {
            Change(d => d.colourBlindMarks = v);
            // Only a running match has its marks reapplied at once.
            if (GameManager.HasInstance && GameManager.instance is { matchStarted: true, matchEnded: false } gm) gm.ApplyUnitMarks();
        });
        frameCap?.onClick.AddListener(NextFrameCap);
        renderScale?.onClick.AddListener(NextRenderScale);
    }

    protected override void OnEnable() => Show();

    protected override void Update() => Show();

    void Show()
    {
        var d = Settings;
        if (d == null) return;
        Set(fullScreen, d.fullScreen);
        Set(vsync, d.vsync);
        Set(reducedMotion, d.reducedMotion);
        Set(colourBlindMarks, d.colourBlindMarks);
        if (frameCapText != null) frameCapText.text = FrameCapLabel(d.frameCap);
        if (renderScaleText != null) renderScaleText.text = RenderScaleLabel(d.renderScale);
    }

    /// <summary>
    /// Notifying here would run the toggle's listener, and so Change, which saves and calls Show
    /// again.
    /// </summary>
    static void Set(Toggle? t, bool on)
    {
        if (t != null && t.isOn != on) t.SetIsOnWithoutNotify(on);
    }

    /// <summary>30, 60, 120, unlimited, and round again.</summary>
    public void NextFrameCap()
    {
        AudioManager.instance?.PlayButtonSFX();
        Change(d =>
        {
            // A cap missing from the list gives -1, so the step lands on entry 0; with four
            // entries the last wraps as (3 + 1) % 4 = 0.
            int i = Array.IndexOf(DisplaySettings.FrameCaps, d.frameCap);
            d.frameCap = DisplaySettings.FrameCaps[(i + 1) % DisplaySettings.FrameCaps.Length];
        });
    }

    /// <summary>Auto, 100 %, 75 %, 50 %, and round again.</summary>
    public void NextRenderScale()
    {
        AudioManager.instance?.PlayButtonSFX();
        Change(d =>
        {
            int i = Array.IndexOf(RenderScaleSetting.Order, d.renderScale);
            d.renderScale = RenderScaleSetting.Order[(i + 1) % RenderScaleSetting.Order.Length];
        });
    }

    void Change(Action<DisplaySettings> change)
    {
        var d = Settings;
        if (d == null) return;
        change(d);
        // Without a store the change still holds in memory but is not saved.
        var store = GameRuntime.Current.GetService<ISettingsStore>();
        if (store != null) d.Save(store);
        Show();
    }
}
