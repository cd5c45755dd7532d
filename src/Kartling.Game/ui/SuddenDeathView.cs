using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Tells the player the match is in sudden death: a "SUDDEN DEATH" notice pops up for a moment when the phase begins,
/// and a red frame glows round the screen for as long as it lasts (steady under reduced motion).
/// </summary>
public sealed class SuddenDeathView : Component
{
    public GameObject? notice;
    public Image? frame;
    public float noticeSeconds = 2.5f;
    public Color frameColour = new(1f, 0.2f, 0.15f, 1f);

    bool wasOn;
    float since;

    static bool ReducedMotion => GameRuntime.Current.GetService<DisplaySettings>()?.reducedMotion ?? false;

    protected override void Update()
    {
        var gm = GameManager.HasInstance ? GameManager.instance : null;
        bool on = gm != null && gm.InSuddenDeath;
        if (on && !wasOn)
        {
            since = 0f;
            notice?.SetActive(true);
        }
        if (!on && wasOn) notice?.SetActive(false);
        wasOn = on;
        if (frame != null && frame.gameObject.ActiveSelf != on) frame.gameObject.SetActive(on);
        if (!on) return;
        since += Time.unscaledDeltaTime;
        if (since >= noticeSeconds && notice != null && notice.ActiveSelf) notice.SetActive(false);
        if (frame?.outlineColor is not null)
        {
            float pulse = ReducedMotion ? 0.7f : 0.65f + 0.25f * MathF.Sin(since * MathF.Tau * 1.2f);
            frame.outlineColor = frameColour.WithAlpha(pulse);
        }
    }
}
