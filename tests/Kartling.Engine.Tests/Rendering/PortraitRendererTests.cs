/*
 * Checks PortraitRenderer by reading the pixels of its pictures: silhouette size, marker
 * positions, occlusion, edge alpha, outline, light and repeatability. One wraps a single mesh as a
 * draw list, and Flat switches shading off so that a pixel's colour is the tint and only geometry
 * remains to be measured. Centroid reduces a picture to one point, which is compared with a
 * projected position. Rows of the pixel array count from the top, while camera screen points count
 * from the bottom.
 */
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

public class PortraitRendererTests
{
    /// <summary>
    /// Built once and shared; the tests place and scale it through the matrix and leave the
    /// vertices alone.
    /// </summary>
    static readonly Mesh unitSphere = new MeshBuilder("sphere").Sphere(1f, 64).ToMesh();

    /// <summary>
    /// The left matrix applies first, so the mesh is scaled before it is moved. The other way
    /// round, a marker at 1.2 with scale 0.3 would land at 0.36.
    /// </summary>
    static List<(Mesh, Matrix4x4, Color)> One(Mesh m, Vector3 at, Color tint, float scale = 1f)
        => new() { (m, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(at), tint) };

    /// <summary>Flat light: every lit pixel shows exactly the surface colour.</summary>
    static PortraitSettings Flat(int size = 128, int supersample = 2) => new()
    {
        size = size,
        supersample = supersample,
        cameraPosition = new Vector3(0, 0, -6),
        lookAt = Vector3.Zero,
        lightIntensity = 0f,
        ambient = Color.white,
        ambientGround = Color.white,
        rimColor = Color.black,
        outlineWidth = 0f,
    };

    /// <summary>
    /// Four bytes per pixel with alpha last: in a picture 128 wide, pixel (2, 1) has its alpha at
    /// (128 + 2) x 4 + 3 = 523.
    /// </summary>
    static int Alpha(Texture2D t, int x, int y) => t.pixels[(y * t.width + x) * 4 + 3];

