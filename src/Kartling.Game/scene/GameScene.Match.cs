/*
 * Builds the in-match canvas and everything layered on it: counter, kill feed, rival arrows, edge
 * band, sudden-death notice, score labels and results. BuildMatchHud runs the other builders in
 * turn and passes them the shared hud rectangle. Later siblings draw over earlier ones, so the
 * order of calls is also the drawing order, except where a layer moves itself to the front of the
 * list. Pieces that come and go start inactive, while the components that drive them sit on
 * objects that stay on within the hud.
 */
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

// The match screen: kill counter and the kill-feed line.
public static partial class GameScene
{
    static void BuildMatchHud(GameManager gm)
    {
        var screen = gm.matchScreen;
        var canvasGo = UiKit.Canvas("MatchCanvas", 10);
        // The array is replaced by a longer copy, so code that kept the old array would not see
        // this canvas.
        gm.canvases = gm.canvases.Append(canvasGo.GetComponent<CanvasScaler>()!).ToArray();
        var hud = UiKit.Fill(canvasGo.transform, "MatchHud");

        var kills = UiKit.Rect(hud, "KillCount", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(300, 130));
        UiKit.Panel(kills, UiKit.Ink.WithAlpha(0.55f), 65);
        UiKit.Picture(UiKit.Rect(kills, "Icon", new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(110, 110)), Icons.Paw(UiKit.Berry));
        screen.killCountText = UiKit.Label(kills, "Count", "0", 76, Color.white, new Vector2(0, 0.5f), new Vector2(130, 0), new Vector2(150, 120), TextAnchor.MiddleLeft);
        screen.killCountObj = kills.gameObject;
        kills.gameObject.SetActive(false);

        // The kill-feed line on a dark pill of its own, so it reads over the arena and the cats' name tags.
        var feedBack = UiKit.Rect(hud, "KillFeedBack", new Vector2(0.5f, 1), new Vector2(0, -215), new Vector2(900, 190));
        // Made before the feed text so that it lies behind it, and 20 units wider on each side
        // (900 against 860).
        UiKit.Panel(feedBack, UiKit.Ink.WithAlpha(0.6f), 60).raycastTarget = false;
        var feed = UiKit.Label(hud, "KillFeed", "", 58, Color.white, new Vector2(0.5f, 1), new Vector2(0, -220), new Vector2(860, 180));
        feed.bestFit = true;
        feed.minFontSize = 36;
        var feedAnim = feed.gameObject.AddComponent<Animator>();
        UiAnims.AddPopState(feedAnim, "Pop", 0.3f);
        // The pop plays again each time the feed object is switched on, and the disabler below
        // switches it off after its timer.
        feed.gameObject.AddComponent<PlayOnEnable>().Set(feedAnim, "Pop");
        var hide = feed.gameObject.AddComponent<TimedObjectDisabler>();
        hide.timer = 2.5f;
        screen.killFeedText = feed;
        feed.gameObject.SetActive(false);
        // Sits on the hud, not on the feed, because the feed object is itself switched off between
        // lines.
        hud.gameObject.AddComponent<ShownTogether>().Set(feed.gameObject, feedBack.gameObject);
        BuildRivalArrows(gm, hud, kills, feedBack);
        BuildEdgeWarning(hud);
        BuildSuddenDeath(hud);
        screen.hud = hud.gameObject;
        screen.canvas = canvasGo;
        canvasGo.SetActive(false);
        // "+N" labels rise here, over the match and under the result screen.
        var juice = new GameObject("KnockoutJuice").AddComponent<KnockoutJuice>();
        // Has to be made after the feed and before BuildResults, since its place among the hud's
        // children sets what it covers.
        juice.scoreLayer = UiKit.Fill(hud, "Scores");
        juice.matchCamera = gm.mainCharacterCam;
        BuildResults(gm, hud.transform);
        var placement = hud.gameObject.AddComponent<BannerPlacement>();
        placement.feed = feed.rectTransform;
        placement.feedBack = feedBack;
        placement.killCounter = kills.gameObject;
        // The headers are read from gm once, here, so they must be set by now. A missing lose
        // header leaves a null entry in the array.
        placement.headers = new[] { gm.winHeader, gm.loseHeader?.gameObject };
        // The overlay canvas must already exist under this name; without it this line throws.
        BuildMatchScreens(gm, hud.transform, GameObject.Find("OverlayCanvas")!.transform);
    }

