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

    /// <summary>The world box of a set of points at a pose. Adding the position after the min and max gives the same
    /// floats as adding it to every point, since rounding keeps the order of sums.</summary>
    public static void Box(JVector[] points, in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        foreach (var p in points)
        {
            var w = JVector.Transform(p, orientation);
            min = JVector.Min(min, w);
            max = JVector.Max(max, w);
        }
        box = new JBoundingBox(min + position, max + position);
    }
}
