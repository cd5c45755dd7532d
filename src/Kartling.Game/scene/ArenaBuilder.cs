using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Builds one map from its theme: the arena a match is played on (inactive until then), its splash effect,
/// its menu platform and the pictures and materials of the menu backdrop.
/// </summary>
/// <remarks>
/// The arena's walkable top is the island's outline triangulated at y = 0: one static mesh collider that is
/// also the navigation source. The "Map" volume is the same triangles as trigger sheets stacked a little
/// above one another, so it follows the outline exactly (a unit's ground checker, a small sphere just above
/// the floor, touches a sheet anywhere over the top and none once it is past the edge by its own radius).
/// The "Eliminate" box lies <see cref="EliminateDepth"/> below the surface and reaches far past the island.
/// </remarks>
public static class ArenaBuilder
{
    public const float EliminateDepth = 3.5f;
    public const float EliminateWidth = 60f;
    public const float IslandDepth = 2.8f;
    public const float GroundCellSize = 2.5f;
    /// <summary>Heights of the "Map" trigger sheets; closer than twice the ground checker's radius (0.12) so no gap opens between them.</summary>
    public static readonly float[] MapSheetHeights = { 0f, 0.18f, 0.36f };
    public const float SpawnRingScale = 0.6f;
    /// <summary>Room kept between a spawn point and a mushroom's collider: a unit's body and a little more.</summary>
    public const float SpawnClearance = CatModel.BodyRadius + 0.6f;
    public const float MushroomColliderScale = 0.8f;
    public const float MushroomHeight = 1.2f;
    public const float MushroomBumpPower = 600f;
    public const float SplashSeconds = 1.2f;

    public static MapObject Build(MapTheme theme, Transform parent, int spawnCount, Transform? platformParent = null, Camera? sceneCamera = null)
    {
        var root = new GameObject("Arena-" + theme.id, parent);
        root.SetActive(false);
        var surface = root.AddComponent<NavSurface>();
        surface.agentRadius = CatModel.BodyRadius;
        AddAtmosphere(root, theme, sceneCamera);

        var outline = theme.Outline();
        MapArt.Solid(root.transform, "Island", MapArt.Island(theme, outline, IslandDepth), new Material(Color.white, "island-" + theme.id) { shininess = 0.08f });

        var (verts, tris) = TopSurface(outline);
        var ground = new GameObject("Ground", root.transform) { layer = Layers.Ground };
        var groundCollider = ground.AddComponent<MeshCollider>();
        groundCollider.SetMesh(verts, tris);
        // Cut into cells a few units across: a unit's floor box then pairs with the few triangles under it.
        groundCollider.cellSize = GroundCellSize;
        var navSource = ground.AddComponent<NavMeshSurfaceSource>();
        navSource.vertices = verts;
        navSource.triangles = tris;

        // One collider for all sheets: trigger exits are counted per collider, so moving between sheets is no exit.
        var volume = new GameObject("MapVolume", root.transform) { tag = Kartling.TagMap, layer = Layers.MapVolume };
        var (sheetVerts, sheetTris) = Stacked(verts, tris, MapSheetHeights);
        var volumeCollider = volume.AddComponent<MeshCollider>();
        volumeCollider.SetMesh(sheetVerts, sheetTris);
        volumeCollider.isTrigger = true;
        volumeCollider.convexPieces = true;

        var elim = new GameObject("Eliminate", root.transform) { tag = Kartling.TagEliminate };
        elim.transform.localPosition = new Vector3(0, -EliminateDepth - 0.5f, 0);
        elim.AddComponent<BoxCollider>().size = new Vector3(EliminateWidth, 1f, EliminateWidth);

        var shroomMat = new Material(Color.white, "mushroom-" + theme.id) { shininess = 0.4f };
        for (int i = 0; i < theme.mushrooms.Length; i++) BuildMushroom(theme, theme.mushrooms[i], i, root.transform, shroomMat);

        var spawns = new Transform[spawnCount];
        var spawnPoints = SpawnRing(theme, spawnCount);
        var spawnRoot = new GameObject("SpawnPoints", root.transform);
        for (int i = 0; i < spawnCount; i++)
        {
            var sp = new GameObject("Spawn" + i, spawnRoot.transform);
            var p = new Vector3(spawnPoints[i].X, 0f, spawnPoints[i].Y);
            sp.transform.localPosition = p;
            // Face the middle: forward (+Z) turned by yaw points along (sin yaw, cos yaw).
            sp.transform.localRotation = VecMath.Euler(0, MathF.Atan2(-p.X, -p.Z) * Mathf.Rad2Deg, 0);
            spawns[i] = sp.transform;
        }

        var splash = MapArt.Splash(theme, root.transform, SplashSeconds);

        var platform = MapArt.MenuPlatform(theme, platformParent ?? parent);
        AddAtmosphere(platform, theme, sceneCamera);

        return new MapObject(theme.id, theme.name, root, splash, platform, MapArt.NoticeBadge(theme),
            () => Icons.Sky(theme.skyTop, theme.skyHorizon, theme.seed), () => MapArt.Hills(theme.hillsNear, theme.hillsFar, theme.seed),
            MapArt.CloudMaterial(theme), MapArt.WaterMaterial(theme), spawns);
    }

