using Raylib_cs;
using EngineMesh = Kartling.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Kartling.Engine.Raylib;

/// <summary>
/// Owns the GPU copies of engine meshes: uploads each once and again only when its Version changes.
/// Meshes not drawn for a while are unloaded, so meshes the game dropped do not pile up on the GPU.
/// </summary>
public static class RaylibMeshes
{
    sealed class Entry
    {
        public RlMesh gpu;
        public int version;
        public int lastUsedFrame;
    }

    const int MaxIndexedVertices = 65535;
    const int EvictAfterFrames = 1800;
    static readonly Dictionary<int, Entry> entries = new();
    static readonly List<int> evict = new();
    static int frame;

    public static int Count => entries.Count;

    /// <summary>The GPU mesh for an engine mesh, uploading it when new or changed.</summary>
    public static RlMesh Get(EngineMesh mesh)
    {
        if (entries.TryGetValue(mesh.Id, out var e))
        {
            e.lastUsedFrame = frame;
            if (e.version == mesh.Version) return e.gpu;
            Raylib_cs.Raylib.UnloadMesh(e.gpu);
        }
        else
        {
            e = new Entry();
            entries[mesh.Id] = e;
        }
        e.gpu = Upload(mesh, false);
        e.version = mesh.Version;
        e.lastUsedFrame = frame;
        return e.gpu;
    }

    /// <summary>Copies an engine mesh into native arrays and uploads it. Big meshes go unindexed (16-bit index limit).</summary>
    public static unsafe RlMesh Upload(EngineMesh m, bool dynamic)
    {
        int nv = m.vertices.Length;
        bool indexed = nv <= MaxIndexedVertices;
        int count = indexed ? nv : m.triangles.Length;
        var mesh = new RlMesh { VertexCount = count, TriangleCount = m.triangles.Length / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        var vp = mesh.VerticesAs<float>();
        var np = mesh.NormalsAs<float>();
        var tp = mesh.TexCoordsAs<float>();
        var cp = mesh.ColorsAs<byte>();
        bool hasN = m.normals.Length == nv, hasUv = m.uv.Length == nv, hasC = m.colors.Length == nv;
        for (int k = 0; k < count; k++)
        {
            int i = indexed ? k : m.triangles[k];
            var p = m.vertices[i];
            vp[k * 3] = p.X; vp[k * 3 + 1] = p.Y; vp[k * 3 + 2] = p.Z;
            var n = hasN ? m.normals[i] : System.Numerics.Vector3.UnitY;
            np[k * 3] = n.X; np[k * 3 + 1] = n.Y; np[k * 3 + 2] = n.Z;
            var t = hasUv ? m.uv[i] : default;
            tp[k * 2] = t.X; tp[k * 2 + 1] = t.Y;
            var c = hasC ? m.colors[i] : Color.white;
            cp[k * 4] = c.R8; cp[k * 4 + 1] = c.G8; cp[k * 4 + 2] = c.B8; cp[k * 4 + 3] = c.A8;
        }
        if (indexed)
        {
            mesh.AllocIndices();
            var ip = mesh.IndicesAs<ushort>();
            for (int k = 0; k < m.triangles.Length; k++) ip[k] = (ushort)m.triangles[k];
        }
        Raylib_cs.Raylib.UploadMesh(ref mesh, dynamic);
        return mesh;
    }

    /// <summary>Called once per drawn frame: frees meshes nobody drew for a while.</summary>
    public static void EndFrame()
    {
        frame++;
        if (frame % 300 != 0) return;
        evict.Clear();
        foreach (var (id, e) in entries) if (frame - e.lastUsedFrame > EvictAfterFrames) evict.Add(id);
        foreach (var id in evict) { Raylib_cs.Raylib.UnloadMesh(entries[id].gpu); entries.Remove(id); }
    }

    public static void UnloadAll()
    {
        foreach (var e in entries.Values) Raylib_cs.Raylib.UnloadMesh(e.gpu);
        entries.Clear();
    }
}
