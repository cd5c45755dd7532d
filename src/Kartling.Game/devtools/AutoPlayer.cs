using System.Globalization;
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>One finished match as the autoplayer saw it.</summary>
/// <param name="seconds">Game seconds from the release to the decision.</param>
/// <param name="longestQuiet">The longest spell, in seconds, with nobody knocked out while the player was in.</param>
/// <param name="playerOutAt">Seconds after the release the player's unit was knocked out; null when it was not.</param>
public readonly record struct AutoMatchResult(int match, int mapIndex, int place, int kills, float seconds, bool win,
    float longestQuiet = 0f, float? playerOutAt = null)
{
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "match {0}: map {1}, place {2}, kills {3}, {4:F2} s", match, mapIndex, place, kills, seconds);
}

/// <summary>Which bot steers in a match: the practised one (the default) or a first-time player.</summary>
public enum AUTOBOT { STANDARD, NEWCOMER }

/// <summary>
/// Plays the game as a player would, through the same input: presses start, closes the help, steers the player's
/// unit and leaves through the result screen's button. The standard bot steers with the stick towards the nearest
/// rival while keeping off the edge; the newcomer bot steers with the arrow keys as a first-time player does
/// (<see cref="NewcomerBot"/>). Runs before the UI each frame so its pointer and keys are what the UI sees.
/// </summary>
public sealed class AutoPlayer : IEngineSystem
{
    readonly GameRuntime runtime;
    readonly int matchesWanted;
    readonly Action<AutoMatchResult>? onMatch;
    public readonly List<AutoMatchResult> results = new();
    /// <summary>Quits the game once done and settled, as a headless run ends: a windowed run has no loop of its own to stop.</summary>
    public bool quitWhenDone;
    float doneAt = -1f;

    enum Phase { Idle, Tap, Release }
    Phase phase;
    Vector2 tapAt;
    int waitFrames;
    bool stickHeld, counted;
    float fightStart = -1f;
    Vector2 stickCentre;
    float stuckCheckAt = float.NegativeInfinity, unstickUntil = float.NegativeInfinity;
    Vector3 stuckCheckPos;

    readonly NewcomerBot? newcomer;
    readonly List<float> knockouts = new();
    int knockedOut;
    float playerOutAt = -1f;

    public AutoPlayer(GameRuntime runtime, int matches, Action<AutoMatchResult>? onMatch = null, AUTOBOT bot = AUTOBOT.STANDARD, int seed = 0)
    {
        this.runtime = runtime;
        matchesWanted = matches;
        this.onMatch = onMatch;
        if (bot == AUTOBOT.NEWCOMER) newcomer = new NewcomerBot(seed);
    }

    /// <summary>The newcomer bot when it steers, else null.</summary>
    public NewcomerBot? Newcomer => newcomer;

    /// <summary>Every match played and its reward paid, back on the main menu.</summary>
    public bool Done => results.Count >= matchesWanted && GameManager.HasInstance && GameManager.instance.currentScene == GameManager.MAINMENU
        && GameManager.instance.finalCoinReward == 0 && !GameManager.instance.matchStarted;

