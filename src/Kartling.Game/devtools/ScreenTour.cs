using System.Collections;
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Walks every screen of the game and, with each one up, resizes the window through a list of sizes and checks
/// the layout there (<see cref="LayoutAudit"/>). The game's own flows bring up the menu, a match, the pause
/// overlay and the result screens; every other panel that fills its canvas (dialogs, pages) is shown on its own.
/// Runs as a system, so the same walk works headless with a test's clock and in the real window.
/// </summary>
public sealed class ScreenTour : IEngineSystem
{
    public static readonly (int w, int h)[] DefaultSizes = { (540, 960), (360, 640), (1280, 720), (1280, 1400) };

    readonly GameRuntime runtime;
    readonly (int w, int h)[] sizes;
    readonly Action<int, int> resize;
    readonly Action<string>? screenshot;
    readonly IEnumerator steps;
    int wait;
    bool tapHeld;
    Vector2 tapAt;

    /// <summary>One line per fault: "screen @ WxH: what".</summary>
    public readonly List<string> faults = new();
    /// <summary>The screens checked, in order.</summary>
    public readonly List<string> screens = new();
    public bool Done { get; private set; }
    /// <summary>Screenshots are named after the screen and the size: "menu-540x960".</summary>
    public string? Current { get; private set; }

    /// <param name="resize">Makes the window the given size (the host applies it by the next frame).</param>
    /// <param name="screenshot">Asks for a picture of the next drawn frame under a name, when given.</param>
    public ScreenTour(GameRuntime runtime, (int w, int h)[]? sizes, Action<int, int> resize, Action<string>? screenshot = null)
    {
        this.runtime = runtime;
        this.sizes = sizes ?? DefaultSizes;
        this.resize = resize;
        this.screenshot = screenshot;
        steps = Walk();
    }

    public void PreUpdate()
    {
        if (tapHeld) { runtime.input.SetMouse(tapAt, false); tapHeld = false; wait = Math.Max(wait, 2); return; }
        if (Done || --wait > 0) return;
        using var scope = runtime.Enter();
        if (!steps.MoveNext()) { Done = true; return; }
        wait = steps.Current is int n ? n : 1;
    }

    static int Frames(float seconds) => Math.Max(1, (int)MathF.Ceiling(seconds * 60f));

    void Tap(Component c)
    {
        tapAt = c.GetComponent<RectTransform>()!.GetScreenRect().center;
        runtime.input.SetMouse(tapAt, true);
        tapHeld = true;
    }

    /// <summary>Checks the screen at every size, coming back to the first one.</summary>
    IEnumerable<int> Check(string screen)
    {
        screens.Add(screen);
        foreach (var (w, h) in sizes)
        {
            resize(w, h);
            yield return 3;
            foreach (var f in LayoutAudit.Check(runtime)) faults.Add($"{screen} @ {w}x{h}: {f}");
            Current = $"{screen}-{w}x{h}";
            screenshot?.Invoke(Current);
            yield return 2;
        }
        resize(sizes[0].w, sizes[0].h);
        yield return 2;
    }

