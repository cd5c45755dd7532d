/*
 * Holds the camera's own projection and the matrices handed to the GPU to the same picture. Points
 * go from world to screen and back through a ray, or through RenderMath to pixels, and both routes
 * must agree for perspective and orthographic views. Further tests cover box culling, the depth
 * range and the layer mask. Each test builds an EngineFixture before its first GameObject, which
 * is given no runtime of its own.
 */
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

public class CameraTests
{
    /// <summary>
    /// A camera 9 up and 7 back, pitched 50° down: its centre line meets the ground near z 0.55, so
    /// points around the origin fall in the middle of the portrait picture.
    /// </summary>
    static Camera MatchCamera(EngineFixture f, bool ortho = false)
    {
        f.Runtime.SetScreenSize(540, 960);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 9, -7);
        cam.transform.rotation = VecMath.Euler(50, 0, 0);
        cam.orthographic = ortho;
        return cam;
    }

    /// <summary>
    /// The last value chooses the orthographic camera. The points must lie between the clip planes,
    /// because the matrix test also checks their depth.
    /// </summary>
    public static TheoryData<float, float, float, bool> Points => new()
    {
        { 0f, 0f, 0f, false }, { 3f, 0.5f, 2f, false }, { -4f, 1f, -1f, false }, { 2f, -3f, 6f, false },
        { 0f, 0f, 0f, true }, { 3f, 0.5f, 2f, true }, { -4f, 1f, -1f, true },
    };

    [Theory]
    [InlineData(0f, 0.5f, 0f, 1f, true)]       // ahead, in the middle of the picture
    [InlineData(0f, 9f, -9f, 1f, false)]      // behind the camera
    [InlineData(30f, 0f, 0f, 1f, false)]      // far off to the side
    [InlineData(0f, -200f, 0f, 4f, false)]    // far below, where resting copies wait
    [InlineData(0f, 0f, 0f, 800f, true)]      // a box around the camera
    [InlineData(0f, 0f, 600f, 1f, false)]     // past the far plane
    [InlineData(4.1f, 0f, 0f, 1f, true)]      // partly in at the right edge (the picture ends near x 3.7)
    public void CanSee_TellsBoxesInThePictureFromThoseOutside(float x, float y, float z, float size, bool seen)
    {
        var f = new EngineFixture();
        var cam = MatchCamera(f);
        var box = new Bounds(new Vector3(x, y, z), Vector3.One * size);
        Assert.Equal(seen, cam.CanSee(box));
        // Agrees with the screen: a box whose centre lands inside the picture is always seen.
        var s = cam.WorldToScreenPoint(box.center);
        // This holds one way only. The box at x 4.1 spans 3.6 to 4.6, so its edge is in the
        // picture and it is seen although its centre is not.
        if (s.Z > cam.nearClipPlane && s.Z < cam.farClipPlane && s.X is >= 0 and <= 540 && s.Y is >= 0 and <= 960) Assert.True(cam.CanSee(box));
    }

    [Theory]
    [MemberData(nameof(Points))]
    public void WorldToScreen_ThenRay_PassesThroughThePoint(float x, float y, float z, bool ortho)
    {
        var f = new EngineFixture();
        var cam = MatchCamera(f, ortho);
        var world = new Vector3(x, y, z);
        var screen = cam.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0f);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Distance from the point to the ray's line.
        var d = world - ray.origin;
        // Taking away the part of d that runs along the ray leaves the perpendicular part, whose
        // length is the distance. That works only while the ray's direction has length 1.
        var off = d - ray.direction * Vector3.Dot(d, ray.direction);
        Assert.True(off.Length() < 1e-3f, $"ray misses by {off.Length()}");
        // The distance check would also accept a point behind the origin, so the ray must point
        // towards it as well.
        Assert.True(Vector3.Dot(d, ray.direction) > 0f);
    }

    [Theory]
    [MemberData(nameof(Points))]
    public void GpuMatrices_PlacePointsWhereTheCameraSaysTheyAre(float x, float y, float z, bool ortho)
    {
        var f = new EngineFixture();
        var cam = MatchCamera(f, ortho);
        var world = new Vector3(x, y, z);
        var expected = cam.WorldToScreenPoint(world);
        var clip = Vector4.Transform(new Vector4(world, 1f), RenderMath.WorldToClip(cam));
        var px = RenderMath.ClipToPixels(clip, cam.pixelWidth, cam.pixelHeight);
        // Compared to two decimals, about a hundredth of a pixel, as the two routes round
        // differently in float.
        Assert.Equal(expected.X, px.X, 2);
        Assert.Equal(expected.Y, px.Y, 2);
        // In front of the camera and between the clip planes, depth is inside -1..1.
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
    }

    [Fact]
    public void MatchCamera_SeesPlusXOnTheRight_AndFarPointsHigher()
    {
        var f = new EngineFixture();
        var cam = MatchCamera(f);
        var clip = RenderMath.WorldToClip(cam);
        Vector2 Px(Vector3 p) => RenderMath.ClipToPixels(Vector4.Transform(new Vector4(p, 1f), clip), 540, 960);
        // 270 is the middle column of the 540 wide picture. The last check relies on pixel y
        // growing upwards.
        Assert.True(Px(new Vector3(3, 0, 0)).X > 270f);
        Assert.True(Px(new Vector3(-3, 0, 0)).X < 270f);
        Assert.True(Px(new Vector3(0, 0, 4)).Y > Px(new Vector3(0, 0, 0)).Y);
    }

    [Fact]
    public void DepthGrowsWithDistance_NearAndFarPlanesMapToTheClipEnds()
    {
        var f = new EngineFixture();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.nearClipPlane = 0.5f; cam.farClipPlane = 100f;
        var m = RenderMath.WorldToClip(cam);
        // The camera is left unplaced at the origin looking along +Z, so z is the distance itself.
        // Dividing by W turns the clip value into the depth that runs from -1 at 0.5 to 1 at 100.
        float Depth(float z) { var c = Vector4.Transform(new Vector4(0, 0, z, 1), m); return c.Z / c.W; }
        Assert.Equal(-1f, Depth(0.5f), 3);
        Assert.Equal(1f, Depth(100f), 3);
        Assert.True(Depth(10f) < Depth(20f));
    }

    [Fact]
    public void CullingMask_SelectsLayersByBit()
    {
        var f = new EngineFixture();
        var cam = new GameObject("cam").AddComponent<Camera>();
        // Bits 0 and 5 make 33; layer 4 would need bit value 16, which is not in it.
        cam.cullingMask = (1 << 0) | (1 << 5);
        Assert.True(cam.SeesLayer(0));
        Assert.True(cam.SeesLayer(5));
        Assert.False(cam.SeesLayer(4));
    }
}
