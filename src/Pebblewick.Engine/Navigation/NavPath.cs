using System.Numerics;

namespace Pebblewick.Engine.Navigation;

/// <summary>
/// A caller-owned buffer of path corners. Queries write into it, so planning allocates
/// nothing once the path object exists.
/// </summary>
public sealed class NavPath
{
    internal readonly Vector3[] Buffer;

    public NavPath(int capacity = 256)
    {
        if (capacity < 2) throw new ArgumentOutOfRangeException(nameof(capacity), "A path holds at least its two ends.");
        Buffer = new Vector3[capacity];
    }

    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    public int CornerCount { get; internal set; }

    public int Capacity => Buffer.Length;

    /// <summary>The corners from start to end; valid until the next query into this path.</summary>
    public ReadOnlySpan<Vector3> Corners => new(Buffer, 0, CornerCount);

    /// <summary>Copies the corners into <paramref name="results"/> and returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, CornerCount);
        Array.Copy(Buffer, results, n);
        return n;
    }

    /// <summary>Length of the polyline through the corners in metres.</summary>
    public float Length
    {
        get
        {
            float len = 0f;
            for (int i = 1; i < CornerCount; i++) len += Vector3.Distance(Buffer[i - 1], Buffer[i]);
            return len;
        }
    }

    public void ClearCorners()
    {
        CornerCount = 0;
        Status = NavPathStatus.Invalid;
    }
}