    public void PreUpdate()
    {
        if (!GameManager.HasInstance) return;
        QuitOnceSettled();
        var gm = GameManager.instance;
        var input = runtime.input;
        if (phase == Phase.Tap)
        {
            input.SetMouse(tapAt, true);
            phase = Phase.Release;
            return;
        }
        if (phase == Phase.Release)
        {
            input.SetMouse(tapAt, false);
            phase = Phase.Idle;
            waitFrames = 3;
            return;
        }
        if (waitFrames > 0) { waitFrames--; return; }

        if (gm.matchStarted && fightStart >= 0f && !counted) WatchKnockouts(gm);
        if (gm.matchStarted && !gm.matchEnded && gm.mainCharacterKartlingRef is { isEliminated: false } player)
        {
            if (fightStart < 0f) fightStart = Time.time;
            if (newcomer != null) newcomer.Steer(gm, player, input);
            else Steer(gm, player, input);
            return;
        }
        if (newcomer is { Held: >= 0 })
        {
            newcomer.Release(input);
            return;
        }
        if (stickHeld)
        {
            stickHeld = false;
            input.SetMouse(input.mousePosition, false);
            return;
        }
        if (gm.matchStarted && gm.matchEnded && !counted) Count(gm);
        if (!gm.gameLoaded) return;

        if (Visible(gm.newbiePanel)) { TapControl(gm.newbiePanel!.transform.Find("Card/Ok")?.GetComponent<Button>()); return; }
        // The bot never rates: that would open the store page.
        if (Visible(gm.rateUsPanel)) { TapControl(gm.rateUsPanel!.transform.Find("Card/Later")?.GetComponent<Button>()); return; }
        if (Visible(gm.levelUpSequenceUIPanel)) { TapControl(gm.levelUpSequenceUIPanel!.transform.Find("Card/Close")?.GetComponent<Button>()); return; }
        if (gm.quitMatchButton is { interactable: true } quit && quit.gameObject.ActiveInHierarchy) { TapControl(quit); return; }
        if (gm.currentScene == GameManager.MAINMENU && results.Count < matchesWanted && !gm.matchStarted && gm.startButton is { interactable: true } start
            && start.gameObject.ActiveInHierarchy && !Visible(gm.genericBlockerPanel) && gm.finalCoinReward == 0)
        {
            counted = false;
            TapControl(start);
        }
    }

    /// <summary>Notes the time of each knock-out, the player's own among them.</summary>
    void WatchKnockouts(GameManager gm)
    {
        int n = 0;
        foreach (var k in gm.inMatchKartling) if (k.isEliminated) n++;
        if (n > knockedOut)
        {
            for (int i = knockedOut; i < n; i++) knockouts.Add(Time.time - fightStart);
            knockedOut = n;
        }
        if (playerOutAt < 0f && gm.mainCharacterKartlingRef is { isEliminated: true }) playerOutAt = Time.time - fightStart;
    }

    /// <summary>The last reward is banked on the menu while the headless run settles; the window waits as long.</summary>
    void QuitOnceSettled()
    {
        if (!quitWhenDone || !Done) return;
        if (doneAt < 0f) doneAt = Time.time;
        else if (Time.time - doneAt >= HeadlessRunner.SettleSeconds) Application.Quit();
    }

    static bool Visible(GameObject? go) => go != null && go.ActiveInHierarchy;

    void TapControl(Component? control)
    {
        var rt = control?.GetComponent<RectTransform>();
        if (rt == null) return;
        tapAt = rt.GetScreenRect().center;
        phase = Phase.Tap;
    }

    /// <summary>
    /// How often the standard bot looks again and moves the stick, in game time: on a clock of its own, not every
    /// frame, so it plays the same at any frame rate (re-aiming every frame, it played better the lower the rate).
    /// Twenty times a second is as often as the lowest frame rate allows.
    /// </summary>
    public const float StandardLookSeconds = 0.05f;
    float nextLook = float.NegativeInfinity;

    /// <summary>The next time on a clock that ticks every <paramref name="period"/> from now on, keeping its beat.</summary>
    internal static float NextTick(float last, float now, float period) => now - last > period ? now + period : last + period;

    /// <summary>Frames that add up to a period count as the period, whatever the float clock's rounding.</summary>
    internal const float ClockSlack = 1e-3f;

