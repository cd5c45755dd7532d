/*
 * Tests the choice between a full and a light mesh by size on screen. DetailView.Of captures the
 * camera, ScreenSize turns a sphere into pixels, and Choose compares that with the switch size and
 * the level in use; MeshFor on a renderer joins these steps and remembers its level between calls.
 * Because of that memory the order of calls matters: the same size can give either mesh, depending
 * on what was drawn before.
 */
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

public class DetailLevelTests
{
    /// <summary>
    /// Constants, because attribute arguments must be known at compile time.
    /// </summary>
    const int F = DetailLevel.Full, L = DetailLevel.Light;

    // Switch at 100 px: a full renderer turns light below it, a light one turns full only past 120 px.
    [Theory]
    [InlineData(40f, F, L)]
    [InlineData(99.9f, F, L)]
    [InlineData(100f, F, F)]
    [InlineData(110f, F, F)]
    [InlineData(400f, F, F)]
    [InlineData(40f, L, L)]
    [InlineData(100f, L, L)]
    [InlineData(119.9f, L, L)]
    [InlineData(120f, L, L)]
    [InlineData(120.5f, L, F)]
    [InlineData(float.PositiveInfinity, L, F)]
    [InlineData(float.NaN, L, L)]
    [InlineData(float.NaN, F, F)]
    public void Choose_GoesLightBelowTheSwitch_AndFullOnlyPastTheMargin(float pixels, int current, int expected)
    {
        // Both limits are strict: exactly 100 keeps full and exactly 120 keeps light. NaN compares
        // false with everything, so it passes neither limit and the current level stays, as the
        // last two rows show.
        Assert.Equal(expected, DetailLevel.Choose(pixels, 100f, current));
    }

    [Fact]
    public void ASizeWobblingAroundTheSwitch_ChangesLevelOnce()
    {
        // A unit driving about at the switch size, its size on screen wobbling by ±8 %.
        int level = F, changes = 0;
        for (int i = 0; i < 200; i++)
        {
            // The first size is 100 + 0 - 5 = 95, which forces light at once. Later peaks reach
            // 108 at most, short of 120, so the level never goes back.
            float pixels = 100f + 8f * MathF.Sin(i * 0.7f) - (i == 0 ? 5f : 0f);
            int next = DetailLevel.Choose(pixels, 100f, level);
            if (next != level) changes++;
            level = next;
        }
        Assert.Equal(L, level);
        Assert.Equal(1, changes);
    }

