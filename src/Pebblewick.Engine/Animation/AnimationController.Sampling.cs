using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Animation;

// Poses: sampling states, blend trees and clips into the rig, and clips laid over by drivers.
public sealed partial class AnimationController
{
    private static float ClipTime(AnimationClip clip, float normalizedTime)
    {
        float n = clip.Loop ? normalizedTime - MathF.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0f, 1f);
        return n * clip.Length;
    }

    private void SampleLayer(int li, Pose into)
    {
        var l = _layers[li];
        var states = _definition!.Layers[li].States;
        if (!l.InFade)
        {
            SampleState(states[l.Current], l.CurrentTime, into);
            return;
        }
        if (l.SourceFrozen) into.CopyFrom(l.Frozen);
        else SampleState(states[l.Current], l.CurrentTime, into);
        SampleState(states[l.Next], l.NextTime, _stateB);
        into.BlendToward(_stateB, l.FadeWeight);
    }

    private void SampleState(ControllerState s, float normalizedTime, Pose into)
    {
        var rig = _rig!;
        rig.LoadRest(into);
        switch (s.Motion)
        {
            case AnimationClip clip:
                WriteClip(clip, ClipTime(clip, normalizedTime), into);
                break;
            case BlendTree tree when tree.Count > 0:
                Span<float> w = stackalloc float[tree.Count];
                TreeWeights(s, tree, w);
                float accumulated = 0f;
                for (int i = 0; i < tree.Count; i++)
                {
                    if (w[i] <= 0f) continue;
                    var clip = tree.Clip(i);
                    if (accumulated == 0f) WriteClip(clip, ClipTime(clip, normalizedTime), into);
                    else
                    {
                        rig.LoadRest(_treeScratch);
                        WriteClip(clip, ClipTime(clip, normalizedTime), _treeScratch);
                        // Running blend: after child i the pose holds each child by its share of the total so far.
                        into.BlendToward(_treeScratch, w[i] / (accumulated + w[i]));
                    }
                    accumulated += w[i];
                }
                break;
        }
    }

    private void WriteClip(AnimationClip clip, float timeSeconds, Pose into)
    {
        var rig = _rig!;
        var writer = new PoseWriter(into, rig.Rest, rig.MapOf(clip));
        clip.Sample(timeSeconds, ref writer);
    }

    /// <summary>
    /// Lays a clip over the next evaluation's pose by <paramref name="weight"/>: over the state
    /// machines' result, or over the held pose without a definition. Timelines call it every frame
    /// before animation runs; it lasts one evaluation, so a driver that stops calling lets go.
    /// </summary>
    public void DriveClip(AnimationClip clip, float timeSeconds, float weight = 1f)
    {
        if (weight <= 0f) return;
        if (_driverCount == MaxDriverClips)
        {
            WarnOnce("driver clips", $"More than {MaxDriverClips} driver clips in one evaluation on '{SceneObject.Name}'; extra ones are dropped");
            return;
        }
        Rig.MapOf(clip);
        _drivers[_driverCount++] = new DriverClip(clip, timeSeconds, MathF.Min(1f, weight));
    }

    private void BlendDriver(in DriverClip d)
    {
        var rig = _rig!;
        var clip = d.Clip;
        var map = rig.MapOf(clip);
        _result.EnsureSize(rig.Count);
        rig.LoadRest(_treeScratch);
        var writer = new PoseWriter(_treeScratch, rig.Rest, map);
        clip.Sample(DriverTime(clip, d.Time), ref writer);
        var channels = clip.Channels;
        for (int c = 0; c < map.Length; c++)
        {
            int b = map[c];
            if (b < 0) continue;
            if ((channels[c].Kind & ChannelKind.Rotation) != 0) _result.Rotations[b] = Quaternion.Slerp(_result.Rotations[b], _treeScratch.Rotations[b], d.Weight);
            if ((channels[c].Kind & ChannelKind.Position) != 0) _result.Positions[b] = Vector3.Lerp(_result.Positions[b], _treeScratch.Positions[b], d.Weight);
        }
    }

    private static float DriverTime(AnimationClip clip, float timeSeconds)
        => clip.Loop ? Mathx.Repeat(timeSeconds, clip.Length) : Math.Clamp(timeSeconds, 0f, clip.Length);

    /// <summary>Poses the rig from a clip at once, blended over the bones' current pose by <paramref name="weight"/>.</summary>
    public void SampleClip(AnimationClip clip, float timeSeconds, float weight = 1f)
    {
        if (weight <= 0f) return;
        var rig = Rig;
        var map = rig.MapOf(clip);
        rig.LoadRest(_treeScratch);
        var writer = new PoseWriter(_treeScratch, rig.Rest, map);
        clip.Sample(DriverTime(clip, timeSeconds), ref writer);
        var channels = clip.Channels;
        float w = MathF.Min(1f, weight);
        for (int c = 0; c < map.Length; c++)
        {
            int b = map[c];
            if (b < 0) continue;
            var t = rig.Bone(b);
            if ((channels[c].Kind & ChannelKind.Rotation) != 0) t.LocalRotation = Quaternion.Slerp(t.LocalRotation, _treeScratch.Rotations[b], w);
            if ((channels[c].Kind & ChannelKind.Position) != 0) t.LocalPosition = Vector3.Lerp(t.LocalPosition, _treeScratch.Positions[b], w);
        }
    }
}
