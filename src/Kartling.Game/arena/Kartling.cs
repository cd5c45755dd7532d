using System.Collections;
using System.Globalization;
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// One arena unit: a cat on a round bumper vehicle. Serves as a roster entry, the player's unit or a
/// pooled enemy. Growth (size, push power, mass, speed) follows its points; contacts push, score and
/// eliminate. Per frame the player's unit is turned to its heading; the rest of its play runs per physics step, in
/// order: extra gravity, extra rotation, (stop if eliminated), the player's drive, enemy driving, last-hit
/// bookkeeping, the push timer, then the hold on the surface.
/// </summary>
public sealed partial class Kartling : Component, ICollisionEnterHandler
{
    // Catalogue
    public string id = "";
    public string catName = "";
    public string unlockDescription = "";
    public UNLOCKTYPE unlockType;
    public int rarity;
    public int cost;
    public int currentProgress;
    public int maxProgress;
    public int owned;
    // The cat's portrait is rendered when first shown (a notice, an offer): a game that shows none keeps none.
    [SerializeField] Func<Sprite?>? makeCatSprite;
    [SerializeField] Sprite? catSpriteMade;
    public Sprite? catSprite
    {
        get
        {
            if (makeCatSprite != null) { catSpriteMade = makeCatSprite(); makeCatSprite = null; }
            return catSpriteMade;
        }
        set { catSpriteMade = value; makeCatSprite = null; }
    }

    /// <summary>The portrait is made by <paramref name="make"/> when first asked for.</summary>
    public void SetCatSprite(Func<Sprite?> make) { makeCatSprite = make; catSpriteMade = null; }

    /// <summary>True once the portrait was made (asked for).</summary>
    internal bool CatSpriteMade => makeCatSprite == null;

    // Role
    public bool isMainCharacter;
    public bool isEnemy;

    // Parts of the unit
    public AudioSource? catAS;
    public GameObject? floatingUI;
    public RectTransform? floatingUIRT;
    public Image? floatingImage;
    public Text? floatingText;
    public GameObject? mainCharacterRing;
    /// <summary>The small "YOU" beside the player's ring: the ring's colour changes every match, this does not.</summary>
    public GameObject? youMark;
    public MeshRenderer? mainCharacterRingRenderer;
    public NavMeshAgent? agent;
    public Rigidbody? bodyRef;
    public Animator? kartlingAnim;
    public string[] kartlingAnimName = { "Idle", "Enter", "Hit" };
    public BoxCollider[] bumpers = Array.Empty<BoxCollider>();
    public GameObject[] particleGO = Array.Empty<GameObject>();
    public ParticleSystem? critParticle;
    public MeshRenderer[] modelRendererRef = Array.Empty<MeshRenderer>();
    public ObjectMaterialLerp[] modelMaterialLerpRef = Array.Empty<ObjectMaterialLerp>();
    public MaterialPropertyBlock? propBlock;
    public Color currentColor = Color.white;

    // Match state
    public bool isEliminated;
    /// <summary>Out by giving up, not by a fall (see <see cref="Forfeit"/>).</summary>
    public bool forfeited;
    public string playerName = "";
    public int playerNumber = -1;
    public int point;
    public int kill;
    public int deathOrder;
    public Kartling? target;

    // Tuning
    public float sizeGrowthMultiplier = 0.2f;
    public Vector2 idleTimerMinMax = new(1f, 3f);
    public Vector2 bumpTimeMinMax = new(3f, 7f);
    public float fallDownSpeed = 1.75f;
    public float forceDuration = 0.25f;
    public float collisionPower = 500f;
    public float defaultPlayerCollisionPower = 500f;
    public float defaultBotCollisionPower = 500f;
    public float collisionGrowthMultiplier = 50f;
    public float criticalMultiplier = 2f;
    public float defaultPlayerMass = 1f;
    public float defaultBotMass = 1f;
    public float massGrowthMultiplier = 0.2f;
    public float defaultAgentSpeed = 2.8f;
    public float agentSpeedGrowthMultiplier = 0.2f;
    public float extraRotationSpeed = 50f;
    /// <summary>Seconds an enemy wanders after GO before it chases anyone (set by the match's difficulty).</summary>
    public float openingCalm;
    /// <summary>How much of its own drive outwards the player's unit loses at the rim, 0 to 1 (set by the match's difficulty).</summary>
    public float rimGrip;

