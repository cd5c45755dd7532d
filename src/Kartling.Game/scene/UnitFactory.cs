using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>Builds a unit: body and bumper ring colliders, the cat and vehicle models, the player's ring, a shadow,
/// the floating name tag, the colour-blind marks, sparks, the critical burst, the critical spot and the ground checker.</summary>
public static class UnitFactory
{
    public const int BumperCount = 8;
    /// <summary>Side of the floor box that carries a unit; its half-diagonal stays inside the ground checker's reach.</summary>
    public const float FloorWidth = 0.24f;
    public const float GroundCheckRadius = 0.2f;

    public static Kartling Build(CatDef def, Transform? parent, Func<Sprite?>? portrait = null)
    {
        var look = def.ToLook();
        var root = new GameObject("Cat-" + def.id, parent) { tag = Kartling.TagKartling };
        root.SetActive(false);
        var k = root.AddComponent<Kartling>();
        k.id = def.id;
        k.catName = def.catName;
        k.unlockDescription = def.unlockDescription;
        k.unlockType = def.unlockType;
        k.rarity = def.rarity;
        k.cost = def.cost;
        k.maxProgress = def.maxProgress;
        k.owned = def.owned;
        if (portrait != null) k.SetCatSprite(portrait);

        var body = root.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        body.angularDrag = 2f;
        k.bodyRef = body;

        // The bumper ring: boxes around the rim, held a little off the ground, and a flat floor box that carries
        // the unit. Together they are its only solid colliders; only the floor box touches the map.
        k.bumpers = new BoxCollider[BumperCount + 1];
        for (int i = 0; i < BumperCount; i++)
        {
            float yaw = i * 360f / BumperCount;
            var b = new GameObject(Layers.RingPartName + i, root.transform) { tag = Kartling.TagKartling, layer = Layers.Ring };
            b.transform.localRotation = VecMath.Euler(0, yaw, 0);
            b.transform.localPosition = Vector3.Transform(new Vector3(0, 0.34f, 0.36f), b.transform.localRotation);
            var box = b.AddComponent<BoxCollider>();
            box.size = new Vector3(0.46f, 0.52f, 0.38f);
            // The ring meets others as one shape, the hull of its boxes: one pair per neighbour, not one per box.
            box.hullGroup = 1;
            k.bumpers[i] = box;
        }
        var floorBox = new GameObject(Layers.FloorPartName, root.transform) { tag = Kartling.TagKartling, layer = Layers.Carrier };
        // Thick enough that a unit pressed hard into the floor never sinks through it; no wider than the ground
        // checker reaches, so whatever still stands on the map also still counts as on it, and a unit the checker
        // calls off the map has nothing left to stand on.
        floorBox.transform.localPosition = new Vector3(0, 0.15f, 0);
        var baseBox = floorBox.AddComponent<BoxCollider>();
        baseBox.size = new Vector3(FloorWidth, 0.3f, FloorWidth);
        k.bumpers[BumperCount] = baseBox;

        var agent = root.AddComponent<NavMeshAgent>();
        agent.speed = k.defaultAgentSpeed;
        agent.acceleration = 8f;
        agent.angularSpeed = 360f;
        agent.stoppingDistance = 0.1f;
        agent.radius = CatModel.BodyRadius;
        agent.updateRotation = false;
        // Driving is physics: an enemy moves in the same steps at any frame rate, as the player's unit does.
        agent.stepWithPhysics = true;
        agent.enabled = false;
        k.agent = agent;

        k.catAS = root.AddComponent<AudioSource>();
        k.catAS.playOnAwake = false;

        // Models under one pivot so the hit reaction can squash them without touching the unit's own scale.
        var meshes = UnitMeshes.For(def);
        var model = new GameObject("Model", root.transform);
        var vehicle = MapArt.Solid(model.transform, "Vehicle", meshes.vehicle, new Material(Color.white, "vehicle") { shininess = 0.55f });
        var cat = MapArt.Solid(model.transform, "Cat", meshes.cat, new Material(Color.white, "cat") { shininess = 0.25f });
        k.modelRendererRef = new[] { vehicle.GetComponent<MeshRenderer>()!, cat.GetComponent<MeshRenderer>()! };
        // A unit in a match covers few pixels: it draws the light meshes, the menu's close-up cat the full ones.
        var light = UnitMeshes.For(def, DetailLevel.Light);
        k.modelRendererRef[0].lightMesh = light.vehicle;
        k.modelRendererRef[1].lightMesh = light.cat;
        foreach (var r in k.modelRendererRef) r.lightBelowPixels = UnitMeshes.LightBelowPixels;
        k.modelMaterialLerpRef = new[] { AddLerp(vehicle), AddLerp(cat) };

        var anim = root.AddComponent<Animator>();
        UiAnims.AddUnitStates(anim, k.kartlingAnimName, "Model");
        k.kartlingAnim = anim;

        var ring = MapArt.Solid(root.transform, "PlayerRing", ArtCache.Get("player-ring", CatModel.BuildPlayerRing), new Material(Color.white, "ring") { unlit = true });
        k.mainCharacterRing = ring;
        k.mainCharacterRingRenderer = ring.GetComponent<MeshRenderer>();
        ring.SetActive(false);
        root.AddComponent<UnitMark>().ring = ring;

        var shadow = root.AddComponent<BlobShadow>();
        shadow.radius = 0.7f;
        shadow.opacity = 0.4f;

        BuildNameTag(k, root.transform);
        BuildYouMark(k, root.transform);
        k.particleGO = new[] { Sparks(root.transform) };
        k.critParticle = CritBurst(root.transform);

        // A thin plate on the back: a hitter reaches it in the same step as the body contact, so both pushes add up.
        var spot = new GameObject("CriticalSpot", root.transform) { layer = Layers.Spot };
        spot.transform.localPosition = new Vector3(0, 0.3f, -0.53f);
        var spotCol = spot.AddComponent<BoxCollider>();
        spotCol.isTrigger = true;
        // Tested where it stands each step rather than kept in the broadphase: a unit turns and moves every frame.
        spotCol.isProbe = true;
        spotCol.size = new Vector3(0.5f, 0.5f, 0.06f);
        spot.AddComponent<CriticalHitSpot>().kartlingRef = k;

        var checker = new GameObject("GroundChecker", root.transform) { layer = Layers.GroundCheck };
        checker.transform.localPosition = new Vector3(0, 0.1f, 0);
        var checkCol = checker.AddComponent<SphereCollider>();
        checkCol.isTrigger = true;
        checkCol.isProbe = true;
        checkCol.radius = GroundCheckRadius;
        checker.AddComponent<GroundChecker>().kartlingRef = k;

        return k;
    }

