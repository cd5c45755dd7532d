/*
 * Takes a press of the start button through one long coroutine, SetupMatch, whose waits hide each
 * step behind the transition panel. The order matters: choosing the map fills the spawn points and
 * the middle point, the colours and flags are dealt next, and SetUpUnits then uses them all to
 * place the player and, through SpawnEnemyOnPoint, the enemies. ToggleAllInMatchKartling releases
 * everyone at the end. The dealt lists are shared by player number: slot 0 is the player's, slot k
 * belongs to enemy k. Whether a pooled unit's object is active tells if it is already taken.
 */
using System.Collections;
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Match set-up: from the start button to the release of every unit. It deals the map, the colours, flags
/// and names, places the player's unit and draws the enemies from the roster's pool, then flies the camera
/// in and counts down.
/// </summary>
public sealed class MatchSetup
{
    readonly GameManager gm;

    public MatchSetup(GameManager owner) => gm = owner;

    public List<string> enemyNames = new();
    public List<Color> catColor = new();
    public List<Sprite> enemyFlag = new();
    /// <summary>
    /// How many flag slots of this deal were given the first flag of enemyFlag outright; the deal
    /// stops doing so at four.
    /// </summary>
    public int americaCount;
    public List<string> inMatchName = new();
    public List<Color> inMatchColor = new();
    public List<Sprite> inMatchFlagSprite = new();
    public Transform? mapMidPoint;
    public NavSurface? matchSurface;
    public MovementAnalog? controlRef;
    public GameObject? mainMenuCanvas, matchCanvas;
    public GameObject? transitionPanel;
    public Animator? transitionAnim;
    public string[] transitionAnimName = { "TransitionIn", "TransitionOut" };
    public GameObject? countdownPanel;
    public GameObject? tutorialPanel;
    public Animator? tutorialAnim;
    public string[] tutorialAnimName = { "TutorialShow", "TutorialHide" };
    /// <summary>Result screen parts the set-up hides; the result sequence shows them.</summary>
    public GameObject[] resultScreenParts = Array.Empty<GameObject>();

    static CatManager? Roster => CatManager.instance;

    public void OnStartButton()
    {
        // Never under a clean-up or its reward still on the way: a press then is kept for when the payout lands.
        if (gm.rewardSafety.KeepStartPress()) return;
        // SetupMatch changes the scene to MATCH before its first wait, so a second press ends here
        // instead of starting a second set-up.
        if (gm.currentScene != GameManager.MAINMENU) return;
        if (gm.startButton != null) gm.startButton.interactable = false;
        gm.StartCoroutine(SetupMatch());
    }

