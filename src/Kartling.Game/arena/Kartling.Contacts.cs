using System.Collections;
using System.Globalization;
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

// Bumps, pushes, the last-hit record, eliminations and the revive after leaving the map.
public sealed partial class Kartling
{
    public const string TagKartling = "Kartling", TagInteractable = "Interactable", TagEliminate = "Eliminate", TagMap = "Map";

    /// <summary>
    /// Pushes that land this close together (in physics time) are one blow and add up. A hit on the critical spot
    /// reaches the spot's trigger and the body a step apart, in either order, depending on how the two met; were the
    /// later push to start from rest again, it would throw away the earlier one.
    /// </summary>
    public const float PushMergeSteps = 2.5f;
    float firstPushAt = float.NegativeInfinity;

    public void PushCat(Vector3 pushDirection, float pushPower)
    {
        bool sameBlow = isPushingCat && Time.fixedTime - firstPushAt <= PushMergeSteps * Time.fixedDeltaTime;
        if (!sameBlow)
        {
            firstPushAt = Time.fixedTime;
            if (bodyRef != null)
            {
                bodyRef.velocity = Vector3.Zero;
                bodyRef.angularVelocity = Vector3.Zero;
            }
        }
        pushDirection.Y = 0f;
        if (agent != null)
        {
            agent.enabled = false;
            agent.speed = 0f;
        }
        pushPower *= GM?.PushScale ?? 1f;
        if (!sameBlow) blowPower = 0f;
        float capped = CappedBlow(blowPower + pushPower);
        bodyRef?.AddForce(pushDirection * (capped - blowPower));
        blowPower = capped;
        StartPushCatTimer();
    }

    float blowPower;

    /// <summary>
    /// Drops a blow still under way and who landed the last one: a unit bumped while the next match is set up (it still
    /// stands in the arena as the new map comes up) would otherwise carry the push, its force still to land, into the
    /// countdown, and its hit record and bump count into play.
    /// </summary>
    public void ForgetBlows()
    {
        isPushingCat = false;
        pushCatTimer = 0f;
        blowPower = 0f;
        firstPushAt = float.NegativeInfinity;
        lastHitByPlayer = -1;
        lastHitTimer = 0f;
        bumpedTime = 0;
        bodyRef?.Sleep();
    }

    /// <summary>
    /// A blow's force, held to what brings the unit to the top speed in one physics step: a harder one would carry
    /// it through a mushroom or another unit between two steps.
    /// </summary>
    float CappedBlow(float power)
    {
        float cap = GM?.suddenDeath.speedCap ?? float.PositiveInfinity;
        float mass = bodyRef?.mass ?? 1f;
        float dt = Time.fixedDeltaTime > 0f ? Time.fixedDeltaTime : 0.02f;
        return Math.Min(power, cap * mass / dt);
    }

    public void StartPushCatTimer()
    {
        pushCatTimer = 0f;
        isPushingCat = true;
    }

    public void RegisterHitByPlayer(int hittingPlayer)
    {
        lastHitByPlayer = hittingPlayer;
        lastHitTimer = 0f;
    }

    void LastHitBookkeeping()
    {
        lastHitTimer += Time.deltaTime;
        if (lastHitTimer >= lastHitLimit)
        {
            lastHitTimer = lastHitLimit;
            lastHitByPlayer = -1;
        }
    }

    /// <summary>Runs once per physics step: a push lasts the same steps, and so the same flight, at any frame rate.</summary>
    void PushTimer()
    {
        if (!isPushingCat) return;
        pushCatTimer += Time.fixedDeltaTime;
        if (pushCatTimer < forceDuration) return;
        pushCatTimer = forceDuration;
        if (bodyRef != null)
        {
            bodyRef.velocity = Vector3.Zero;
            bodyRef.angularVelocity = Vector3.Zero;
        }
        if (isEnemy && !landingFailed && agent != null) agent.enabled = true;
        UpdateKartlingSpeed();
        isPushingCat = false;
    }