    /// <summary>Centre of the opaque-weighted pixels, in picture pixels with row 0 at the top.</summary>
    static Vector2 Centroid(Texture2D t)
    {
        double sx = 0, sy = 0, sa = 0;
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                int a = Alpha(t, x, y);
                // The half moves from a pixel's corner to its centre. Weighting by alpha lets a
                // half covered edge pixel count half, which gives a position finer than one pixel.
                sx += (x + 0.5) * a; sy += (y + 0.5) * a; sa += a;
            }
        // An empty picture has no centre. NaN fails the comparisons made with it, whereas (0, 0)
        // would pass a check such as "row below 24".
        return sa == 0 ? new Vector2(float.NaN) : new Vector2((float)(sx / sa), (float)(sy / sa));
    }

    [Theory]
    [InlineData(128, 1, 6f)]
    [InlineData(128, 2, 6f)]
    [InlineData(256, 3, 4.5f)]
    public void UnitSphere_GivesOpaqueDiscOfProjectedRadius_AndClearCorners(int size, int supersample, float distance)
    {
        var s = Flat(size, supersample);
        s.cameraPosition = new Vector3(0, 0, -distance);
        var tex = PortraitRenderer.Render(One(unitSphere, Vector3.Zero, Color.white), s);

        // A sphere's outline subtends asin(1/d); on the picture its radius is tan of that over tan(fov/2), in half-sizes.
        float radius = MathF.Tan(MathF.Asin(1f / distance)) / MathF.Tan(15f * Mathf.Deg2Rad) * size * 0.5f;
        // The alpha sum is the disc's area in pixels. At size 128 and distance 6 the radius is
        // 0.631 x 64 = 40.4 pixels. The 15 degrees used for it are half the field of view, so the
        // theory depends on a default of 30.
        double coverage = 0;
        for (int i = 3; i < tex.pixels.Length; i += 4) coverage += tex.pixels[i] / 255.0;
        Assert.InRange(coverage / (MathF.PI * radius * radius), 0.97, 1.03);
        Assert.Equal(255, Alpha(tex, size / 2, size / 2));
        Assert.Equal(0, Alpha(tex, 0, 0));
        Assert.Equal(0, Alpha(tex, size - 1, size - 1));
        var c = Centroid(tex);
        Assert.Equal(size / 2f, c.X, 0.5f);
        Assert.Equal(size / 2f, c.Y, 0.5f);
    }

    /// <summary>
    /// The second view looks from behind, which swaps left and right; the last two are oblique, so
    /// an error in one axis can't hide.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> Views => new()
    {
        // camera position, then the marker's world position; the camera looks at the origin.
        { 0f, 0f, -6f, 1f, 0f, 0f },
        { 0f, 0f, 6f, 1f, 0f, 0f },
        { 0f, 0f, -6f, 0f, 1f, 0f },
        { 4f, 3f, -3f, -0.5f, 0.8f, 0.6f },
        { -5f, 2f, 2f, 0.7f, -0.4f, 0.9f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void SmallMarker_LandsWhereAGameCameraWouldShowIt(float cx, float cy, float cz, float mx, float my, float mz)
    {
        const int size = 160;
        var s = Flat(size);
        s.cameraPosition = new Vector3(cx, cy, cz);
        // At a radius of 0.08 the marker's centroid stays close to its projected centre; the
        // tolerance of one pixel takes up the rest.
        var tex = PortraitRenderer.Render(One(unitSphere, new Vector3(mx, my, mz), Color.white, 0.08f), s);

        // The reference is a game camera with the same field of view, position, direction and
        // square screen.
        var f = new EngineFixture();
        f.Runtime.SetScreenSize(size, size);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.fieldOfView = s.fieldOfView;
        cam.transform.position = s.cameraPosition;
        cam.transform.rotation = VecMath.LookRotation(s.lookAt - s.cameraPosition);
        var screen = cam.WorldToScreenPoint(new Vector3(mx, my, mz));

        var c = Centroid(tex);
        // Screen points start at the bottom; picture rows at the top.
        Assert.Equal(screen.X, c.X, 1f);
        // A screen height of 100 belongs to row 60 of 160.
        Assert.Equal(size - screen.Y, c.Y, 1f);
    }

    [Fact]
    public void PlusX_IsOnTheRight_AndPlusY_OnTop_SeenFromBehind()
    {
        var s = Flat(64);
        var right = Centroid(PortraitRenderer.Render(One(unitSphere, new Vector3(1.2f, 0, 0), Color.white, 0.3f), s));
        var up = Centroid(PortraitRenderer.Render(One(unitSphere, new Vector3(0, 1.2f, 0), Color.white, 0.3f), s));
        // The middle is 32. An offset of 1.2 at distance 6 shifts the marker by about 24 pixels,
        // to x 56 or row 8, so the limits mainly catch a flipped axis.
        Assert.True(right.X > 40, $"+X marker at x {right.X}");
        Assert.True(up.Y < 24, $"+Y marker at row {up.Y}");
    }

    [Fact]
    public void NearerGeometry_HidesFartherGeometry_WhateverTheDrawOrder()
    {
        var s = Flat(96);
        // The camera is at z = -6, so red is in front. Its disc reaches about 18 pixels from the
        // middle and the blue one about 39, so the pixel 36 away shows blue alone.
        var red = (unitSphere, Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0, 0, -1f), Color.red);
        var blue = (unitSphere, Matrix4x4.CreateScale(1.5f) * Matrix4x4.CreateTranslation(0, 0, 1f), Color.blue);
        var nearFirst = PortraitRenderer.Render(new List<(Mesh, Matrix4x4, Color)> { red, blue }, s);
        var farFirst = PortraitRenderer.Render(new List<(Mesh, Matrix4x4, Color)> { blue, red }, s);

        Assert.Equal(Color.red, nearFirst.GetPixel(48, 48));
        Assert.Equal(Color.blue, nearFirst.GetPixel(48, 12));
        // Comparing all bytes also covers the rim where the two spheres meet.
        Assert.Equal(nearFirst.pixels, farFirst.pixels);
    }

    [Fact]
    public void EdgePixels_HavePartialAlpha_ButKeepTheSurfaceColour()
    {
        var tint = new Color(0.8f, 0.2f, 0.4f);
        var tex = PortraitRenderer.Render(One(unitSphere, Vector3.Zero, tint), Flat(96, 4));
        int partial = 0;
        for (int y = 0; y < 96; y++)
            for (int x = 0; x < 96; x++)
            {
                var c = tex.GetPixel(x, y);
                // A fully clear pixel has no surface colour to compare.
                if (c.a == 0f) continue;
                if (c.a < 1f) partial++;
                // Colour is stored without being multiplied by alpha: a half covered pixel keeps
                // red 0.8, not 0.4, so no dark fringe appears on a bright background.
                Assert.Equal(tint.r, c.r, 0.01f);
                Assert.Equal(tint.g, c.g, 0.01f);
                Assert.Equal(tint.b, c.b, 0.01f);
            }
        Assert.True(partial > 40, $"{partial} anti-aliased edge pixels");
    }

    [Fact]
    public void Outline_DrawsDarkOpaqueRingJustOutsideTheSilhouette()
    {
        const int size = 128;
        var s = Flat(size);
        s.outlineWidth = 3f;
        s.outlineColor = new Color(0.1f, 0.05f, 0.1f);
        var with = PortraitRenderer.Render(One(unitSphere, Vector3.Zero, Color.white), s);
        s.outlineWidth = 0f;
        var without = PortraitRenderer.Render(One(unitSphere, Vector3.Zero, Color.white), s);

        float r = MathF.Tan(MathF.Asin(1f / 6f)) / MathF.Tan(15f * Mathf.Deg2Rad) * size * 0.5f;
        for (int k = 0; k < 16; k++)
        {
            float ang = k * MathF.Tau / 16;
            Color At(Texture2D t, float d) => t.GetPixel((int)(size / 2f + MathF.Cos(ang) * d), (int)(size / 2f + MathF.Sin(ang) * d));
            // For a width of 3, 1.5 beyond the silhouette is the middle of the ring, 4.5 is clear
            // of it, and 3 inside must still show the surface. The picture without an outline
            // proves that the ring pixel isn't part of the sphere.
            var ring = At(with, r + 1.5f);
            Assert.Equal(1f, ring.a, 0.01f);
            Assert.True(ring.r < 0.15f && ring.g < 0.15f, $"ring pixel {ring}");
            Assert.Equal(0f, At(without, r + 1.5f).a);
            Assert.Equal(0f, At(with, r + 4.5f).a);
            Assert.Equal(Color.white, At(with, r - 3f));
        }
    }

    [Fact]
    public void LitSide_IsBrighterThanTheSideAwayFromTheLight()
    {
        var s = new PortraitSettings { size = 64, cameraPosition = new Vector3(0, 0, -6), lookAt = Vector3.Zero, outlineWidth = 0f };
        s.lightDirection = new Vector3(-1, 0, 0); // shining towards -X, so the +X side (on the right) is lit.
        var tex = PortraitRenderer.Render(One(unitSphere, Vector3.Zero, Color.white), s);
        // Both samples lie 12 pixels from the middle column, so the sphere's shape affects them
        // equally and only the light can tell them apart.
        float right = tex.GetPixel(44, 32).r, left = tex.GetPixel(20, 32).r;
        Assert.True(right > left + 0.2f, $"right {right}, left {left}");
    }

    [Fact]
    public void Render_IsDeterministic_AlsoAfterADifferentPortraitInBetween()
    {
        var cat = new MeshBuilder("cat")
            .Paint(new Color(1f, 0.82f, 0.2f)).At(new Vector3(0, 0.28f, 0)).Torus(0.62f, 0.17f, 32, 12)
            .Paint(new Color(1f, 0.6f, 0.3f)).At(new Vector3(0, 0.8f, 0)).Sphere(0.35f, 24)
            .ToMesh();
        var parts = new List<(Mesh, Matrix4x4, Color)> { (cat, Matrix4x4.Identity, Color.white) };
        var s = new PortraitSettings { size = 96, shininess = 0.5f }.Frame(cat.bounds, 200f, 15f);
        var first = PortraitRenderer.Render(parts, s);
        // A bigger, different picture in between must leave nothing behind for the next one.
        PortraitRenderer.Render(One(unitSphere, new Vector3(0, 0.3f, 0), Color.red), new PortraitSettings { size = 160, supersample = 3 });
        var again = PortraitRenderer.Render(parts, s);
        Assert.Equal(first.pixels, again.pixels);
        // Two empty pictures would also be equal, so the middle pixel has to be opaque.
        Assert.Equal(255, first.pixels[(48 * 96 + 48) * 4 + 3]);
    }

    [Fact]
    public void RenderSprite_CoversTheWholePicture_AndTheTextureIsMarkedChanged()
    {
        var sprite = PortraitRenderer.RenderSprite(One(unitSphere, Vector3.Zero, Color.white), Flat(48), "cat portrait");
        Assert.Equal(48, sprite.texture.width);
        Assert.Equal(new Rect(0, 0, 48, 48), sprite.rect);
        // The renderer itself has to raise the version; the caller does nothing for it.
        Assert.True(sprite.texture.Version > 0);
        Assert.Equal("cat portrait", sprite.name);
    }
}