    /// <summary>
    /// The fixed waits add up to about 2.25 seconds before the first-match panel and 3.8 more to
    /// the release, so the units are let go roughly 6 seconds after the press, plus any time spent
    /// on that panel.
    /// </summary>
    public IEnumerator SetupMatch()
    {
        var audio = AudioManager.instance;
        audio?.ChangeBgmWithFade(audio.noBGM, 1f);
        gm.SetCurrentScene(GameManager.MATCH);
        // Clears the decided flag left by the last match; with it still set, MatchRunner.EndMatch
        // would return at once and this match could not end.
        gm.match.BeginSetup();
        gm.getCoinButton?.gameObject.SetActive(false);
        transitionPanel?.SetActive(true);
        yield return Wait.Seconds(0.5f);
        // The wipe covers the screen now: cameras swap under it, so the arena is never seen through the fade.
        if (gm.mainCharacterCam != null) gm.mainCharacterCam.gameObject.SetActive(true);
        gm.menuCamera?.SetActive(false);

        mainMenuCanvas?.SetActive(false);
        matchCanvas?.SetActive(true);
        foreach (var part in resultScreenParts) part.SetActive(false);
        gm.matchScreen.ResetHud();
        // The choice must come first: the splash pool and the arena both depend on the chosen
        // index. Showing the arena also refills the spawn points that SetUpUnits draws from.
        gm.ChooseMapForMatch();
        gm.SetAndPoolMapParticle();
        gm.ActiveChosenMap(gm.chosenMapIndex);
        yield return Wait.Seconds(0.25f);

        var arena = gm.matchMaps.Chosen?.mapModel;
        mapMidPoint = arena?.transform;
        matchSurface = arena?.GetComponent<NavSurface>();
        // Built after the arena is shown and well before the release, when the enemies' agents are
        // switched on and need a surface to walk on.
        matchSurface?.BuildNavMesh();
        if (gm.cameraFollow != null) gm.cameraFollow.islandWidth = IslandWidth(arena);
        inMatchColor.Clear();
        // Shuffling a copy keeps catColor whole for the next match, whatever the shuffle does to
        // its input.
        var colours = new List<Color>(catColor);
        yield return Wait.Seconds(0.0025f);

        inMatchColor = GameManager.ShuffleList(colours);
        inMatchFlagSprite = new List<Sprite>();
        americaCount = 0;
        // One slot per player number, the player's included. With maxEnemyCount at 5 there are
        // six: slots 0 to 3 get enemyFlag[0], slots 4 and 5 a random flag, which may be the first
        // again.
        for (int slot = 0; slot <= gm.maxEnemyCount; slot++)
        {
            if (enemyFlag.Count == 0) break;
            if (americaCount < 4)
            {
                inMatchFlagSprite.Add(enemyFlag[0]);
                americaCount++;
            }
            else inMatchFlagSprite.Add(enemyFlag[GameRandom.Range(0, enemyFlag.Count)]);
        }
        yield return Wait.Seconds(0.5f);

        SetUpUnits();
        MatchCleanSlate.Apply(gm);
        yield return Wait.Seconds(0.75f);

        gm.cameraFollow?.IntroLerpStandby();
        if (transitionAnim != null) transitionAnim.Play(transitionAnimName[1]);
        yield return Wait.Seconds(0.25f);

        // With no match played yet, the set-up polls every frame until newbieKnows is set; there
        // is no time limit.
        if (gm.matchPlayed <= 0)
        {
            gm.ToggleNewbiePanel(true);
            while (!gm.newbieKnows) yield return null;
        }

        gm.cameraFollow?.IntroLerp();
        audio?.PlayCamIntroStinger();
        countdownPanel?.SetActive(true);
        tutorialPanel?.SetActive(true);
        if (tutorialAnim != null) tutorialAnim.Play(tutorialAnimName[0]);
        yield return Wait.Seconds(3f);

        // A map with no entry in mapBGM starts no track here.
        if (audio != null && gm.chosenMapIndex >= 0 && gm.chosenMapIndex < audio.mapBGM.Length) audio.ChangeBgmWithFade(audio.mapBGM[gm.chosenMapIndex], 0.75f);
        yield return Wait.Seconds(0.8f);

        transitionPanel?.SetActive(false);
        if (tutorialAnim != null) tutorialAnim.Play(tutorialAnimName[1]);
        // Set before the countdown coroutine starts, because its loop runs only while this flag is
        // true. The unit list must be complete by now too: MatchHistory copies it when it first
        // sees the flag, and the countdown ends the match when one unit or none remains.
        gm.matchStarted = true;
        gm.RestartQuietSpell();
        ToggleAllInMatchKartling(true);
        gm.StartCoroutine(gm.MatchInProgressCountdown());
        yield return Wait.Seconds(0.35f);

        countdownPanel?.SetActive(false);
        tutorialPanel?.SetActive(false);
    }

    /// <summary>The walkable top's extent along the world's right axis, the way the match camera looks across it.</summary>
    static float IslandWidth(GameObject? arena)
    {
        var top = arena?.GetComponentInChildren<NavMeshSurfaceSource>(true);
        // Zero stands for no measurable top. Without this return, an empty vertex array would
        // leave min and max at their starting extremes.
        if (top == null || top.vertices.Length == 0) return 0f;
        var m = top.transform.localToWorldMatrix;
        float min = float.MaxValue, max = float.MinValue;
        foreach (var v in top.vertices)
        {
            // Measured in world space, so the arena's turn and scale count: corners at X −6 and 9
            // give a width of 15.
            float x = Vector3.Transform(v, m).X;
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
        }
        return max - min;
    }