    static ObjectMaterialLerp AddLerp(GameObject go)
    {
        var l = go.AddComponent<ObjectMaterialLerp>();
        l.enabled = false;
        return l;
    }

    static void BuildNameTag(Kartling k, Transform root)
    {
        var tag = new GameObject("NameTag", root);
        tag.transform.localPosition = new Vector3(0, 1.55f, 0);
        tag.transform.localScale = new Vector3(k.floatingUIDefaultSize, k.floatingUIDefaultSize, k.floatingUIDefaultSize);
        var rt = tag.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(320, 64);
        var canvas = tag.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        var layout = tag.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 10;
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        tag.AddComponent<LookAtCamera>();

        var flagRt = new GameObject("Flag", tag.transform).AddComponent<RectTransform>();
        flagRt.sizeDelta = new Vector2(60, 42);
        k.floatingImage = flagRt.gameObject.AddComponent<Image>();
        k.floatingImage.raycastTarget = false;

        k.GetComponent<UnitMark>()!.nameTag = tag;
        var nameRt = new GameObject("Name", tag.transform).AddComponent<RectTransform>();
        nameRt.sizeDelta = new Vector2(240, 60);
        k.floatingText = UiKit.Label(nameRt, "", 44, Color.white, TextAnchor.MiddleLeft, 4f);
        // A name tag shows the name as written, tags and all.
        k.floatingText.richText = false;
        k.floatingUI = tag;
        k.floatingUIRT = rt;
        tag.SetActive(false);
    }

    /// <summary>A small dark pill with "YOU", shown only on the player's unit during a match.</summary>
    static void BuildYouMark(Kartling k, Transform root)
    {
        var mark = new GameObject("YouMark", root);
        mark.transform.localScale = new Vector3(k.floatingUIDefaultSize, k.floatingUIDefaultSize, k.floatingUIDefaultSize);
        var rt = mark.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(130, 56);
        var canvas = mark.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        mark.AddComponent<LookAtCamera>();
        mark.AddComponent<YouMark>().unit = k;
        UiKit.Panel(UiKit.Fill(rt, "Pill"), UiKit.Ink.WithAlpha(0.78f), 28, Color.white, 4f).raycastTarget = false;
        UiKit.Label(UiKit.Fill(rt, "Text"), "YOU", 42, UiKit.Sun, TextAnchor.MiddleCenter, 3f).raycastTarget = false;
        k.youMark = mark;
        mark.SetActive(false);
    }

    static GameObject Sparks(Transform root)
    {
        var go = new GameObject("Sparks", root);
        var ps = go.AddComponent<ParticleSystem>();
        ps.shape = ParticleShape.HEMISPHERE;
        ps.startColor = Color.Hex("#FFF3A0");
        ps.startColor2 = Color.Hex("#FF9F1C");
        ps.startSpeed = 4f;
        ps.startSize = 0.16f;
        ps.startLifetime = 0.35f;
        ps.gravityModifier = 0.8f;
        ps.burstCount = 18;
        go.AddComponent<ParticleOnEnable>().particles = ps;
        go.AddComponent<TimedObjectDisabler>().timer = 0.5f;
        go.SetActive(false);
        return go;
    }

    static ParticleSystem CritBurst(Transform root)
    {
        var go = new GameObject("CritBurst", root);
        go.transform.localPosition = new Vector3(0, 0.8f, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.shape = ParticleShape.SPHERE;
        ps.startColor = Color.Hex("#FFD23F");
        ps.startColor2 = Color.Hex("#FF5E8A");
        ps.startSpeed = 6f;
        ps.startSize = 0.3f;
        ps.startLifetime = 0.55f;
        ps.gravityModifier = 0.3f;
        ps.burstCount = 36;
        return ps;
    }
}
