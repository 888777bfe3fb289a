/*
 * Turns the playback times that StepLayer has just advanced on layer 0 into one world-space move
 * and turn per evaluation. RootMotion splits the step between the fading states, and AddRootMotion
 * sums clip velocities into a local offset and a turn in degrees, with PlayedFraction cutting
 * one-shot clips at their ends. DeltaPosition and DeltaRotation are set before OnAnimatorMove
 * runs, so components can read them there.
 */
using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Animation;

// Root motion: the movement of the clips played, by state weight, applied or handed to OnAnimatorMove.
public sealed partial class AnimationController
{
    private void RootMotion(float dt)
    {
        var l = _layers[0];
        var states = _definition!.Layers[0].States;
        var local = Vector3.Zero;
        float turn = 0f;
        float fw = l.InFade ? l.FadeWeight : 0f;
        // The two shares add up to the whole step: at fade weight 0.25 and dt 0.02 the current
        // state gets 0.015 s and the next 0.005 s.
        AddRootMotion(states[l.Current], l.CurrentPrevTime, l.CurrentTime, (1f - fw) * dt, ref local, ref turn);
        if (l.InFade) AddRootMotion(states[l.Next], l.NextPrevTime, l.NextTime, fw * dt, ref local, ref turn);

        DeltaPosition = Vector3.Transform(local, Transform.Rotation);
        // A negligible turn becomes exactly Identity, which the test before applying the rotation
        // relies on.
        DeltaRotation = MathF.Abs(turn) > 1e-9f ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * Mathx.Deg2Rad) : Quaternion.Identity;

        bool delivered = false;
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.Flags & LifecycleFlags.OnAnimatorMove) == 0 || !c.Live) continue;
            // Set before the call, so a handler that throws still counts as having taken the
            // motion.
            delivered = true;
            try { c.OnAnimatorMove(); }
            catch (Exception e) { World.ReportException(c, "OnAnimatorMove", e); }
        }
        if (delivered || !ApplyRootMotion) return;
        var t = Transform;
        if (DeltaPosition != Vector3.Zero) t.Position += DeltaPosition;
        if (DeltaRotation != Quaternion.Identity) t.Rotation = DeltaRotation * t.Rotation;
    }

    /// <summary>
    /// Adds a state's root motion for <paramref name="weightedDt"/> (seconds times the state's blend
    /// weight), over the step from normalised time <paramref name="from"/> to <paramref name="normalizedTime"/>.
    /// </summary>
    private void AddRootMotion(ControllerState s, float from, float normalizedTime, float weightedDt, ref Vector3 local, ref float turn)
    {
        if (weightedDt == 0f) return;
        float scaled = weightedDt * StateSpeed(s);
        switch (s.Motion)
        {
            case AnimationClip clip:
                {
                    float time = ClipTime(clip, normalizedTime);
                    float played = clip.Loop ? 1f : PlayedFraction(from, normalizedTime);
                    local += clip.RootVelocityAt(time) * (scaled * played);
                    turn += clip.RootTurnSpeedAt(time) * (scaled * played);
                    break;
                }
            case BlendTree tree when tree.Count > 0:
                {
                    Span<float> w = stackalloc float[tree.Count];
                    TreeWeights(s, tree, w);
                    for (int i = 0; i < tree.Count; i++)
                    {
                        if (w[i] <= 0f) continue;
                        var clip = tree.Clip(i);
                        float time = ClipTime(clip, normalizedTime);
                        float weight = w[i] * (clip.Loop ? 1f : PlayedFraction(from, normalizedTime));
                        local += clip.RootVelocityAt(time) * (scaled * weight);
                        turn += clip.RootTurnSpeedAt(time) * (scaled * weight);
                    }
                    break;
                }
        }
    }

    /// <summary>The part of a step over normalised times [from, to] that lies inside a one-shot clip's [0, 1]: a finished clip moves nothing.</summary>
    private static float PlayedFraction(float from, float to)
    {
        float lo = MathF.Min(from, to), hi = MathF.Max(from, to);
        // No time passed, as when a zero-length transition has just entered a state: the step
        // counts in full inside [0, 1) and not at all outside.
        if (hi - lo < 1e-9f) return lo >= 0f && lo < 1f ? 1f : 0f;
        // From 0.9 to 1.1 this gives 0.1 / 0.2 = 0.5; from 1.2 to 1.4 it gives -1, clamped to 0.
        return Math.Clamp((MathF.Min(hi, 1f) - MathF.Max(lo, 0f)) / (hi - lo), 0f, 1f);
    }
}
