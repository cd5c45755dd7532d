using System.Numerics;

namespace Kartling.Engine;

/// <summary>
/// Triangle geometry on the CPU side. The backend uploads it once and again whenever <see cref="Version"/> changes.
/// Winding: seen from the side a face is visible from, its corners run clockwise on screen, so for a
/// triangle (a, b, c) the visible side is the one <c>Cross(b - a, c - a)</c> points to (see <see cref="RenderMath"/>).
/// </summary>
public sealed class Mesh
{
    static int nextId;
    public int Id { get; } = Interlocked.Increment(ref nextId);

    public string name = "";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    /// <summary>Per-vertex colours, multiplied with the material colour; empty means white.</summary>
    public Color[] colors = Array.Empty<Color>();
    public int[] triangles = Array.Empty<int>();
    public Bounds bounds;

    /// <summary>Bumped by <see cref="UploadChanged"/> and <see cref="RecalculateNormals"/>; the backend re-uploads on change.</summary>
    public int Version { get; private set; }

    public Mesh(string name = "") { this.name = name; }

    public int vertexCount => vertices.Length;
    public int triangleCount => triangles.Length / 3;

    /// <summary>Marks the arrays changed after code edited them in place; refreshes the bounds.</summary>
    public void UploadChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { bounds = default; return; }
        Vector3 lo = vertices[0], hi = vertices[0];
        foreach (var v in vertices) { lo = Vector3.Min(lo, v); hi = Vector3.Max(hi, v); }
        bounds = default;
        bounds.SetMinMax(lo, hi);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted sum of its triangles' face normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var f = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
        UploadChanged();
    }

    public Mesh Clone(string? newName = null) => new(newName ?? name)
    {
        vertices = (Vector3[])vertices.Clone(),
        normals = (Vector3[])normals.Clone(),
        uv = (Vector2[])uv.Clone(),
        colors = (Color[])colors.Clone(),
        triangles = (int[])triangles.Clone(),
        bounds = bounds,
    };
}