    void SetUpUnits()
    {
        var r = Roster;
        r?.ResetAllPooledEnemyStats();
        var player = r?.GetMainMenuCat();
        gm.mainCharacterKartlingRef = player;
        if (player == null)
        {
            Debug.LogError("No player's unit to start the match with");
            return;
        }
        gm.cameraFollow?.SetTarget(player);
        gm.cameraFollow?.LerpMainCatCameraPos();
        if (controlRef != null)
        {
            controlRef.mainKartling = player;
            controlRef.gameObject.SetActive(true);
        }
        // The base values for this match are in place before FactoryReset runs, the same order the
        // enemies get below.
        player.defaultPlayerMass = gm.difficulty.PlayerMass(gm.matchPlayed);
        player.rimGrip = gm.difficulty.RimGrip(gm.matchPlayed);
        player.FactoryReset();
        if (gm.growthAdWatched)
        {
            // These are the updates a scored knock-out triggers in MatchRunner; they follow the
            // reset so that the boost has the last word.
            player.UpdateKartlingSize();
            player.UpdateKartlingCollisionPower();
            player.UpdateKartlingMass();
            player.UpdateKartlingSpeed();
        }
        // Number 0 marks the player: MatchRunner counts kills and missions for that number alone,
        // and enemies are numbered from 1.
        player.playerNumber = 0;
        var colour = inMatchColor.Count > 0 ? inMatchColor[0] : Color.white;
        if (player.floatingText != null) player.floatingText.color = colour;
        player.currentColor = colour;
        player.SetRingColour(colour);
        player.mainCharacterRing?.SetActive(true);
        player.youMark?.SetActive(true);
        var points = gm.inMatchSpawnPoint;
        if (points.Count > 0)
        {
            player.transform.position = points[0].position;
            FaceMidPoint(player);
            player.SetEulerAngleY(player.transform.eulerAngles.Y);
            // The points were already shuffled, so the first is a random one. Removing it keeps
            // enemies from spawning on the player.
            points.RemoveAt(0);
        }
        player.SetBumpersState(true);
        player.gameObject.SetActive(true);
        if (gm.cameraFollow != null) gm.cameraFollow.enabled = true;
        gm.rnd.ReseedFromTick();
        gm.inMatchKartling.Clear();
        gm.inMatchKartling.Add(player);
        // Puts the pool away before enemies are drawn, since TakeOrCopy treats an active unit as
        // taken. The player came from r, so r cannot be null here.
        r!.TogglePooledKartling(false);
        SpawnEnemyOnPoint();
        gm.ApplyUnitMarks();
    }

    void FaceMidPoint(Kartling unit)
    {
        if (mapMidPoint == null) return;
        var d = VecMath.Flat(mapMidPoint.position - unit.transform.position);
        // A unit within 0.001 of the middle has no usable direction and keeps its rotation.
        if (d.LengthSquared() > 1e-6f) unit.transform.rotation = VecMath.LookRotation(d);
    }

    public void SpawnEnemyOnPoint()
    {
        inMatchName = GameManager.ShuffleList(new List<string>(enemyNames));
        // Enemies use up a copy; the match's own list keeps its points, which MatchRunner hands
        // out as idle targets.
        var points = new List<Transform>(gm.inMatchSpawnPoint);
        var ranks = gm.rankDb;
        // Caps the level at the last rank and writes it back: with 5 ranks, level 7 becomes 4.
        if (ranks.Length > 0 && gm.currentLevel >= ranks.Length - 1) gm.currentLevel = ranks.Length - 1;
        int enemies = gm.maxEnemyCount;
        if (enemies <= 0) return;
        int special = ranks.Length > 0 ? ranks[Math.Max(0, gm.currentLevel)].specialAmount : 0;
        int left = special;
        for (int k = 1; k <= enemies; k++)
        {
            Kartling? unit;
            // With no special units any rarity may come. With 2 specials among 5 enemies, enemies
            // 1 and 2 are of rarity 1 and enemies 3 to 5 of rarity 0.
            if (special <= 0) unit = GetRandomPooledKartling();
            else if (left > 0) { unit = GetRandomPooledKartlingByRarity(1); left--; }
            else unit = GetRandomPooledKartlingByRarity(0);
            if (unit == null || points.Count == 0)
            {
                Debug.LogError($"Cannot spawn enemy {k}: {(unit == null ? "no pooled unit" : "no spawn point left")}");
                // The number k stays unused and the match goes on with one enemy fewer.
                continue;
            }
            int i = gm.rnd.Next(0, points.Count);
            var p = points[i];
            points.RemoveAt(i);
            unit.transform.position = p.position;
            FaceMidPoint(unit);
            unit.idleTarget = p;
            unit.isMainCharacter = false;
            unit.isEnemy = true;
            ApplyDifficulty(unit);
            unit.FactoryReset();
            unit.playerNumber = k;
            if (unit.floatingImage != null && k < inMatchFlagSprite.Count) unit.floatingImage.sprite = inMatchFlagSprite[k];
            unit.playerName = k < inMatchName.Count ? inMatchName[k] : "Cat " + k;
            unit.currentColor = k < inMatchColor.Count ? inMatchColor[k] : Color.white;
            if (unit.floatingText != null)
            {
                unit.floatingText.text = unit.playerName;
                unit.floatingText.color = unit.currentColor;
            }
            unit.floatingUI?.SetActive(true);
            unit.SetBumpersState(true);
            // From here the unit counts as taken, so a later draw of the same cat yields another
            // copy.
            unit.gameObject.SetActive(true);
            unit.landingFailed = false;
            unit.UpdateLayoutGroup();
            gm.inMatchKartling.Add(unit);
        }
    }

