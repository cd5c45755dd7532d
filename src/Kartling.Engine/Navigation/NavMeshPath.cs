using System.Numerics;

namespace Kartling.Engine;

public enum NavMeshPathStatus { PATH_COMPLETE, PATH_PARTIAL, PATH_INVALID }

/// <summary>A computed path: its corners from start to end. Reusable; filling it again does not allocate once it is large enough.</summary>
public sealed class NavMeshPath
{
    internal Vector3[] buffer = new Vector3[16];
    internal int count;

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PATH_INVALID;

    public int cornerCount => count;

    /// <summary>A fresh copy of the corners (allocates; use <see cref="GetCornersNonAlloc"/> on hot paths).</summary>
    public Vector3[] corners
    {
        get
        {
            var a = new Vector3[count];
            Array.Copy(buffer, a, count);
            return a;
        }
    }

    public Vector3 GetCorner(int i) => (uint)i < (uint)count ? buffer[i] : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>Copies as many corners as fit; returns the number copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, count);
        Array.Copy(buffer, results, n);
        return n;
    }

    public void ClearCorners() { count = 0; status = NavMeshPathStatus.PATH_INVALID; }

    internal void Add(Vector3 p)
    {
        if (count == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
        buffer[count++] = p;
    }

    internal void CopyFrom(NavMeshPath other)
    {
        if (buffer.Length < other.count) buffer = new Vector3[other.buffer.Length];
        Array.Copy(other.buffer, buffer, other.count);
        count = other.count;
        status = other.status;
    }
}