    void Steer(GameManager gm, Kartling player, InputState input)
    {
        if (stickHeld && Time.time < nextLook - ClockSlack) return;
        nextLook = NextTick(nextLook, Time.time, StandardLookSeconds);
        var pos = player.transform.position;
        var mid = gm.mapMidPoint?.position ?? Vector3.Zero;
        Kartling? prey = null;
        float best = float.MaxValue;
        foreach (var k in gm.inMatchKartling)
        {
            if (k == player || k.isEliminated || (k.landingFailed && !Teetering(k, mid))) continue;
            float d = Vector3.DistanceSquared(k.transform.position, pos);
            if (d < best) { best = d; prey = k; }
        }
        var aim = Aim(pos, mid, prey, player);
        // Pressed against something that does not bump back (a mushroom it leans on): back off to one side a while.
        if (Time.time - stuckCheckAt >= 0.5f)
        {
            if (!player.isPushingCat && VecMath.Flat(pos - stuckCheckPos).Length() < 0.2f) unstickUntil = Time.time + 0.8f;
            stuckCheckAt = Time.time;
            stuckCheckPos = pos;
        }
        if (Time.time < unstickUntil)
        {
            var home = VecMath.Flat(mid - pos);
            aim = new Vector3(home.Z, 0f, -home.X) + home * 0.5f;
        }
        var dir = new Vector2(aim.X, aim.Z);
        dir = dir.LengthSquared() < 1e-4f ? new Vector2(0, 1) : Vector2.Normalize(dir);
        if (!stickHeld)
        {
            stickCentre = new Vector2(Screen.width * 0.5f, Screen.height * 0.22f);
            input.SetMouse(stickCentre, true);
            stickHeld = true;
            return;
        }
        input.SetMouse(stickCentre + dir * Math.Min(Screen.width, Screen.height) * 0.08f, true);
    }

    /// <summary>Room kept between the player's unit and the edge; nearer than this it turns for the middle.</summary>
    public const float EdgeRoom = 1.8f;

    /// <summary>How straight outwards (cosine of the angle from the rival's outward direction) a charge must run.</summary>
    const float InsideLineCosine = 0.82f;

    /// <summary>
    /// A rival off the map that is still level with the surface near the rim: it rolls back onto the island, and a
    /// bump from the inside now sends it off for good. One already sinking is left alone.
    /// </summary>
    static bool Teetering(Kartling k, Vector3 mid) => k.transform.position.Y > mid.Y - 0.25f && EdgeMargin(k.transform.position, mid) > -0.6f;

    /// <summary>
    /// Where to drive. Near the edge: back to the middle. A rival near the edge with the player between it and the
    /// middle: straight at it, a plain bump throws it off. A rival that chases the player always turns to face it,
    /// so there is no way round to its back: the player takes the inside and bumps it outwards, towards the edge.
    /// A rival that went over the rim and rolls back is finished off from the inside. Otherwise round to its back
    /// and into its critical spot, which throws three times as far; the way round keeps clear of its nose and of
    /// the edge.
    /// </summary>
    static Vector3 Aim(Vector3 pos, Vector3 mid, Kartling? prey, Kartling player)
    {
        var home = mid - pos;
        if (EdgeMargin(pos, mid) < EdgeRoom) return home;
        if (prey == null) return VecMath.Flat(home).Length() > 1.5f ? home : VecMath.Flat(pos - mid);
        var preyPos = prey.transform.position;
        var outward = VecMath.Flat(preyPos - mid);
        outward = outward.LengthSquared() > 1e-4f ? Vector3.Normalize(outward) : VecMath.Forward;
        bool onMiddleSide = Vector3.Dot(VecMath.Flat(pos - preyPos), outward) < -0.8f;
        if (onMiddleSide && EdgeMargin(preyPos, mid) < 2.6f) return preyPos - pos;
        if (prey.landingFailed) return onMiddleSide ? preyPos - pos : preyPos - outward * 1.5f - pos;
        if (prey.target == player && !prey.isIdle)
        {
            // A bump throws along the line between the two: charge only once that line points outwards.
            var toPrey = VecMath.Flat(preyPos - pos);
            float len = toPrey.Length();
            if (len > 1e-3f && Vector3.Dot(toPrey / len, outward) > InsideLineCosine) return preyPos - pos;
            return preyPos - outward * 2.2f - pos;
        }

        var back = -VecMath.Flat(prey.transform.forward);
        back = back.LengthSquared() > 1e-4f ? Vector3.Normalize(back) : -outward;
        var fromPrey = VecMath.Flat(pos - preyPos);
        float dist = fromPrey.Length();
        if (dist > 1e-3f && Vector3.Dot(fromPrey / dist, back) > 0.75f) return preyPos + back * 0.4f - pos;
        var lineUp = preyPos + back * 1.8f;
        // Swing wide of the prey's nose: through a point at its side, on the side the player is already on.
        var side = new Vector3(back.Z, 0f, -back.X);
        if (Vector3.Dot(fromPrey, side) < 0f) side = -side;
        if (SegmentDistance(preyPos, pos, lineUp) < 1.3f) lineUp = preyPos + side * 1.8f + back * 0.6f;
        if (EdgeMargin(lineUp, mid) < EdgeRoom) return preyPos - pos;
        return lineUp - pos;
    }

