using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Builds the game scene: the managers, the world (camera, light, backdrop, map platforms) and the UI,
/// and sets every field an editor would set. Catalogues come from the content folder.
/// </summary>
public static partial class GameScene
{
    /// <param name="developer">Adds the developer panel, its corner button on the main menu and its F3 key.</param>
    public static GameManager Build(bool headless, bool developer = false)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var content = ContentSet.Current.game;
        Layers.Configure();
        var world = new GameObject("World");
        var gmGo = new GameObject("GameManager");
        var gm = gmGo.AddComponent<GameManager>();
        if (gm.IsDestroyPending) return GameManager.instance;

        // GameManager's start-up initialises the managers in its own order: ads, cats, the daily mission, then audio.
        BuildWorld(gm, world.transform, content);
        new GameObject("AdsManager").AddComponent<AdsManager>();
        BuildCats(gm, world.transform, content);
        var missions = BuildDailyMission(gm);
        BuildAudio(gm, content);
        BuildMenuUi(gm, content);
        BuildDailyButton(gm, missions);
        BuildDailyScreen(gm, missions);
        BuildOverlayUi(gm);
        BuildRewardsUi(gm);
        BuildSettingsUi(gm, AudioManager.instance!);
        BuildAnalyticsSwitch(AudioManager.instance!);
        BuildMatchHud(gm);
        // Units move in physics steps; the window draws them between steps (nothing is drawn headless).
        if (!headless) new GameObject("StepSmoothing").AddComponent<StepSmoothing>().matchCamera = gm.cameraFollow?.transform;
        BuildPause(gm);
        BuildMatchSettings(gm);
        BuildShop(gm, world.transform);
        BuildMenuShopButtons(gm);
        BuildAds(gm);
        if (developer) BuildDeveloperPanel(gm);
        // Caps the frame rate below the game's own target when set lower; at its default it leaves frames alone.
        world.AddComponent<FrameRateLimiter>();
        // The main menu exists now: the new-cat badge joins it before the alerts load.
        AttachAlertBadge(CatManager.instance?.alertGO);
        gm.rankDb = content.ranks.Select((r, i) => new PlayerRank(r.id, r.name, r.expReq, r.specialAmount, Icons.Rank(i, Color.Hex(r.color)))).ToArray();
        StartupTiming.Step("game scene built", started);
        return gm;
    }

    static void BuildMatchSettings(GameManager gm)
    {
        var match = ContentSet.Current.match;
        gm.enemyNames = new List<string>(match.enemyNames);
        gm.catColor = match.Colours;
        gm.enemyFlag = Flags.All().ToList();
        gm.adGrowthShowAfterMatch = match.adGrowthShowAfterMatch;
        gm.adGrowthSize = match.adGrowthSize;
        gm.difficulty = match.difficulty;
        gm.suddenDeath = match.suddenDeath;
        gm.mainCharacterSpawnPoint = CatManager.instance?.mainMenuCatPos;
        foreach (var k in CatManager.instance?.allKartlings ?? Array.Empty<Kartling>())
        {
            k.idleTimerMinMax = match.IdleRange;
            k.bumpTimeMinMax = match.BumpRange;
        }
    }

    public static readonly Vector3 MenuCameraPosition = new(0, 3.4f, -9.6f);
    public static readonly Quaternion MenuCameraRotation = VecMath.Euler(13, 0, 0);

    static void BuildAudio(GameManager gm, GameContent content)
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
        GameSounds.Fill(audio, content.maps.maps);
    }
}
