using System.Numerics;

namespace Kartling.Engine;

/// <summary>
/// Builds one mesh from primitives. Each primitive is placed by the current local transform (<see cref="At(Vector3, Vector3?, Vector3?)"/>)
/// and coloured by the current vertex colour (<see cref="Paint"/>). Primitives are centred on their local origin
/// unless their summary says otherwise. Normals point out of solids and every triangle is wound to be
/// visible from the side its normals face (see <see cref="RenderMath"/>), also under mirroring transforms.
/// <code>
/// var mesh = new MeshBuilder("bumper")
///     .Paint(ringColor).At(new Vector3(0, 0.25f, 0)).Torus(0.55f, 0.12f)
///     .Paint(white).At(new Vector3(0, 0.15f, 0)).Cylinder(0.5f, 0.3f)
///     .ToMesh();
/// </code>
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> pos = new(), nor = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color> cols = new();
    readonly List<int> tris = new();
    readonly string name;
    Matrix4x4 matrix = Matrix4x4.Identity, normalMatrix = Matrix4x4.Identity;
    Color paint = Color.white;

    public MeshBuilder(string name = "") { this.name = name; }

    public int VertexCount => pos.Count;
    public int TriangleCount => tris.Count / 3;

    // ---- state ----

    /// <summary>Vertex colour for the primitives that follow.</summary>
    public MeshBuilder Paint(Color c) { paint = c; return this; }

    /// <summary>Local transform for the primitives that follow (row-vector matrix: scale, rotate, then move).</summary>
    public MeshBuilder At(Matrix4x4 m)
    {
        matrix = m;
        Matrix4x4.Invert(m, out var inv);
        normalMatrix = Matrix4x4.Transpose(inv);
        return this;
    }

    /// <summary>Moves, then rotates (Euler degrees), then scales the primitives that follow.</summary>
    public MeshBuilder At(Vector3 position, Vector3? eulerDegrees = null, Vector3? scale = null)
        => At(Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(VecMath.Euler(eulerDegrees ?? Vector3.Zero)) * Matrix4x4.CreateTranslation(position));

    public MeshBuilder At(Vector3 position, Quaternion rotation, Vector3? scale = null)
        => At(Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    public MeshBuilder ResetTransform() => At(Matrix4x4.Identity);

    // ---- low level ----

    /// <summary>Adds a vertex given in local coordinates; returns its index.</summary>
    public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        pos.Add(Vector3.Transform(p, matrix));
        var tn = Vector3.TransformNormal(n, normalMatrix);
        nor.Add(tn.LengthSquared() > 1e-20f ? Vector3.Normalize(tn) : Vector3.UnitY);
        uvs.Add(uv);
        cols.Add(paint);
        return pos.Count - 1;
    }

    /// <summary>Adds a triangle wound to face the way its vertex normals point; degenerate ones are dropped.</summary>
    public MeshBuilder Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
        float scale = (pos[b] - pos[a]).LengthSquared() + (pos[c] - pos[a]).LengthSquared();
        if (face.LengthSquared() <= 1e-12f * scale * scale) return this;
        if (Vector3.Dot(face, nor[a] + nor[b] + nor[c]) < 0f) (b, c) = (c, b);
        tris.Add(a); tris.Add(b); tris.Add(c);
        return this;
    }

    void QuadTris(int a, int b, int c, int d) { Triangle(a, b, c); Triangle(a, c, d); }

    /// <summary>A flat triangle whose visible side faces <paramref name="outward"/> (local).</summary>
    void FlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-20f) return;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, outward) < 0f) n = -n;
        int i = Vertex(a, n, new Vector2(a.X, a.Z)), j = Vertex(b, n, new Vector2(b.X, b.Z)), k = Vertex(c, n, new Vector2(c.X, c.Z));
        Triangle(i, j, k);
    }

    // ---- primitives ----

    public MeshBuilder Sphere(float radius, int segments = 32, int rings = 0) => Ellipsoid(new Vector3(radius), segments, rings);

    /// <summary>An ellipsoid with the given radii; <paramref name="rings"/> 0 takes half the segments.</summary>
    public MeshBuilder Ellipsoid(Vector3 radii, int segments = 32, int rings = 0)
    {
        segments = Math.Max(3, segments);
        rings = rings <= 0 ? Math.Max(2, segments / 2) : Math.Max(2, rings);
        int start = pos.Count;
        var inv2 = new Vector3(1f / (radii.X * radii.X), 1f / (radii.Y * radii.Y), 1f / (radii.Z * radii.Z));
        for (int i = 0; i <= rings; i++)
        {
            float th = MathF.PI * i / rings, st = MathF.Sin(th), ct = MathF.Cos(th);
            for (int j = 0; j <= segments; j++)
            {
                float ph = MathF.Tau * j / segments;
                var unit = new Vector3(st * MathF.Cos(ph), ct, st * MathF.Sin(ph));
                var p = unit * radii;
                Vertex(p, Vector3.Normalize(p * inv2), new Vector2((float)j / segments, (float)i / rings));
            }
        }
        Grid(start, rings, segments);
        return this;
    }

    void Grid(int start, int rows, int cols)
    {
        int w = cols + 1;
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < cols; j++)
            {
                int a = start + i * w + j;
                QuadTris(a, a + 1, a + w + 1, a + w);
            }
    }

    /// <summary>A capped cylinder along Y, centred on the origin.</summary>
    public MeshBuilder Cylinder(float radius, float height, int segments = 32, bool capped = true)
        => Frustum(radius, radius, height, segments, capped);

    /// <summary>A cone along Y with its base at -height/2 and its tip at +height/2.</summary>
    public MeshBuilder Cone(float radius, float height, int segments = 32, bool capped = true)
        => Frustum(radius, 0f, height, segments, capped);

    /// <summary>A cylinder whose bottom and top radii differ, along Y, centred on the origin; caps are flat.</summary>
    public MeshBuilder Frustum(float bottomRadius, float topRadius, float height, int segments = 32, bool capped = true)
    {
        segments = Math.Max(3, segments);
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        // Side normal leans by the slope of the side.
        float slope = (bottomRadius - topRadius) / MathF.Max(1e-6f, height);
        int start = pos.Count;
        for (int row = 0; row < 2; row++)
        {
            float r = row == 0 ? bottomRadius : topRadius, y = row == 0 ? y0 : y1;
            for (int j = 0; j <= segments; j++)
            {
                float ph = MathF.Tau * j / segments, c = MathF.Cos(ph), s = MathF.Sin(ph);
                // At a cone tip, each column gets its own vertex so the side keeps smooth normals.
                Vertex(new Vector3(c * r, y, s * r), Vector3.Normalize(new Vector3(c, slope, s)), new Vector2((float)j / segments, row));
            }
        }
        Grid(start, 1, segments);
        if (capped)
        {
            if (bottomRadius > 0f) Cap(bottomRadius, y0, -1f, segments);
            if (topRadius > 0f) Cap(topRadius, y1, 1f, segments);
        }
        return this;
    }

    void Cap(float radius, float y, float side, int segments, float innerRadius = 0f)
    {
        var n = new Vector3(0, side, 0);
        if (innerRadius <= 0f)
        {
            int centre = Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            int first = pos.Count;
            for (int j = 0; j <= segments; j++)
            {
                float ph = MathF.Tau * j / segments, c = MathF.Cos(ph), s = MathF.Sin(ph);
                Vertex(new Vector3(c * radius, y, s * radius), n, new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * s));
            }
            for (int j = 0; j < segments; j++) Triangle(centre, first + j, first + j + 1);
            return;
        }
        int st = pos.Count;
        for (int j = 0; j <= segments; j++)
        {
            float ph = MathF.Tau * j / segments, c = MathF.Cos(ph), s = MathF.Sin(ph);
            float k = innerRadius / radius;
            Vertex(new Vector3(c * innerRadius, y, s * innerRadius), n, new Vector2(0.5f + 0.5f * c * k, 0.5f + 0.5f * s * k));
            Vertex(new Vector3(c * radius, y, s * radius), n, new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * s));
        }
        for (int j = 0; j < segments; j++)
        {
            int a = st + j * 2;
            QuadTris(a, a + 1, a + 3, a + 2);
        }
    }

    /// <summary>A flat disc in the XZ plane facing +Y; with an inner radius, a flat ring.</summary>
    public MeshBuilder Disc(float radius, int segments = 32, float innerRadius = 0f)
    {
        Cap(radius, 0f, 1f, Math.Max(3, segments), innerRadius);
        return this;
    }

    /// <summary>A ring lying in the XZ plane around the Y axis (bumper rings, tyres).</summary>
    public MeshBuilder Torus(float majorRadius, float minorRadius, int segments = 40, int sides = 16)
    {
        segments = Math.Max(3, segments); sides = Math.Max(3, sides);
        int start = pos.Count;
        for (int i = 0; i <= segments; i++)
        {
            float ph = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Cos(ph), 0, MathF.Sin(ph));
            for (int j = 0; j <= sides; j++)
            {
                float th = MathF.Tau * j / sides;
                var n = dir * MathF.Cos(th) + Vector3.UnitY * MathF.Sin(th);
                Vertex(dir * majorRadius + n * minorRadius, n, new Vector2((float)i / segments, (float)j / sides));
            }
        }
        Grid(start, segments, sides);
        return this;
    }

    /// <summary>A capsule along Y: total height (at least 2 × radius), centred on the origin.</summary>
    public MeshBuilder Capsule(float radius, float height, int segments = 32)
    {
        int half = Math.Max(2, segments / 4);
        float straight = MathF.Max(0f, height - 2f * radius) * 0.5f;
        var profile = new List<Vector2>();
        for (int k = 0; k <= half; k++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * k / half;
            profile.Add(new Vector2(MathF.Cos(a) * radius, -straight + MathF.Sin(a) * radius));
        }
        for (int k = 0; k <= half; k++)
        {
            float a = MathF.PI / 2 * k / half;
            profile.Add(new Vector2(MathF.Cos(a) * radius, straight + MathF.Sin(a) * radius));
        }
        return Lathe(profile, segments);
    }

    /// <summary>
    /// Spins a profile (x = distance from the Y axis, y = height), listed from bottom to top, around Y.
    /// A point listed twice in a row makes a sharp crease there. Ends on the axis close the solid.
    /// </summary>
    public MeshBuilder Lathe(IReadOnlyList<Vector2> profile, int segments = 32)
    {
        segments = Math.Max(3, segments);
        int rows = profile.Count;
        if (rows < 2) return this;
        int start = pos.Count;
        for (int i = 0; i < rows; i++)
        {
            var p = profile[i];
            bool creaseBelow = i > 0 && profile[i - 1] == p, creaseAbove = i + 1 < rows && profile[i + 1] == p;
            var prev = i > 0 && !creaseBelow ? profile[i - 1] : p;
            var next = i + 1 < rows && !creaseAbove ? profile[i + 1] : p;
            var t = next - prev;
            if (t.LengthSquared() < 1e-12f) t = Vector2.UnitY;
            var n2 = Vector2.Normalize(new Vector2(t.Y, -t.X));
            for (int j = 0; j <= segments; j++)
            {
                float ph = MathF.Tau * j / segments, c = MathF.Cos(ph), s = MathF.Sin(ph);
                Vertex(new Vector3(c * p.X, p.Y, s * p.X), new Vector3(c * n2.X, n2.Y, s * n2.X), new Vector2((float)j / segments, (float)i / (rows - 1)));
            }
        }
        Grid(start, rows - 1, segments);
        return this;
    }

    /// <summary>An axis-aligned box with flat faces.</summary>
    public MeshBuilder Box(Vector3 size)
    {
        var h = size * 0.5f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // Two in-plane axes for this face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var du = u * h; var dv = v * h;
            int a = Vertex(c - du - dv, n, new Vector2(0, 0));
            int b = Vertex(c + du - dv, n, new Vector2(1, 0));
            int d = Vertex(c + du + dv, n, new Vector2(1, 1));
            int e = Vertex(c - du + dv, n, new Vector2(0, 1));
            QuadTris(a, b, d, e);
        }
        return this;
    }

    public MeshBuilder Box(float x, float y, float z) => Box(new Vector3(x, y, z));

    /// <summary>A box with rounded edges and corners of the given radius; one segment gives a bevel.</summary>
    public MeshBuilder RoundedBox(Vector3 size, float radius, int segments = 4)
    {
        var h = size * 0.5f;
        radius = MathF.Min(radius, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        if (radius <= 1e-5f) return Box(size);
        segments = Math.Max(1, segments);
        var inner = h - new Vector3(radius);
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        // Offsets into the rounded band, at equal angles up to the 45° seam with the neighbour face.
        var band = new float[segments + 1];
        for (int k = 0; k <= segments; k++) band[k] = radius * MathF.Tan(MathF.PI / 4f * k / segments);
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            float hu = Vector3.Dot(Vector3.Abs(u), inner), hv = Vector3.Dot(Vector3.Abs(v), inner), hn = Vector3.Dot(Vector3.Abs(n), inner);
            var us = Samples(hu, band); var vs = Samples(hv, band);
            int start = pos.Count;
            for (int i = 0; i < vs.Length; i++)
                for (int j = 0; j < us.Length; j++)
                {
                    var p = n * (hn + radius) + u * us[j] + v * vs[i];
                    var core = Vector3.Clamp(p, -inner, inner);
                    var dir = Vector3.Normalize(p - core);
                    Vertex(core + dir * radius, dir, new Vector2((float)j / (us.Length - 1), (float)i / (vs.Length - 1)));
                }
            Grid(start, vs.Length - 1, us.Length - 1);
        }
        return this;
    }

    static float[] Samples(float half, float[] band)
    {
        int s = band.Length - 1;
        var list = new float[2 * (s + 1)];
        for (int k = 0; k <= s; k++) { list[k] = -half - band[s - k]; list[s + 1 + k] = half + band[k]; }
        return list;
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y, split into cells.</summary>
    public MeshBuilder Plane(float width, float depth, int cellsX = 1, int cellsZ = 1)
    {
        cellsX = Math.Max(1, cellsX); cellsZ = Math.Max(1, cellsZ);
        int start = pos.Count;
        for (int i = 0; i <= cellsZ; i++)
            for (int j = 0; j <= cellsX; j++)
            {
                float u = (float)j / cellsX, v = (float)i / cellsZ;
                Vertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        Grid(start, cellsZ, cellsX);
        return this;
    }

    /// <summary>A rectangle in the XY plane facing -Z (towards a camera looking along +Z); uv (0,0) at the bottom-left.</summary>
    public MeshBuilder Quad(float width, float height)
    {
        var n = -Vector3.UnitZ;
        float w = width * 0.5f, h = height * 0.5f;
        int a = Vertex(new Vector3(-w, -h, 0), n, new Vector2(0, 0));
        int b = Vertex(new Vector3(w, -h, 0), n, new Vector2(1, 0));
        int c = Vertex(new Vector3(w, h, 0), n, new Vector2(1, 1));
        int d = Vertex(new Vector3(-w, h, 0), n, new Vector2(0, 1));
        QuadTris(a, b, c, d);
        return this;
    }

    /// <summary>A prism from a closed outline in the XZ plane, from y = 0 to y = height, with flat caps.</summary>
    public MeshBuilder Extrude(IReadOnlyList<Vector2> outline, float height, bool capTop = true, bool capBottom = true)
    {
        int n = outline.Count;
        if (n < 3) return this;
        // Outward is to the right of each edge for a counter-clockwise outline (X right, Z up), else to the left.
        float turn = SignedArea(outline) > 0f ? 1f : -1f;
        for (int i = 0; i < n; i++)
        {
            var a = outline[i]; var b = outline[(i + 1) % n];
            var edge = b - a;
            if (edge.LengthSquared() < 1e-12f) continue;
            var nn = Vector3.Normalize(new Vector3(edge.Y, 0, -edge.X) * turn);
            int v0 = Vertex(new Vector3(a.X, 0, a.Y), nn, new Vector2(0, 0));
            int v1 = Vertex(new Vector3(b.X, 0, b.Y), nn, new Vector2(1, 0));
            int v2 = Vertex(new Vector3(b.X, height, b.Y), nn, new Vector2(1, 1));
            int v3 = Vertex(new Vector3(a.X, height, a.Y), nn, new Vector2(0, 1));
            QuadTris(v0, v1, v2, v3);
        }
        if (capTop) Polygon(outline, height, 1f);
        if (capBottom) Polygon(outline, 0f, -1f);
        return this;
    }

    /// <summary>A flat polygon in the XZ plane at height y, facing up (side 1) or down (side -1); concave outlines are fine.</summary>
    public MeshBuilder Polygon(IReadOnlyList<Vector2> outline, float y = 0f, float side = 1f)
    {
        var n = new Vector3(0, side, 0);
        var ix = new int[outline.Count];
        for (int i = 0; i < outline.Count; i++) ix[i] = Vertex(new Vector3(outline[i].X, y, outline[i].Y), n, outline[i]);
        foreach (var (a, b, c) in Triangulate(outline)) Triangle(ix[a], ix[b], ix[c]);
        return this;
    }

    /// <summary>
    /// A floating island: a flat top from the outline (XZ) at y = 0, a rim of <paramref name="rimHeight"/> below it in
    /// <paramref name="rimColor"/>, and a jagged rocky underside in <paramref name="rockColor"/> tapering to a point
    /// <paramref name="depth"/> below. The top uses the current paint. Same seed, same rocks.
    /// </summary>
    public MeshBuilder Island(IReadOnlyList<Vector2> outline, float depth, float rimHeight, Color rimColor, Color rockColor,
        int layers = 5, float jaggedness = 0.18f, int seed = 1)
    {
        int n = outline.Count;
        if (n < 3) return this;
        var top = paint;
        Polygon(outline, 0f, 1f);
        paint = rimColor;
        var saved = matrix;
        At(Matrix4x4.CreateTranslation(0, -rimHeight, 0) * saved);
        Extrude(outline, rimHeight, false, false);
        At(saved);
        paint = rockColor;
        var rand = new System.Random(seed);
        var c = Centroid(outline);
        layers = Math.Max(1, layers);
        // Ring k shrinks towards the centre and drops; random jitter makes the rock look broken.
        var rings = new Vector3[layers + 1][];
        for (int k = 0; k <= layers; k++)
        {
            float t = (float)k / (layers + 1);
            float shrink = 1f - MathF.Pow(t, 0.75f);
            float y = -rimHeight - depth * MathF.Pow(t, 1.2f);
            var ring = new Vector3[n];
            for (int i = 0; i < n; i++)
            {
                var d = outline[i] - c;
                float jit = k == 0 ? 0f : jaggedness * ((float)rand.NextDouble() * 2f - 1f);
                float yj = k == 0 ? 0f : depth * jaggedness * 0.5f * ((float)rand.NextDouble() * 2f - 1f) / (layers + 1);
                var q = c + d * MathF.Max(0.02f, shrink * (1f + jit));
                ring[i] = new Vector3(q.X, y + yj, q.Y);
            }
            rings[k] = ring;
        }
        var tip = new Vector3(c.X, -rimHeight - depth, c.Y);
        for (int k = 0; k < layers; k++)
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                var a = rings[k][i]; var b = rings[k][j]; var d = rings[k + 1][j]; var e = rings[k + 1][i];
                FlatTriangle(a, b, d, Outward(a, b, d, c));
                FlatTriangle(a, d, e, Outward(a, d, e, c));
            }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var a = rings[layers][i]; var b = rings[layers][j];
            FlatTriangle(a, b, tip, Outward(a, b, tip, c));
        }
        paint = top;
        return this;
    }

    static Vector3 Outward(Vector3 a, Vector3 b, Vector3 d, Vector2 axis)
    {
        var m = (a + b + d) / 3f;
        var h = new Vector3(m.X - axis.X, 0, m.Z - axis.Y);
        return h - new Vector3(0, h.Length() * 0.5f + 1e-3f, 0);
    }

    /// <summary>Appends another mesh through the current transform; its colours are multiplied by the current paint.</summary>
    public MeshBuilder Combine(Mesh other)
    {
        int start = pos.Count;
        bool hasN = other.normals.Length == other.vertices.Length, hasUv = other.uv.Length == other.vertices.Length, hasC = other.colors.Length == other.vertices.Length;
        for (int i = 0; i < other.vertices.Length; i++)
        {
            var saved = paint;
            if (hasC) paint = other.colors[i] * saved;
            Vertex(other.vertices[i], hasN ? other.normals[i] : Vector3.UnitY, hasUv ? other.uv[i] : Vector2.Zero);
            paint = saved;
        }
        bool mirrored = matrix.GetDeterminant() < 0f;
        for (int i = 0; i + 2 < other.triangles.Length; i += 3)
        {
            int a = start + other.triangles[i], b = start + other.triangles[i + 1], c = start + other.triangles[i + 2];
            // A mirroring transform turns the faces inside out; swap to keep them visible from outside.
            if (mirrored) (b, c) = (c, b);
            tris.Add(a); tris.Add(b); tris.Add(c);
        }
        return this;
    }

    /// <summary>Appends another builder's geometry through the current transform.</summary>
    public MeshBuilder Combine(MeshBuilder other) => Combine(other.ToMesh());

    /// <summary>One mesh from several, each with its own transform.</summary>
    public static Mesh Combine(string name, params (Mesh mesh, Matrix4x4 transform)[] parts)
    {
        var b = new MeshBuilder(name);
        foreach (var (m, t) in parts) b.At(t).Combine(m);
        return b.ToMesh();
    }

    public Mesh ToMesh()
    {
        var m = new Mesh(name)
        {
            vertices = pos.ToArray(),
            normals = nor.ToArray(),
            uv = uvs.ToArray(),
            colors = cols.ToArray(),
            triangles = tris.ToArray(),
        };
        m.UploadChanged();
        return m;
    }

    // ---- outline helpers ----

    /// <summary>Twice the signed area in the XZ plane; positive when the outline runs counter-clockwise seen with X right and Z up.</summary>
    public static float SignedArea(IReadOnlyList<Vector2> poly)
    {
        float s = 0;
        for (int i = 0; i < poly.Count; i++) { var a = poly[i]; var b = poly[(i + 1) % poly.Count]; s += a.X * b.Y - b.X * a.Y; }
        return s;
    }

    static Vector2 Centroid(IReadOnlyList<Vector2> poly)
    {
        var s = Vector2.Zero;
        foreach (var p in poly) s += p;
        return s / poly.Count;
    }

    /// <summary>Ear-clipping triangulation of a simple polygon; returns index triples.</summary>
    public static List<(int, int, int)> Triangulate(IReadOnlyList<Vector2> poly)
    {
        var result = new List<(int, int, int)>();
        var idx = new List<int>();
        for (int i = 0; i < poly.Count; i++) idx.Add(i);
        float orient = SignedArea(poly) >= 0f ? 1f : -1f;
        int guard = 0;
        while (idx.Count > 3 && guard++ < 10000)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                var a = poly[ia]; var b = poly[ib]; var c = poly[ic];
                float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
                if (cross * orient <= 1e-9f) continue;
                bool inside = false;
                foreach (int k in idx)
                {
                    if (k == ia || k == ib || k == ic) continue;
                    if (InTriangle(poly[k], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add((ia, ib, ic));
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            // A self-touching outline: fall back to a fan so the cap is never missing.
            if (!clipped) break;
        }
        for (int i = 1; i + 1 < idx.Count; i++) result.Add((idx[0], idx[i], idx[i + 1]));
        return result;
    }

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
        float d2 = (p.X - c.X) * (b.Y - c.Y) - (b.X - c.X) * (p.Y - c.Y);
        float d3 = (p.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (p.Y - a.Y);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    /// <summary>A wobbly round outline for islands: radius varies by up to <paramref name="wobble"/> × radius.</summary>
    public static Vector2[] BlobOutline(float radius, int points = 24, float wobble = 0.12f, int seed = 1)
    {
        var rand = new System.Random(seed);
        var list = new Vector2[Math.Max(3, points)];
        float p1 = (float)rand.NextDouble() * MathF.Tau, p2 = (float)rand.NextDouble() * MathF.Tau;
        for (int i = 0; i < list.Length; i++)
        {
            float a = MathF.Tau * i / list.Length;
            float r = radius * (1f + wobble * (0.6f * MathF.Sin(3 * a + p1) + 0.4f * MathF.Sin(5 * a + p2)));
            list[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return list;
    }
}
