/*
 * Builds a self-running demo scene and keeps it moving. Build lays out camera, light, water,
 * island and mushroom, then takes five units from UnitFactory, gives each a ShowcaseDriver and
 * hands the list to the GameManager. From then on nothing central steers: each driver searches
 * GameManager.instance.inMatchKartling every frame, turns its unit towards the nearest one still
 * in play and respawns it after a fall. That list is the state the drivers share, so it has to be
 * set before their first Update.
 */
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>A look at the units: a round island with a mushroom, and a few cats that keep bumping each other.</summary>
public static class UnitShowcase
{
    public const float Radius = 7f;

    public static void Build()
    {
        var theme = MapTheme.Meadow();
        // The reset comes first, or it could wipe the fog values set below.
        RenderSettings.Reset();
        RenderSettings.fog = true;
        RenderSettings.fogColor = theme.fog;
        RenderSettings.fogDensity = 0.012f;

        Layers.Configure();
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 11, -10.5f);
        camGo.transform.rotation = VecMath.Euler(45, 0, 0);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.backgroundColor = theme.skyHorizon;
        gm.mainCharacterCam = cam;
        new GameObject("Sun").AddComponent<Light>().transform.rotation = VecMath.Euler(50, -30, 0);
        var water = MapArt.Solid(new GameObject("Backdrop").transform, "Water", new MeshBuilder("water").Plane(300, 300).ToMesh(), MapArt.WaterMaterial(theme));
        water.transform.position = new Vector3(0, -3.7f, 0);

        var arena = new GameObject("Arena");
        var outline = MeshBuilder.BlobOutline(Radius, 40, 0.05f, theme.seed);
        MapArt.Solid(arena.transform, "Island", new MeshBuilder().Paint(theme.grass).Island(outline, 2.6f, 0.3f, theme.rim, theme.rock, 4, 0.2f, theme.seed).ToMesh(),
            new Material(Color.white, "island") { shininess = 0.05f });
        var surface = new GameObject("Surface", arena.transform) { layer = Layers.Ground };
        var tris = MeshBuilder.Triangulate(outline);
        var verts = outline.Select(p => new Vector3(p.X, 0, p.Y)).ToArray();
        var idx = new List<int>();
        foreach (var (a, b, c) in tris)
        {
            // Front faces of the floor look up.
            var n = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            // The cross product's Y tells the winding: a (0,0,0), b (0,0,1), c (1,0,0) gives Y = 1
            // and keeps its order, while a negative Y swaps b and c.
            if (n.Y >= 0) idx.AddRange(new[] { a, b, c }); else idx.AddRange(new[] { a, c, b });
        }
        surface.AddComponent<MeshCollider>().SetMesh(verts, idx.ToArray());
        var map = new GameObject("MapVolume", arena.transform) { tag = Kartling.TagMap, layer = Layers.MapVolume };
        var volume = map.AddComponent<CylinderCollider>();
        volume.isTrigger = true;
        // 7 × 0.97 = 6.79, a little inside the radius the island outline is made from.
        volume.radius = Radius * 0.97f;
        volume.height = 0.5f;
        var elim = new GameObject("Eliminate", arena.transform) { tag = Kartling.TagEliminate };
        // The box is 1 high, so its top lies at -3.5, just above the water at -3.7 and below the
        // -2 where ShowcaseDriver begins counting a fall.
        elim.transform.position = new Vector3(0, -4f, 0);
        elim.AddComponent<BoxCollider>().size = new Vector3(80, 1, 80);

        var shroom = new GameObject("Mushroom", arena.transform) { tag = Kartling.TagInteractable };
        shroom.transform.position = new Vector3(0, 0, 1.5f);
        var col = shroom.AddComponent<CylinderCollider>();
        col.radius = 0.8f;
        col.height = 1.4f;
        col.center = new Vector3(0, 0.7f, 0);
        var bump = shroom.AddComponent<InteractableBump>();
        bump.bumpPower = 700f;
        var visual = MapArt.Solid(shroom.transform, "Cap", MapArt.Mushroom(theme, 0.9f), new Material(Color.white, "mushroom") { shininess = 0.4f });
        bump.objAnim = visual.AddComponent<Animator>();
        UiAnims.AddBumpStates(bump.objAnim, bump.animName);

