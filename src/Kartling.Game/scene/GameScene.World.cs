using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

// The world: camera, light, the menu backdrop and the maps.
public static partial class GameScene
{
    /// <summary>Where the arenas stand: behind the menu camera, so the menu platform at the origin stays out of the match's view.</summary>
    public static readonly Vector3 ArenaOrigin = new(0, 0, -60);

    static void BuildWorld(GameManager gm, Transform world, GameContent content)
    {
        var themes = content.maps.maps.Select(m => m.ToTheme()).ToList();
        var theme = themes[content.maps.mapSequence[0]];
        RenderSettings.Reset();
        RenderSettings.ambientLight = new Color(0.62f, 0.68f, 0.8f);
        RenderSettings.ambientGroundColor = new Color(0.42f, 0.38f, 0.36f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = theme.fog;
        RenderSettings.fogDensity = 0.012f;

        var camGo = new GameObject("Menu Camera", world);
        camGo.transform.position = MenuCameraPosition;
        camGo.transform.rotation = MenuCameraRotation;
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 46f;
        // Resting roster copies are never part of a picture.
        cam.cullingMask = ~(1 << Layers.Dormant);
        cam.farClipPlane = 300f;
        cam.backgroundColor = theme.skyHorizon;
        gm.menuCamera = camGo;

        // The match camera looks down along the world's forward axis and follows the player's unit.
        var matchCamGo = new GameObject("Match Camera", world) { tag = "MainCamera" };
        matchCamGo.transform.rotation = VecMath.Euler(50, 0, 0);
        var matchCam = matchCamGo.AddComponent<Camera>();
        matchCam.fieldOfView = 55f;
        matchCam.cullingMask = ~(1 << Layers.Dormant);
        matchCam.farClipPlane = 300f;
        matchCam.depth = 1;
        matchCam.backgroundColor = theme.skyHorizon;
        gm.mainCharacterCam = matchCam;
        gm.cameraFollow = matchCamGo.AddComponent<CameraFollow>();
        gm.cameraFollow.enabled = false;
        matchCamGo.AddComponent<ObstacleFader>();
        gm.mainCharacterCamDefaultPos = ArenaOrigin + gm.cameraFollow.defaultOffset;
        matchCamGo.transform.position = gm.mainCharacterCamDefaultPos;
        matchCamGo.SetActive(false);

        var sun = new GameObject("Sun", world);
        sun.transform.rotation = VecMath.Euler(50, -30, 0);
        var light = sun.AddComponent<Light>();
        light.intensity = 0.9f;

        // Backdrop: sky picture far behind, hills in front of it, water below, clouds drifting.
        var sky = new GameObject("Sky", world);
        sky.transform.position = new Vector3(0, 12, 90);
        gm.skyRenderer = sky.AddComponent<SpriteRenderer>();
        gm.skyRenderer.size = new Vector2(260, 130);
        // Behind everything, and under the see-through streaks that drift across it.
        gm.skyRenderer.sortingOrder = -1;
        var hills = new GameObject("Hills", world);
        hills.transform.position = new Vector3(0, -1.5f, 70);
        gm.bgRenderer = hills.AddComponent<SpriteRenderer>();
        gm.bgRenderer.size = new Vector2(220, 40);
        gm.bgRenderer.sortingOrder = 1;

        var water = MapArt.Solid(world, "Water", new MeshBuilder("water").Plane(400, 400, 1, 1).ToMesh(), MapArt.WaterMaterial(theme));
        water.transform.position = new Vector3(0, -3.8f, 0);
        gm.waveMR = water.GetComponent<MeshRenderer>();
        AddScroller(water, gm.waveMR!, 0.25f, 1f, horizontal: true, vertical: true);
        // Streaks of high cloud drift across the sky picture, in front of it and behind the hills.
        var streaks = MapArt.Solid(world, "SkyStreaks", new MeshBuilder("streaks").Quad(260, 60).ToMesh(), MapArt.SkyStreakMaterial());
        streaks.transform.position = new Vector3(0, 17, 86);
        AddScroller(streaks, streaks.GetComponent<MeshRenderer>()!, 0.05f, 1f, horizontal: true, vertical: false);
        var clouds = MapArt.Solid(world, "Clouds", MapArt.Clouds(theme.seed), MapArt.CloudMaterial(theme));
        gm.cloudMR = clouds.GetComponent<MeshRenderer>();

        // Every map: its arena (hidden until a match), its splash, its menu platform and backdrop pictures.
        // The holder's surface builds the navigation mesh of whichever arena is active.
        var platforms = new GameObject("Maps", world);
        var arenas = new GameObject("Arenas", world);
        arenas.transform.position = ArenaOrigin;
        arenas.AddComponent<NavSurface>().agentRadius = CatModel.BodyRadius;
        var spawnCount = content.maps.spawnPoints;
        foreach (var t in themes) gm.mapsAvailable.Add(ArenaBuilder.Build(t, arenas.transform, spawnCount, platforms.transform, cam));
        gm.mapSequence = content.maps.mapSequence.ToArray();
        gm.grandPrixReward = content.maps.grandPrixReward;
        gm.maxEnemyCount = content.maps.maxEnemyCount;
        gm.particlePocket = new GameObject("Splashes", world).transform;
        new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        new GameObject("PushNotificationManager").AddComponent<PushNotificationManager>();
    }

    /// <summary>A texture scroller on a backdrop piece; speeds are per physics step (50 a second).</summary>
    public static OffsetMaterialScroller AddScroller(GameObject go, MeshRenderer renderer, float speed, float multiplier, bool horizontal, bool vertical)
    {
        var s = go.AddComponent<OffsetMaterialScroller>();
        s.myRenderer = renderer;
        s.scrollSpeed = speed;
        s.multiplier = multiplier;
        s.scrollHorizontal = horizontal;
        s.scrollVertical = vertical;
        return s;
    }
}
