/*
 * Compares the full and light meshes of the catalogue's cats, first as data (colours, bounds,
 * normals, triangle counts), then as rendered pictures, and finally by which of them is drawn in a
 * match, on the menu and in the shop. CatIds feeds the per-cat theories from the catalogue, and
 * Cat turns an id back into its definition. Picture renders one level at the switch size for the
 * pixel comparison. Levels asks the renderers which mesh they would use for a camera and counts
 * the two kinds.
 */
using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

public class CatDetailTests
{
    /// <summary>
    /// Read from the catalogue, so a cat added there is tested without a change here; passing ids
    /// gives each cat a test case of its own.
    /// </summary>
    public static TheoryData<string> CatIds
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (var c in GameContent.Load().cats) data.Add(c.id);
            return data;
        }
    }

    /// <summary>
    /// Single throws when the id is missing or used twice, so a test cannot run on the wrong cat.
    /// </summary>
    static CatDef Cat(string id) => GameContent.Load().cats.Single(c => c.id == id);

    static float Drift(Bounds a, Bounds b)
    {
        // Largest shift of a box face: if the low corners differ by 0.002 in X and the high
        // corners by 0.005 in Y, the drift is 0.005.
        var d = Vector3.Max(Vector3.Abs(a.min - b.min), Vector3.Abs(a.max - b.max));
        return MathF.Max(d.X, MathF.Max(d.Y, d.Z));
    }

    [Theory]
    [MemberData(nameof(CatIds))]
    public void EveryCatLook_HasALightLevel_WithTheSamePartsColoursAndOutline(string id)
    {
        var def = Cat(id);
        var full = UnitMeshes.For(def);
        var light = UnitMeshes.For(def, DetailLevel.Light);
        // Same reference, so the default level is Full and repeated requests share one mesh
        // instead of building another.
        Assert.Same(full.cat, UnitMeshes.For(def, DetailLevel.Full).cat);
        Assert.Same(light.cat, UnitMeshes.For(def, DetailLevel.Light).cat);
        Assert.NotSame(full.cat, light.cat);
        Assert.NotSame(full.vehicle, light.vehicle);

        foreach (var (f, l) in new[] { (full.cat, light.cat), (full.vehicle, light.vehicle) })
        {
            // One mesh may keep its full triangle count; the halving is required further down for
            // cat and vehicle together.
            Assert.True(l.triangleCount <= f.triangleCount, $"{l.name}: {l.triangleCount} triangles against {f.triangleCount}");
            // No part dropped or painted differently, none moved or resized.
            Assert.Equal(f.colors.Distinct().OrderBy(c => c.GetHashCode()), l.colors.Distinct().OrderBy(c => c.GetHashCode()));
            Assert.True(Drift(f.bounds, l.bounds) < 0.01f, $"{l.name} reaches {Drift(f.bounds, l.bounds):F3} past the full outline");
            Assert.Equal(l.vertexCount, l.normals.Length);
            Assert.All(l.normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
        }
        int fullTris = full.cat.triangleCount + full.vehicle.triangleCount, lightTris = light.cat.triangleCount + light.vehicle.triangleCount;
        Assert.True(lightTris * 2 <= fullTris, $"{id}: the light unit has {lightTris} triangles against {fullTris}");
    }

    /// <summary>The unit drawn from above and behind, as the match camera sees it, at about the switch size.</summary>
    static Texture2D Picture(CatDef def, int level)
    {
        var (cat, vehicle) = UnitMeshes.For(def, level);
        var (fullCat, fullVehicle) = UnitMeshes.For(def);
        // Both levels are framed by the full meshes, so the two pictures line up pixel for pixel
        // and a changed outline shows as a difference.
        var frame = fullCat.bounds;
        frame.Encapsulate(fullVehicle.bounds);
        var settings = new PortraitSettings { size = (int)UnitMeshes.LightBelowPixels, outlineWidth = 0f, supersample = 1 }.Frame(frame, yaw: 200f, pitch: 50f, margin: 1f);
        return PortraitRenderer.Render(new List<(Mesh, Matrix4x4, Color)> { (vehicle, Matrix4x4.Identity, Color.white), (cat, Matrix4x4.Identity, Color.white) }, settings);
    }

    [Theory]
    [MemberData(nameof(CatIds))]
    public void AtTheSwitchSize_TheLightUnitLooksLikeTheFullOne(string id)
    {
        var def = Cat(id);
        var full = Picture(def, DetailLevel.Full);
        var light = Picture(def, DetailLevel.Light);
        double sum = 0;
        int covered = 0, off = 0;
        for (int y = 0; y < full.height; y++)
            for (int x = 0; x < full.width; x++)
            {
                var a = full.GetPixel(x, y);
                var b = light.GetPixel(x, y);
                // Pixels empty in both pictures are skipped; counting the background would pull
                // the mean towards zero.
                if (a.a == 0f && b.a == 0f) continue;
                covered++;
                // Colours are weighted by alpha, then averaged over three channels on a scale of
                // 255. Half-transparent pure red against an empty pixel gives 0.5 ÷ 3 × 255 =
                // 42.5, which counts as visibly different.
                float d = (MathF.Abs(a.r * a.a - b.r * b.a) + MathF.Abs(a.g * a.a - b.g * b.a) + MathF.Abs(a.b * a.a - b.b * b.a)) / 3f * 255f;
                sum += d;
                if (d > 24f) off++;
            }
        // What differs is single pixels along the edges between parts, not areas.
        Assert.True(covered > 2000, $"only {covered} pixels drawn");
        Assert.True(sum / covered < 8.0, $"{id}: mean difference {sum / covered:F1} of 255");
        Assert.True(off < covered * 0.08, $"{id}: {off} of {covered} pixels visibly different");
    }

    /// <summary>
    /// Counts model parts, not units, by comparing references to the mesh chosen for this view. A
    /// part that draws neither mesh is left out of both counts, so the exact pairs expected below
    /// would fail.
    /// </summary>
    static (int full, int light) Levels(IEnumerable<Kartling> units, int height, Camera? cam = null)
    {
        var view = DetailView.Of(cam ?? Camera.main!, height);
        int full = 0, light = 0;
        foreach (var u in units)
            foreach (var r in u.modelRendererRef)
            {
                var drawn = r.MeshFor(view);
                if (drawn == r.lightMesh) light++;
                else if (drawn == r.mesh) full++;
            }
        return (full, light);
    }

    [Fact]
    public void UnitsInAMatchDrawTheirLightMeshes_TheCloseUpMenuCatItsFullOnes()
    {
        using var host = MatchFlow.Veteran();
        using var scope = host.Enter();
        var menuCat = CatManager.instance!.mainMenuCat!;
        // A unit has two model parts, vehicle and cat, so one cat in full detail gives 2 and 0.
        Assert.Equal((2, 0), Levels(new[] { menuCat }, 960));

        MatchFlow.StartMatch(host);
        host.Run(2f);
        var units = host.Game.inMatchKartling;
        Assert.True(units.Count >= 4, $"{units.Count} units in the match");
        foreach (var u in units)
        {
            var light = UnitMeshes.For(Cat(u.id), DetailLevel.Light);
            // Part 0 is the vehicle and part 1 the cat; other checks here rely on that order.
            Assert.Same(light.vehicle, u.modelRendererRef[0].lightMesh);
            Assert.Same(light.cat, u.modelRendererRef[1].lightMesh);
        }
        // Most draw light; one right in front of the camera may stay full.
        var (fullCount, lightCount) = Levels(units, 960);
        // Three parts may stay full, one whole unit and one part more: with 6 units, at least 9 of
        // the 12 must be light.
        Assert.True(lightCount >= 2 * units.Count - 3, $"{lightCount} light and {fullCount} full model parts");
    }

    [Fact]
    public void TheShopsSpotlightCatDrawsFull_TheSmallerCatsBesideItLight()
    {
        using var host = MatchFlow.Veteran();
        using var scope = host.Enter();
        ShopFlow.OpenCatPage(host);
        host.Run(1.5f);
        var shop = ShopFlow.Shop;
        // The shop is drawn by a camera of its own, so the level has to be judged from that one
        // and not from the main camera.
        var cam = shop.shopLayout!.GetComponentInChildren<Camera>()!;
        var clip = RenderMath.WorldToClip(cam);
        Assert.Equal((2, 0), Levels(new[] { shop.spotlightCat! }, 960, cam));
        // Cats that are inactive or outside the camera's view are left out, since they are not on
        // screen beside the spotlight.
        var beside = shop.shopCat.Where(k => k != shop.spotlightCat && k.gameObject.ActiveInHierarchy && RenderMath.InFrustum(k.modelRendererRef[1].bounds, clip)).ToList();
        // Without this, an empty list would match the expected 0 and 0 and the check would prove
        // nothing.
        Assert.NotEmpty(beside);
        Assert.Equal((0, 2 * beside.Count), Levels(beside, 960, cam));
    }
}
