using System.Collections;
using Kartling.Engine;

namespace Kartling.Game;

// How an enemy drives: chase its target, drop targets that cannot be chased, wander when idle.
public sealed partial class Kartling
{
    void EnemyDriving(GameManager? gm)
    {
        if (gm == null || !gm.matchStarted || isEliminated) return;
        bool severalLeft = gm.GetRemainingInMatchKartlingCount() >= 2;

        if (landingFailed)
        {
            RollForward();
            return;
        }

        if (calmUntil > 0f && Time.fixedTime >= calmUntil)
        {
            // Bumps while wandering in the calm do not count towards the first idle spell of the chase.
            calmUntil = 0f;
            isIdle = false;
            bumpedTime = 0;
        }

        if (isIdle)
        {
            if (idleTarget == null) return;
            if (agent != null && agent.enabled) agent.destination = idleTarget.position;
            if (CheckDestinationReached())
            {
                if (severalLeft && calmUntil <= 0f) isIdle = false;
                gm.GetRandomIdleTargetForEnemyKartling(this);
            }
            return;
        }

        if (target == null)
        {
            if (severalLeft) FindNewTarget();
            else isIdle = true;
            return;
        }

        if (target.playerNumber == playerNumber) FindNewTarget();
        if (target == null) return;

        if (target.isMainCharacter)
        {
            if (target.landingFailed || isPushingCat)
            {
                if (severalLeft) FindNewTarget();
                else isIdle = true;
                return;
            }
        }
        else if (target.isEnemy)
        {
            if (target.agent == null || !target.agent.enabled || target.landingFailed || isPushingCat)
            {
                FindNewTarget();
                return;
            }
        }
        else return;

        if (agent != null && agent.enabled) agent.destination = target.transform.position;
    }

    internal float calmUntil;

    /// <summary>
    /// After GO the enemy wanders between spawn points for its opening calm before it chases anyone: the release
    /// would otherwise send every enemy at the same unit at once.
    /// </summary>
    public void StartOpeningCalm()
    {
        calmUntil = 0f;
        if (openingCalm <= 0f) return;
        calmUntil = Time.fixedTime + openingCalm;
        isIdle = true;
        GM?.GetRandomIdleTargetForEnemyKartling(this);
    }

    void RollForward()
    {
        // Without an agent the speed is 0 and the unit stays put; at 2.8, a 0.02 s frame moves it
        // 0.056.
        float speed = agent?.speed ?? 0f;
        transform.position += transform.forward * speed * Time.deltaTime;
    }

    public void FindNewTarget()
    {
        // Comes before the early returns, so even an idle unit takes this step.
        RollForward();
        if (isIdle) return;
        var gm = GM;
        if (gm == null) return;
        if (gm.GetRemainingInMatchKartlingCount() < 2)
        {
            target = null;
            gm.EndMatch(true);
            return;
        }
        target = gm.GetTargetForEnemyKartling(this);
    }

    public bool CheckDestinationReached()
    {
        if (agent == null || !agent.enabled || agent.pathPending || agent.remainingDistance > 0.25f) return false;
        if (!agent.hasPath) return true;
        // Within 0.25 but still moving is not yet arrival.
        return agent.velocity == System.Numerics.Vector3.Zero;
    }

    public void SetTarget(Kartling unit)
    {
        target = unit;
        if (agent != null && agent.enabled) agent.destination = unit.transform.position;
    }

    public void SetIdleTarget(Transform position) => idleTarget = position;
}
