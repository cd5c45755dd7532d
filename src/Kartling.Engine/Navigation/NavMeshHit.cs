using System.Numerics;

namespace Kartling.Engine;

/// <summary>Result of a navigation query: the point found on the mesh, or where a straight line stopped.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    public int mask;
    /// <summary>SamplePosition: a point was found. Raycast: the line was blocked.</summary>
    public bool hit;
}