    public void OnCollisionEnter(Collision collision)
    {
        var other = collision.gameObject;
        if (other.CompareTag(TagEliminate)) OnEliminateContact();
        else if (other.CompareTag(TagKartling)) OnKartlingContact(collision);
        else if (other.CompareTag(TagInteractable)) OnInteractableContact(collision);
    }

    void OnEliminateContact()
    {
        if (isEliminated) return;
        var gm = GM;
        isEliminated = true;
        if (gm != null) deathOrder = gm.maxEnemyCount - gm.GetRemainingInMatchKartlingCount();
        gm?.RestartQuietSpell();
        if (lastHitTimer > 0f) gm?.GivePointToKartlingWithNumber(lastHitByPlayer, point + 1);
        UpdateKillFeed(lastHitByPlayer, this);
        landingFailed = true;
        HideFloatingMarks();
        if (agent != null) agent.enabled = false;
        if (isMainCharacter)
        {
            gm?.EndMatch(false);
            AudioManager.instance?.PlayDieSFX();
        }
        SetBumpersState(false);
        gm?.RefreshAllActiveInMatchEnemyTarget();
        gm?.SpawnSplashAtPos(transform.position);
    }

    void OnKartlingContact(Collision collision)
    {
        var contact = collision.contactPoint;
        var other = collision.gameObject.GetComponentInParent<Kartling>();
        if (other != null)
        {
            lastHitTimer = 0f;
            lastHitByPlayer = other.playerNumber;
            other.PushCat(HorizontalDirection(transform.position, other.transform.position), collisionPower);
            other.lastHitByPlayer = playerNumber;
            other.lastHitTimer = 0f;
            PlayAnimNo(2);
            ActivateParticle(0, contact);
        }
        bumpedTime += 1;
        bumpedLimit = (int)GameRandom.Range(bumpTimeMinMax.X, bumpTimeMinMax.Y);
        // An idle unit's countdown ends at once (it is already counting down): only a unit that is not idle starts one.
        if (isEnemy && agent != null && agent.enabled && bumpedTime >= bumpedLimit && !isIdle) RunCoroutine(IdleCountdownCorou());
        if (isMainCharacter) AudioManager.instance?.PlayBumpSFX();
        // Both bodies hear the same contact: only the lower-numbered one plays it, so one bump is one sound.
        if (other != null && isEnemy && other.isEnemy && playerNumber < other.playerNumber && !AdsOngoing) PlayOwnClip(AudioManager.instance?.botBumpSFX);
    }

    void OnInteractableContact(Collision collision)
    {
        var contact = collision.contactPoint;
        var bump = collision.gameObject.GetComponentInParent<InteractableBump>();
        if (bump != null)
        {
            PushCat(HorizontalDirection(bump.transform.position, transform.position), bump.bumpPower);
            PlayAnimNo(2);
            ActivateParticle(0, contact);
        }
        if (isMainCharacter) AudioManager.instance?.PlayMushroomBumpSFX();
        if (isEnemy && !AdsOngoing) PlayOwnClip(AudioManager.instance?.mushroomBumpSFX);
    }

    /// <summary>Called by the unit's critical spot when something enters it.</summary>
    internal void OnCriticalSpotEntered(Collider other, Transform spot)
    {
        var go = other.gameObject;
        if (go.CompareTag(TagKartling))
        {
            var hitter = go.GetComponentInParent<Kartling>();
            if (hitter == null || hitter == this) return;
            lastHitByPlayer = hitter.playerNumber;
            lastHitTimer = 0f;
            var d = -HorizontalDirection(spot.position, hitter.transform.position);
            PushCat(d, hitter.collisionPower * criticalMultiplier);
            PlayAnimNo(2);
            hitter.lastHitTimer = 0f;
            hitter.lastHitByPlayer = playerNumber;
            hitter.PlayAnimNo(2);
            if (isEnemy) hitter.target = hitter;
            if (isMainCharacter || hitter.isMainCharacter) AudioManager.instance?.PlayCritSFX();
            KnockoutJuice.instance?.OnCriticalHit(isMainCharacter || hitter.isMainCharacter);
            if (isEnemy && hitter.isEnemy && !AdsOngoing) PlayOwnClip(AudioManager.instance?.botCritSFX);
            ActivateCriticalParticle();
        }
        else if (go.CompareTag(TagInteractable))
        {
            var bump = go.GetComponentInParent<InteractableBump>();
            if (bump != null)
            {
                PushCat(HorizontalDirection(bump.transform.position, spot.position), bump.bumpPower * criticalMultiplier);
                PlayAnimNo(2);
            }
            if (isMainCharacter) AudioManager.instance?.PlayCritSFX();
            if (isEnemy) PlayOwnClip(AudioManager.instance?.botCritSFX);
            ActivateCriticalParticle();
        }
    }

