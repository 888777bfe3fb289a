using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Physics;

namespace Pebblewick.Content.City;

/// <summary>
/// Spray where bodies move through a water volume: a burst as something drops in, and while it
/// wades or drives, spray in proportion to the distance it covers. On the water's trigger.
/// </summary>
public sealed class WaterSplashes : Behaviour
{
    public const int MaxBodies = 8;

    public ParticleSystem? Spray;
    public float SurfaceY;
    /// <summary>Slower than this (m/s, across the surface) makes no spray.</summary>
    public float MinSpeed = 1.2f;
    public float ParticlesPerMetre = 7f;
    public int EntryBurst = 14;
    /// <summary>Extra particles per m/s of downward speed on entry.</summary>
    public float BurstPerFallSpeed = 6f;

    private readonly RigidBody?[] _bodies = new RigidBody?[MaxBodies];
    private readonly int[] _colliders = new int[MaxBodies];
    private readonly float[] _carry = new float[MaxBodies];

    /// <summary>Bodies in the water now.</summary>
    public int Inside
    {
        get
        {
            int n = 0;
            for (int i = 0; i < MaxBodies; i++) if (_bodies[i] != null) n++;
            return n;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (body == null || other.IsTrigger) return;
        int free = -1;
        for (int i = 0; i < MaxBodies; i++)
        {
            if (_bodies[i] == body)
            {
                _colliders[i]++;
                return;
            }
            if (_bodies[i] == null && free < 0) free = i;
        }
        if (free < 0) return;
        _bodies[free] = body;
        _colliders[free] = 1;
        _carry[free] = 0f;
        float fall = MathF.Max(0f, -body.Velocity.Y);
        Emit(body.Transform.Position, EntryBurst + (int)(fall * BurstPerFallSpeed));
    }

    protected override void OnTriggerExit(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (body == null || other.IsTrigger) return;
        for (int i = 0; i < MaxBodies; i++)
        {
            if (_bodies[i] != body) continue;
            if (--_colliders[i] <= 0) _bodies[i] = null;
            return;
        }
    }

    protected override void Update()
    {
        for (int i = 0; i < MaxBodies; i++)
        {
            var body = _bodies[i];
            if (body == null) continue;
            if (body.IsDestroyed || !body.SceneObject.ActiveInHierarchy)
            {
                _bodies[i] = null;
                continue;
            }
            var v = body.Velocity;
            float speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
            if (speed < MinSpeed) continue;
            _carry[i] += speed * Time.DeltaTime * ParticlesPerMetre;
            int n = (int)_carry[i];
            if (n <= 0) continue;
            _carry[i] -= n;
            Emit(body.Transform.Position, n);
        }
    }

    private void Emit(Vector3 at, int count)
    {
        if (Spray == null || count <= 0) return;
        Spray.Transform.Position = new Vector3(at.X, SurfaceY, at.Z);
        Spray.Emit(count);
    }
}
