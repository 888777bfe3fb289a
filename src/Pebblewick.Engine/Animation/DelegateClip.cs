namespace Pebblewick.Engine.Animation;

/// <summary>Writes a pose at a normalised time (0..1) of the clip; use a static lambda so no state is captured.</summary>
public delegate void PoseFunction(float normalizedTime, ref PoseWriter pose);

/// <summary>A clip whose pose is a function written in code.</summary>
public sealed class DelegateClip : AnimationClip
{
    private readonly BoneChannel[] _channels;
    private readonly PoseFunction _function;

    public DelegateClip(string name, float lengthSeconds, bool loop, BoneChannel[] channels, PoseFunction function)
        : base(name, lengthSeconds, loop)
    {
        _channels = channels;
        _function = function;
    }

    public override IReadOnlyList<BoneChannel> Channels => _channels;

    public override void Sample(float timeSeconds, ref PoseWriter pose) => _function(timeSeconds / Length, ref pose);
}