    IEnumerator Walk()
    {
        resize(sizes[0].w, sizes[0].h);
        while (!GameManager.HasInstance || !GameManager.instance.gameLoaded) yield return 10;
        var gm = GameManager.instance;
        // The menu as a returning player sees it, with numbers a player has: coins in four figures, a rank part-way
        // and one point short of the next, so the match below ends on a real rank-up. The first-match help has
        // its own stop below.
        gm.matchPlayed = Math.Max(gm.matchPlayed, 3);
        int last = gm.rankDb.Length - 1, start = Math.Min(1, last);
        ShowProfile(gm, 1000, start);
        yield return Frames(1f);
        foreach (var s in Check("menu")) yield return s;

        // The widest the counters get in play: five-figure coins, the longest rank name with four-figure numbers,
        // and today's prize collected.
        var daily = GameRuntime.Current.GetInstance<DailyMissionManager>();
        int longest = Array.FindLastIndex(gm.rankDb, r => r.name.Length == gm.rankDb.Max(x => x.name.Length));
        ShowProfile(gm, 99999, longest);
        var mission = daily?.GetTodayMission();
        int progressBefore = mission?.currentProgress ?? 0, collectedBefore = daily?.rewardCollected ?? 0;
        if (daily != null && mission != null)
        {
            mission.currentProgress = mission.maxProgress;
            daily.rewardCollected = 1;
            daily.UpdateMainMenuDailyUI();
        }
        yield return Frames(1f);
        foreach (var s in Check("menu-prize-collected")) yield return s;
        if (daily != null && mission != null)
        {
            mission.currentProgress = progressBefore;
            daily.rewardCollected = collectedBefore;
            daily.UpdateMainMenuDailyUI();
        }
        ShowProfile(gm, 1000, start);
        yield return Frames(0.5f);

        // Every panel that fills its canvas and is hidden now: dialogs, pages, overlays of other screens, each
        // holding what a player sees in it (a real rank, a real cat), not its empty placeholders.
        foreach (var panel in HiddenPanels())
        {
            Show(gm, panel, longest);
            yield return Frames(0.8f);
            foreach (var s in Check(panel.name)) yield return s;
            Hide(panel);
            yield return Frames(0.3f);
        }

        // Screens with openers of their own: the cat shop, the coin page and the daily screen, opened and
        // closed the way their buttons do.
        var shop = ShopManager.instance;
        if (shop != null)
        {
            for (int page = 0; page < 2; page++)
            {
                shop.OpenShopMenu(page);
                yield return Frames(1f);
                foreach (var s in Check(page == 0 ? "cat-shop" : "coin-page")) yield return s;
                shop.CloseSelectedShopMenu(page);
                yield return Frames(1f);
            }
        }
        if (daily != null)
        {
            daily.OpenDailyMissionUI();
            yield return Frames(1f);
            foreach (var s in Check("daily")) yield return s;
            daily.CloseDailyMissionUI();
            yield return Frames(1f);
        }

        // A match: countdown, play, pause, and the way out through the result screen.
        Tap(gm.startButton!);
        for (int i = 0; i < 600 && gm.countdownPanel is { } cd && !cd.ActiveInHierarchy && !gm.matchStarted; i++) yield return 1;
        yield return Frames(0.2f);
        foreach (var s in Check("countdown")) yield return s;
        for (int i = 0; i < 900 && !gm.matchStarted; i++) yield return 1;
        // Paused first, while the player's cat is surely still on the island.
        var pause = GameObject.Find(GameScene.PauseCanvasName)?.GetComponent<MatchPause>();
        pause?.Pause();
        yield return Frames(0.5f);
        if (pause is { IsPaused: true }) foreach (var s in Check("pause")) yield return s;
        pause?.Resume();
        yield return Frames(0.3f);
        // A long kill-feed line, as after the player's knock-out of a cat with a long name.
        gm.UpdateKillFeed("YOU BUMPED OFF <color=#FF7A9C>Sir Whiskerton III</color> \n <color=orange>+12</color>");
        yield return Frames(0.4f);
        foreach (var s in Check("match")) yield return s;
        // The player's cat goes over the edge, bumped by a rival, so the result screen offers its replay.
        if (gm.matchStarted && !gm.matchEnded) BumpPlayerOff(gm);
        for (int i = 0; i < 120 && !gm.matchEnded; i++) yield return 1;
        // Still up (caught on the rim after all): straight down to the water.
        if (gm.matchStarted && !gm.matchEnded && gm.mainCharacterKartlingRef is { } stuck && gm.mapMidPoint != null)
            stuck.transform.position = gm.mapMidPoint.position + new Vector3(12f, -ArenaBuilder.EliminateDepth + 0.01f, 0f);
        for (int i = 0; i < 120 && !gm.matchEnded; i++) yield return 1;
        if (pause != null && gm.matchStarted && !gm.matchEnded)
        {
            pause.Pause();
            yield return 2;
            Tap(pause.leaveButton!);
            yield return 4;
        }
        for (int i = 0; i < 900 && !(gm.quitMatchButton!.gameObject.ActiveInHierarchy && gm.quitMatchButton.IsInteractable()); i++) yield return 1;
        yield return Frames(1.5f);
        foreach (var s in Check("result")) yield return s;
        var replay = gm.resultPanel?.GetComponent<KnockoutReplay>();
        if (replay?.openButton is { } open && open.gameObject.ActiveInHierarchy)
        {
            Tap(open);
            yield return Frames(2.5f);
            foreach (var s in Check("knockout-replay")) yield return s;
            runtime.input.SetKey(Key.Escape, true);
            yield return 1;
            runtime.input.SetKey(Key.Escape, false);
            yield return Frames(0.5f);
            if (replay.IsOpen) faults.Add("knockout-replay: the back key did not leave the replay");
        }
        else faults.Add($"result: the player's fall offered no replay (fell: {gm.mainCharacterKartlingRef?.isEliminated == true && !gm.mainCharacterKartlingRef.forfeited}, knock-outs kept: {MatchHistory.instance?.KnockOuts.Length ?? 0})");
        Tap(gm.quitMatchButton!);
        for (int i = 0; i < 600 && gm.currentScene != GameManager.MAINMENU; i++) yield return 1;
        // The reward crosses a rank: the rank-up screen comes once the icons have landed.
        for (int i = 0; i < 600 && gm.levelUpSequenceUIPanel is { ActiveSelf: false }; i++) yield return 1;
        yield return Frames(1.5f);
        if (gm.levelUpSequenceUIPanel is { ActiveSelf: true })
        {
            foreach (var s in Check("rank-up")) yield return s;
            gm.CloseLevelUpSequenceUI();
            yield return Frames(1f);
        }
        else faults.Add("rank-up: the match's reward reached a new rank but no rank-up screen showed");
        foreach (var s in Check("menu-after-match")) yield return s;
    }

