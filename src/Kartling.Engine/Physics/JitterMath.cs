using System.Numerics;
using Jitter2.LinearMath;

namespace Kartling.Engine;

/// <summary>Conversions between the engine's vectors and Jitter's.</summary>
internal static class JitterMath
{
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static JMatrix Matrix(Quaternion q) => JMatrix.CreateFromQuaternion(J(q));

    /// <summary>The point reaching farthest along a direction: the support map of a convex set of points.</summary>
    public static JVector Farthest(JVector[] points, in JVector direction)
    {
        int best = 0;
        float max = JVector.Dot(points[0], direction);
        for (int i = 1; i < points.Length; i++)
        {
            float d = JVector.Dot(points[i], direction);
            if (d > max) { max = d; best = i; }
        }
        return points[best];
    }
}
