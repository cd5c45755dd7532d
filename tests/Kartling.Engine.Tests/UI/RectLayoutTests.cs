/*
 * Checks the pixel rectangles that come out of canvas scaling, anchors, layout groups and
 * world-space projection. Each test makes a UiFixture with a window size, builds a small tree with
 * the Ui helpers and compares GetScreenRect with values worked out by hand. Screen y runs upwards
 * from the bottom edge, so something at the top of a 1920 px window has a large y. Some tests read
 * the rect straight after a change, while the vertical group test runs a frame first.
 */
using System.Numerics;

namespace Kartling.Engine.Tests;

public class RectLayoutTests
{
    /// <summary>
    /// The expected scale is (w / 1080)^(1 - match) × (h / 1920)^match, so match 0 follows the
    /// width alone and match 1 the height alone.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]      // half the reference, by width
    [InlineData(1080, 1920, 0.5f, 1f)]    // the reference itself
    [InlineData(1920, 1080, 1f, 0.5625f)] // wide window, by height
    [InlineData(1920, 1080, 0f, 1.7777778f)] // wide window, by width
    [InlineData(1920, 1080, 0.5f, 1f)]    // log blend of 16/9 and 9/16 is 1
    [InlineData(540, 1920, 0.5f, 0.70710677f)] // sqrt(0.5 * 1)
    public void Scaler_BlendsWidthAndHeightInLogSpace(int w, int h, float match, float expected)
    {
        var ui = new UiFixture(w, h);
        ui.Canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight = match;
        Assert.Equal(expected, ui.Canvas.scaleFactor, 4);
        // The root rect covers the whole window in pixels whatever the scale factor is.
        var root = ui.Canvas.rectTransform.GetScreenRect();
        Assert.Equal(new Rect(0, 0, w, h), Round(root));
    }