    // Internal state
    public bool isPushingCat;
    public float pushCatTimer;
    public float bodyDefaultSize = 1f;
    public float floatingUIDefaultSize = 0.01f;
    public bool landingFailed;
    public bool isIdle;
    public int bumpedTime;
    public int bumpedLimit = 5;
    public Transform? idleTarget;
    public float idleTimer = 2f;
    public int lastHitByPlayer = -1;
    public float lastHitTimer;
    public float lastHitLimit = 3f;
    public Vector2 analogForce;
    public float eulerAngleY;
    public bool isDraggingBud;

    static GameManager? GM => GameManager.HasInstance ? GameManager.instance : null;

    protected override void Awake()
    {
        // The bump and critical-hit effects are sized when the unit first wakes, not at its first bump.
        foreach (var fx in particleGO)
            if (fx != null) foreach (var ps in fx.GetComponentsInChildren<ParticleSystem>(true)) ps.Reserve();
        critParticle?.Reserve();
    }

    protected override void OnEnable()
    {
        if (agent != null) agent.speed = defaultAgentSpeed;
    }

    protected override void Update()
    {
        var gm = GM;
        bool started = gm != null && gm.matchStarted;
        if (isEliminated)
        {
            ParkWhenSunk(gm);
            return;
        }
        // Only a unit of this match can be out: the roster's spare copies wait far below the map.
        if (started && BelowTheZone(gm) && gm!.inMatchKartling.Contains(this)) OnEliminateContact();
        if (isMainCharacter) PlayerSteering();
    }

    /// <summary>
    /// The unit's play, once per physics step so that it is the same at any frame rate, in the order a frame
    /// once ran it: the extra gravity, the extra rotation, (nothing more once eliminated), the player's drive
    /// forward, enemy driving (an enemy re-aims as often at 20 frames a second as at 144), the last-hit
    /// bookkeeping and the push timer (a push flies for the same steps whatever the frames); then the check that
    /// keeps a unit in play on top of the surface.
    /// </summary>
    protected override void FixedUpdate()
    {
        stepStartPosition = transform.position;
        var gm = GM;
        bool started = gm != null && gm.matchStarted;
        ExtraGravity(started);
        ExtraRotation(started);
        if (!isEliminated)
        {
            if (isMainCharacter) PlayerDriving(gm);
            if (isEnemy) EnemyDriving(gm);
            if (started)
            {
                LastHitBookkeeping();
                PushTimer();
                BumpWhenSunkInto(gm);
            }
        }
        StayOnTheSurface();
    }

    /// <summary>
    /// A unit in play over the island never passes down through its surface. The player's unit is moved by its
    /// transform, and when that move presses it into another unit the contact can shove it into the thin floor
    /// and through it. Checked every physics step, after the drive and before the ground checker could see it
    /// leave the map.
    /// </summary>
    void StayOnTheSurface()
    {
        var gm = GM;
        if (bodyRef == null || isEliminated || landingFailed || gm is not { matchStarted: true, mapMidPoint: { } mid })
        {
            wasOnTop = false;
            topCheckPending = false;
            return;
        }
        var p = transform.position;
        float top = mid.position.Y;
        bool onTop = p.Y >= top - SurfaceSlop;
        // Only a unit that was standing on top is held there: one that went over the edge and drives on under the
        // island as it falls is never lifted, and nor is a roster copy waiting far below, so neither needs to
        // know where the island is.
        // Whether a step on top was over the island is only asked once the unit is below the top: most steps a
        // unit drives on top, and the navigation mesh lookup is the costliest part of this check.
        if (onTop)
        {
            wasOnTop = true;
            topCheckPending = true;
            lastOnTop = p;
            return;
        }
        if (topCheckPending)
        {
            topCheckPending = false;
            wasOnTop = OverTheIsland(lastOnTop);
        }
        if (!wasOnTop) return;
        if (!OverTheIsland(p)) { wasOnTop = false; return; }
        transform.position = new Vector3(p.X, top, p.Z);
        var v = bodyRef.velocity;
        if (v.Y < 0f) bodyRef.velocity = new Vector3(v.X, 0f, v.Z);
    }

