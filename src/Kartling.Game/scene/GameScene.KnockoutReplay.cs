using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

// The result screen's knock-out replay: the match's history, the REPLAY button over CONTINUE, the full-screen view
// with its title, BACK and the marks over the cats, and the little stage far aside with its own camera.
public static partial class GameScene
{
    static void BuildKnockoutReplay(GameManager gm, RectTransform panel, RectTransform end)
    {
        new GameObject("MatchHistory").AddComponent<MatchHistory>();
        var replay = panel.gameObject.AddComponent<KnockoutReplay>();

        // Beside CONTINUE, in the room on its right, as tall as it is; it comes and goes with CONTINUE's container.
        replay.openButton = UiKit.Button(end, "ReplayButton", "", UiKit.Sky * 0.85f, new Vector2(0.5f, 0.5f), new Vector2(430, 0), new Vector2(170, 190), replay.Open);
        var icon = UiKit.Rect(replay.openButton, "Icon", new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(92, 92));
        UiKit.Picture(icon, ArtCache.Get("replay-icon", MakeReplayIcon));
        UiKit.Label(replay.openButton, "Label", "REPLAY", 34, Color.white, new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(150, 50), TextAnchor.MiddleCenter, 4f).bestFit = true;
        replay.openButton.gameObject.SetActive(false);

        // The view lies over the result screen and under CONTINUE, which stays where it is and still leaves.
        var view = UiKit.Fill(panel, "KnockoutReplay");
        view.transform.SetSiblingIndex(end.transform.GetSiblingIndex());
        var screenRect = UiKit.Fill(view, "Screen");
        var screen = screenRect.gameObject.AddComponent<RawImage>();
        // Takes the pointer, so nothing of the result screen under it can be pressed.
        screen.raycastTarget = true;
        replay.screen = screen;

        var band = UiKit.Rect(view, "TopBand", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(8000, KnockoutReplay.KeepClearAbove - 20));
        UiKit.Panel(band, UiKit.Ink.WithAlpha(0.5f)).raycastTarget = false;
        replay.closeButton = UiKit.Button(view, "BackButton", "BACK", UiKit.Plum, new Vector2(0, 1), new Vector2(40, -40), new Vector2(230, 110), replay.Close, 52);
        // Stars the match's replay file so it stays past the last twenty.
        replay.keepButton = UiKit.Button(view, "KeepButton", "", UiKit.Plum, new Vector2(1, 1), new Vector2(-40, -40), new Vector2(230, 110), replay.ToggleKeep);
        replay.keepLabel = UiKit.Label(UiKit.Fill(replay.keepButton, "Label", 20, 20, 0, 8), "KEEP", 52, Color.white);
        replay.title = UiKit.Label(view, "Title", "HOW YOU FELL", 84, Color.white, new Vector2(0.5f, 1), new Vector2(0, -165), new Vector2(1000, 120), TextAnchor.MiddleCenter, 7f);
        replay.title.wordWrap = false;
        replay.title.bestFit = true;
        replay.title.minFontSize = 44;
        replay.slowTag = UiKit.Label(view, "Slow", "SLOW MOTION", 44, UiKit.Sun, new Vector2(0.5f, 1), new Vector2(0, -290), new Vector2(640, 70), TextAnchor.MiddleCenter, 4f);

        var marks = UiKit.Fill(view, "Marks");
        replay.markLayer = marks;
        // The burst first: the names are drawn over it.
        var bump = UiKit.Rect(marks, "Bump", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170, 170));
        bump.pivot = new Vector2(0.5f, 0.5f);
        UiKit.Picture(bump, ArtCache.Get("replay-burst", () => new Paint(128, 128, "replay-burst")
            .Star(64, 64, 62, 30, 10, UiKit.Berry).Star(64, 64, 50, 24, 10, UiKit.Sun).Circle(64, 64, 14, Color.white).ToSprite()));
        replay.bumpMark = bump;

        replay.victimMark = Mark(marks, "VictimMark", new Vector2(380, 70));
        replay.victimName = UiKit.Label(replay.victimMark, "", 44, Color.white, TextAnchor.MiddleCenter, 4f);
        replay.victimName.bestFit = true;
        replay.victimName.minFontSize = 26;
        replay.youMark = Mark(marks, "YouMark", new Vector2(200, 80));
        UiKit.Label(replay.youMark, "YOU", 56, UiKit.Sun, TextAnchor.MiddleCenter, 5f);