    static void AddAtmosphere(GameObject go, MapTheme theme, Camera? cam)
    {
        var a = go.AddComponent<MapAtmosphere>();
        a.fogColor = theme.fog;
        a.skyColor = theme.skyHorizon;
        a.sceneCamera = cam;
    }

    /// <summary>The outline's triangles at y = 0, each wound so that Cross(b − a, c − a) points up (the collider's front).</summary>
    public static (Vector3[] vertices, int[] triangles) TopSurface(Vector2[] outline)
    {
        var verts = new Vector3[outline.Length];
        for (int i = 0; i < outline.Length; i++) verts[i] = new Vector3(outline[i].X, 0f, outline[i].Y);
        var list = MeshBuilder.Triangulate(outline);
        var tris = new int[list.Count * 3];
        for (int i = 0; i < list.Count; i++)
        {
            var (a, b, c) = list[i];
            if (Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]).Y < 0f) (b, c) = (c, b);
            tris[i * 3] = a; tris[i * 3 + 1] = b; tris[i * 3 + 2] = c;
        }
        return (verts, tris);
    }

    /// <summary>Copies of a surface at several heights, as one mesh.</summary>
    static (Vector3[] vertices, int[] triangles) Stacked(Vector3[] verts, int[] tris, float[] heights)
    {
        var v = new Vector3[verts.Length * heights.Length];
        var t = new int[tris.Length * heights.Length];
        for (int k = 0; k < heights.Length; k++)
        {
            for (int i = 0; i < verts.Length; i++) v[k * verts.Length + i] = verts[i] + new Vector3(0, heights[k], 0);
            for (int i = 0; i < tris.Length; i++) t[k * tris.Length + i] = tris[i] + k * verts.Length;
        }
        return (v, t);
    }

    static void BuildMushroom(MapTheme theme, MushroomSpot spot, int index, Transform parent, Material mat)
    {
        var go = new GameObject("Mushroom" + index, parent) { tag = Kartling.TagInteractable };
        go.transform.localPosition = spot.position;
        float r = spot.radius * MushroomColliderScale;
        var col = go.AddComponent<CylinderCollider>();
        col.radius = r;
        col.height = MushroomHeight;
        col.center = new Vector3(0, MushroomHeight / 2f, 0);
        var obstacle = go.AddComponent<NavMeshObstacle>();
        obstacle.radius = r;
        obstacle.height = MushroomHeight;
        obstacle.center = new Vector3(0, MushroomHeight / 2f, 0);

        // The visual squashes on its own object so the collider keeps its size.
        var visual = MapArt.Solid(go.transform, "Cap", MapArt.Mushroom(theme, spot.radius), mat);
        var anim = visual.AddComponent<Animator>();
        var bump = go.AddComponent<InteractableBump>();
        bump.bumpPower = MushroomBumpPower;
        bump.objAnim = anim;
        UiAnims.AddBumpStates(anim, bump.animName);
    }

    /// <summary>
    /// Spawn points on a ring at <see cref="SpawnRingScale"/> of the edge distance, evenly spaced; the ring is turned
    /// (and if need be shrunk or grown a little) until every point keeps clear of the mushrooms.
    /// </summary>
    public static Vector2[] SpawnRing(MapTheme theme, int count)
    {
        Vector2[] best = Array.Empty<Vector2>();
        float bestMargin = float.NegativeInfinity;
        foreach (float scale in new[] { SpawnRingScale, 0.55f, 0.65f, 0.5f, 0.7f })
        {
            for (int step = 0; step < 36; step++)
            {
                float turn = MathF.Tau / count * step / 36f;
                var pts = new Vector2[count];
                float margin = float.PositiveInfinity;
                for (int i = 0; i < count; i++)
                {
                    float a = MathF.Tau * i / count + turn - MathF.PI / 2f;
                    pts[i] = theme.EdgeAt(a) * scale;
                    foreach (var m in theme.mushrooms)
                        margin = MathF.Min(margin, Vector2.Distance(pts[i], new Vector2(m.x, m.z)) - m.radius * MushroomColliderScale - SpawnClearance);
                }
                if (margin >= 0f) return pts;
                if (margin > bestMargin) { bestMargin = margin; best = pts; }
            }
        }
        return best;
    }
}