    bool wasOnTop;
    // The last step on top, not yet checked for being over the island (see StayOnTheSurface).
    bool topCheckPending;
    Vector3 lastOnTop;

    /// <summary>Where the unit stood when the last physics step began (its drawn pose is blended from there).</summary>
    internal Vector3 stepStartPosition;

    /// <summary>Over the island: on the navigation mesh or within the margin it keeps clear of the edge and the mushrooms.</summary>
    static bool OverTheIsland(Vector3 p)
    {
        var mesh = NavMesh.activeData;
        if (mesh == null || !mesh.SamplePosition(p, out var hit, 50f)) return false;
        return VecMath.Flat(hit.position - p).Length() <= mesh.agentRadius + 0.1f;
    }

    /// <summary>How far a unit may press into the surface before it is put back on top.</summary>
    public const float SurfaceSlop = 0.05f;

    /// <summary>How far under the map an eliminated unit falls before it stops: it is long out of sight by then.</summary>
    public const float SinkDepth = 15f;

    /// <summary>
    /// A unit far under the elimination zone without having touched it (it slipped through a collider) is out all
    /// the same; otherwise it would fall for ever and the match could never end.
    /// </summary>
    bool BelowTheZone(GameManager? gm)
    {
        float floor = gm?.mapMidPoint != null ? gm.mapMidPoint.position.Y : 0f;
        return transform.position.Y < floor - 6f;
    }

    /// <summary>Stops an eliminated unit deep under the water, so a long match never has bodies falling without end.</summary>
    void ParkWhenSunk(GameManager? gm)
    {
        if (bodyRef == null) return;
        float floor = gm?.mapMidPoint != null ? gm.mapMidPoint.position.Y : 0f;
        if (transform.position.Y > floor - SinkDepth) return;
        // Kept still while it lies there: forces queued before it stopped would otherwise set it drifting.
        bodyRef.useGravity = false;
        if (bodyRef.velocity != Vector3.Zero) bodyRef.velocity = Vector3.Zero;
        if (bodyRef.angularVelocity != Vector3.Zero) bodyRef.angularVelocity = Vector3.Zero;
    }

    // ---- growth ----

    bool BoostActive => isMainCharacter && GM is { growthAdWatched: true };
    float GrowthCount => point + (BoostActive ? GM!.adGrowthSize : 0f);
    int SizeGrowthCount => point + (BoostActive ? (int)GM!.adGrowthSize : 0);

    public void UpdateKartlingSize()
    {
        if (!gameObject.ActiveInHierarchy || isEliminated) return;
        RunCoroutine(SizeScaleCorou());
        if (isMainCharacter) GM?.LerpMainCatCameraPos();
    }

    void SetUniformScale(float v) => transform.localScale = new Vector3(v, v, v);

    float BasePower => isMainCharacter ? defaultPlayerCollisionPower : defaultBotCollisionPower;
    float BaseMass => isMainCharacter ? defaultPlayerMass : defaultBotMass;

    public void UpdateKartlingCollisionPower() => collisionPower = BasePower + collisionGrowthMultiplier * GrowthCount;

    public void UpdateKartlingMass()
    {
        if (bodyRef != null) bodyRef.mass = BaseMass + massGrowthMultiplier * GrowthCount;
    }

    public void UpdateKartlingSpeed()
    {
        if (agent != null) agent.speed = defaultAgentSpeed + agentSpeedGrowthMultiplier * GrowthCount;
    }

    // ---- reset and small operations ----

