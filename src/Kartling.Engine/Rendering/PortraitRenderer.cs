/*
 * Turns a list of meshes into a square texture by running a small software pipeline on the calling
 * thread. Render sizes the buffers, projects the vertices of the visible parts, then rasterizes
 * their triangles into a sample grid that keeps the nearest triangle and its weights. Shade reads
 * that grid back to light the samples and store a colour and a sample count per pixel. Outline
 * reads the same grid to count ring samples, and Compose blends both over the background. The
 * stages share one Scratch object and pass results only through it, so their order matters.
 */
using System.Numerics;

namespace Kartling.Engine;

/// <summary>
/// Draws a few meshes into a <see cref="Texture2D"/> in managed code, so pictures of models (shop portraits,
/// notices) can be made at start-up without a GPU. The look follows the scene shader: vertex colour × tint,
/// wrapped diffuse from one directional light, sky/ground ambient, a soft rim and an optional highlight.
/// The picture is drawn <see cref="PortraitSettings.supersample"/> times larger and averaged down; the
/// background stays as given (clear by default) with partial alpha at the edges, and a ring in the outline
/// colour is laid under the silhouette. Geometry is treated as opaque. Safe to call from several threads at once.
/// </summary>
public static class PortraitRenderer
{
    /// <summary>
    /// Each thread gets its own buffers, so parallel calls do not overwrite each other's samples. A
    /// thread static starts as null on a new thread, which is why Render creates it on demand.
    /// </summary>
    [ThreadStatic] static Scratch? scratch;

    /// <summary>
    /// An empty list still gives a picture: no sample is covered, so only the background shows.
    /// </summary>
    public static Texture2D Render(IReadOnlyList<(Mesh mesh, Matrix4x4 model, Color tint)> parts, PortraitSettings s, string name = "portrait")
    {
        int size = Math.Max(1, s.size);
        int ss = Math.Clamp(s.supersample, 1, 8);
        // Side of the sample grid: size 256 with supersample 2 gives 512, so 262,144 samples.
        int n = size * ss;
        var b = scratch ??= new Scratch();
        // Must come before any stage, because it both sizes the arrays and resets what an earlier
        // picture on this thread left behind.
        b.Prepare(parts, n, size);

        var camRot = VecMath.LookRotation(s.lookAt - s.cameraPosition, VecMath.Up);
        var view = RenderMath.WorldToView(s.cameraPosition, camRot);
        // The clamp keeps the half angle between 0.5 and 85 degrees, where the tangent is positive
        // and finite. TransformPart divides by it.
        float tanHalf = MathF.Tan(Math.Clamp(s.fieldOfView, 1f, 170f) * 0.5f * Mathf.Deg2Rad);

        int vBase = 0, tCount = 0;
        foreach (var (mesh, model, tint) in parts)
        {
            // Tint alpha only decides whether a part is drawn at all; it never makes a part
            // translucent. Prepare counts skipped parts too, so the buffers are at least as large
            // as needed.
            if (tint.a < 0.004f) continue;
            TransformPart(b, mesh, model, tint, view, tanHalf, n, vBase);
            var tris = mesh.triangles;
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                // Indices are shifted into the joint vertex arrays: after a first mesh of 24
                // vertices, index 0 of the second becomes 24.
                b.idx[tCount * 3] = vBase + tris[i];
                b.idx[tCount * 3 + 1] = vBase + tris[i + 1];
                b.idx[tCount * 3 + 2] = vBase + tris[i + 2];
                tCount++;
            }
            vBase += mesh.vertexCount;
        }

        for (int t = 0; t < tCount; t++) Rasterize(b, t, n, s.nearClip);