    /// <summary>The enemy's base values for this match from the difficulty curve: by matches played, map step, the map itself, rank and rarity.</summary>
    void ApplyDifficulty(Kartling unit)
    {
        var t = gm.difficulty.At(gm.matchPlayed, gm.mapProgress, gm.currentLevel, unit.rarity, gm.matchMaps.Chosen?.id);
        unit.defaultBotCollisionPower = t.power;
        unit.defaultBotMass = t.mass;
        unit.defaultAgentSpeed = t.speed;
        unit.openingCalm = t.openingCalm;
    }

    public Kartling? GetRandomPooledKartling()
    {
        var pool = Roster?.GetPoolOfKartling();
        if (pool == null || pool.Count == 0) return null;
        // Copies sit in the pool beside their source, so a cat with more copies is drawn more
        // often.
        return TakeOrCopy(pool[gm.rnd.Next(0, pool.Count)]);
    }

    readonly List<Kartling> rarityCandidates = new();

    public Kartling? GetRandomPooledKartlingByRarity(int rarity)
    {
        var pool = Roster?.GetPoolOfKartling();
        if (pool == null) return null;
        // The list is reused between calls, so candidates of the previous rarity have to go first.
        rarityCandidates.Clear();
        foreach (var k in pool) if (k.rarity == rarity) rarityCandidates.Add(k);
        if (rarityCandidates.Count == 0)
        {
            Debug.LogError($"The pool holds no cat of rarity {rarity}");
            return null;
        }
        return TakeOrCopy(rarityCandidates[gm.rnd.Next(0, rarityCandidates.Count)]);
    }

    /// <summary>A pooled unit not yet in the match, or a fresh copy of it that joins the pool.</summary>
    static Kartling TakeOrCopy(Kartling unit)
    {
        if (!unit.gameObject.ActiveInHierarchy) return unit;
        var roster = Roster!;
        // An idle copy of the same cat made for an earlier match serves again, so the pool stops growing.
        foreach (var k in roster.GetPoolOfKartling())
            if (string.Equals(k.id, unit.id, StringComparison.Ordinal) && !k.gameObject.ActiveInHierarchy) return k;
        // Reached when the cat and all its copies are in use: drawn three times in one match, it
        // serves itself once and needs two copies.
        var copy = EngineObject.Instantiate(unit, roster.GetKartlingPocket());
        copy.gameObject.SetActive(false);
        if (copy.agent != null) copy.agent.enabled = false;
        // Added after the search loop has ended, as changing the list while it is being enumerated
        // would throw.
        roster.GetPoolOfKartling().Add(copy);
        return copy;
    }

    public void ToggleAllInMatchKartling(bool state)
    {
        foreach (var k in gm.inMatchKartling)
        {
            if (k.isEnemy && k.agent != null) k.agent.enabled = state;
            // GetTargetForEnemyKartling passes over enemies with this flag, so units put away are
            // not chased.
            k.landingFailed = !state;
            if (k.bodyRef != null) k.bodyRef.useGravity = state;
            k.gameObject.SetActive(state);
            if (!state) continue;
            if (k.isEnemy)
            {
                // Needs the full unit list, since the target is drawn from it; putting units away
                // skips this step.
                k.target = gm.GetTargetForEnemyKartling(k);
                k.StartOpeningCalm();
            }
            k.PlayAnimNo(1);
        }
    }
}