        var content = ContentSet.Current.game;
        var flags = Flags.All();
        var units = new List<Kartling>();
        var colours = new[] { "#FF5E5E", "#3FA7F5", "#5CD85A", "#FFC93C", "#B36BFF" };
        for (int i = 0; i < 5; i++)
        {
            // Steps of three spread the picks and the remainder wraps them: ten cats give 0, 3, 6,
            // 9, 2. A short catalogue can repeat a cat, and an empty one throws on the division.
            var def = content.cats[(i * 3) % content.cats.Count];
            var k = UnitFactory.Build(def, null);
            k.isEnemy = true;
            // The unit arrives inactive. Resetting before the fields are filled keeps the reset
            // from overwriting them, and activation waits until they are set.
            k.FactoryReset();
            k.playerNumber = i + 1;
            k.playerName = def.catName;
            k.currentColor = Color.Hex(colours[i]);
            // Units stand 72 degrees apart on a 3.5 circle centred at z = -0.5, around the
            // mushroom; the first lands at (0, 0, 3).
            float a = i * MathF.PI * 2f / 5f;
            k.transform.position = new Vector3(MathF.Sin(a) * 3.5f, 0, MathF.Cos(a) * 3.5f - 0.5f);
            k.floatingImage!.sprite = flags[i % flags.Length];
            k.floatingText!.text = def.catName;
            k.floatingText.color = k.currentColor;
            k.floatingUI!.SetActive(true);
            k.gameObject.SetActive(true);
            k.gameObject.AddComponent<ShowcaseDriver>();
            units.Add(k);
        }
        gm.inMatchKartling = units;
        gm.matchStarted = true;
    }
}

/// <summary>Drives a showcase unit at the nearest other one and puts it back on the island after a fall.</summary>
public sealed class ShowcaseDriver : Component
{
    Kartling unit = null!;
    /// <summary>
    /// Seconds spent down, added up over frames; only Respawn sets it back to zero.
    /// </summary>
    float fallenFor;

    protected override void Start() => unit = GetComponent<Kartling>()!;

    protected override void Update()
    {
        if (unit.isEliminated || transform.position.Y < -2f)
        {
            fallenFor += Time.deltaTime;
            if (fallenFor > 1.5f) Respawn();
            return;
        }
        // Steering here would overwrite the motion of a push or a failed landing, so the driver
        // leaves the transform alone.
        if (unit.isPushingCat || unit.landingFailed) return;
        Kartling? best = null;
        float bestD = float.MaxValue;
        foreach (var other in GameManager.instance.inMatchKartling)
        {
            if (other == unit || other.isEliminated) continue;
            // Squared distance ranks the same as distance and saves the root. On a tie the earlier
            // unit in the list stays chosen.
            float d = Vector3.DistanceSquared(other.transform.position, transform.position);
            if (d < bestD) { bestD = d; best = other; }
        }
        // With every other unit eliminated there is no target, and this one waits in place.
        if (best == null) return;
        var dir = VecMath.Flat(best.transform.position - transform.position);
        // The limit is on the squared length, so it means closer than 0.01 units, where the
        // direction is too short to turn by.
        if (dir.LengthSquared() < 1e-4f) return;
        transform.rotation = VecMath.RotateTowards(transform.rotation, VecMath.LookRotation(dir), 240f * Time.deltaTime);
        // Movement follows the unit's own forward, not the line to the target, so it drives a
        // curve while the turn, at most 240 degrees a second, catches up.
        transform.position += transform.forward * unit.defaultAgentSpeed * Time.deltaTime;
    }

    void Respawn()
    {
        fallenFor = 0f;
        unit.FactoryReset();
        // Gives back the number Build assigned, since the list keeps the order of creation.
        unit.playerNumber = GameManager.instance.inMatchKartling.IndexOf(unit) + 1;
        unit.floatingUI!.SetActive(true);
        // Without this the speed of the fall would carry into the new drop.
        unit.bodyRef!.velocity = Vector3.Zero;
        // Dropped from 1.5 up, in front of the mushroom, whose near edge is at z = 0.7.
        transform.position = new Vector3(GameRandom.Range(-2f, 2f), 1.5f, GameRandom.Range(-3f, -1f));
    }
}