        var tex = new Texture2D(size, size, name);
        Shade(b, s, size, ss);
        // The width is given in picture pixels but measured in samples, so 3 pixels at supersample
        // 2 become a radius of 6. Compose tests the same condition before it reads the ring.
        if (s.outlineWidth > 0f && s.outlineColor.a > 0f) Outline(b, n, ss, size, s.outlineWidth * ss);
        Compose(b, s, size, ss, tex.pixels);
        tex.Apply();
        return tex;
    }

    public static Sprite RenderSprite(IReadOnlyList<(Mesh mesh, Matrix4x4 model, Color tint)> parts, PortraitSettings s, string name = "portrait")
        => new(Render(parts, s, name), name);

    static void TransformPart(Scratch b, Mesh mesh, Matrix4x4 model, Color tint, Matrix4x4 view, float tanHalf, int n, int vBase)
    {
        var toView = model * view;
        // Normals go through the inverse transpose so that they stay perpendicular to the surface
        // when the model is scaled unevenly.
        Matrix4x4.Invert(model, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var verts = mesh.vertices;
        var norms = mesh.normals;
        var cols = mesh.colors;
        bool hasNormals = norms.Length == verts.Length, hasColors = cols.Length == verts.Length;
        float half = n * 0.5f;
        for (int i = 0; i < verts.Length; i++)
        {
            var v = verts[i];
            var p = Vector3.Transform(v, toView);
            // Same mapping as Camera.WorldToScreenPoint on a square screen: pixels from the bottom-left.
            float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
            // X and Y become sample coordinates: an offset halfway to the right edge on a 512 grid
            // gives (0.5 + 1) × 256 = 384. Z stays the unchanged view depth, which the near test
            // and the perspective weights need.
            b.scr[vBase + i] = new Vector3((p.X / (z * tanHalf) + 1f) * half, (p.Y / (z * tanHalf) + 1f) * half, p.Z);
            b.wpos[vBase + i] = Vector3.Transform(v, model);
            var nw = Vector3.TransformNormal(hasNormals ? norms[i] : Vector3.UnitY, normalMatrix);
            // A zero or NaN length fails this comparison, so a degenerate normal becomes straight
            // up instead of spreading NaN into the colours.
            b.nrm[vBase + i] = nw.LengthSquared() > 1e-20f ? Vector3.Normalize(nw) : Vector3.UnitY;
            var c = hasColors ? cols[i] * tint : tint;
            b.col[vBase + i] = new Vector3(c.r, c.g, c.b);
        }
    }

    /// <summary>Writes the nearest triangle and its screen weights into each sample it covers.</summary>
    static void Rasterize(Scratch b, int t, int n, float near)
    {
        var p0 = b.scr[b.idx[t * 3]];
        var p1 = b.scr[b.idx[t * 3 + 1]];
        var p2 = b.scr[b.idx[t * 3 + 2]];
        // Triangles are dropped whole rather than cut at the near plane. With a positive near
        // distance this also keeps the 1/Z values below finite and positive.
        if (p0.Z < near || p1.Z < near || p2.Z < near) return;
        // Visible faces run clockwise on screen (y up): negative signed area.
        float area2 = (p1.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p1.Y - p0.Y);
        // Corners (0,0), (0,1), (1,0) give -1 and are kept; the reverse order gives +1 and is
        // culled. Slivers go too, which keeps the division by the area finite.
        if (area2 > -1e-9f) return;

        // Samples sit at x + 0.5, so the bounds take only centres inside the box: an extent of 2.3
        // to 5.6 gives columns 2 to 5. Clamping to the grid keeps the writes within the arrays.
        int x0 = Math.Max(0, (int)MathF.Ceiling(MathF.Min(p0.X, MathF.Min(p1.X, p2.X)) - 0.5f));
        int x1 = Math.Min(n - 1, (int)MathF.Floor(MathF.Max(p0.X, MathF.Max(p1.X, p2.X)) - 0.5f));
        int y0 = Math.Max(0, (int)MathF.Ceiling(MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y)) - 0.5f));
        int y1 = Math.Min(n - 1, (int)MathF.Floor(MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y)) - 0.5f));
        if (x0 > x1 || y0 > y1) return;

        float inv = 1f / area2;
        // Weight of corner k is the edge function of the opposite edge over the area; all are linear in x and y.
        float a0 = -(p2.Y - p1.Y) * inv, c0 = (p2.X - p1.X) * inv, d0 = ((p2.Y - p1.Y) * p1.X - (p2.X - p1.X) * p1.Y) * inv;
        float a1 = -(p0.Y - p2.Y) * inv, c1 = (p0.X - p2.X) * inv, d1 = ((p0.Y - p2.Y) * p2.X - (p0.X - p2.X) * p2.Y) * inv;
        float a2 = -(p1.Y - p0.Y) * inv, c2 = (p1.X - p0.X) * inv, d2 = ((p1.Y - p0.Y) * p0.X - (p1.X - p0.X) * p0.Y) * inv;
        // 1/Z changes linearly across the screen while Z does not, so it can be stepped by a
        // constant per column. A larger value is nearer.
        float iz0 = 1f / p0.Z, iz1 = 1f / p1.Z, iz2 = 1f / p2.Z;
        float az = a0 * iz0 + a1 * iz1 + a2 * iz2;
        // Slightly negative weights are accepted so that rounding leaves no pinholes along an edge
        // shared by two triangles.
        const float eps = -1e-5f;

        var depth = b.invZ; var tri = b.tri; var w1 = b.b1; var w2 = b.b2;
        for (int y = y0; y <= y1; y++)
        {
            // Weights are computed afresh for each row, so rounding from the stepping cannot build
            // up beyond one row.
            float px = x0 + 0.5f, py = y + 0.5f;
            float l0 = a0 * px + c0 * py + d0;
            float l1 = a1 * px + c1 * py + d1;
            float l2 = a2 * px + c2 * py + d2;
            float iz = l0 * iz0 + l1 * iz1 + l2 * iz2;
            int row = y * n;
            for (int x = x0; x <= x1; x++)
            {
                if (l0 >= eps && l1 >= eps && l2 >= eps && iz > depth[row + x])
                {
                    int i = row + x;
                    // Two weights are enough, as the three add up to 1. On equal depth the
                    // triangle drawn first stays, because the test is strictly greater.
                    depth[i] = iz; tri[i] = t; w1[i] = l1; w2[i] = l2;
                }
                l0 += a0; l1 += a1; l2 += a2; iz += az;
            }
        }
    }

    /// <summary>Lights every covered sample and averages them per picture pixel.</summary>
    static void Shade(Scratch b, PortraitSettings s, int size, int ss)
    {
        int n = size * ss;
        // Flipped to point towards the light, as the dot products expect. A zero direction is
        // replaced by light from straight above.
        var lightDir = s.lightDirection.LengthSquared() > 1e-12f ? -Vector3.Normalize(s.lightDirection) : Vector3.UnitY;
        var lc = new Vector3(s.lightColor.r, s.lightColor.g, s.lightColor.b) * s.lightIntensity;
        var sky = new Vector3(s.ambient.r, s.ambient.g, s.ambient.b);
        var ground = new Vector3(s.ambientGround.r, s.ambientGround.g, s.ambientGround.b);
        var rimC = new Vector3(s.rimColor.r, s.rimColor.g, s.rimColor.b);
        float shin = Mathf.Clamp01(s.shininess);
        float specPow = 12f + (80f - 12f) * shin;
        var eye = s.cameraPosition;

        for (int oy = 0; oy < size; oy++)
            for (int ox = 0; ox < size; ox++)
            {
                var sum = Vector3.Zero;
                int count = 0;
                for (int sy = oy * ss; sy < oy * ss + ss; sy++)
                    for (int sx = ox * ss; sx < ox * ss + ss; sx++)
                    {
                        int i = sy * n + sx;
                        int t = b.tri[i];
                        if (t < 0) continue;
                        int ia = b.idx[t * 3], ib = b.idx[t * 3 + 1], ic = b.idx[t * 3 + 2];
                        float l1 = b.b1[i], l2 = b.b2[i], l0 = 1f - l1 - l2;
                        // Perspective-correct weights from the screen weights.
                        float q0 = l0 / b.scr[ia].Z, q1 = l1 / b.scr[ib].Z, q2 = l2 / b.scr[ic].Z;
                        // Dividing by the sum makes the weights add up to 1 again. Halfway on
                        // screen between depths 2 and 4, 0.25 and 0.125 become 2/3 and 1/3,
                        // favouring the nearer corner.
                        float qs = 1f / (q0 + q1 + q2);
                        q0 *= qs; q1 *= qs; q2 *= qs;
                        var nrm = b.nrm[ia] * q0 + b.nrm[ib] * q1 + b.nrm[ic] * q2;
                        float len = nrm.Length();
                        nrm = len > 1e-12f ? nrm / len : Vector3.UnitY;
                        var pos = b.wpos[ia] * q0 + b.wpos[ib] * q1 + b.wpos[ic] * q2;
                        var baseCol = b.col[ia] * q0 + b.col[ib] * q1 + b.col[ic] * q2;
                        var toEye = eye - pos;
                        float el = toEye.Length();
                        var v = el > 1e-12f ? toEye / el : Vector3.UnitZ;

                        float ndl = Vector3.Dot(nrm, lightDir);
                        // Light reaches past the terminator: the value is 0.4 at a right angle to
                        // the light and 0 only from a dot product of -2/3 down. It is squared
                        // below, which softens the falloff.
                        float wrap = Math.Clamp(ndl * 0.6f + 0.4f, 0f, 1f);
                        var hemi = Vector3.Lerp(ground, sky, nrm.Y * 0.5f + 0.5f);
                        float rimBase = 1f - MathF.Max(Vector3.Dot(nrm, v), 0f);
                        float rim = rimBase * rimBase * rimBase;
                        var c = baseCol * (hemi + lc * (wrap * wrap)) + rimC * (rim * (0.4f + 0.6f * wrap));
                        if (shin > 0f)
                        {
                            var h = Vector3.Normalize(lightDir + v);
                            // Smoothly fades the highlight in as the surface turns to the light:
                            // none at a dot product of 0 or less, half at 0.1, full from 0.2.
                            float k = Math.Clamp(ndl / 0.2f, 0f, 1f);
                            float specular = MathF.Pow(MathF.Max(Vector3.Dot(nrm, h), 0f), specPow) * shin * 0.6f * (k * k * (3f - 2f * k));
                            c += lc * specular;
                        }
                        // Clamped before averaging, so one overbright sample cannot outweigh its
                        // neighbours in the pixel.
                        sum += Vector3.Clamp(c, Vector3.Zero, Vector3.One);
                        count++;
                    }
                // Sample rows count from the bottom and picture rows from the top, so row 0 of 256
                // lands in row 255.
                int o = (size - 1 - oy) * size + ox;
                // The average covers hit samples only and is not darkened by partial coverage;
                // Compose applies the count as alpha.
                b.rgb[o] = count > 0 ? sum / count : Vector3.Zero;
                b.cover[o] = count;
            }
    }

    /// <summary>Counts, per picture pixel, the samples within <paramref name="radius"/> samples of the silhouette.</summary>
    static void Outline(Scratch b, int n, int ss, int size, float radius)
    {
        int r = (int)MathF.Ceiling(radius);
        // Stands for "out of reach": every distance is capped here, one more than the largest that
        // can matter.
        int far = r + 1;
        float r2 = radius * radius;
        var tri = b.tri; var g = b.dist; var next = b.rowNext;
        // Vertical distance to the nearest covered sample, capped just past the radius: down the picture, then back up.
        for (int x = 0; x < n; x++) g[x] = tri[x] >= 0 ? 0 : far;
        for (int y = 1; y < n; y++)
            for (int i = y * n, end = i + n; i < end; i++)
                g[i] = tri[i] >= 0 ? 0 : Math.Min(g[i - n] + 1, far);
        // The first pass sees only covered samples at lower y; this one adds those at higher y,
        // leaving the smaller distance.
        for (int y = n - 2; y >= 0; y--)
            for (int i = y * n, end = i + n; i < end; i++)
                if (g[i + n] + 1 < g[i]) g[i] = g[i + n] + 1;
        // Along each row, the nearest covered sample anywhere, looked for only where some column is within reach.
        for (int y = 0; y < n; y++)
        {
            int row = y * n;
            int outRow = (size - 1 - y / ss) * size;
            int nx = int.MaxValue / 2;
            for (int x = n - 1; x >= 0; x--) { if (g[row + x] <= r) nx = x; next[x] = nx; }
            // Half of the int range, so that x - prev below cannot overflow while no column has
            // been found.
            int prev = int.MinValue / 2;
            for (int x = 0; x < n; x++)
            {
                int i = row + x;
                if (g[i] <= r) prev = x;
                // Covered samples count as ring too, so the outline runs under the model and no
                // background shows through at its soft edge.
                if (tri[i] >= 0) { b.ring[outRow + x / ss]++; continue; }
                if (x - prev > r && next[x] - x > r) continue;
                int lo = Math.Max(0, x - r), hi = Math.Min(n - 1, x + r);
                bool hit = false;
                for (int xx = lo; xx <= hi && !hit; xx++)
                {
                    int gy = g[row + xx];
                    if (gy > r) continue;
                    int dx = xx - x;
                    // The column offset and the vertical distance form a right triangle: with
                    // radius 6, offsets 4 and 4 hit (32 ≤ 36), 5 and 4 miss (41).
                    hit = dx * dx + gy * gy <= r2;
                }
                if (hit) b.ring[outRow + x / ss]++;
            }
        }
    }

    /// <summary>Background, then the outline ring, then the model, blended by their coverage.</summary>
    static void Compose(Scratch b, PortraitSettings s, int size, int ss, byte[] pixels)
    {
        float perSample = 1f / (ss * ss);
        var bg = s.background; var oc = s.outlineColor;
        bool outline = s.outlineWidth > 0f && oc.a > 0f;
        for (int o = 0; o < size * size; o++)
        {
            // Colours are multiplied by alpha while blending, so a clear background adds no tint
            // to the edges.
            float pr = bg.r * bg.a, pg = bg.g * bg.a, pb = bg.b * bg.a, pa = bg.a;
            if (outline)
            {
                float oa = b.ring[o] * perSample * oc.a;
                pr = oc.r * oa + pr * (1f - oa); pg = oc.g * oa + pg * (1f - oa); pb = oc.b * oa + pb * (1f - oa);
                pa = oa + pa * (1f - oa);
            }
            // With supersample 2, one covered sample of four gives 0.25; over a full opaque ring
            // the pixel is a quarter model and three quarters outline.
            float a = b.cover[o] * perSample;
            var c = b.rgb[o];
            pr = c.X * a + pr * (1f - a); pg = c.Y * a + pg * (1f - a); pb = c.Z * a + pb * (1f - a);
            pa = a + pa * (1f - a);
            // Turns the result back into straight alpha for the texture; nearly transparent pixels
            // become black instead of dividing by zero.
            float un = pa > 1e-6f ? 1f / pa : 0f;
            int p = o * 4;
            pixels[p] = ToByte(pr * un); pixels[p + 1] = ToByte(pg * un); pixels[p + 2] = ToByte(pb * un); pixels[p + 3] = ToByte(pa);
        }
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>Buffers kept per thread and grown as needed, so repeated portraits do not allocate them again.</summary>
    sealed class Scratch
    {
        public float[] invZ = Array.Empty<float>(), b1 = Array.Empty<float>(), b2 = Array.Empty<float>();
        public int[] tri = Array.Empty<int>(), dist = Array.Empty<int>(), rowNext = Array.Empty<int>();
        public int[] ring = Array.Empty<int>(), cover = Array.Empty<int>();
        public Vector3[] rgb = Array.Empty<Vector3>();
        public Vector3[] scr = Array.Empty<Vector3>(), nrm = Array.Empty<Vector3>(), wpos = Array.Empty<Vector3>(), col = Array.Empty<Vector3>();
        public int[] idx = Array.Empty<int>();

        public void Prepare(IReadOnlyList<(Mesh mesh, Matrix4x4 model, Color tint)> parts, int n, int size)
        {
            int verts = 0, indices = 0;
            // Rounds down to whole triangles, so 8 indices count as 6, matching the loop in
            // Render.
            foreach (var p in parts) { verts += p.mesh.vertexCount; indices += p.mesh.triangles.Length / 3 * 3; }
            Grow(ref scr, verts); Grow(ref nrm, verts); Grow(ref wpos, verts); Grow(ref col, verts);
            Grow(ref idx, indices);
            int samples = n * n;
            Grow(ref invZ, samples); Grow(ref b1, samples); Grow(ref b2, samples); Grow(ref tri, samples); Grow(ref dist, samples); Grow(ref rowNext, n);
            Grow(ref ring, size * size); Grow(ref cover, size * size); Grow(ref rgb, size * size);
            // Only these three need resetting: depth and triangle are compared before being
            // written, and the ring is counted up. The others are written in each picture before
            // they are read.
            Array.Clear(invZ, 0, samples);
            Array.Fill(tri, -1, 0, samples);
            Array.Clear(ring, 0, size * size);
        }

        /// <summary>
        /// Old contents are dropped, not copied. Arrays may stay longer than the current picture
        /// needs, so loops must use the counts and not Length.
        /// </summary>
        static void Grow<T>(ref T[] a, int length) { if (a.Length < length) a = new T[length]; }
    }
}
