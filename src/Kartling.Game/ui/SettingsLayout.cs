using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Stacks the settings card's sections (a heading, then its rows) from the top and sizes the card to what they hold,
/// so a row added to a section moves everything below it instead of running under the version line; in a window
/// too short for the whole card (a wide screen after going fullscreen) the card's frame shrinks until it fits.
/// </summary>
public sealed class SettingsLayout : Component
{
    public const float HeaderHeight = 64f, TopSpace = 176f, Gap = 12f, BottomSpace = 276f;

    public RectTransform? card, fit;
    /// <summary>Room kept above and below the card, in reference pixels.</summary>
    public const float Margin = 40f;
    public RectTransform[] headers = Array.Empty<RectTransform>();
    public RectTransform[] rowGroups = Array.Empty<RectTransform>();

    protected override void OnEnable() => Arrange();

    // The window may change size while the panel is up.
    protected override void LateUpdate() => Fit();

    void Fit()
    {
        if (card == null || fit == null) return;
        // The frame fills the screen; its own scale does not change its rect.
        float room = fit.rect.height - 2 * Margin, need = card.sizeDelta.Y;
        float k = need > room && room > 0 ? room / need : 1f;
        if (MathF.Abs(fit.transform.localScale.X - k) > 1e-4f) fit.transform.localScale = new Vector3(k, k, 1f);
    }

    public void Arrange()
    {
        if (card == null) return;
        float y = -TopSpace;
        for (int i = 0; i < rowGroups.Length; i++)
        {
            if (i < headers.Length)
            {
                headers[i].anchoredPosition = new Vector2(0, y);
                y -= HeaderHeight;
            }
            var rows = rowGroups[i];
            float height = rows.transform.childCount * GameScene.SettingsRowHeight;
            rows.anchoredPosition = new Vector2(0, y);
            rows.sizeDelta = new Vector2(rows.sizeDelta.X, height);
            y -= height + Gap;
        }
        card.sizeDelta = new Vector2(card.sizeDelta.X, -y + BottomSpace);
        Fit();
    }
}