    static float SegmentDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = VecMath.Flat(b - a);
        float l2 = ab.LengthSquared();
        float t = l2 < 1e-8f ? 0f : Math.Clamp(Vector3.Dot(VecMath.Flat(p - a), ab) / l2, 0f, 1f);
        return VecMath.Flat(p - (a + ab * t)).Length();
    }

    /// <summary>
    /// How far a point is from the island's edge, measured along the line from the middle: the outer border of the
    /// navigation mesh (mushroom holes lie inside it) plus the radius the mesh keeps clear of the edge.
    /// </summary>
    public static float EdgeMargin(Vector3 p, Vector3 mid)
    {
        var mesh = NavMesh.activeData;
        var d = VecMath.Flat(p - mid);
        float r = d.Length();
        if (mesh == null || r < 1e-3f) return float.MaxValue;
        d /= r;
        for (float probe = 20f; probe > 0f; probe -= 0.2f)
            if (mesh.Contains(mid + d * probe)) return probe + mesh.agentRadius - r;
        return float.MaxValue;
    }

    void Count(GameManager gm)
    {
        counted = true;
        var player = gm.mainCharacterKartlingRef;
        WatchKnockouts(gm);
        float seconds = fightStart < 0f ? 0f : Time.time - fightStart;
        float? outAt = playerOutAt >= 0f ? playerOutAt : null;
        var r = new AutoMatchResult(results.Count + 1, gm.chosenMapIndex, gm.resultRank + 1, player?.kill ?? 0,
            seconds, player != null && !player.isEliminated, AutoSummary.LongestQuiet(knockouts, outAt ?? seconds), outAt);
        fightStart = -1f;
        knockouts.Clear();
        knockedOut = 0;
        playerOutAt = -1f;
        results.Add(r);
        onMatch?.Invoke(r);
    }

    /// <summary>The spread of match lengths (game seconds from release to the decision).</summary>
    public string LengthSummary()
    {
        if (results.Count == 0) return "match lengths: none";
        var sorted = results.Select(r => r.seconds).OrderBy(x => x).ToArray();
        float Q(float q) => sorted[(int)MathF.Round(q * (sorted.Length - 1))];
        var longest = results.MaxBy(r => r.seconds);
        return string.Format(CultureInfo.InvariantCulture,
            "match lengths: quartiles {0:F1} / {1:F1} / {2:F1} s, longest {3:F1} s (match {5}), {4} over 180 s",
            Q(0.25f), Q(0.5f), Q(0.75f), sorted[^1], sorted.Count(x => x > 180f), longest.match);
    }

    /// <summary>The lines on stalls, early falls and the win rate along the run and by map (<see cref="AutoSummary"/>).</summary>
    public string[] PlaySummary() => AutoSummary.Lines(results,
        GameManager.HasInstance ? GameManager.instance.mapsAvailable.Select(m => m.id).ToList() : new List<string>());

    public string Summary(double realSeconds)
    {
        int n = Math.Max(1, results.Count);
        float wins = results.Count(r => r.win) / (float)n;
        float place = results.Sum(r => r.place) / (float)n;
        float length = results.Sum(r => r.seconds) / n;
        return string.Format(CultureInfo.InvariantCulture,
            "{0} matches: win rate {1:P0}, mean place {2:F2}, mean match {3:F1} s, {4:F0} simulated s per real s",
            results.Count, wins, place, length, realSeconds > 0 ? Time.time / realSeconds : 0);
    }
}
