using System.Collections;
using Kartling.Engine;

namespace Kartling.Game;

// The timed routines a unit runs in play (idle countdown after bumps, the revive after leaving the map, the growth
// pop), each an object the unit keeps and runs again, so bumps, falls and knock-outs make nothing. Each step does what
// the code between two yields did when these were iterators.
public sealed partial class Kartling
{
    readonly RoutinePool<IdleCountdown> idleCountdowns;
    readonly RoutinePool<Revive> revives;
    readonly RoutinePool<SizePop> sizePops;

    public Kartling()
    {
        idleCountdowns = new(() => new IdleCountdown(this));
        // A unit that lands and falls again within the wait runs a second revive beside the first.
        revives = new(() => new Revive(this), prepared: 3);
        sizePops = new(() => new SizePop(this));
    }

    /// <summary>Idle for a random time after enough bumps, then driving again; ends at once when already idle.</summary>
    public IEnumerator IdleCountdownCorou() => idleCountdowns.Take();

    /// <summary>The revive after leaving the map: a wait that shortens with points, then back in play unless eliminated.</summary>
    public IEnumerator ChargeDefibrillator() => revives.Take();

    /// <summary>The growth pop: past the new size in 0.1 s, settling on it in 0.2 s.</summary>
    public IEnumerator SizeScaleCorou() => sizePops.Take();

    sealed class IdleCountdown : ReusableRoutine
    {
        readonly Kartling k;
        readonly SecondsWait wait = new();
        int state;

        public IdleCountdown(Kartling k) => this.k = k;

        protected override void Restart() => state = 0;

        protected override bool Advance()
        {
            if (state == 0)
            {
                if (k.isIdle) return false;
                GM?.GetRandomIdleTargetForEnemyKartling(k);
                k.isIdle = true;
                k.idleTimer = GameRandom.Range(k.idleTimerMinMax.X, k.idleTimerMinMax.Y);
                Current = wait.For(k.idleTimer);
                state = 1;
                return true;
            }
            k.bumpedTime = 0;
            k.isIdle = false;
            return false;
        }
    }

    sealed class Revive : ReusableRoutine
    {
        readonly Kartling k;
        readonly SecondsWait wait = new();
        int state;

        public Revive(Kartling k) => this.k = k;

        protected override void Restart() => state = 0;

        protected override bool Advance()
        {
            if (state == 0)
            {
                Current = wait.For(2f / (1f + 0.25f * k.point));
                state = 1;
                return true;
            }
            if (k.isEliminated) return false;
            if (k.isMainCharacter)
            {
                k.landingFailed = false;
                GM?.RefreshAllActiveInMatchEnemyTarget();
            }
            else if (k.isEnemy)
            {
                if (k.agent != null) k.agent.enabled = true;
                k.landingFailed = false;
                k.isIdle = false;
                GM?.RefreshAllActiveInMatchEnemyTarget();
            }
            return false;
        }
    }

    sealed class SizePop : ReusableRoutine
    {
        readonly Kartling k;
        int state;
        float start, overshoot, timer, settled, settle;

        public SizePop(Kartling k) => this.k = k;

        protected override void Restart() => state = 0;

        protected override bool Advance()
        {
            switch (state)
            {
                case 0:
                    start = k.transform.localScale.X;
                    int n = k.BoostActive ? k.point + (int)GM!.adGrowthSize : k.point + 1;
                    overshoot = k.bodyDefaultSize + k.sizeGrowthMultiplier * n;
                    timer = 0f;
                    return Overshoot();
                case 1:
                    if (timer < 0.1f) return Overshoot();
                    settled = k.bodyDefaultSize + k.sizeGrowthMultiplier * k.SizeGrowthCount;
                    settle = 0f;
                    return Settle();
                default:
                    if (settle < 0.2f) return Settle();
                    if (k.floatingUI != null)
                        k.floatingUI.transform.localScale = new System.Numerics.Vector3(k.floatingUIDefaultSize / settled, k.floatingUIDefaultSize / settled, k.floatingUIDefaultSize);
                    return false;
            }
        }

        bool Overshoot()
        {
            timer += Time.deltaTime;
            k.SetUniformScale(Mathf.LerpUnclamped(start, overshoot, Mathf.Clamp01(timer / 0.1f)));
            state = 1;
            return true;
        }

        bool Settle()
        {
            settle += Time.deltaTime;
            k.SetUniformScale(Mathf.LerpUnclamped(overshoot, settled, Mathf.Clamp01(settle / 0.2f)));
            state = 2;
            return true;
        }
    }
}
