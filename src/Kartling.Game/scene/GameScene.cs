using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Builds the game scene: the managers, the world (camera, light, backdrop, map platforms) and the UI,
/// and sets every field an editor would set. Catalogues come from the content folder.
/// </summary>
public static partial class GameScene
{
    public static GameManager Build(bool headless)
    {
        var content = GameContent.Load();
        var world = new GameObject("World");
        var gmGo = new GameObject("GameManager");
        var gm = gmGo.AddComponent<GameManager>();
        if (gm.IsDestroyPending) return GameManager.instance;

        BuildWorld(gm, world.transform, content);
        BuildAudio(gm);
        new GameObject("AdsManager").AddComponent<AdsManager>();
        BuildMenuUi(gm, content);
        BuildOverlayUi(gm);
        gm.rankDb = content.ranks.Select((r, i) => new PlayerRank(r.id, r.name, r.expReq, r.specialAmount, Icons.Rank(i))).ToArray();
        return gm;
    }

    static void BuildWorld(GameManager gm, Transform world, GameContent content)
    {
        var theme = MapTheme.Meadow();
        RenderSettings.Reset();
        RenderSettings.ambientLight = new Color(0.62f, 0.68f, 0.8f);
        RenderSettings.ambientGroundColor = new Color(0.42f, 0.38f, 0.36f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = theme.fog;
        RenderSettings.fogDensity = 0.012f;

        var camGo = new GameObject("Main Camera", world) { tag = "MainCamera" };
        camGo.transform.position = MenuCameraPosition;
        camGo.transform.rotation = MenuCameraRotation;
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 46f;
        cam.farClipPlane = 300f;
        cam.backgroundColor = theme.skyHorizon;
        gm.mainCharacterCam = cam;
        gm.cameraFollow = camGo.AddComponent<CameraFollow>();
        gm.cameraFollow.enabled = false;

        var sun = new GameObject("Sun", world);
        sun.transform.rotation = VecMath.Euler(50, -30, 0);
        var light = sun.AddComponent<Light>();
        light.intensity = 0.9f;

        // Backdrop: sky picture far behind, hills in front of it, water below, clouds drifting.
        var sky = new GameObject("Sky", world);
        sky.transform.position = new Vector3(0, 12, 90);
        gm.skyRenderer = sky.AddComponent<SpriteRenderer>();
        gm.skyRenderer.size = new Vector2(260, 130);
        var hills = new GameObject("Hills", world);
        hills.transform.position = new Vector3(0, -1.5f, 70);
        gm.bgRenderer = hills.AddComponent<SpriteRenderer>();
        gm.bgRenderer.size = new Vector2(220, 40);
        gm.bgRenderer.sortingOrder = 1;

        var water = MapArt.Solid(world, "Water", new MeshBuilder("water").Plane(400, 400, 1, 1).ToMesh(), MapArt.WaterMaterial(theme));
        water.transform.position = new Vector3(0, -4.5f, 0);
        gm.waveMR = water.GetComponent<MeshRenderer>();
        var clouds = MapArt.Solid(world, "Clouds", MapArt.Clouds(theme.seed), MapArt.CloudMaterial(theme));
        gm.cloudMR = clouds.GetComponent<MeshRenderer>();

        var maps = new GameObject("Maps", world);
        var platform = MapArt.MenuPlatform(theme, maps.transform);
        var map = new MapObject(theme.id, theme.name, null, null, platform, Icons.Paw(theme.grass),
            Icons.Sky(theme.skyTop, theme.skyHorizon, theme.seed), Icons.Hills(theme.hillsNear, theme.hillsFar, theme.seed),
            MapArt.CloudMaterial(theme), MapArt.WaterMaterial(theme), Array.Empty<Transform>());
        gm.mapsAvailable.Add(map);
        gm.mapSequence = new[] { 0 };
        _ = content;
    }

    public static readonly Vector3 MenuCameraPosition = new(0, 2.7f, -7.2f);
    public static readonly Quaternion MenuCameraRotation = VecMath.Euler(12, 0, 0);

    static void BuildAudio(GameManager gm)
    {
        var go = new GameObject("AudioManager");
        var audio = go.AddComponent<AudioManager>();
        AudioSource Player(string name)
        {
            var p = new GameObject(name, go.transform).AddComponent<AudioSource>();
            p.playOnAwake = false;
            return p;
        }
        audio.bgmPlayer = Player("Music");
        audio.stingerPlayer = Player("Stingers");
        audio.sfxPlayer = Player("Effects");
        audio.loopSFXPlayer = Player("LoopEffects");
        audio.audioListener = new GameObject("Listener", go.transform);
        audio.audioListener.AddComponent<AudioListener>();
        GameSounds.Fill(audio);
        gm.managerInitializers.Add(audio.Initialize);
        gm.Sounds.PlayCoinEnd = audio.PlayCoinEndSFX;
        gm.Sounds.PlayRankUp = audio.PlayRankUpSFX;
        gm.Sounds.FadeToSilence = s => audio.ChangeBgmWithFade(audio.noBGM, s);
        gm.Sounds.FadeToGameMusic = s => audio.ChangeBgmWithFade(audio.gameBGM, s);
    }
}
