using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// A small arrow at the screen's edge for each rival out of view, in the rival's colour, pointing its way.
/// Arrows keep off the HUD's own boxes (the kill counter, the pause button, the knock-out line).
/// </summary>
public sealed class RivalArrows : Component
{
    /// <summary>One arrow per enemy slot, in playing number order (arrow i for the unit numbered i + 1).</summary>
    public Image[] arrows = Array.Empty<Image>();
    /// <summary>HUD boxes an arrow must not cover, while they are shown.</summary>
    public RectTransform[] keepClear = Array.Empty<RectTransform>();
    /// <summary>Room between an arrow and the window's edge, and around the HUD's boxes (screen share of the shorter side).</summary>
    public float margin = 0.015f;

    protected override void LateUpdate()
    {
        var gm = GameManager.HasInstance ? GameManager.instance : null;
        var cam = gm?.mainCharacterCam;
        bool live = gm != null && cam != null && gm.matchStarted && !gm.matchEnded;
        // The area and the HUD's boxes stay put while the arrows move: read once a frame, when first needed.
        measured = false;
        for (int i = 0; i < arrows.Length; i++)
        {
            var unit = live ? Rival(gm!, i + 1) : null;
            bool show = unit != null && Place(cam!, unit, arrows[i]);
            if (arrows[i].gameObject.ActiveSelf != show) arrows[i].gameObject.SetActive(show);
        }
    }

    static Kartling? Rival(GameManager gm, int number)
    {
        foreach (var k in gm.inMatchKartling)
            if (k.playerNumber == number) return k.isEliminated || !k.gameObject.ActiveInHierarchy ? null : k;
        return null;
    }

    /// <summary>Puts the arrow on the edge toward an unseen rival; false when the rival is in view.</summary>
    bool Place(Camera cam, Kartling unit, Image arrow)
    {
        if (!measured) Measure();
        if (area == null) return false;
        var screen = areaScreen;
        if (screen.width <= 0f || screen.height <= 0f) return false;
        var s = cam.WorldToScreenPoint(unit.transform.position + new Vector3(0f, 0.4f, 0f));
        bool ahead = s.Z > cam.nearClipPlane;
        if (ahead && screen.Contains(new Vector2(s.X, s.Y))) return false;

        var centre = screen.center;
        var way = new Vector2(s.X, s.Y) - centre;
        // Behind the camera the projection is mirrored.
        if (!ahead) way = -way;
        if (way.LengthSquared() < 1e-6f) way = new Vector2(0f, -1f);
        float perUnit = screen.height / MathF.Max(areaHeight, 1f);
        var rt = arrow.rectTransform;
        float half = MathF.Max(rt.rect.width, rt.rect.height) * 0.5f * perUnit;
        float room = margin * MathF.Min(screen.width, screen.height) + half;
        float hx = screen.width * 0.5f - room, hy = screen.height * 0.5f - room;
        // Along the way to the rival, out to the inner edge.
        float t = MathF.Min(hx / MathF.Max(MathF.Abs(way.X), 1e-6f), hy / MathF.Max(MathF.Abs(way.Y), 1e-6f));
        var at = centre + way * t;
        at = StepOffHud(at, half, room - half, screen);
        rt.anchoredPosition = (at - screen.min) / perUnit;
        rt.transform.localEulerAngles = new Vector3(0f, 0f, MathF.Atan2(way.Y, way.X) * Mathf.Rad2Deg);
        arrow.color = unit.currentColor;
        return true;
    }

    bool measured;
    RectTransform? area;
    Rect areaScreen;
    float areaHeight;
    // The screen rects of the HUD boxes shown this frame.
    readonly List<Rect> clear = new();

    void Measure()
    {
        measured = true;
        area = GetComponent<RectTransform>();
        clear.Clear();
        if (area == null) return;
        areaScreen = area.GetScreenRect();
        areaHeight = area.rect.height;
        foreach (var box in keepClear)
            if (box != null && box.gameObject.ActiveInHierarchy) clear.Add(box.GetScreenRect());
    }

    /// <summary>An arrow that would sit on a HUD box moves down past it (or up, at the bottom), staying on screen.</summary>
    Vector2 StepOffHud(Vector2 at, float half, float gap, Rect screen)
    {
        for (int pass = 0; pass < keepClear.Length; pass++)
        {
            bool moved = false;
            foreach (var r in clear)
            {
                var mine = new Rect(at.X - half, at.Y - half, half * 2f, half * 2f);
                if (!ScreenBox.Overlap(mine, r)) continue;
                float down = r.yMin - gap - half;
                at.Y = down - half >= screen.yMin ? down : r.yMax + gap + half;
                moved = true;
            }
            if (!moved) break;
        }
        return at;
    }
}
