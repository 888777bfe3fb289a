/*
 * Frame-rate-aware smoothing, heading-only rotation, nearest-object search and small value pickers
 * for components to call. Both damping overloads get their blend weight from one shared function,
 * while the smoothed turn computes its own from the engine's frame time. Both turning methods go
 * through the heading calculation, which discards pitch and roll. Nothing is stored between calls,
 * so callers feed the previous result back in to continue a motion.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Color = Pebblewick.Engine.Core.Color;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Game.Core;

/// <summary>Stateless helpers shared across the game.</summary>
public static class CustomMethodes
{
    /// <summary>Exponential smoothing that behaves the same at any frame rate.</summary>
    public static float Damp(float source, float target, float speed, float dt)
        => Mathx.Lerp(source, target, DampFactor(speed, dt));

    public static Vector3 Damp(Vector3 source, Vector3 target, float speed, float dt)
        => Vector3.Lerp(source, target, DampFactor(speed, dt));

    /// <summary>
    /// Fraction of the remaining gap to close in this step. With speed 5, one step of 0.1 s gives 1
    /// - e^-0.5 = 0.393; two steps of 0.05 s leave 0.779 * 0.779 = 0.607 of the gap, the same
    /// total. A zero or negative product gives 0, which holds the source value.
    /// </summary>
    private static float DampFactor(float speed, float dt)
    {
        float k = speed * dt;
        return k <= 0f ? 0f : Mathx.Clamp01(1f - MathF.Exp(-k));
    }

    /// <summary>Turns <paramref name="t"/> toward <paramref name="target"/> about the vertical axis only.</summary>
    public static void LookAt(Vector3 target, Transform t) => t.Rotation = HeadingLook(target - t.Position);

    /// <summary>
    /// Closes part of the turn per call, so it has to be called every frame; existing pitch and
    /// roll fade out along the way.
    /// </summary>
    public static void LookAt(Vector3 target, Transform t, float Smoothness)
    {
        float k = 1f - MathF.Exp(-Time.DeltaTime * Smoothness);
        t.Rotation = Quaternion.Slerp(t.Rotation, HeadingLook(target - t.Position), Mathx.Clamp01(k));
    }

    /// <summary>The look rotation along <paramref name="d"/> with its x and z parts dropped: the heading alone.</summary>
    public static Quaternion HeadingLook(Vector3 d)
    {
        // Directions shorter than 1e-6 have no usable heading and give the identity rotation, not
        // the current one.
        if (d.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var q = Mathx.LookRotation(d, Vector3.UnitY);
        var h = new Quaternion(0f, q.Y, 0f, q.W);
        // Dropping x and z shortens the quaternion when the direction is pitched, so it is
        // rescaled to unit length.
        return h.Length() < 1e-6f ? Quaternion.Identity : Quaternion.Normalize(h);
    }

    public static void Align(Transform target, Transform AlighTo)
        => target.SetPositionAndRotation(AlighTo.Position, AlighTo.Rotation);

    /// <summary>
    /// The origin transform is not excluded: if listed, it competes at distance 0.
    /// </summary>
    public static Transform? GetClosestTranfrom(IReadOnlyList<Transform> list, Transform from)
        => GetClosestTranfrom(list, from.Position);

    /// <summary>The nearest element; among equally near ones the first in the list wins.</summary>
    public static Transform? GetClosestTranfrom(IReadOnlyList<Transform> list, Vector3 from)
    {
        float best = float.PositiveInfinity;
        Transform? result = null;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            // Null entries are skipped; an empty or all-null list returns null.
            if (t == null) continue;
            float d = Vector3.Distance(t.Position, from);
            if (d < best) { best = d; result = t; }
        }
        return result;
    }

    /// <summary>
    /// Measures to the collider's transform position, not its surface, so a large collider can lose
    /// to a small one whose centre is nearer.
    /// </summary>
    public static Transform? GetClosestTranfrom(IReadOnlyList<Collider> list, Transform from)
    {
        float best = float.PositiveInfinity;
        Transform? result = null;
        var p = from.Position;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c == null) continue;
            float d = Vector3.Distance(c.Transform.Position, p);
            if (d < best) { best = d; result = c.Transform; }
        }
        return result;
    }

    public static float BoolToFloat(bool value, float p, float n) => value ? p : n;

    public static Color BoolToColor(bool value, Color p, Color n) => value ? p : n;

    /// <summary>
    /// Both values are evaluated before the call, unlike with a plain conditional expression.
    /// </summary>
    public static T BoolCondition<T>(bool Condition, T p, T n) => Condition ? p : n;
}
