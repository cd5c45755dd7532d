/*
 * Checks generated meshes for the geometry a renderer relies on: closed surfaces, outward winding,
 * matching normals, plausible volumes and clockwise front faces on screen. Most theories take a
 * kind name, which Build turns into a finished mesh. One winding rule runs through them: for a
 * triangle a, b, c the vector Cross(b - a, c - a) points out of the solid. The facts that build
 * their own meshes cover the torus tube, painting, transforms, combining, flat shapes and version
 * counting.
 */
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

public class MeshBuilderTests
{
    /// <summary>
    /// Each name needs an arm in Build, or the theories fed from here fail with its
    /// ArgumentException. A name added here is checked for closedness and winding without further
    /// work.
    /// </summary>
    public static TheoryData<string> Solids => new()
    {
        "sphere", "ellipsoid", "cylinder", "cone", "frustum", "capsule", "torus", "box", "roundedBox", "bevelBox", "extrude", "island", "lathe", "mirrored",
    };

    /// <summary>
    /// The volume theory works out its expected numbers from these sizes, so change both together:
    /// the box is 1 x 2 x 3 = 6, and the L has an area of 3 and is extruded by 1.
    /// </summary>
    static Mesh Build(string kind) => kind switch
    {
        "sphere" => new MeshBuilder().Sphere(1f, 32).ToMesh(),
        "ellipsoid" => new MeshBuilder().Ellipsoid(new Vector3(1f, 0.5f, 2f), 32).ToMesh(),
        "cylinder" => new MeshBuilder().Cylinder(0.5f, 2f, 32).ToMesh(),
        "cone" => new MeshBuilder().Cone(1f, 1.5f, 32).ToMesh(),
        "frustum" => new MeshBuilder().Frustum(1f, 0.5f, 1f, 32).ToMesh(),
        "capsule" => new MeshBuilder().Capsule(0.5f, 2f, 32).ToMesh(),
        "torus" => new MeshBuilder().Torus(1f, 0.25f, 48, 16).ToMesh(),
        "box" => new MeshBuilder().Box(1f, 2f, 3f).ToMesh(),
        "roundedBox" => new MeshBuilder().RoundedBox(new Vector3(1f, 2f, 3f), 0.3f, 4).ToMesh(),
        "bevelBox" => new MeshBuilder().RoundedBox(new Vector3(1f, 1f, 1f), 0.1f, 1).ToMesh(),
        "extrude" => new MeshBuilder().Extrude(LShape, 1f).ToMesh(),
        "island" => new MeshBuilder().Island(MeshBuilder.BlobOutline(3f, 20, 0.15f, 5), 2f, 0.3f, Color.white, Color.gray, 4, 0.2f, 9).ToMesh(),
        "lathe" => new MeshBuilder().Lathe(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(0.6f, 1), new Vector2(0, 1.2f) }, 24).ToMesh(),
        // A mirroring transform must not turn the solid inside out.
        "mirrored" => new MeshBuilder().At(new Vector3(1, 2, 3), new Vector3(10, 20, 30), new Vector3(-1f, 1f, 2f)).Cylinder(0.5f, 1f, 24).ToMesh(),
        _ => throw new ArgumentException(kind),
    };

    // Concave outline, counter-clockwise seen from above.
    static readonly Vector2[] LShape = { new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2) };

    /// <summary>Six times the signed volume: positive when faces wind outward by the Cross(b - a, c - a) rule.</summary>
    static float SignedVolume(Mesh m)
    {
        // Each term is six times the signed volume of the tetrahedron between the origin and one
        // triangle. On a closed mesh the parts outside the solid cancel, so the position of the
        // origin doesn't matter. The sum is a double to keep rounding small over many triangles.
        double v = 0;
        var t = m.triangles; var p = m.vertices;
        for (int i = 0; i < t.Length; i += 3) v += Vector3.Dot(p[t[i]], Vector3.Cross(p[t[i + 1]], p[t[i + 2]]));
        // The division by six happens here, so callers get the volume itself: 6 for the 1 x 2 x 3
        // box.
        return (float)(v / 6.0);
    }

    /// <summary>
    /// Where two triangles of a closed, evenly wound surface meet, they cross the shared edge in
    /// opposite directions. Each directed edge must therefore occur once, and its reverse must
    /// occur too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Solids))]
    public void Solid_IsClosed_AndEveryEdgeRunsOppositeWaysInItsTwoTriangles(string kind)
    {
        var m = Build(kind);
        // Weld by position: primitives split vertices at seams and creases.
        var id = new Dictionary<(int, int, int), int>();
        // Rounds to a grid of 0.0001 and hands out ids in order of first sight. Copies of a point
        // that differ by float noise then share an id: 0.50001 and 0.49999 both become 5000.
        int Key(Vector3 v)
        {
            var k = ((int)MathF.Round(v.X * 1e4f), (int)MathF.Round(v.Y * 1e4f), (int)MathF.Round(v.Z * 1e4f));
            if (!id.TryGetValue(k, out var i)) { i = id.Count; id[k] = i; }
            return i;
        }
        var directed = new Dictionary<(int, int), int>();
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            int a = Key(m.vertices[m.triangles[i]]), b = Key(m.vertices[m.triangles[i + 1]]), c = Key(m.vertices[m.triangles[i + 2]]);
            foreach (var e in new[] { (a, b), (b, c), (c, a) })
            {
                // Two corners can weld into one, which leaves a side without length or neighbour.
                // The other two sides of such a triangle then run as a->c and c->a and satisfy
                // each other.
                if (e.Item1 == e.Item2) continue;
                directed[e] = directed.GetValueOrDefault(e) + 1;
            }
        }
        foreach (var ((a, b), n) in directed)
        {
            // A second use in the same direction means a flipped triangle or a surface laid twice.
            Assert.True(n == 1, $"{kind}: edge {a}->{b} used {n} times in the same direction");
            Assert.True(directed.ContainsKey((b, a)), $"{kind}: edge {a}->{b} has no neighbour (hole)");
        }
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solid_WindsOutward_AndNormalsAgreeWithWinding(string kind)
    {
        var m = Build(kind);
        // The volume shows a solid that is inside out as a whole; the loop below finds single
        // triangles that disagree with their normals.
        Assert.True(SignedVolume(m) > 0f, $"{kind} is inside out");
        Assert.Equal(m.vertices.Length, m.normals.Length);
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            int a = m.triangles[i], b = m.triangles[i + 1], c = m.triangles[i + 2];
            var face = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]);
            // Only the sign counts, so the sum of the corner normals does the work of their
            // average. The strict comparison also rejects a triangle whose cross product is zero,
            // so a builder must not emit triangles without area.
            Assert.True(Vector3.Dot(face, m.normals[a] + m.normals[b] + m.normals[c]) > 0f, $"{kind}: triangle {i / 3} faces against its normals");
        }
    }

    [Theory]
    [InlineData("sphere", 4.18879f)]             // 4/3 π
    [InlineData("cylinder", 1.570796f)]          // π r² h
    [InlineData("cone", 1.570796f)]              // π r² h / 3
    [InlineData("torus", 1.233701f)]             // 2 π² R r²
    [InlineData("box", 6f)]
    [InlineData("extrude", 3f)]
    public void Solid_EnclosesItsVolume(string kind, float expected)
    {
        // Flat facets inside a round surface enclose a little less than the ideal shape, so the
        // range goes down 3% but up only 0.1%. A regular 32-gon, for instance, covers 0.9936 of
        // its circle.
        Assert.InRange(SignedVolume(Build(kind)), expected * 0.97f, expected * 1.001f);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("ellipsoid")]
    [InlineData("roundedBox")]
    [InlineData("capsule")]
    public void ConvexSolid_NormalsPointAwayFromCentre(string kind)
    {
        var m = Build(kind);
        for (int i = 0; i < m.vertices.Length; i++)
        {
            Assert.InRange(m.normals[i].Length(), 0.999f, 1.001f);
            // The vertex position doubles as the direction away from the centre, which works only
            // while these solids are built around the origin.
            Assert.True(Vector3.Dot(m.normals[i], m.vertices[i]) > 0f, $"{kind}: normal {i} points inwards");
        }
    }

    [Fact]
    public void Torus_NormalsPointAwayFromTheTubeCentre()
    {
        var m = new MeshBuilder().Torus(1f, 0.25f, 24, 12).ToMesh();
        for (int i = 0; i < m.vertices.Length; i++)
        {
            var p = m.vertices[i];
            // The nearest point on the circle the tube runs along: the vertex flattened to y = 0
            // and brought to the torus radius of 1.
            var ring = Vector3.Normalize(new Vector3(p.X, 0, p.Z));
            // The offset from the ring is as long as the tube radius, 0.25, so a normal pointing
            // straight out gives 0.25. The limit of 0.2 tolerates a lean of about 37 degrees.
            Assert.True(Vector3.Dot(m.normals[i], p - ring) > 0.2f);
        }
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    [InlineData("torus")]
    [InlineData("island")]
    [InlineData("mirrored")]
    public void Solid_SeenThroughACamera_ShowsClockwiseFrontFaces(string kind)
    {
        // What the backend does: world -> GPU clip through RenderMath; visible faces must be clockwise on screen.
        var f = new EngineFixture();
        // Must be the same size that is passed to ClipToPixels below.
        f.Runtime.SetScreenSize(540, 960);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 9, -7);
        cam.transform.LookAt(Vector3.Zero);
        var m = Build(kind);
        var clip = RenderMath.WorldToClip(cam);
        int front = 0, back = 0;
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            var a = m.vertices[m.triangles[i]]; var b = m.vertices[m.triangles[i + 1]]; var c = m.vertices[m.triangles[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // The eye is on the outer side of the triangle's plane when this vector and the face
            // normal agree in sign. That decides front or back in world space, independently of
            // the projection under test.
            var toEye = cam.transform.position - (a + b + c) / 3f;
            float facing = Vector3.Dot(face, toEye);
            // A triangle seen almost edge-on has next to no area on screen, and rounding could
            // flip its sign. Scaling by both lengths turns the limit into a cosine of 0.0001,
            // whatever the triangle's size or distance.
            if (MathF.Abs(facing) < 1e-4f * face.Length() * toEye.Length()) continue;
            var sa = RenderMath.ClipToPixels(Vector4.Transform(new Vector4(a, 1), clip), 540, 960);
            var sb = RenderMath.ClipToPixels(Vector4.Transform(new Vector4(b, 1), clip), 540, 960);
            var sc = RenderMath.ClipToPixels(Vector4.Transform(new Vector4(c, 1), clip), 540, 960);
            float area = RenderMath.SignedArea2(sa, sb, sc);
            if (facing > 0f) { Assert.True(area < 0f, $"{kind}: a face turned to the camera runs counter-clockwise"); front++; }
            else { Assert.True(area > 0f, $"{kind}: a face turned away runs clockwise"); back++; }
        }
        // Without this, a run that skipped every triangle, or saw only one side, would pass.
        Assert.True(front > 0 && back > 0);
    }

    [Fact]
    public void Paint_AndTransform_ApplyPerPrimitive()
    {
        var red = new Color(1, 0, 0);
        // Paint and placement hold for the primitives that follow. Without ResetTransform the
        // sphere would also sit at x = 5.
        var m = new MeshBuilder()
            .Paint(red).At(new Vector3(5, 0, 0)).Box(1, 1, 1)
            .Paint(Color.white).ResetTransform().Sphere(0.5f, 8)
            .ToMesh();
        Assert.Equal(m.vertices.Length, m.colors.Length);
        // The box comes first and has 6 faces with 4 vertices of their own, so indices 0 to 23 are
        // red and the sphere starts at 24.
        for (int i = 0; i < 24; i++) { Assert.Equal(red, m.colors[i]); Assert.InRange(m.vertices[i].X, 4.49f, 5.51f); }
        for (int i = 24; i < m.vertices.Length; i++) { Assert.Equal(Color.white, m.colors[i]); Assert.InRange(m.vertices[i].X, -0.51f, 0.51f); }
        // The bounds span both shapes: the box ends at 5 + 0.5, the sphere at -0.5.
        Assert.InRange(m.bounds.max.X, 5.49f, 5.51f);
        Assert.InRange(m.bounds.min.X, -0.51f, -0.49f);
    }

    [Fact]
    public void Combine_TransformsNormalsAndTintsColours()
    {
        var part = new MeshBuilder().Paint(new Color(0.5f, 1, 1)).Sphere(1f, 12).ToMesh();
        var m = new MeshBuilder().Paint(new Color(1, 0.5f, 1)).At(new Vector3(0, 3, 0), null, new Vector3(2, 1, 1)).Combine(part).ToMesh();
        Assert.Equal(part.vertices.Length, m.vertices.Length);
        // The builder's paint multiplies the part's colour per channel: 0.5 x 1, 1 x 0.5, 1 x 1.
        Assert.Equal(new Color(0.5f, 0.5f, 1f), m.colors[0]);
        Assert.True(SignedVolume(m) > 0f);
        // A stretched sphere's side normal stays perpendicular to the surface: the ellipsoid's gradient.
        for (int i = 0; i < m.vertices.Length; i++)
        {
            // Undo the lift by 3 first. The surface is then x²/4 + y² + z² = 1, whose gradient
            // runs along (x/4, y, z). The sphere point (0.6, 0.8, 0) moves to (1.2, 0.8, 0) with a
            // normal along (0.3, 0.8, 0); stretching the normal like a position would tilt it the
            // wrong way.
            var p = m.vertices[i] - new Vector3(0, 3, 0);
            var expected = Vector3.Normalize(new Vector3(p.X / 4f, p.Y, p.Z));
            Assert.True(Vector3.Dot(expected, m.normals[i]) > 0.995f);
        }
    }

    [Fact]
    public void Disc_PlaneAndQuad_FaceTheirStatedSide()
    {
        var disc = new MeshBuilder().Disc(1f, 16).ToMesh();
        var plane = new MeshBuilder().Plane(2f, 2f, 3, 3).ToMesh();
        var quad = new MeshBuilder().Quad(1f, 1f).ToMesh();
        static Vector3 FaceOf(Mesh m, int t) => Vector3.Cross(m.vertices[m.triangles[t + 1]] - m.vertices[m.triangles[t]], m.vertices[m.triangles[t + 2]] - m.vertices[m.triangles[t]]);
        for (int t = 0; t < disc.triangles.Length; t += 3) Assert.True(FaceOf(disc, t).Y > 0f);
        for (int t = 0; t < plane.triangles.Length; t += 3) Assert.True(FaceOf(plane, t).Y > 0f);
        for (int t = 0; t < quad.triangles.Length; t += 3) Assert.True(FaceOf(quad, t).Z < 0f);
        // Three by three cells of two triangles each.
        Assert.Equal(9 * 2, plane.triangleCount);
    }

    [Fact]
    public void RecalculateNormals_BumpsVersion_AndMatchesFaces()
    {
        var m = new MeshBuilder().Box(1, 1, 1).ToMesh();
        int v = m.Version;
        // Wipes the builder's normals, so the check below can pass only on what RecalculateNormals
        // writes.
        m.normals = new Vector3[m.vertices.Length];
        m.RecalculateNormals();
        // A face of the unit cube lies 0.5 from the centre along its own axis, so the correct
        // normal gives 0.5 with each corner of that face.
        Assert.True(m.Version > v);
        // Box vertices are per face: each normal is an outward axis.
        for (int i = 0; i < m.vertices.Length; i++) Assert.True(Vector3.Dot(m.normals[i], m.vertices[i]) > 0.49f);
        v = m.Version;
        // Writing one element replaces no array, so the caller has to report the edit through
        // UploadChanged, which must raise Version.
        m.vertices[0] += Vector3.UnitX;
        m.UploadChanged();
        Assert.True(m.Version > v);
    }
}
