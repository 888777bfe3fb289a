using System.Numerics;

namespace Pebblewick.Engine.Animation;

/// <summary>
/// A procedural pose over time for the bones listed in <see cref="Channels"/>. Subclasses write
/// the pose in <see cref="Sample"/>; the clip also carries its length, looping, root motion and events.
/// </summary>
public abstract class AnimationClip : Motion
{
    private readonly List<AnimationEvent> _events = new();

    protected AnimationClip(string name, float lengthSeconds, bool loop)
    {
        Name = name;
        Length = MathF.Max(1e-4f, lengthSeconds);
        Loop = loop;
    }

    /// <summary>Seconds of one play-through at speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; set; }

    /// <summary>Root movement in the character's own axes, units per second (z forward).</summary>
    public Vector3 RootVelocity { get; set; }

    /// <summary>Root turn about the vertical axis, degrees per second (positive turns +Z toward +X).</summary>
    public float RootTurnSpeed { get; set; }

    /// <summary>The bones this clip writes, in channel order.</summary>
    public abstract IReadOnlyList<BoneChannel> Channels { get; }

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip AddEvent(float timeSeconds, string functionName, string stringParameter = "")
    {
        var e = new AnimationEvent(timeSeconds, functionName, stringParameter);
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > timeSeconds) i--;
        _events.Insert(i, e);
        return this;
    }

    /// <summary>Writes the pose at <paramref name="timeSeconds"/> (0..Length) through <paramref name="pose"/>.</summary>
    public abstract void Sample(float timeSeconds, ref PoseWriter pose);

    /// <summary>Root velocity at a moment of the clip; constant unless a clip varies it.</summary>
    public virtual Vector3 RootVelocityAt(float timeSeconds) => RootVelocity;

    public virtual float RootTurnSpeedAt(float timeSeconds) => RootTurnSpeed;
}
