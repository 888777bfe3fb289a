using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Timeline;

/// <summary>One keyed pose of a <see cref="PoseKeysClip"/>, at a time inside the clip.</summary>
public readonly record struct PoseKey(float Time, Vector3 Position, Quaternion Rotation)
{
    /// <summary>A key facing a heading in degrees about the vertical (0 faces +Z).</summary>
    public static PoseKey At(float time, Vector3 position, float headingDegrees) => new(time, position, Mathx.Euler(0f, headingDegrees, 0f));
}

/// <summary>
/// Moves the bound character's transform along keyed poses (world space), interpolating
/// between keys and mixing with where it stands by the clip's weight. Before the first key
/// and after the last the end key is held.
/// </summary>
public sealed class PoseKeysClip : ClipAsset
{
    private readonly List<PoseKey> _keys = new();

    public IReadOnlyList<PoseKey> Keys => _keys;

    /// <summary>Adds a key, keeping the keys in time order.</summary>
    public PoseKeysClip Key(float time, Vector3 position, Quaternion rotation)
    {
        int i = _keys.Count;
        while (i > 0 && _keys[i - 1].Time > time) i--;
        _keys.Insert(i, new PoseKey(time, position, Quaternion.Normalize(rotation)));
        return this;
    }

    public PoseKeysClip Key(float time, Vector3 position, float headingDegrees) => Key(time, position, Mathx.Euler(0f, headingDegrees, 0f));

    /// <summary>The pose at a time inside the clip; false when there are no keys.</summary>
    public bool Evaluate(float time, out Vector3 position, out Quaternion rotation)
    {
        int n = _keys.Count;
        if (n == 0)
        {
            position = default;
            rotation = Quaternion.Identity;
            return false;
        }
        if (time <= _keys[0].Time || n == 1)
        {
            position = _keys[0].Position;
            rotation = _keys[0].Rotation;
            return true;
        }
        var last = _keys[n - 1];
        if (time >= last.Time)
        {
            position = last.Position;
            rotation = last.Rotation;
            return true;
        }
        int hi = 1;
        while (_keys[hi].Time < time) hi++;
        var a = _keys[hi - 1];
        var b = _keys[hi];
        float t = b.Time > a.Time ? (time - a.Time) / (b.Time - a.Time) : 1f;
        position = Vector3.Lerp(a.Position, b.Position, t);
        rotation = Quaternion.Slerp(a.Rotation, b.Rotation, t);
        return true;
    }
}
