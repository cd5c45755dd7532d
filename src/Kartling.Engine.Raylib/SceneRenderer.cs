/*
 * Turns the contents of the runtime's RenderScene into GPU draws for one camera at a time. The
 * host calls Draw for each active camera, then EndFrame once after the picture is shown, and
 * Unload while the window is still open. Draw loads the shared shader and meshes on its first
 * non-empty scene, then sends meshes, shadows and sprites through DrawMesh, while particles fill
 * per-system buffers that are reused between frames. The passes share GL state (depth writes, cull
 * side), so each step that changes it must put it back for the next.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = Kartling.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Kartling.Engine.Raylib;

/// <summary>
/// Draws what one camera sees: clear, then opaque meshes, blob shadows, transparent meshes back to front,
/// sprites, then particles. Meshes go to the GPU once (see <see cref="RaylibMeshes"/>) and are drawn with
/// <see cref="LitShader"/>. The engine's left-handed world reaches the GPU through <see cref="RenderMath"/>:
/// visible faces wind clockwise on screen, so this pass culls the GPU's front faces.
/// </summary>
public sealed class SceneRenderer
{
    /// <summary>
    /// These are rlgl's own numbers for the side to cull, passed straight to SetCullFace.
    /// </summary>
    const int CullFront = 0, CullBack = 1;

    readonly LitShader lit = new();
    /// <summary>
    /// Scratch lists, kept as fields to reuse their memory; Draw clears each before filling it, so
    /// nothing carries over between cameras. The distances are squared, which sorts the same way
    /// without a square root.
    /// </summary>
    readonly List<(float dist, MeshRenderer r, EngineMesh mesh)> transparent = new();
    readonly List<(int order, float dist, SpriteRenderer s)> sprites = new();
    /// <summary>
    /// Billboard systems and lit-ball systems keep separate buffers because their vertex layouts
    /// differ: four corners a particle here, a whole ball a particle in the other.
    /// </summary>
    readonly Dictionary<ParticleSystem, ParticleBatch> batches = new();
    readonly Dictionary<ParticleSystem, ParticleBatch> ballBatches = new();
    readonly List<ParticleSystem> staleBatches = new();
    /// <summary>
    /// Null until Load has run; Draw calls Load before anything reads them.
    /// </summary>
    EngineMesh quad = null!, shadowDisc = null!, particleBall = null!;
    Kartling.Engine.Texture2D softDot = null!;
    bool loaded;

    /// <summary>Draw calls issued by the last <see cref="Draw"/>, for a frame-time overlay.</summary>
    public int LastDrawCalls { get; private set; }
    /// <summary>Mesh renderers the last <see cref="Draw"/> skipped as outside the view.</summary>
    public int LastCulled { get; private set; }
    /// <summary>Triangles sent to the GPU by the last <see cref="Draw"/>.</summary>
    public int LastTriangles { get; private set; }
    /// <summary><see cref="DetailLevel.Auto"/>, or the level every renderer with a light mesh draws (to compare looks).</summary>
    public int forcedDetail = DetailLevel.Auto;

    /// <summary>
    /// One system's growable buffer. Normals, texture coordinates and indices are written once when
    /// it is made; positions and colours are refilled from these arrays at each draw. The capacity
    /// counts particles, not vertices, and lastFrame tells DropStale how long the system has been
    /// idle.
    /// </summary>
    sealed class ParticleBatch
    {
        public RlMesh gpu;
        public int capacity;
        public float[] positions = Array.Empty<float>();
        public byte[] colors = Array.Empty<byte>();
        public int lastFrame;
    }

    static readonly Comparison<(float dist, MeshRenderer r, EngineMesh mesh)> FarFirst = (a, b) => b.dist.CompareTo(a.dist);
    /// <summary>
    /// Lower sorting order first, then farther first within one order: (order -1, dist 4), (0,
    /// 100), (0, 9) is already sorted.
    /// </summary>
    static readonly Comparison<(int order, float dist, SpriteRenderer s)> SpriteOrder = (a, b) =>
        a.order != b.order ? a.order.CompareTo(b.order) : b.dist.CompareTo(a.dist);

    /// <summary>
    /// Runs its body once until Unload resets the flag. The meshes made here are engine meshes;
    /// their GPU copies appear only when DrawMesh first asks RaylibMeshes for them.
    /// </summary>
    public void Load()
    {
        if (loaded) return;
        lit.Load();
        quad = new MeshBuilder("sprite quad").Quad(1f, 1f).ToMesh();
        shadowDisc = ShadowDisc();
        particleBall = new MeshBuilder("particle").Sphere(0.5f, 10, 6).ToMesh();
        softDot = SoftDot(32);
        loaded = true;
    }

    /// <summary>A unit disc facing up, dark in the middle and clear at the edge.</summary>
    static EngineMesh ShadowDisc()
    {
        // The vertices are white and only their alpha falls off, from the centre out to 0 at
        // radius 1; the dark tint comes from the surface colour in Draw. The radius is 1 so that
        // Draw can scale the disc directly by the shadow's radius.
        var b = new MeshBuilder("blob shadow");
        const int seg = 28;
        int centre = b.Paint(Color.white).Vertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f));
        float[] radii = { 0.45f, 0.8f, 1f };
        float[] alpha = { 0.9f, 0.45f, 0f };
        var ring = new int[radii.Length, seg];
        for (int k = 0; k < radii.Length; k++)
            for (int j = 0; j < seg; j++)
            {
                float a = MathF.Tau * j / seg;
                ring[k, j] = b.Paint(new Color(1, 1, 1, alpha[k])).Vertex(new Vector3(MathF.Cos(a) * radii[k], 0, MathF.Sin(a) * radii[k]), Vector3.UnitY, Vector2.Zero);
            }
        for (int j = 0; j < seg; j++)
        {
            // Wraps the last segment (27) back to 0, closing the ring without repeating vertices.
            int n = (j + 1) % seg;
            // One centre triangle and two per gap between rings, so 5 a segment and 140 in all.
            // They all wind the same way round; the disc is drawn with culling on, so a triangle
            // wound the other way would vanish.
            b.Triangle(centre, ring[0, j], ring[0, n]);
            for (int k = 0; k + 1 < radii.Length; k++)
            {
                b.Triangle(ring[k, j], ring[k + 1, j], ring[k + 1, n]);
                b.Triangle(ring[k, j], ring[k + 1, n], ring[k, n]);
            }
        }
        return b.ToMesh();
    }

    static Kartling.Engine.Texture2D SoftDot(int size)
    {
        var t = new Kartling.Engine.Texture2D(size, size, "soft dot");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Maps pixel centres to -1..1, so the dot is symmetric: at size 32, x = 0 gives
                // -0.96875 and x = 31 gives 0.96875.
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Solid up to distance 0.45, then a smooth fall to clear at 1. At d = 0.725, k is
                // 0.5 and alpha is 0.5; in the corners d is beyond 1, so the clamp keeps them
                // fully clear.
                float k = Mathf.Clamp01((d - 0.45f) / 0.55f);
                float a = 1f - k * k * (3f - 2f * k);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        t.Apply();
        return t;
    }

    /// <summary>Draws the camera's view into the current target (screen or render texture) of the given size.</summary>
    public void Draw(Camera cam, GameRuntime runtime, int width, int height)
    {
        var scene = RenderScene.Of(runtime);
        // The counters restart for each camera, so after a frame with several cameras they
        // describe only the last one drawn.
        LastDrawCalls = 0;
        LastCulled = 0;
        LastTriangles = 0;
        switch (cam.clearFlags)
        {
            case CameraClearFlags.SolidColor:
                var bg = cam.backgroundColor;
                Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(bg.R8, bg.G8, bg.B8, bg.A8));
                break;
            case CameraClearFlags.DepthOnly:
                // Draws still queued in raylib's batch must reach the target before the depth is
                // cleared, or they would be drawn after it and leave their depth behind. Other
                // clear flags clear nothing here; the host blackens the screen itself when its
                // first screen camera is not SolidColor.
                Rlgl.DrawRenderBatchActive();
                DepthClear.Run();
                break;
        }

        // A camera over an empty world (the splash's) only clears: the shader and the shared meshes wait for the first
        // frame that draws something, so they do not hold up the first picture.
        if (scene.meshRenderers.Count == 0 && scene.blobShadows.Count == 0 && scene.spriteRenderers.Count == 0 && scene.particleSystems.Count == 0) return;
        Load();

        // A target of zero height would give an infinite aspect; 1 keeps the projection finite.
        float aspect = height == 0 ? 1f : (float)width / height;
        var proj = cam.orthographic
            ? RenderMath.Orthographic(cam.orthographicSize, aspect, cam.nearClipPlane, cam.farClipPlane)
            : RenderMath.Perspective(cam.fieldOfView, aspect, cam.nearClipPlane, cam.farClipPlane);
        var view = RenderMath.GlView(cam);
        // Renderers wholly outside the view volume are skipped before any GPU work.
        var worldToClip = view * proj;
        var camPos = cam.transform.position;
        var camRot = cam.transform.rotation;
        var detailView = DetailView.Of(cam, height, forcedDetail);

        // BeginMode3D flushes pending 2D work and saves the projection for EndMode3D. The matrices
        // it builds from this camera are replaced by the next two calls, so these values do not
        // shape the view.
        Raylib_cs.Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        // Matrix4x4 keeps translation in its fourth row and raylib's matrix in the fourth column,
        // so matrices are transposed on the way out, here and at DrawMesh.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        // A scene without a main light still gets a fixed slanting white light.
        var light = scene.mainLight;
        if (light != null) lit.SetScene(camPos, light.direction, light.color, light.intensity);
        else lit.SetScene(camPos, Vector3.Normalize(new Vector3(0.4f, -1f, 0.5f)), Color.white, 0.9f);

        // Opaque meshes; transparent ones are collected for the sorted pass.
        transparent.Clear();
        foreach (var r in scene.meshRenderers)
        {
            // The null test must come first: the bounds and the non-null claim on MeshFor below
            // rely on it. Renderers dropped here are not counted in LastCulled, which counts only
            // those outside the view volume.
            if (r.mesh == null || r.mesh.vertexCount == 0 || !cam.SeesLayer(r.gameObject.layer)) continue;
            var box = r.bounds;
            if (!RenderMath.InFrustum(box, worldToClip)) { LastCulled++; continue; }
            var mesh = r.MeshFor(detailView)!;
            if (r.sharedMaterial is { transparent: true })
            {
                // The chosen detail mesh is stored with the entry, so the later sorted pass draws
                // the same level that was picked here.
                transparent.Add((Vector3.DistanceSquared(camPos, box.center), r, mesh));
                continue;
            }
            DrawRenderer(r, mesh);
        }

        // From here on things are still tested against the opaque depth but do not write their
        // own, so overlapping see-through surfaces blend in draw order instead of cutting holes in
        // each other.
        Rlgl.DisableDepthMask();
        foreach (var s in scene.blobShadows)
        {
            if (!cam.SeesLayer(s.gameObject.layer)) continue;
            var (center, radius, alpha) = s.Placement();
            if (alpha <= 0.001f || radius <= 0f) continue;
            if (!RenderMath.InFrustum(new Bounds(center, new Vector3(radius * 2f, 0.1f, radius * 2f)), worldToClip)) continue;
            var state = new SurfaceState { color = new Color(0.05f, 0.05f, 0.12f, alpha), textureScale = Vector2.One, unlit = true };
            // Height is left at scale 1, so the determinant is radius squared: always positive
            // here, and the disc is never taken for a mirrored mesh.
            DrawMesh(shadowDisc, state, Matrix4x4.CreateScale(radius, 1f, radius) * Matrix4x4.CreateTranslation(center), true);
        }

        sprites.Clear();
        foreach (var s in scene.spriteRenderers)
            if (s.sprite != null && cam.SeesLayer(s.gameObject.layer))
                sprites.Add((s.sortingOrder, Vector3.DistanceSquared(camPos, s.transform.position), s));
        sprites.Sort(SpriteOrder);
        // Sprites with a negative sorting order are backdrops: drawn before the see-through meshes, which may lie over them.
        int firstFront = 0;
        while (firstFront < sprites.Count && sprites[firstFront].order < 0) DrawSprite(sprites[firstFront++].s);

        transparent.Sort(FarFirst);
        foreach (var (_, r, mesh) in transparent) DrawRenderer(r, mesh);

        for (int i = firstFront; i < sprites.Count; i++) DrawSprite(sprites[i].s);

        // The camera's own right and up axes in the world; quads spanned along them face the
        // camera.
        var camRight = Vector3.Transform(VecMath.Right, camRot);
        var camUp = Vector3.Transform(VecMath.Up, camRot);
        foreach (var ps in scene.particleSystems)
        {
            if (ps.particleCount == 0 || !cam.SeesLayer(ps.gameObject.layer)) continue;
            // Lit balls are solid, so they need depth writes to hide one another properly; soft
            // billboards do not. The mask goes off again for the next system.
            if (ps.litMeshes) { Rlgl.EnableDepthMask(); DrawParticleMeshes(ps); Rlgl.DisableDepthMask(); }
            else DrawParticleBillboards(ps, camRight, camUp);
        }

        Rlgl.DrawRenderBatchActive();
        // Depth writes must be back on before the next camera, because GL ignores a depth clear
        // while the mask is off. The cull side is also restored by hand, since EndMode3D resets
        // neither.
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Raylib_cs.Raylib.EndMode3D();
    }

    void DrawRenderer(MeshRenderer r, EngineMesh mesh)
    {
        var s = r.Surface;
        DrawMesh(mesh, s, r.transform.localToWorldMatrix, false);
    }

    /// <summary>
    /// Expects culling on and set to CullFront, and leaves it that way, so calls can follow in any
    /// order.
    /// </summary>
    void DrawMesh(EngineMesh mesh, in SurfaceState s, Matrix4x4 world, bool forceUnlit)
    {
        var gpu = RaylibMeshes.Get(mesh);
        var mat = lit.Surface(s, forceUnlit);
        // A mirroring matrix turns faces over; cull the other side for it.
        bool mirrored = world.GetDeterminant() < 0f;
        if (s.doubleSided) Rlgl.DisableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(CullBack);
        Raylib_cs.Raylib.DrawMesh(gpu, mat, Matrix4x4.Transpose(world));
        LastDrawCalls++;
        LastTriangles += mesh.triangleCount;
        if (s.doubleSided) Rlgl.EnableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(CullFront);
    }

    void DrawSprite(SpriteRenderer sr)
    {
        var sprite = sr.sprite!;
        var size = sr.worldSize;
        if (size.X == 0f || size.Y == 0f) return;
        // At least 1, so a texture of zero size cannot cause a division by zero. The sprite's
        // pixel rectangle becomes texture fractions: x = 32 and width 64 in a 128-wide texture
        // give offset 0.25 and scale 0.5.
        float tw = MathF.Max(1, sprite.texture.width), th = MathF.Max(1, sprite.texture.height);
        var rect = sprite.rect;
        var state = new SurfaceState
        {
            color = sr.color,
            texture = sprite.texture,
            textureOffset = new Vector2(rect.x / tw, rect.y / th),
            textureScale = new Vector2(rect.width / tw, rect.height / th),
            unlit = !sr.lit,
            doubleSided = true,
            shininess = 0f,
        };
        // The flip is applied before the pivot shift, so it mirrors the picture without moving the
        // shift. A pivot X of 0 on a sprite 2 wide shifts it by +1, and a centred pivot by
        // nothing.
        var local = Matrix4x4.CreateScale(size.X * (sr.flipX ? -1 : 1), size.Y * (sr.flipY ? -1 : 1), 1f)
            * Matrix4x4.CreateTranslation((0.5f - sr.pivot.X) * size.X, (0.5f - sr.pivot.Y) * size.Y, 0f);
        DrawMesh(quad, state, local * sr.transform.localToWorldMatrix, false);
    }

    /// <summary>
    /// Lit ball particles of one system in as few draws as the 16-bit index limit allows: every ball is written
    /// into one shared vertex buffer at its place and size, in its colour, glowing at a quarter of that colour.
    /// </summary>
    unsafe void DrawParticleMeshes(ParticleSystem ps)
    {
        int n = ps.particleCount;
        var ball = particleBall;
        int bv = ball.vertexCount;
        // Balls that fit under the index limit: with 70 vertices a ball, 65535 / 70 = 936.
        int perDraw = Math.Max(1, 65535 / bv);
        // Comparing with the smaller of the two stops a buffer already at the per-draw limit from
        // being rebuilt each frame. Sizing by maxParticles saves rebuilding while the system fills
        // up.
        if (!ballBatches.TryGetValue(ps, out var batch) || batch.capacity < Math.Min(n, perDraw))
        {
            if (batch != null) Raylib_cs.Raylib.UnloadMesh(batch.gpu);
            batch = NewBallBatch(ball, Math.Min(perDraw, Math.Max(n, ps.maxParticles)));
            ballBatches[ps] = batch;
        }
        batch.lastFrame = Time.frameCount;
        var parts = ps.Particles;
        var state = new SurfaceState { color = Color.white, textureScale = Vector2.One, shininess = 0.4f };
        var mat = lit.Surface(state, false, 0.25f);
        // Each round overwrites the same buffer and draws it before the next. With a capacity of
        // 936, 2000 balls take three draws: 936, 936 and 128.
        for (int start = 0; start < n; start += batch.capacity)
        {
            int count = Math.Min(batch.capacity, n - start);
            for (int i = 0; i < count; i++)
            {
                var p = parts[start + i];
                int o = i * bv * 3, q = i * bv * 4;
                byte r8 = p.color.R8, g8 = p.color.G8, b8 = p.color.B8, a8 = p.color.A8;
                for (int v = 0; v < bv; v++)
                {
                    // Balls are only scaled evenly and moved, never turned, so the normals written
                    // once in NewBallBatch stay right.
                    var w = ball.vertices[v] * p.size + p.position;
                    batch.positions[o + v * 3] = w.X; batch.positions[o + v * 3 + 1] = w.Y; batch.positions[o + v * 3 + 2] = w.Z;
                    batch.colors[q + v * 4] = r8; batch.colors[q + v * 4 + 1] = g8; batch.colors[q + v * 4 + 2] = b8; batch.colors[q + v * 4 + 3] = a8;
                }
            }
            var gpu = batch.gpu;
            // raylib numbers a mesh's buffers: 0 is positions and 3 is colours. Only the part
            // filled this round is sent.
            Raylib_cs.Raylib.UpdateMeshBuffer(gpu, 0, new ReadOnlySpan<float>(batch.positions, 0, count * bv * 3), 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(gpu, 3, new ReadOnlySpan<byte>(batch.colors, 0, count * bv * 4), 0);
            // The mesh is a struct, so this changes a local copy: the draw stops after the filled
            // balls while the batch keeps its full count. The positions are already in world
            // space, hence the identity matrix.
            gpu.TriangleCount = count * ball.triangleCount;
            Raylib_cs.Raylib.DrawMesh(gpu, mat, Matrix4x4.Identity);
            LastDrawCalls++;
            LastTriangles += gpu.TriangleCount;
        }
    }

    static unsafe ParticleBatch NewBallBatch(EngineMesh ball, int capacity)
    {
        int bv = ball.vertexCount, bt = ball.triangles.Length;
        var m = new RlMesh { VertexCount = capacity * bv, TriangleCount = capacity * bt / 3 };
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocColors(); m.AllocIndices();
        var nrm = m.NormalsAs<float>(); var idx = m.IndicesAs<ushort>(); var t = m.TexCoordsAs<float>();
        for (int i = 0; i < capacity; i++)
        {
            for (int v = 0; v < bv; v++)
            {
                var nv = ball.normals[v];
                int k = (i * bv + v) * 3;
                nrm[k] = nv.X; nrm[k + 1] = nv.Y; nrm[k + 2] = nv.Z;
                t[(i * bv + v) * 2] = 0; t[(i * bv + v) * 2 + 1] = 0;
            }
            // Shifts the ball's indices to the i-th copy's vertices. The caller caps capacity so
            // that capacity times bv stays within 65535, which keeps the cast to 16 bits exact.
            for (int j = 0; j < bt; j++) idx[i * bt + j] = (ushort)(i * bv + ball.triangles[j]);
        }
        Raylib_cs.Raylib.UploadMesh(ref m, true);
        return new ParticleBatch { gpu = m, capacity = capacity, positions = new float[capacity * bv * 3], colors = new byte[capacity * bv * 4] };
    }

    unsafe void DrawParticleBillboards(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        int n = ps.particleCount;
        if (!batches.TryGetValue(ps, out var batch) || batch.capacity < n)
        {
            if (batch != null) Raylib_cs.Raylib.UnloadMesh(batch.gpu);
            batch = NewBatch(Math.Max(n, ps.maxParticles));
            batches[ps] = batch;
        }
        batch.lastFrame = Time.frameCount;
        var parts = ps.Particles;
        for (int i = 0; i < n; i++)
        {
            var p = parts[i];
            var rx = right * (p.size * 0.5f); var uy = up * (p.size * 0.5f);
            // Corners go round the quad from lower left, matching the texture coordinates and
            // triangles laid down in NewBatch; change both together.
            var c0 = p.position - rx - uy; var c1 = p.position + rx - uy; var c2 = p.position + rx + uy; var c3 = p.position - rx + uy;
            int o = i * 12;
            Put(batch.positions, o, c0); Put(batch.positions, o + 3, c1); Put(batch.positions, o + 6, c2); Put(batch.positions, o + 9, c3);
            int q = i * 16;
            for (int k = 0; k < 4; k++)
            {
                batch.colors[q + k * 4] = p.color.R8; batch.colors[q + k * 4 + 1] = p.color.G8;
                batch.colors[q + k * 4 + 2] = p.color.B8; batch.colors[q + k * 4 + 3] = p.color.A8;
            }
        }
        var gpu = batch.gpu;
        Raylib_cs.Raylib.UpdateMeshBuffer(gpu, 0, new ReadOnlySpan<float>(batch.positions, 0, n * 12), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(gpu, 3, new ReadOnlySpan<byte>(batch.colors, 0, n * 16), 0);
        gpu.TriangleCount = n * 2;
        var state = new SurfaceState { color = Color.white, texture = softDot, textureScale = Vector2.One, unlit = true, doubleSided = true };
        var mat = lit.Surface(state, true);
        // This path does not go through DrawMesh, so it must switch culling off and on itself.
        Rlgl.DisableBackfaceCulling();
        Raylib_cs.Raylib.DrawMesh(gpu, mat, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        LastDrawCalls++;
        LastTriangles += gpu.TriangleCount;
    }

    static void Put(float[] a, int o, Vector3 v) { a[o] = v.X; a[o + 1] = v.Y; a[o + 2] = v.Z; }

    static unsafe ParticleBatch NewBatch(int capacity)
    {
        var m = new RlMesh { VertexCount = capacity * 4, TriangleCount = capacity * 2 };
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocColors(); m.AllocIndices();
        var t = m.TexCoordsAs<float>(); var nrm = m.NormalsAs<float>(); var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < capacity; i++)
        {
            int v = i * 4;
            t[v * 2] = 0; t[v * 2 + 1] = 0; t[v * 2 + 2] = 1; t[v * 2 + 3] = 0;
            t[v * 2 + 4] = 1; t[v * 2 + 5] = 1; t[v * 2 + 6] = 0; t[v * 2 + 7] = 1;
            // A constant normal is enough because billboards are drawn unlit.
            for (int k = 0; k < 4; k++) { nrm[(v + k) * 3] = 0; nrm[(v + k) * 3 + 1] = 0; nrm[(v + k) * 3 + 2] = -1; }
            int o = i * 6;
            // Two triangles share the diagonal from corner 0 to corner 2: particle 2 starts at
            // vertex 8 and gets 8, 9, 10 and 8, 10, 11.
            idx[o] = (ushort)v; idx[o + 1] = (ushort)(v + 1); idx[o + 2] = (ushort)(v + 2);
            idx[o + 3] = (ushort)v; idx[o + 4] = (ushort)(v + 2); idx[o + 5] = (ushort)(v + 3);
        }
        Raylib_cs.Raylib.UploadMesh(ref m, true);
        return new ParticleBatch { gpu = m, capacity = capacity, positions = new float[capacity * 12], colors = new byte[capacity * 16] };
    }

    /// <summary>Frees particle buffers of systems that stopped drawing.</summary>
    public void EndFrame()
    {
        // Runs on each call, ahead of the early return, because RaylibMeshes counts frames by
        // these calls.
        RaylibMeshes.EndFrame();
        if (Time.frameCount % 120 != 0) return;
        DropStale(batches);
        DropStale(ballBatches);
    }

    void DropStale(Dictionary<ParticleSystem, ParticleBatch> set)
    {
        staleBatches.Clear();
        // Stale systems are gathered first and freed after the walk, so the dictionary is not
        // changed while it is read. A system last drawn at frame 1000 survives the check at 1560
        // (560 frames idle) and goes at 1680.
        foreach (var (ps, b) in set) if (ps.IsDestroyed || Time.frameCount - b.lastFrame > 600) staleBatches.Add(ps);
        foreach (var ps in staleBatches) { Raylib_cs.Raylib.UnloadMesh(set[ps].gpu); set.Remove(ps); }
    }

    public void Unload()
    {
        // Draw loads before it uploads anything, so a renderer that never loaded has nothing to
        // free. The mesh cache emptied below is static and shared; the soft dot's GPU copy belongs
        // to RaylibTextures and is freed there.
        if (!loaded) return;
        foreach (var b in batches.Values) Raylib_cs.Raylib.UnloadMesh(b.gpu);
        batches.Clear();
        foreach (var b in ballBatches.Values) Raylib_cs.Raylib.UnloadMesh(b.gpu);
        ballBatches.Clear();
        RaylibMeshes.UnloadAll();
        lit.Unload();
        loaded = false;
    }

    /// <summary>Clears only the depth buffer; raylib has no call for it, so this asks the GL library directly.</summary>
    static class DepthClear
    {
        delegate void GlClear(uint mask);
        static GlClear? clear;
        static bool tried;

        public static void Run()
        {
            if (!tried)
            {
                // Set before the search, so a failed lookup is not repeated each frame; the clear
                // delegate then stays null and Run does nothing.
                tried = true;
                foreach (var lib in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
                {
                    if (NativeLibrary.TryLoad(lib, out var h) && NativeLibrary.TryGetExport(h, "glClear", out var fn))
                    {
                        clear = Marshal.GetDelegateForFunctionPointer<GlClear>(fn);
                        break;
                    }
                }
            }
            // Only GL's depth bit is passed, so the colours already drawn stay.
            clear?.Invoke(0x00000100);
        }
    }
}