    /// <summary>The sudden-death notice under the kill feed and the red frame round the screen.</summary>
    static void BuildSuddenDeath(RectTransform hud)
    {
        var frameRt = UiKit.Fill(hud, "SuddenDeathFrame");
        // The fill is clear and only the 22-unit border is coloured, so the arena stays visible
        // inside the frame.
        var frame = UiKit.Panel(frameRt, Color.clear, 0f, new Color(1f, 0.2f, 0.15f, 0.7f), 22f);
        frame.raycastTarget = false;
        frameRt.gameObject.SetActive(false);
        // The feed's pill starts 215 down and is 190 tall, so it ends at 405; starting at 430
        // leaves a gap of 25.
        var back = UiKit.Rect(hud, "SuddenDeath", new Vector2(0.5f, 1), new Vector2(0, -430), new Vector2(640, 130));
        UiKit.Panel(back, new Color(0.75f, 0.1f, 0.08f, 0.85f), 60).raycastTarget = false;
        UiKit.Label(back, "SUDDEN DEATH", 64, Color.white).raycastTarget = false;
        var anim = back.gameObject.AddComponent<Animator>();
        UiAnims.AddPopState(anim, "Pop", 0.3f);
        back.gameObject.AddComponent<PlayOnEnable>().Set(anim, "Pop");
        back.gameObject.SetActive(false);
        var view = hud.gameObject.AddComponent<SuddenDeathView>();
        view.notice = back.gameObject;
        view.frame = frame;
    }

    /// <summary>The red band on the rim ahead of the player's cat: over the arena, under every box of the HUD.</summary>
    static void BuildEdgeWarning(RectTransform hud)
    {
        var layer = UiKit.Fill(hud, "EdgeWarning");
        // This runs after BuildRivalArrows, which does the same, so the band ends up lowest of
        // all, under the arrows too.
        layer.transform.SetAsFirstSibling();
        var rt = UiKit.Rect(layer, "Band", Vector2.Zero, Vector2.Zero, new Vector2(200, 44));
        // The anchor is the layer's bottom-left corner and the pivot the band's middle, so a
        // position set later places its centre and a rotation turns it on the spot.
        rt.pivot = new Vector2(0.5f, 0.5f);
        var band = UiKit.Panel(rt, new Color(1f, 0.12f, 0.08f, 0.9f), 22f, new Color(1f, 0.97f, 0.9f, 1f), 5f);
        band.raycastTarget = false;
        rt.gameObject.SetActive(false);
        layer.gameObject.AddComponent<EdgeWarning>().band = band;
    }

    /// <summary>The arrows toward rivals out of view: over the arena, under the HUD's boxes and the result screen.</summary>
    static void BuildRivalArrows(GameManager gm, RectTransform hud, RectTransform kills, RectTransform feedBack)
    {
        var layer = UiKit.Fill(hud, "RivalArrows");
        layer.transform.SetAsFirstSibling();
        var view = layer.gameObject.AddComponent<RivalArrows>();
        var sprite = ArtCache.Get("RivalArrow", MakeRivalArrow);
        // One arrow for each possible rival, made up front. The count is read once, so raising
        // maxEnemyCount later adds no arrows.
        view.arrows = new Image[gm.maxEnemyCount];
        for (int i = 0; i < view.arrows.Length; i++)
        {
            var rt = UiKit.Rect(layer, "Arrow" + (i + 1), Vector2.Zero, Vector2.Zero, new Vector2(84, 84));
            rt.pivot = new Vector2(0.5f, 0.5f);
            var image = UiKit.Picture(rt, sprite);
            image.raycastTarget = false;
            view.arrows[i] = image;
            rt.gameObject.SetActive(false);
        }
        // Hands over the rectangles of the kill counter and the feed's pill as the areas the
        // arrows should keep out of.
        view.keepClear = new[] { kills, feedBack };
    }

    /// <summary>A fat arrowhead pointing right, white inside a dark rim: the tint gives it the rival's colour.</summary>
    static Sprite MakeRivalArrow()
    {
        // The tip lies at the right edge, halfway down, so an unrotated arrow points along
        // positive x.
        const int s = 64;
        var p = new Paint(s, s, "rival-arrow");
        p.Polygon(new[] { new Vector2(62, 32), new Vector2(6, 4), new Vector2(18, 32), new Vector2(6, 60) }, Palette.Ink);
        // Drawn over the dark shape and set inside it, with the tip at 52 instead of 62, which
        // leaves the rim. A tint multiplies the pixels: white takes on the full colour while the
        // rim stays dark.
        p.Polygon(new[] { new Vector2(52, 32), new Vector2(13, 12), new Vector2(23, 32), new Vector2(13, 52) }, Color.white);
        return p.ToSprite();
    }
}