    /// <summary>
    /// Size is the anchor span times the parent size plus sizeDelta; the pivot then sits at the
    /// anchor point plus anchoredPosition. In the second row the top edge is 1920 - 30 = 1890, so y
    /// is 1890 - 100 = 1790. In the fourth the width is 1080 - 40 = 1040, and the centred pivot
    /// leaves 20 on either side.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> AnchorCases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> screen rect (1080×1920, scale 1)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new Rect(440, 910, 200, 100) },
        { new(0, 1), new(0, 1), new(0, 1), new(20, -30), new(200, 100), new Rect(20, 1790, 200, 100) },
        { new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(100, 50), new Rect(970, 10, 100, 50) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -60), new Rect(20, 30, 1040, 1860) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -100), new(0, 200), new Rect(0, 1620, 1080, 200) },
        { new(0.25f, 0.5f), new(0.75f, 0.5f), new(0, 0), new(0, 0), new(0, 80), new Rect(270, 960, 540, 80) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void Anchors_PivotAndOffsets_GiveScreenRect(Vector2 amin, Vector2 amax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        var ui = new UiFixture();
        var rt = Ui.Panel(ui.Canvas);
        // The panel starts out stretched over its parent, so a row has to set all five values to
        // leave nothing of that behind.
        rt.anchorMin = amin; rt.anchorMax = amax; rt.pivot = pivot; rt.anchoredPosition = pos; rt.sizeDelta = size;
        Assert.Equal(expected, Round(rt.GetScreenRect()));
    }

    [Fact]
    public void ScreenRect_FollowsCanvasScaleAncestorScaleAndWindowSize()
    {
        var ui = new UiFixture(540, 960);
        var parent = Ui.Panel(ui.Canvas).Place(TextAnchor.LowerLeft, 100, 100, 400, 400);
        parent.transform.localScale = new Vector3(2, 2, 1);
        var child = Ui.Panel(parent).Place(TextAnchor.LowerLeft, 0, 0, 100, 50);
        // Canvas scale 0.5; the parent's pivot is its lower-left corner at (50, 50) px, and it doubles the child.
        Assert.Equal(new Rect(50, 50, 100, 50), Round(child.GetScreenRect()));
        // rect is in the parent's own units, before any scale; on screen 400 × 0.5 × 2 happens to
        // give 400 again.
        Assert.Equal(new Rect(0, 0, 400, 400), Round(parent.rect));
        Assert.Equal(new Rect(50, 50, 400, 400), Round(parent.GetScreenRect()));

        // 200 units at scale 0.5 are 100 px, so the band starts at 960 - 100 = 860. After the
        // resize the scale is 1 and it starts at 1920 - 200 = 1720.
        var band = Ui.Panel(ui.Canvas).StretchTop(200);
        Assert.Equal(new Rect(0, 860, 540, 100), Round(band.GetScreenRect()));
        ui.Engine.Runtime.SetScreenSize(1080, 1920);
        Assert.Equal(new Rect(0, 1720, 1080, 200), Round(band.GetScreenRect()));
    }

    [Fact]
    public void SetSizeWithCurrentAnchors_KeepsAnchorsAndSetsSize()
    {
        var ui = new UiFixture();
        var rt = Ui.Panel(ui.Canvas).Stretch(10, 10, 10, 10);
        // The anchors still span the full 1080, so a width of 300 needs a sizeDelta.x of 300 -
        // 1080 = -780. The height keeps its insets: 1920 - 20 = 1900.
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 300);
        Assert.Equal(300, rt.rect.width, 3);
        Assert.Equal(Vector2.Zero, rt.anchorMin);
        Assert.Equal(1900, rt.rect.height, 3);
    }

    [Fact]
    public void HorizontalGroup_PlacesChildrenByPreferredSizeAndAlignment()
    {
        var ui = new UiFixture();
        var tag = Ui.Panel(ui.Canvas).Place(TextAnchor.MiddleCenter, 0, 0, 500, 80);
        var g = tag.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.spacing = 10; g.padding = new RectOffset(5, 5, 4, 4); g.childAlignment = TextAnchor.MiddleCenter;
        // Without forced expansion the children keep their preferred sizes, and the spare width
        // goes to the alignment.
        g.childForceExpandWidth = false; g.childForceExpandHeight = false;
        var flag = Ui.Image(tag).Layout(60, 40);
        var name = Ui.Text(tag, "Tom", 40); // headless metrics: 3 chars × 0.5 × 40 = 60 wide, 48 tall
        // Lays the group out at once, as this test runs no frame before reading the rects.
        LayoutRebuilder.ForceRebuildLayoutImmediate(tag);
        // Run is 60 + 10 + 60 = 130 wide in 490 of room, centred: starts at 5 + 180 = 185 from the left.
        var tagRect = tag.GetScreenRect();
        var fr = flag.rectTransform.GetScreenRect(); var nr = name.rectTransform.GetScreenRect();
        Assert.Equal(tagRect.x + 185, fr.x, 3);
        Assert.Equal(60, fr.width, 3);
        Assert.Equal(40, fr.height, 3);
        Assert.Equal(tagRect.center.Y, fr.center.Y, 3);
        // The text follows the flag and the spacing: 185 + 60 + 10 = 255.
        Assert.Equal(tagRect.x + 255, nr.x, 3);
        Assert.Equal(60, nr.width, 3);
        Assert.Equal(48, nr.height, 3);
    }

    [Fact]
    public void VerticalGroup_ForceExpand_SharesTheHeight_AndRefreshesEachFrame()
    {
        var ui = new UiFixture();
        var col = Ui.Panel(ui.Canvas).Place(TextAnchor.UpperLeft, 0, 0, 300, 340);
        var g = col.gameObject.AddComponent<VerticalLayoutGroup>();
        g.spacing = 20;
        // The panels state no preferred size, so their heights come from sharing the column: (340
        // - 2 × 20) / 3 = 100 each.
        var a = Ui.Panel(col); var b = Ui.Panel(col); var c = Ui.Panel(col);
        ui.Engine.Frames(1);
        Assert.Equal(new Rect(0, 1820, 300, 100), Round(a.GetScreenRect()));
        Assert.Equal(new Rect(0, 1700, 300, 100), Round(b.GetScreenRect()));
        Assert.Equal(new Rect(0, 1580, 300, 100), Round(c.GetScreenRect()));
        // An inactive child gives up its spacing as well as its share, leaving (340 - 20) / 2 =
        // 160 for each of the other two. The next frame picks this up without an explicit rebuild.
        b.gameObject.SetActive(false);
        ui.Engine.Frames(1);
        Assert.Equal(new Rect(0, 1580, 300, 160), Round(c.GetScreenRect()));
    }

    /// <summary>
    /// Rounds to two decimals so that whole rects can be compared with Equal despite small float
    /// errors.
    /// </summary>
    static Rect Round(Rect r) => new(MathF.Round(r.x, 2), MathF.Round(r.y, 2), MathF.Round(r.width, 2), MathF.Round(r.height, 2));
}

public class WorldCanvasTests
{
    [Fact]
    public void WorldCanvas_SitsAtItsProjectedPoint_ScaledByDistance()
    {
        var ui = new UiFixture(1000, 1000);
        // Nothing here hands the camera to the canvas; the MainCamera tag is what marks it as the
        // one to project with.
        var camGo = new GameObject("Cam") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 90f;
        var tag = Ui.WorldCanvas("Tag", null, new Vector2(200, 100), 0.01f); // 2 × 1 world units
        tag.transform.position = new Vector3(0, 0, 10);
        // 90° field of view at distance 10: 20 world units span 1000 px, so 50 px per unit.
        var r = tag.rectTransform.GetScreenRect();
        // 2 × 1 units at 50 px each give 100 × 50 px, centred on (500, 500), hence 450 and 475.
        Assert.Equal(450, r.x, 2); Assert.Equal(475, r.y, 2);
        Assert.Equal(100, r.width, 2); Assert.Equal(50, r.height, 2);
        // Twice the distance halves the pixels per unit to 25, so the width drops to 50.
        tag.transform.position = new Vector3(0, 0, 20);
        Assert.Equal(50, tag.rectTransform.GetScreenRect().width, 2);
        // A negative z puts the canvas behind the camera, where it must not count as visible.
        tag.transform.position = new Vector3(0, 0, -5);
        Assert.False(tag.IsVisible);
    }
}