    static Camera MatchCamera(EngineFixture f, bool ortho, int width = 540, int height = 960)
    {
        f.Runtime.SetScreenSize(width, height);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 9, -7);
        cam.transform.rotation = VecMath.Euler(50, 0, 0);
        cam.orthographic = ortho;
        return cam;
    }

    // The size agrees with where the camera puts the sphere's top and bottom edge on screen.
    [Theory]
    [InlineData(false, 0f, 0f, 0f, 0.6f, 540, 960)]
    [InlineData(false, 3f, 0.5f, 4f, 0.6f, 540, 960)]
    [InlineData(false, -2f, 0f, 12f, 1.5f, 1280, 720)]
    [InlineData(false, 0f, 0f, 0f, 0.6f, 360, 640)]
    [InlineData(true, 1f, 0f, 2f, 0.6f, 540, 960)]
    [InlineData(true, 0f, 0f, 0f, 2f, 1280, 720)]
    public void ScreenSize_IsTheDiameterTheCameraDraws(bool ortho, float x, float y, float z, float radius, int width, int height)
    {
        var f = new EngineFixture();
        var cam = MatchCamera(f, ortho, width, height);
        var center = new Vector3(x, y, z);
        // The camera's own up is at right angles to its view, so the top and bottom points share
        // one depth and their screen distance is the drawn diameter.
        var up = Vector3.Transform(VecMath.Up, cam.transform.rotation);
        var top = cam.WorldToScreenPoint(center + up * radius);
        var bottom = cam.WorldToScreenPoint(center - up * radius);
        float drawn = Vector2.Distance(new Vector2(top.X, top.Y), new Vector2(bottom.X, bottom.Y));

        float size = DetailLevel.ScreenSize(DetailView.Of(cam, height), center, radius);
        // Allows 3 % either way: 100 drawn pixels accept 97 to 103.
        Assert.InRange(size, drawn * 0.97f, drawn * 1.03f);
    }

    [Fact]
    public void ScreenSize_OfASphereAroundTheCamera_IsAsBigAsItGets()
    {
        var f = new EngineFixture();
        var cam = MatchCamera(f, false);
        Assert.Equal(float.PositiveInfinity, DetailLevel.ScreenSize(DetailView.Of(cam, 960), cam.transform.position, 1f));
        // This sphere lies wholly behind the camera, about 8.4 back along the view with radius 1.
        // It has no usable depth to divide by, and infinity makes Choose pick full.
        Assert.Equal(float.PositiveInfinity, DetailLevel.ScreenSize(DetailView.Of(cam, 960), new Vector3(0, 9, -20), 1f));
    }

    /// <summary>
    /// Both meshes have the same outer size and differ in segments, 32 against 8. With the switch
    /// at 150 px, the way back to full is past 180.
    /// </summary>
    static (MeshRenderer r, Mesh full, Mesh light) Unit()
    {
        var full = new MeshBuilder("full").Sphere(0.5f, 32).ToMesh();
        var light = new MeshBuilder("light").Sphere(0.5f, 8).ToMesh();
        var r = new GameObject("unit").AddComponent<MeshRenderer>();
        r.mesh = full;
        r.lightMesh = light;
        r.lightBelowPixels = 150f;
        return (r, full, light);
    }

    [Fact]
    public void ARendererDrawsItsLightMesh_OnlyWhileSmallOnScreen()
    {
        var f = new EngineFixture();
        var cam = MatchCamera(f, false);
        var (r, full, light) = Unit();
        var ahead = Vector3.Transform(VecMath.Forward, cam.transform.rotation);
        // Puts the unit on the view's centre line, so distance equals depth. The same renderer is
        // reused, so each call starts from the level the previous one left.
        Mesh? At(float distance)
        {
            r.transform.position = cam.transform.position + ahead * distance;
            return r.MeshFor(DetailView.Of(cam, 960));
        }
        // The sphere round the mesh (1.73 across) covers 1440 px at depth 1 (960 px, 60°): 150 px at 9.6, 180 px at 8.
        Assert.Same(full, At(3f));
        Assert.Same(light, At(12f));
        // 1440 / 9 = 160 px lies between 150 and 180, so the level stays light here, yet stays
        // full two lines down after 7.5 (192 px) has switched it.
        Assert.Same(light, At(9f));
        Assert.Same(full, At(7.5f));
        Assert.Same(full, At(9f));
        Assert.Same(light, At(30f));
        Assert.Same(light, r.meshDrawn);
    }

    [Fact]
    public void TurningAUnitKeepsItsLevel_GrowingItBringsTheFullMeshBack()
    {
        var f = new EngineFixture();
        var cam = MatchCamera(f, false);
        // The light mesh stays the small sphere from Unit; only the full one is replaced next.
        var (r, full, light) = Unit();
        // A flat mesh whose box grows a lot when turned 45° (a box test would cross the switch).
        r.mesh = full = new MeshBuilder("disc").Cylinder(0.6f, 0.1f, 32).ToMesh();
        var ahead = Vector3.Transform(VecMath.Forward, cam.transform.rotation);
        // 135 px as a sphere; its box turned 45° would be 190 px, past the way back to full.
        r.transform.position = cam.transform.position + ahead * 10.5f;
        var view = DetailView.Of(cam, 960);
        Assert.Same(light, r.MeshFor(view));
        // The steps of 15° include 45°, where the disc's box is widest and a size taken from it
        // would pass 180 px.
        for (int yaw = 0; yaw < 360; yaw += 15)
        {
            r.transform.rotation = VecMath.Euler(0, yaw, 0);
            Assert.Same(light, r.MeshFor(view));
        }
        // Scaling does count: 135 * 1.6 = 216 px, past the 180 needed to return to full.
        r.transform.localScale = Vector3.One * 1.6f;
        Assert.Same(full, r.MeshFor(view));
    }

    [Fact]
    public void AForcedLevel_WinsOverTheSize_AndARendererWithoutALightMeshAlwaysDrawsItsMesh()
    {
        var f = new EngineFixture();
        var cam = MatchCamera(f, false);
        var (r, full, light) = Unit();
        // At distance 2 the unit covers about 720 px, so its size alone would choose full, and
        // only the forced level explains light.
        r.transform.position = cam.transform.position + Vector3.Transform(VecMath.Forward, cam.transform.rotation) * 2f;
        Assert.Same(light, r.MeshFor(DetailView.Of(cam, 960, DetailLevel.Light)));
        Assert.Same(full, r.MeshFor(DetailView.Of(cam, 960, DetailLevel.Full)));
        // Here the depth is about 63, giving some 23 px, so the roles are swapped: the size asks
        // for light and the forced level holds full.
        r.transform.position = new Vector3(0, 0, 80);
        Assert.Same(full, r.MeshFor(DetailView.Of(cam, 960, DetailLevel.Full)));
        Assert.Same(light, r.MeshFor(DetailView.Of(cam, 960)));

        // Without a light mesh there is nothing to switch to, so neither the small size nor a
        // forced light level may yield null.
        r.lightMesh = null;
        Assert.Same(full, r.MeshFor(DetailView.Of(cam, 960)));
        Assert.Same(full, r.MeshFor(DetailView.Of(cam, 960, DetailLevel.Light)));
    }
}
