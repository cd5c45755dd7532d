using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

// The first-match help's clip: a small stage far off to the side with two cats on a piece of island, its own
// camera drawing into a texture, and the card's screen with the stick and the finger over it.
public static partial class GameScene
{
    /// <summary>Far aside the world, out of every other camera's sight; only the clip's camera draws it.</summary>
    public static readonly Vector3 HelpStagePosition = new(-400, 0, 0);

    static HelpClip BuildHelpClip(GameManager gm, RectTransform card, Vector2 at, Vector2 size)
    {
        var content = ContentSet.Current.game;
        var theme = content.maps.maps[content.maps.mapSequence[0]].ToTheme();
        var stage = new GameObject("HelpStage");
        stage.transform.position = HelpStagePosition;

        MapArt.Solid(stage.transform, "Island", MapArt.Island(theme, HelpClip.IslandRadius, 1.6f), new Material(Color.white, "help-island") { shininess = 0.08f });
        var shroom = MapArt.Solid(stage.transform, "Mushroom", MapArt.Mushroom(theme, 0.4f), new Material(Color.white, "help-mushroom") { shininess = 0.4f });
        shroom.transform.localPosition = new Vector3(0.7f, 0f, -1.7f);
        var water = MapArt.Solid(stage.transform, "Water", new MeshBuilder("help-water").Plane(60f, 60f).ToMesh(), MapArt.WaterMaterial(theme));
        water.transform.localPosition = new Vector3(0, HelpClip.WaterLevel, 8f);

        var hero = HelpCat(stage.transform, "Hero", content.cats[0]);
        var ring = MapArt.Solid(hero, "PlayerRing", ArtCache.Get("player-ring", CatModel.BuildPlayerRing), new Material(UiKit.Sun, "help-ring") { unlit = true });
        ring.transform.localPosition = new Vector3(0, 0.01f, 0);
        var rival = HelpCat(stage.transform, "Rival", content.cats[Math.Min(3, content.cats.Count - 1)]);
        // The weak spot: a glowing plate on the rival's back.
        var spot = MapArt.Solid(rival, "WeakSpot", new MeshBuilder("help-spot").Paint(Color.white).At(Vector3.Zero, new Vector3(-90, 0, 0)).Disc(0.3f, 24).ToMesh(),
            new Material(UiKit.Sun, "help-spot") { unlit = true, doubleSided = true });
        spot.transform.localPosition = new Vector3(0, 0.42f, -0.6f);

        var burst = new GameObject("Burst", stage.transform);
        var burstSprite = burst.AddComponent<SpriteRenderer>();
        burstSprite.sprite = ArtCache.Get("help-burst", () => new Paint(128, 128, "help-burst")
            .Star(64, 64, 62, 30, 10, UiKit.Berry).Star(64, 64, 50, 24, 10, UiKit.Sun).Circle(64, 64, 16, Color.white).ToSprite());
        burstSprite.size = new Vector2(0.9f, 0.9f);
        burstSprite.sortingOrder = 5;
        var splashMat = new Material(Color.white, "help-splash") { unlit = true, transparent = true };
        var splash = MapArt.Solid(stage.transform, "Splash", new MeshBuilder("help-splash").Paint(Color.white).Disc(0.5f, 32, 0.34f).ToMesh(), splashMat);

        var camGo = new GameObject("Help Camera", stage.transform);
        camGo.transform.localPosition = new Vector3(1.0f, 3.9f, -4.7f);
        camGo.transform.localRotation = VecMath.Euler(34, 0, 0);
        burst.transform.rotation = camGo.transform.rotation;
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.farClipPlane = 60f;
        cam.cullingMask = 1 << Layers.HelpClip;
        cam.backgroundColor = theme.skyHorizon;
        ShopManager.SetLayerRecursively(stage, Layers.HelpClip);
        stage.SetActive(false);
        // The other cameras never draw the stage.
        foreach (var other in new[] { gm.menuCamera?.GetComponent<Camera>(), gm.mainCharacterCam })
            if (other != null) other.cullingMask &= ~(1 << Layers.HelpClip);

        // The card's screen: the texture in a rounded frame, the stick and the finger over it.
        var frame = UiKit.Rect(card, "Clip", new Vector2(0.5f, 0), at, size);
        UiKit.Panel(frame, UiKit.Ink, 24).raycastTarget = false;
        var screenRect = UiKit.Fill(frame, "Screen", 8, 8, 8, 8);
        var screen = screenRect.gameObject.AddComponent<RawImage>();
        screen.raycastTarget = false;
        // The stick in the corner the action leaves free.
        var stickRing = UiKit.Rect(screenRect, "StickRing", new Vector2(1, 0), Vector2.Zero, new Vector2(150, 150));
        stickRing.pivot = new Vector2(0.5f, 0.5f);
        stickRing.anchoredPosition = new Vector2(-120, 110);
        UiKit.Panel(stickRing, Color.white.WithAlpha(0.3f), 75, Color.white.WithAlpha(0.9f), 6f).raycastTarget = false;
        var knob = UiKit.Rect(stickRing, "Knob", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70));
        UiKit.Panel(knob, Color.white.WithAlpha(0.9f), 35, UiKit.Ink.WithAlpha(0.6f), 4f).raycastTarget = false;
        // The finger moves in the screen's space, so it hangs beside the ring, over it.
        var fingerRect = UiKit.Rect(screenRect, "Finger", new Vector2(1, 0), Vector2.Zero, new Vector2(96, 96));
        fingerRect.pivot = new Vector2(0.5f, 0.5f);
        var finger = UiKit.Picture(fingerRect, Icons.Paw(UiKit.Sun));
        finger.raycastTarget = false;
        var fade = UiKit.Panel(UiKit.Fill(screenRect, "Fade"), UiKit.Cream);
        fade.raycastTarget = false;

        var clip = gm.newbiePanel!.AddComponent<HelpClip>();
        var player = gm.newbiePanel.AddComponent<VideoPlayer>();
        player.clip = new VideoClip { name = "first-match-help", length = HelpClip.Length, paint = clip.Paint };
        player.isLooping = true;
        clip.player = player;
        clip.stage = stage;
        clip.stageCamera = cam;
        clip.screen = screen;
        clip.hero = hero;
        clip.rival = rival;
        clip.rivalShadow = rival.GetComponent<BlobShadow>();
        clip.weakSpot = spot.transform;
        clip.burst = burst.transform;
        clip.burstSprite = burstSprite;
        clip.splash = splash.transform;
        clip.splashMaterial = splashMat;
        clip.stickRing = stickRing;
        clip.stickKnob = knob;
        clip.finger = fingerRect;
        clip.fingerGraphic = finger;
        clip.fade = fade;
        clip.Paint(0f);
        gm.videoPlayer = player;
        return clip;
    }

    // A cat on its vehicle, without a body: the clip moves it by hand.
    static Transform HelpCat(Transform parent, string name, CatDef def)
    {
        var root = new GameObject(name, parent);
        // Small on the card: the light models are enough.
        var meshes = UnitMeshes.For(def, DetailLevel.Light);
        MapArt.Solid(root.transform, "Vehicle", meshes.vehicle, new Material(Color.white, "help-vehicle") { shininess = 0.55f });
        MapArt.Solid(root.transform, "Cat", meshes.cat, new Material(Color.white, "help-cat") { shininess = 0.25f });
        var shadow = root.AddComponent<BlobShadow>();
        shadow.radius = 0.7f;
        shadow.opacity = 0.4f;
        shadow.groundY = HelpStagePosition.Y;
        return root.transform;
    }
}
