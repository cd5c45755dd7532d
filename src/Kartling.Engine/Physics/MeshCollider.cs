using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kartling.Engine;

/// <summary>
/// A static triangle surface in local space (a map's ground). Triangles face the side that sees them
/// clockwise, so Cross(b - a, c - a) is the front; contacts from behind a triangle are dropped.
/// Only valid without a Rigidbody in its parents.
/// </summary>
public sealed class MeshCollider : Collider
{
    [SerializeField] Vector3[] verts = Array.Empty<Vector3>();
    [SerializeField] int[] tris = Array.Empty<int>();
    [SerializeField] bool pieces;
    [SerializeField] float cell;

    public Vector3[] vertices { get => verts; set { verts = value ?? Array.Empty<Vector3>(); MarkDirty(); } }
    public int[] triangles { get => tris; set { tris = value ?? Array.Empty<int>(); MarkDirty(); } }

    /// <summary>
    /// Triggers only: neighbouring triangles in one plane are merged into flat convex pieces, so an overlap
    /// costs one test per piece instead of one per triangle. What touches the pieces is what touched the
    /// triangles; pieces have no front or back.
    /// </summary>
    public bool convexPieces { get => pieces; set { if (pieces != value) { pieces = value; MarkDirty(); } } }

    /// <summary>
    /// Above zero: flat-lying triangles are cut along a grid of this size seen from above, so a small body on a
    /// floor pairs with the few triangles under it rather than every long one reaching past it. Same surface.
    /// </summary>
    public float cellSize { get => cell; set { if (cell != value) { cell = value; MarkDirty(); } } }

    /// <summary>Sets both arrays with one rebuild.</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        verts = vertices ?? Array.Empty<Vector3>();
        tris = triangles ?? Array.Empty<int>();
        MarkDirty();
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 pos, Quaternion rot)
    {
        if (tris.Length < 3) return;
        var jv = new JVector[verts.Length];
        for (int i = 0; i < verts.Length; i++)
            jv[i] = JitterMath.J(pos + Vector3.Transform((verts[i] + center) * scale, rot));
        int n = tris.Length - tris.Length % 3;
        if (pieces && isTrigger)
        {
            foreach (var poly in FlatPieces.Merge(jv, tris.AsSpan(0, n)))
            {
                var corners = new JVector[poly.Count];
                for (int i = 0; i < corners.Length; i++) corners[i] = jv[poly[i]];
                into.Add(new FlatPieceShape(corners));
            }
            return;
        }
        if (cell > 0f && !isTrigger)
        {
            var (cutVerts, cutTris) = GridCut.Cut(jv, FlatPieces.Merge(jv, tris.AsSpan(0, n)), cell);
            AddTriangles(into, new TriangleMesh(cutVerts, cutTris, true));
            return;
        }
        AddTriangles(into, new TriangleMesh(jv, tris.AsSpan(0, n), true));
    }

    static void AddTriangles(List<RigidBodyShape> into, TriangleMesh mesh)
    {
        // The mesh may have dropped degenerate triangles: its own list says which indices are left.
        foreach (var s in TriangleShape.CreateAllShapes(mesh)) into.Add(new StillTriangleShape(mesh, s.Index));
    }
}
