/*
 * Builds clips that drive a character's controller and supplies the mixer that applies them each
 * frame. For each clip under the current time, the mixer either sends a state once on entry, or
 * samples an animation or keyed pose on every frame by weight. Only the entry flags carry over
 * between frames.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;

namespace Pebblewick.Engine.Timeline;

/// <summary>
/// Drives a bound <see cref="AnimationController"/> (a cutscene's "Player" output, say) with
/// three kinds of clip, taken in clip order each frame: <see cref="AnimationStateClip"/> sends
/// its controller to a state once per entry into the clip, <see cref="AnimationPlayableClip"/>
/// poses the rig from an animation clip, and <see cref="PoseKeysClip"/> moves the character's
/// transform along keyed poses.
/// </summary>
public sealed class AnimationTrack : TrackAsset<AnimationController>
{
    public AnimationTrack(string name = "Animation") : base(name) { }

    public TimelineClip AddState(float start, float duration, string stateName, float crossFadeSeconds = 0.25f)
        => AddClip(start, duration, new AnimationStateClip { StateName = stateName, CrossFadeSeconds = crossFadeSeconds }, stateName);

    /// <summary>
    /// Without a duration the clip lasts as long as the animation itself.
    /// </summary>
    public TimelineClip AddAnimation(float start, AnimationClip clip, float? duration = null)
        => AddClip(start, duration ?? clip.Length, new AnimationPlayableClip { Clip = clip }, clip.Name);

    public TimelineClip AddPoses(float start, float duration, PoseKeysClip poses)
        => AddClip(start, duration, poses, "Poses");

    /// <summary>
    /// Each call gives a new mixer, so players sharing this track keep separate entry flags.
    /// </summary>
    protected internal override TrackMixer CreateMixer() => new Mixer();

    private sealed class Mixer : TrackMixer<AnimationController>
    {
        private bool[] _inside = Array.Empty<bool>();

        protected override void ProcessFrame(AnimationController? controller)
        {
            // Flags stay untouched while nothing is bound, so a controller bound mid-clip still
            // gets that clip's entry.
            if (controller == null) return;
            if (_inside.Length != InputCount) _inside = new bool[InputCount];
            for (int i = 0; i < InputCount; i++)
            {
                bool inside = IsInputActive(i);
                bool entered = inside && !_inside[i];
                // Stored before the skip below so that leaving a clip rearms it. For a clip over 2
                // to 4, frames at 1.9, 2.1 and 2.3 enter only at 2.1.
                _inside[i] = inside;
                if (!inside) continue;
                var clip = GetClip(i);
                float weight = GetInputWeight(i);
                switch (clip.Asset)
                {
                    // Weight is not tested, since a clip blending in has weight 0 at its very
                    // start and the entry would be lost.
                    case AnimationStateClip state when entered && state.StateName.Length > 0:
                        if (state.CrossFadeSeconds > 0f) controller.CrossFadeInFixedTime(state.StateName, state.CrossFadeSeconds, state.Layer);
                        else controller.Play(state.StateName, state.Layer);
                        break;
                    case AnimationPlayableClip play when play.Clip != null && weight > 0f:
                        controller.SampleClip(play.Clip, clip.LocalTime(Time), weight);
                        break;
                    case PoseKeysClip poses when weight > 0f && poses.Evaluate(clip.LocalTime(Time), out var p, out var r):
                        var t = controller.Transform;
                        // A partial weight mixes from where the transform stands now, so it
                        // accumulates: at 0.5 towards 10, x goes 0, 5, 7.5 if nothing else moves
                        // it.
                        if (weight >= 1f) t.SetPositionAndRotation(p, r);
                        else t.SetPositionAndRotation(Vector3.Lerp(t.Position, p, weight), Quaternion.Slerp(t.Rotation, r, weight));
                        break;
                }
            }
        }

        /// <summary>
        /// Only the flags are reset; the controller's state and the transform are not restored.
        /// </summary>
        protected override void OnGraphStop(AnimationController? controller) => Array.Clear(_inside);
    }
}
