using System.Numerics;

namespace Pebblewick.Engine.Animation;

/// <summary>Local positions and rotations of every bone of a rig.</summary>
public sealed class Pose
{
    public Vector3[] Positions = Array.Empty<Vector3>();
    public Quaternion[] Rotations = Array.Empty<Quaternion>();

    public int Count => Positions.Length;

    internal void EnsureSize(int count)
    {
        if (Positions.Length >= count) return;
        Array.Resize(ref Positions, count);
        Array.Resize(ref Rotations, count);
    }

    public void CopyFrom(Pose other)
    {
        EnsureSize(other.Count);
        Array.Copy(other.Positions, Positions, other.Count);
        Array.Copy(other.Rotations, Rotations, other.Count);
    }

    /// <summary>Moves this pose toward <paramref name="other"/> by <paramref name="t"/> (0 keeps this, 1 takes other).</summary>
    public void BlendToward(Pose other, float t, bool[]? mask = null)
    {
        if (t <= 0f) return;
        int n = Math.Min(Count, other.Count);
        if (t >= 1f && mask == null)
        {
            Array.Copy(other.Positions, Positions, n);
            Array.Copy(other.Rotations, Rotations, n);
            return;
        }
        for (int i = 0; i < n; i++)
        {
            if (mask != null && (i >= mask.Length || !mask[i])) continue;
            Positions[i] = Vector3.Lerp(Positions[i], other.Positions[i], t);
            Rotations[i] = Quaternion.Slerp(Rotations[i], other.Rotations[i], t);
        }
    }
}

/// <summary>
/// What a clip writes through: channel indices of the clip mapped to rig bones. Bones a model
/// lacks are skipped silently, so one clip serves models with fewer bones.
/// </summary>
public ref struct PoseWriter
{
    private readonly Pose _pose;
    private readonly Pose _rest;
    private readonly int[] _map;

    internal PoseWriter(Pose pose, Pose rest, int[] map)
    {
        _pose = pose;
        _rest = rest;
        _map = map;
    }

    public readonly bool Has(int channel) => (uint)channel < (uint)_map.Length && _map[channel] >= 0;

    public readonly Quaternion RestRotation(int channel) => Has(channel) ? _rest.Rotations[_map[channel]] : Quaternion.Identity;

    public readonly Vector3 RestPosition(int channel) => Has(channel) ? _rest.Positions[_map[channel]] : Vector3.Zero;

    public readonly void SetLocalRotation(int channel, Quaternion rotation)
    {
        if (Has(channel)) _pose.Rotations[_map[channel]] = rotation;
    }

    public readonly void SetLocalPosition(int channel, Vector3 position)
    {
        if (Has(channel)) _pose.Positions[_map[channel]] = position;
    }

    /// <summary>Rotation relative to the bone's rest rotation.</summary>
    public readonly void SetRotationOffset(int channel, Quaternion offset)
    {
        if (Has(channel)) _pose.Rotations[_map[channel]] = _rest.Rotations[_map[channel]] * offset;
    }

    /// <summary>Euler offset in degrees from the rest rotation (Z, then X, then Y).</summary>
    public readonly void SetEulerOffset(int channel, float x, float y, float z)
        => SetRotationOffset(channel, Core.Mathx.Euler(x, y, z));

    public readonly void SetPositionOffset(int channel, Vector3 offset)
    {
        if (Has(channel)) _pose.Positions[_map[channel]] = _rest.Positions[_map[channel]] + offset;
    }
}