    public void FactoryReset()
    {
        playerNumber = -1;
        point = 0;
        kill = 0;
        collisionPower = BasePower;
        if (bodyRef != null) bodyRef.mass = BaseMass;
        if (agent != null)
        {
            agent.enabled = false;
            agent.speed = defaultAgentSpeed;
        }
        if (bodyRef != null)
        {
            bodyRef.velocity = Vector3.Zero;
            bodyRef.angularVelocity = Vector3.Zero;
        }
        SetUniformScale(bodyDefaultSize);
        if (floatingUI != null)
        {
            floatingUI.transform.localScale = new Vector3(floatingUIDefaultSize, floatingUIDefaultSize, floatingUIDefaultSize);
            floatingUI.SetActive(false);
        }
        mainCharacterRing?.SetActive(false);
        youMark?.SetActive(false);
        ToggleConstraints(true);
        SetBumpersState(true);
        isEliminated = false;
        forfeited = false;
        landingFailed = false;
        isIdle = false;
        if (AudioManager.instance is { } audio && catAS != null) catAS.volume = audio.SfxVolumeForUnits;
    }

    public void ToggleConstraints(bool state)
    {
        if (bodyRef == null) return;
        if (!state)
        {
            bodyRef.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
            return;
        }
        if (isEnemy)
            bodyRef.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
    }

    public void SetBumpersState(bool state)
    {
        foreach (var b in bumpers) b.enabled = state;
    }

    public void SetLandingFailed(bool state) => landingFailed = state;

    /// <summary>
    /// Out of the match, its tag and mark go under the water with it. They are drawn over the picture, so left on
    /// they would hang over the island where the sunken unit projects.
    /// </summary>
    void HideFloatingMarks()
    {
        floatingUI?.SetActive(false);
        youMark?.SetActive(false);
    }
    public int GetLastHitByPlayerId() => lastHitByPlayer;
    public float GetLastHitTimer() => lastHitTimer;

    public void PlayAnimNo(int index)
    {
        if (kartlingAnim == null || index < 0 || index >= kartlingAnimName.Length) return;
        kartlingAnim.Play(kartlingAnimName[index]);
    }

    public void ActivateParticle(int index, Vector3 contact)
    {
        if (index < 0 || index >= particleGO.Length || particleGO[index] == null) return;
        var fx = particleGO[index];
        fx.transform.position = new Vector3(contact.X, 0.5f, contact.Z);
        // Re-activating restarts the effect even when it is still showing.
        fx.SetActive(false);
        fx.SetActive(true);
    }

    public void ActivateCriticalParticle() => critParticle?.Play();

    public void ChangeMaterialColor(Color color)
    {
        propBlock = new MaterialPropertyBlock();
        foreach (var r in modelRendererRef)
        {
            if (r == null) continue;
            r.GetPropertyBlock(propBlock);
            propBlock.SetColor("_Color", color);
            r.SetPropertyBlock(propBlock);
        }
    }

    /// <summary>Tints the ring under the player's unit with its match colour.</summary>
    public void SetRingColour(Color colour)
    {
        if (mainCharacterRingRenderer == null) return;
        var block = new MaterialPropertyBlock();
        mainCharacterRingRenderer.GetPropertyBlock(block);
        block.SetColor("_Color", colour);
        mainCharacterRingRenderer.SetPropertyBlock(block);
    }

    public void EnableMaterialLerp()
    {
        foreach (var l in modelMaterialLerpRef) if (l != null) l.enabled = true;
    }

    public void UpdateLayoutGroup()
    {
        if (floatingUIRT != null) LayoutRebuilder.ForceRebuildLayoutImmediate(floatingUIRT);
    }

    // ---- steering fields the stick writes ----
    public void SetEulerAngleY(float angle) => eulerAngleY = angle;
    public void SetAnalogForce(Vector2 force) => analogForce = force;
    public void SetIsDraggingBud(bool state) => isDraggingBud = state;
    public bool GetIsDraggingBud() => isDraggingBud;

    internal static string Hex(Color c) => "#" + c.ToHtmlRGB();
    internal static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
