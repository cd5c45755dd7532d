using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Stacks the settings card's sections (a heading, then its rows) from the top and sizes the card to what they hold,
/// so a row added to a section moves everything below it instead of running under the version line.
/// </summary>
public sealed class SettingsLayout : Component
{
    public const float HeaderHeight = 64f, TopSpace = 176f, Gap = 12f, BottomSpace = 276f;

    public RectTransform? card;
    public RectTransform[] headers = Array.Empty<RectTransform>();
    public RectTransform[] rowGroups = Array.Empty<RectTransform>();

    protected override void OnEnable() => Arrange();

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
    }
}