    /// <summary>
    /// Puts the player's cat just past the island's edge, as a bump of the nearest rival leaves it: it falls from
    /// there, a knock-out that rival is credited with.
    /// </summary>
    static void BumpPlayerOff(GameManager gm)
    {
        var player = gm.mainCharacterKartlingRef;
        if (player == null || gm.mapMidPoint == null) return;
        var mid = gm.mapMidPoint.position;
        Kartling? rival = null;
        foreach (var k in gm.inMatchKartling)
            if (k != player && !k.isEliminated && (rival == null || Vector3.Distance(k.transform.position, player.transform.position) < Vector3.Distance(rival.transform.position, player.transform.position)))
                rival = k;
        var theme = gm.chosenMapIndex >= 0 && gm.chosenMapIndex < gm.mapsAvailable.Count ? ContentSet.Current.game.maps.maps[gm.chosenMapIndex].ToTheme() : null;
        var edge = theme?.EdgeAt(0f) ?? new Vector2(8f, 0f);
        var outward = Vector3.Normalize(new Vector3(edge.X, 0f, edge.Y));
        if (rival != null)
        {
            player.RegisterHitByPlayer(rival.playerNumber);
            player.lastHitTimer = 0.5f;
        }
        if (player.agent != null) player.agent.enabled = false;
        player.landingFailed = true;
        player.ToggleConstraints(false);
        // Far enough out, and flying outwards, that its own drive cannot bring it back over the rim.
        player.transform.position = mid + outward * (edge.Length() + 1.2f) + new Vector3(0, 0.4f, 0);
        if (player.bodyRef != null) player.bodyRef.velocity = outward * 4f;
    }

    /// <summary>Puts a profile on the main menu: coins, and a rank with its experience one point short of the next.</summary>
    static void ShowProfile(GameManager gm, int coins, int level)
    {
        gm.coin = coins;
        gm.currentLevel = level;
        gm.nextLevel = Math.Min(level + 1, gm.rankDb.Length - 1);
        gm.exp = gm.nextLevel > level ? gm.GetRankExpReq(gm.nextLevel) - 1 : gm.GetRankExpReq(level);
        if (gm.mainMenuRankIcon != null) gm.mainMenuRankIcon.sprite = gm.GetRankSprite(level);
        gm.RefreshUI();
    }

    /// <summary>Shows a hidden panel the way the game fills it: the rank-up screen with a rank, the house ad with its promotion.</summary>
    static void Show(GameManager gm, GameObject panel, int rank)
    {
        if (panel == gm.levelUpSequenceUIPanel) gm.PutRankOnLevelUpScreen(rank);
        if (Card(panel) is { } card) card.Open("tour", () => { });
        else panel.SetActive(true);
    }

    static void Hide(GameObject panel)
    {
        if (Card(panel) is { } card) card.Close();
        else panel.SetActive(false);
    }

    static HouseAdCard? Card(GameObject panel) => panel.transform.parent?.GetComponent<HouseAdCard>() is { } c && c.root == panel ? c : null;

    /// <summary>Hidden panels that fill a screen canvas (or its full-screen page), one level down from each canvas.</summary>
    List<GameObject> HiddenPanels()
    {
        var gm = GameManager.instance;
        // Screens a match or the start-up shows; the flows above visit them in their real state.
        var skip = new HashSet<GameObject?> { gm.loadingPanel, gm.genericBlockerPanel, gm.transitionPanel, gm.resultPanel, gm.countdownPanel, gm.tutorialPanel };
        var list = new List<GameObject>();
        foreach (var go in runtime.Objects)
        {
            if (go.GetComponent<Canvas>() is not { } c || !c.isRootCanvas || c.renderMode != RenderMode.ScreenSpaceOverlay || !go.ActiveSelf) continue;
            foreach (var child in Children(go))
            {
                if (!child.ActiveSelf && Fills(child) && !skip.Contains(child) && DrawsSomething(child)) list.Add(child);
                // Pages inside a full-screen panel that is shown (the main menu's own dialogs).
                if (child.ActiveSelf && Fills(child))
                    foreach (var inner in Children(child))
                        if (!inner.ActiveSelf && Fills(inner) && !skip.Contains(inner)) list.Add(inner);
            }
        }
        return list;
    }

    static IEnumerable<GameObject> Children(GameObject go)
    {
        for (int i = 0; i < go.transform.childCount; i++) yield return go.transform.GetChild(i).gameObject;
    }

    /// <summary>A clear full-screen blocker is not a screen of its own.</summary>
    static bool DrawsSomething(GameObject go) => go.GetComponentsInChildren<Graphic>(true).Any(g => g.color.a > 0.01f);

    static bool Fills(GameObject go) => go.GetComponent<RectTransform>() is { } rt && rt.anchorMin == Vector2.Zero && rt.anchorMax == Vector2.One;
}
