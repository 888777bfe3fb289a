using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Animation.IK;

/// <summary>Analytic two-bone reach (shoulder-elbow-hand, hip-knee-foot), keeping the limb's bend plane.</summary>
public static class TwoBoneSolver
{
    /// <summary>
    /// Turns <paramref name="upper"/> and <paramref name="lower"/> so the end bone reaches toward
    /// <paramref name="target"/>; out of reach the limb points straight at it. <paramref name="bendHint"/>
    /// is the world direction the middle joint bends toward when the limb is straight.
    /// </summary>
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 target, Vector3 bendHint)
    {
        var a = upper.Position;
        var b = lower.Position;
        var c = end.Position;
        float lab = Vector3.Distance(a, b);
        float lbc = Vector3.Distance(b, c);
        if (lab < 1e-5f || lbc < 1e-5f) return;

        var toTarget = target - a;
        float dist = toTarget.Length();
        if (dist < 1e-5f) return;
        var dir = toTarget / dist;
        dist = Math.Clamp(dist, MathF.Abs(lab - lbc) + 1e-4f, (lab + lbc) * 0.99999f);

        // The bend side: where the middle joint sits now, else the hint.
        var pole = Mathx.ProjectOnPlane(b - a, dir);
        if (pole.LengthSquared() < 1e-8f * lab * lab) pole = Mathx.ProjectOnPlane(bendHint, dir);
        if (pole.LengthSquared() < 1e-12f) pole = Mathx.ProjectOnPlane(Vector3.UnitY, dir);
        if (pole.LengthSquared() < 1e-12f) pole = Vector3.UnitZ;
        pole = Vector3.Normalize(pole);

        float cosA = Math.Clamp((lab * lab + dist * dist - lbc * lbc) / (2f * lab * dist), -1f, 1f);
        float sinA = MathF.Sqrt(1f - cosA * cosA);
        var elbow = a + dir * (cosA * lab) + pole * (sinA * lab);

        upper.Rotation = Mathx.FromToRotation(b - a, elbow - a) * upper.Rotation;
        var b2 = lower.Position;
        var c2 = end.Position;
        var reach = a + dir * dist;
        lower.Rotation = Mathx.FromToRotation(c2 - b2, reach - b2) * lower.Rotation;
    }
}