        // The cat that did it: its name over a red arrow pointing down at it.
        replay.hitterMark = Mark(marks, "HitterMark", new Vector2(440, 150));
        var nameBack = UiKit.Rect(replay.hitterMark, "NameBack", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(440, 86));
        UiKit.Panel(nameBack, UiKit.Berry, 30, UiKit.Ink, 5f).raycastTarget = false;
        replay.hitterName = UiKit.Label(nameBack, "", 52, Color.white, TextAnchor.MiddleCenter, 4f);
        replay.hitterName.bestFit = true;
        replay.hitterName.minFontSize = 28;
        var arrow = UiKit.Rect(replay.hitterMark, "Arrow", new Vector2(0.5f, 0), Vector2.Zero, new Vector2(80, 60));
        UiKit.Picture(arrow, ArtCache.Get("replay-arrow", () => new Paint(64, 48, "replay-arrow")
            .Polygon(new[] { new Vector2(2, 2), new Vector2(62, 2), new Vector2(32, 46) }, UiKit.Ink)
            .Polygon(new[] { new Vector2(10, 6), new Vector2(54, 6), new Vector2(32, 38) }, UiKit.Berry).ToSprite()));
        foreach (var m in new[] { replay.bumpMark, replay.victimMark, replay.youMark, replay.hitterMark }) m.gameObject.SetActive(false);
        replay.view = view.gameObject;
        view.gameObject.SetActive(false);

        BuildReplayStage(gm, replay);
        // CONTINUE goes on to the menu from the replay too: the view goes with the result screen at once.
        gm.quitMatchButton?.onClick.AddListener(replay.Close);
    }

    /// <summary>A round arrow going back round a play mark.</summary>
    static Sprite MakeReplayIcon()
    {
        // The circle, open at the top left (rows run downwards), drawn outlined.
        static float Arc(float x, float y, float half)
        {
            float dx = x - 48f, dy = y - 48f, angle = MathF.Atan2(dy, dx);
            if (angle > -2.75f && angle < -1.75f) return 1f;
            return MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - 34f) - half;
        }
        return new Paint(96, 96, "replay-icon")
            .Shape((x, y) => Arc(x, y, 8f), UiKit.Ink).Shape((x, y) => Arc(x, y, 4.5f), Color.white)
            .Polygon(new[] { new Vector2(26, 15), new Vector2(46, 1), new Vector2(46, 29) }, UiKit.Ink)
            .Polygon(new[] { new Vector2(31, 15), new Vector2(43, 6), new Vector2(43, 24) }, Color.white)
            .Polygon(new[] { new Vector2(38, 30), new Vector2(68, 48), new Vector2(38, 66) }, UiKit.Ink)
            .Polygon(new[] { new Vector2(42, 37), new Vector2(61, 48), new Vector2(42, 59) }, Color.white)
            .ToSprite();
    }

    static RectTransform Mark(RectTransform layer, string name, Vector2 size)
    {
        var rt = UiKit.Rect(layer, name, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        rt.pivot = new Vector2(0.5f, 0.5f);
        return rt;
    }

    static void BuildReplayStage(GameManager gm, KnockoutReplay replay)
    {
        var stage = new GameObject("ReplayStage");
        stage.transform.position = KnockoutReplay.StageOffset;
        var theme = ContentSet.Current.game.maps.maps[ContentSet.Current.game.maps.mapSequence[0]].ToTheme();
        var water = MapArt.Solid(stage.transform, "Water", new MeshBuilder("replay-water").Plane(400, 400, 1, 1).ToMesh(), MapArt.WaterMaterial(theme));
        replay.water = water.transform;

        var ringMesh = ArtCache.Get("player-ring", CatModel.BuildPlayerRing);
        replay.hitterRing = MapArt.Solid(stage.transform, "HitterRing", ringMesh, new Material(UiKit.Berry, "replay-hitter-ring") { unlit = true });
        replay.youRing = MapArt.Solid(stage.transform, "YouRing", ringMesh, new Material(UiKit.Sun, "replay-you-ring") { unlit = true });

        var camGo = new GameObject("Replay Camera", stage.transform);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.farClipPlane = 300f;
        cam.cullingMask = 1 << Layers.Replay;
        cam.enabled = false;
        replay.stageCamera = cam;
        ShopManager.SetLayerRecursively(stage, Layers.Replay);
        stage.SetActive(false);
        replay.stage = stage;
        // The other cameras never draw the stage.
        foreach (var other in new[] { gm.menuCamera?.GetComponent<Camera>(), gm.mainCharacterCam })
            if (other != null) other.cullingMask &= ~(1 << Layers.Replay);
    }
}
