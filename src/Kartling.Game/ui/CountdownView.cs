using System.Collections;
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>Counts 3, 2, 1, GO! with a pop and a beep each second while its panel is shown.</summary>
public sealed class CountdownView : Component
{
    public Text? label;
    public Animator? pop;
    public string popState = "Pop";
    static readonly string[] steps = { "3", "2", "1", "GO!" };
    /// <summary>Where the digit stands when it is clear of the player's cat (canvas units from the middle).</summary>
    public Vector2 restingPosition = new(0, 150);
    /// <summary>Screen room kept between the digit's box and the cat, as a share of the window's height.</summary>
    public float clearance = 0.02f;

    protected override void OnEnable()
    {
        StartCoroutine(Count());
        KeepClearOfPlayer();
    }

    protected override void LateUpdate() => KeepClearOfPlayer();

    /// <summary>
    /// The camera flies in while the digits count, so the cat moves on the screen: each frame the digit goes back
    /// to its place and, if it would cover the cat there, steps above it (below when there is no room above).
    /// </summary>
    void KeepClearOfPlayer()
    {
        if (label == null) return;
        var rt = label.rectTransform;
        rt.anchoredPosition = restingPosition;
        var gm = GameManager.HasInstance ? GameManager.instance : null;
        var cam = gm?.mainCharacterCam;
        var cat = gm?.mainCharacterKartlingRef;
        var area = rt.transform.parent?.gameObject.GetComponent<RectTransform>();
        if (cam == null || cat == null || area == null) return;
        if (!ScreenBox.OfUnit(cam, cat, out var box)) return;
        var areaScreen = area.GetScreenRect();
        float perUnit = area.rect.height > 0f ? areaScreen.height / area.rect.height : 0f;
        if (perUnit <= 0f) return;
        float gap = clearance * areaScreen.height;
        // The box as laid out, without the pop's passing scale.
        float half = rt.rect.height * 0.5f * perUnit;
        float centre = areaScreen.center.Y + restingPosition.Y * perUnit;
        if (centre - half >= box.yMax + gap || centre + half <= box.yMin - gap) return;
        float above = box.yMax + gap + half;
        float below = box.yMin - gap - half;
        float y = above + half <= areaScreen.yMax ? above : below;
        rt.anchoredPosition = new Vector2(restingPosition.X, restingPosition.Y + (y - centre) / perUnit);
    }

    IEnumerator Count()
    {
        for (int i = 0; i < steps.Length; i++)
        {
            if (label != null)
            {
                label.text = steps[i];
                // Index 3 is GO!; a longer or shorter steps array needs this 3 and the sound's
                // changed too.
                label.color = i < 3 ? Color.white : Palette.Grass;
            }
            pop?.Play(popState);
            if (i < 3) AudioManager.instance?.PlayCountdownSFX();
            else AudioManager.instance?.PlayGoSFX();
            yield return Wait.Seconds(1f);
        }
    }
}
