using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;

namespace Pebblewick.Content.City;

/// <summary>
/// Puts back on the ground any body that has fallen below the world (through a gap, or from
/// outside the walls), on the street nearest to where it fell, at rest, with a log line.
/// </summary>
public sealed class FallRecovery : Behaviour
{
    public CityLayout? Layout;
    /// <summary>Half the side of the City's ground square, metres.</summary>
    public float HalfSize = 160f;
    /// <summary>A body whose origin is this far below the road has left the world, metres.</summary>
    public float FloorHeight = -20f;
    /// <summary>Kept between a recovered body and the City's edge, metres.</summary>
    public float EdgeMargin = 8f;
    public LayerMask GroundMask = LayerMask.Of(Layers.Ground, Layers.Water);

    protected override void FixedUpdate()
    {
        var bodies = World.GetSystem<PhysicsWorld>().Bodies;
        for (int i = bodies.Count - 1; i >= 0; i--)
        {
            var b = bodies[i];
            if (b.IsKinematic || b.IsDestroyed) continue;
            if (b.Transform.Position.Y < FloorHeight) PutBack(b);
        }
    }

    private void PutBack(RigidBody body)
    {
        var t = body.Transform;
        var fell = t.Position;
        var at = NearestStreetPoint(new Vector2(fell.X, fell.Z));
        float ground = 0f;
        var queries = World.Queries;
        if (queries != null && queries.Raycast(new Vector3(at.X, 200f, at.Y), -Vector3.UnitY, 400f, GroundMask, out var hit)) ground = hit.Point.Y;
        // The body's lowest point goes on the ground, whatever its origin.
        float feet = LowestPointBelowOrigin(body);
        var to = new Vector3(at.X, ground + feet + 0.05f, at.Y);
        t.Position = to;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        World.Log.Warning($"'{body.SceneObject.Name}' fell out of the City at ({fell.X:0.0}, {fell.Y:0.0}, {fell.Z:0.0}); put back on the ground at ({to.X:0.0}, {to.Y:0.0}, {to.Z:0.0})", body.SceneObject);
    }

    /// <summary>How far the body's colliders reach below its origin (0 when they do not: the player's capsule floats over its feet).</summary>
    private static float LowestPointBelowOrigin(RigidBody body)
    {
        float origin = body.Transform.Position.Y;
        float lowest = origin;
        foreach (var c in body.SceneObject.GetComponentsInChildren<Collider>())
            if (!c.IsTrigger && c.Enabled) lowest = MathF.Min(lowest, c.BoundsMin.Y);
        return MathF.Max(0f, origin - lowest);
    }

    /// <summary>The point on a street centre line nearest to a ground position, inside the City.</summary>
    private Vector2 NearestStreetPoint(Vector2 p)
    {
        float limit = HalfSize - EdgeMargin;
        p = Vector2.Clamp(p, new Vector2(-limit), new Vector2(limit));
        if (Layout == null) return p;
        float sx = NearestStreet(p.X, Layout.Columns);
        float sz = NearestStreet(p.Y, Layout.Rows);
        return MathF.Abs(sx - p.X) <= MathF.Abs(sz - p.Y) ? new Vector2(sx, p.Y) : new Vector2(p.X, sz);
    }

    private float NearestStreet(float v, int count)
    {
        float best = Layout!.StreetCentre(0);
        for (int i = 1; i <= count; i++)
        {
            float c = Layout.StreetCentre(i);
            if (MathF.Abs(c - v) < MathF.Abs(best - v)) best = c;
        }
        return best;
    }
}
