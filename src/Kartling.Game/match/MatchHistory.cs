using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The last seconds of the match as they were played: after every physics step, each unit's pose (where it is, how
/// it is turned, how big it is, whether it is still in play) goes into a ring that holds <see cref="Capacity"/>
/// steps, and every knock-out is noted with the step it came in and the unit credited with it. The knock-out
/// replay of the result screen plays from here. Recording only reads the units: play is the same with it as
/// without. The ring is made once per match (when a match has more units than any before it), so a running
/// match allocates nothing here. Recording stops a little after the match is decided, so what the result screen
/// shows stays in the ring however long the player looks at it.
/// </summary>
public sealed class MatchHistory : Component, IEngineSystem
{
    public static MatchHistory? instance => GameRuntime.HasCurrent ? GameRuntime.Current.GetInstance<MatchHistory>() : null;

    /// <summary>Six seconds at the game's 50 physics steps a second.</summary>
    public const int Capacity = 300;
    /// <summary>Steps still recorded once the match is decided: the fall's splash, then the ring is left alone.</summary>
    public const int TailSteps = 40;

    /// <summary>One unit at the end of one step.</summary>
    public struct Pose
    {
        public Vector3 position;
        public Quaternion rotation;
        public Vector3 scale;
        /// <summary>Not eliminated.</summary>
        public bool inPlay;
        /// <summary>Shown in the world (a unit that was put away is not).</summary>
        public bool shown;
    }

    /// <summary>A unit fell: which one (its place in <see cref="Units"/>), who is credited (−1: nobody), and when.</summary>
    public readonly record struct KnockOut(int victim, int credited, int step);

    Kartling[] units = Array.Empty<Kartling>();
    bool[] eliminated = Array.Empty<bool>();
    Pose[] poses = Array.Empty<Pose>();
    KnockOut[] knockOuts = Array.Empty<KnockOut>();
    int unitCount, knockOutCount, tailLeft, firstStepOfFrame;
    bool wasStarted, recording;

    /// <summary>Steps recorded in this match so far; the next step recorded gets this number.</summary>
    public int StepsRecorded { get; private set; }
    /// <summary>The oldest step still in the ring.</summary>
    public int OldestStep => Math.Max(0, StepsRecorded - Capacity);
    public bool IsRecording => recording;
    /// <summary>The match's units, the player's first, in the order their poses are kept.</summary>
    public ReadOnlySpan<Kartling> Units => units.AsSpan(0, unitCount);
    public ReadOnlySpan<KnockOut> KnockOuts => knockOuts.AsSpan(0, knockOutCount);

    protected override void Awake()
    {
        gameObject.runtime.SetInstance(this);
        gameObject.runtime.AddSystem(this);
    }

    protected override void OnDestroy()
    {
        if (gameObject.runtime.GetInstance<MatchHistory>() == this) gameObject.runtime.SetInstance<MatchHistory>(null);
    }

    public void PreUpdate() => firstStepOfFrame = StepsRecorded;

    /// <summary>
    /// A unit turns in the frame's own update, after the step: the steps of this frame take the turn and size the
    /// frame ends with, which is what was drawn.
    /// </summary>
    public void PostFrame()
    {
        for (int step = Math.Max(firstStepOfFrame, OldestStep); step < StepsRecorded; step++)
        {
            int row = step % Capacity * units.Length;
            for (int i = 0; i < unitCount; i++)
            {
                ref var p = ref poses[row + i];
                p.rotation = units[i].transform.rotation;
                p.scale = units[i].transform.localScale;
            }
        }
        firstStepOfFrame = StepsRecorded;
    }

    public void FixedStep(float dt)
    {
        if (!GameManager.HasInstance) return;
        var gm = GameManager.instance;
        bool started = gm.matchStarted;
        if (started && !wasStarted) Begin(gm.inMatchKartling);
        wasStarted = started;
        if (!recording) return;
        if (!started) { recording = false; return; }
        if (gm.matchEnded && --tailLeft < 0) { recording = false; return; }
        Record();
    }

    /// <summary>A new match: an empty ring sized for its units.</summary>
    public void Begin(List<Kartling> matchUnits)
    {
        unitCount = matchUnits.Count;
        if (units.Length < unitCount)
        {
            units = new Kartling[unitCount];
            eliminated = new bool[unitCount];
            poses = new Pose[Capacity * unitCount];
            knockOuts = new KnockOut[unitCount];
        }
        for (int i = 0; i < unitCount; i++)
        {
            units[i] = matchUnits[i];
            eliminated[i] = matchUnits[i].isEliminated;
        }
        Array.Clear(units, unitCount, units.Length - unitCount);
        StepsRecorded = 0;
        firstStepOfFrame = 0;
        knockOutCount = 0;
        tailLeft = TailSteps;
        recording = true;
    }

    void Record()
    {
        int row = StepsRecorded % Capacity * units.Length;
        for (int i = 0; i < unitCount; i++)
        {
            var k = units[i];
            var t = k.transform;
            ref var p = ref poses[row + i];
            p.position = t.position;
            p.rotation = t.rotation;
            p.scale = t.localScale;
            p.inPlay = !k.isEliminated;
            p.shown = k.gameObject.ActiveInHierarchy;
            if (k.isEliminated && !eliminated[i])
            {
                eliminated[i] = true;
                if (!k.forfeited && knockOutCount < knockOuts.Length)
                    knockOuts[knockOutCount++] = new KnockOut(i, IndexOf(k.GetLastHitByPlayerId()), StepsRecorded);
            }
        }
        StepsRecorded++;
    }

    int IndexOf(int playerNumber)
    {
        if (playerNumber < 0) return -1;
        for (int i = 0; i < unitCount; i++) if (units[i].playerNumber == playerNumber) return i;
        return -1;
    }

    /// <summary>Whether the ring still holds that step.</summary>
    public bool Holds(int step) => step >= OldestStep && step < StepsRecorded;

    /// <summary>A unit's pose at a step the ring holds.</summary>
    public Pose PoseAt(int step, int unit)
    {
        if (!Holds(step)) throw new ArgumentOutOfRangeException(nameof(step), $"step {step} is not kept (kept: {OldestStep} to {StepsRecorded - 1})");
        if ((uint)unit >= (uint)unitCount) throw new ArgumentOutOfRangeException(nameof(unit));
        return poses[step % Capacity * units.Length + unit];
    }

    /// <summary>The player's own fall, when the player fell.</summary>
    public KnockOut? PlayersKnockOut()
    {
        for (int i = 0; i < knockOutCount; i++) if (units[knockOuts[i].victim].isMainCharacter) return knockOuts[i];
        return null;
    }

    /// <summary>The last knock-out of the match, when there was one.</summary>
    public KnockOut? LastKnockOut() => knockOutCount > 0 ? knockOuts[knockOutCount - 1] : null;
}