    /// <summary>Called by the ground checker when the map's surface volume stops overlapping it.</summary>
    internal void OnLeftMap()
    {
        if (isEliminated) return;
        SetLandingFailed(true);
        ToggleConstraints(false);
        if (agent != null) agent.enabled = false;
        GM?.RefreshAllActiveInMatchEnemyTarget();
        AttemptToRevive();
    }

    public void AttemptToRevive() => RunCoroutine(ChargeDefibrillator());

    public void UpdateKillFeed(int killerId, Kartling victim)
    {
        if (isMainCharacter) return;
        var gm = GM;
        if (gm == null) return;
        var killer = gm.FindLastHitPlayerWithNumber(killerId);
        if (killer != null && killer.isMainCharacter) gm.UpdateKillFeed(victim.KillFeedLine());
    }

    // The kill-feed line for this unit, kept while its colour, name and points stay: the same copy knocked out in
    // a later match with the same look shows the line it showed before.
    string? killFeedLine;
    Color killFeedColour;
    string? killFeedName;
    int killFeedPoints;

    string KillFeedLine()
    {
        int points = point + 1;
        if (killFeedLine != null && killFeedColour == currentColor && killFeedPoints == points
            && string.Equals(killFeedName, playerName, StringComparison.Ordinal)) return killFeedLine;
        killFeedColour = currentColor;
        killFeedName = playerName;
        killFeedPoints = points;
        return killFeedLine = string.Format(CultureInfo.InvariantCulture,
            "{0} BUMPED OFF <color={1}>{2}</color> \n <color=orange>+{3}</color>",
            "YOU", Hex(currentColor), RichText.Escape(playerName), Num(points));
    }

    /// <summary>The horizontal unit direction from one point to another; zero when they coincide.</summary>
    static Vector3 HorizontalDirection(Vector3 from, Vector3 to)
    {
        var d = to - from;
        d.Y = 0f;
        float len = d.Length();
        return len < 1e-6f ? Vector3.Zero : d / len;
    }

    /// <summary>
    /// In sudden death, a unit sunk into another one (one pressed under the other, so their bodies never meet anew and
    /// no bump comes) bumps it as if they had just met: a stuck pair would otherwise hold a match for ever.
    /// </summary>
    void BumpWhenSunkInto(GameManager? gm)
    {
        if (gm == null || !gm.InSuddenDeath || isEliminated || landingFailed || isPushingCat) return;
        foreach (var other in gm.inMatchKartling)
        {
            if (other == this || other.isEliminated || other.landingFailed || other.isPushingCat) continue;
            float reach = CatModel.BodyRadius * (transform.localScale.X + other.transform.localScale.X) * SunkInto;
            var d = VecMath.Flat(other.transform.position - transform.position);
            if (d.LengthSquared() > reach * reach) continue;
            lastHitTimer = 0f;
            lastHitByPlayer = other.playerNumber;
            // Right on top of each other: out towards the edge.
            if (d.LengthSquared() < 1e-6f && gm.mapMidPoint != null) d = VecMath.Flat(other.transform.position - gm.mapMidPoint.position);
            other.PushCat(d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.UnitX, collisionPower);
            other.lastHitByPlayer = playerNumber;
            other.lastHitTimer = 0f;
        }
    }

    /// <summary>Share of the two bodies' radii within which one unit counts as sunk into the other.</summary>
    public const float SunkInto = 0.6f;

    static bool AdsOngoing => AdsManager.instance?.adsOngoing ?? false;

    void PlayOwnClip(AudioClip? clip) => AudioManager.instance?.PlayAt(catAS, clip, transform.position);
}
