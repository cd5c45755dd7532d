using System.Numerics;

namespace Kartling.Engine;

public enum NavMeshObstacleShape { CYLINDER, BOX }

/// <summary>
/// A solid the agents walk around. It carves the mesh at build time (grown by the agent radius);
/// moving it takes effect at the next <see cref="NavSurface.BuildNavMesh"/>.
/// </summary>
public class NavMeshObstacle : Component, INavGeometrySource
{
    public NavMeshObstacleShape shape = NavMeshObstacleShape.CYLINDER;
    /// <summary>Cylinder radius in local units (scaled by the larger of the object's X and Z scale).</summary>
    public float radius = 0.5f;
    /// <summary>Box size, or the cylinder height in Y, in local units.</summary>
    public Vector3 size = Vector3.One;
    public Vector3 center;
    public bool carving = true;

    public float height { get => size.Y; set => size.Y = value; }

    public void CollectNavGeometry(NavBuildContext ctx)
    {
        if (!carving) return;
        var scale = transform.lossyScale;
        var worldCenter = transform.TransformPoint(center);
        if (shape == NavMeshObstacleShape.CYLINDER)
        {
            float r = radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
            ctx.AddCylinderObstacle(worldCenter, r, size.Y * MathF.Abs(scale.Y));
        }
        else
        {
            ctx.AddBoxObstacle(worldCenter, Vector3.Abs(size * scale) * 0.5f, transform.rotation);
        }
    }
}
