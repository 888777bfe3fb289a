using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Rendering;

namespace Pebblewick.Engine.Effects;

/// <summary>
/// Emits and simulates particles in the engine (the host only draws them). Emission comes
/// from a rate over time, bursts at set times and explicit <see cref="Emit(int)"/> calls,
/// from a shape around the object. Random draws come from the system's own generator, seeded
/// from the world's seed and the order systems were created in, so a run replays exactly.
/// Particles live in a pooled array: simulating allocates nothing.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public const float Gravity = 9.81f;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _alive;
    private float _time;
    private float _delayLeft;
    private float _emitCarry;
    private int _nextBurst;
    private bool _emitting;
    private bool _delayArmed;
    private bool _autoPlayPending;
    private ulong _rng;
    private bool _seeded;

    // ---- Main --------------------------------------------------------------------------
    /// <summary>Length of one emission cycle, seconds.</summary>
    public float DurationSeconds = 5f;
    public bool Looping = true;
    /// <summary>Starts playing at the first frame step after the system becomes active.</summary>
    public bool PlayOnAwake = true;
    public float StartDelaySeconds;
    public FloatRange StartLifetime = 5f;
    /// <summary>Metres per second along the shape's emission direction.</summary>
    public FloatRange StartSpeed = 5f;
    /// <summary>Metres.</summary>
    public FloatRange StartSize = 1f;
    /// <summary>Degrees.</summary>
    public FloatRange StartRotation = 0f;
    public Color StartColor = Color.White;
    /// <summary>When set, each particle's start colour is a random blend of <see cref="StartColor"/> and this.</summary>
    public Color? StartColorAlt;
    /// <summary>Multiple of 9.81 m/s² pulling along world -Y.</summary>
    public float GravityModifier;
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag;
    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.Local;
    public int MaxParticles = 1000;
    public bool UseUnscaledTime;
    /// <summary>0 derives the seed from the world's; any other value fixes it.</summary>
    public int RandomSeed;

    // ---- Emission ----------------------------------------------------------------------
    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime = 10f;
    public List<ParticleBurst> Bursts = new();

    // ---- Shape (emission along local +Z for cone and box) -------------------------------
    public ParticleShape Shape = ParticleShape.Cone;
    public float ShapeRadius = 1f;
    public float ConeAngleDegrees = 25f;
    public Vector3 BoxSize = Vector3.One;

    // ---- Over life ---------------------------------------------------------------------
    /// <summary>Multiplied into the start colour by normalised age.</summary>
    public Gradient? ColorOverLifetime;
    /// <summary>Multiplied into the start size by normalised age.</summary>
    public FloatCurve? SizeOverLifetime;

    // ---- Drawing -----------------------------------------------------------------------
    public ParticleRenderMode RenderMode = ParticleRenderMode.Billboard;
    public Material? Material;
    /// <summary>Stretched mode: length per unit of speed.</summary>
    public float VelocityScale = 0.05f;

    /// <summary>Live particles, in simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    public int ParticleCount => _alive;

    /// <summary>Whether the system is running a cycle (or a non-looping one still has live particles).</summary>
    public bool IsPlaying { get; private set; }

    public bool IsEmitting => IsPlaying && _emitting;

    /// <summary>Playing or with particles left.</summary>
    public bool IsAlive => IsPlaying || _alive > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>Turns simulation-space positions into world positions.</summary>
    public Matrix4x4 SimulationToWorld => SimulationSpace == ParticleSimulationSpace.World ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;

    /// <summary>Starts a cycle; a system that is already emitting goes on as it is.</summary>
    public void Play()
    {
        if (IsPlaying && _emitting) return;
        IsPlaying = true;
        _emitting = true;
        _time = 0f;
        _emitCarry = 0f;
        _nextBurst = 0;
        _delayArmed = false;
        Register();
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        _emitting = false;
        if (clear) _alive = 0;
    }

    public void Clear() => _alive = 0;

    /// <summary>Emits particles at once from the shape, playing or not.</summary>
    public void Emit(int count)
    {
        var none = default(ParticleEmitParams);
        Emit(none, count);
    }

    public void Emit(in ParticleEmitParams p, int count)
    {
        EnsureCapacity();
        EnsureSeed();
        for (int i = 0; i < count; i++) EmitOne(p);
        Register();
    }

    private void Register()
    {
        if (IsActiveAndEnabled) World.GetSystem<ParticleSimulation>().Add(this);
    }

    protected internal override void OnEnable()
    {
        World.GetSystem<RenderSystem>().AddParticles(this);
        // Play on awake waits for the first step, so settings made right after creation count.
        _autoPlayPending = PlayOnAwake;
        if (_autoPlayPending || IsAlive) World.GetSystem<ParticleSimulation>().Add(this);
    }

    protected internal override void OnDisable()
    {
        World.GetSystem<RenderSystem>().RemoveParticles(this);
        World.GetSystem<ParticleSimulation>().Remove(this);
    }

    private void EnsureCapacity()
    {
        int max = Math.Max(0, MaxParticles);
        if (_particles.Length == max) return;
        var grown = new Particle[max];
        int keep = Math.Min(_alive, max);
        Array.Copy(_particles, grown, keep);
        _particles = grown;
        _alive = keep;
    }

    private void EnsureSeed()
    {
        if (_seeded) return;
        _seeded = true;
        ulong seed = RandomSeed != 0
            ? (ulong)(uint)RandomSeed
            : ((ulong)(uint)World.Random.Seed << 32) ^ (ulong)World.GetSystem<ParticleSimulation>().NextSystemIndex();
        _rng = seed * 0x9E3779B97F4A7C15ul + 0x632BE59BD9B4E019ul;
    }

    /// <summary>A float in [0, 1) from the system's own generator (SplitMix64).</summary>
    private float Next()
    {
        ulong z = _rng += 0x9E3779B97F4A7C15ul;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        z ^= z >> 31;
        return (z >> 40) / (float)(1 << 24);
    }

    private float Range(FloatRange r) => r.Min == r.Max ? r.Min : r.Min + (r.Max - r.Min) * Next();

    private Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Next() * 2f - 1f, Next() * 2f - 1f, Next() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    private void ShapePoint(out Vector3 position, out Vector3 direction)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
                {
                    var v = InsideUnitSphere();
                    if (Shape == ParticleShape.Hemisphere) v.Z = MathF.Abs(v.Z);
                    position = v * ShapeRadius;
                    float l = v.Length();
                    direction = l > 1e-4f ? v / l : Vector3.UnitZ;
                    break;
                }
            case ParticleShape.Cone:
                {
                    float x, y;
                    do { x = Next() * 2f - 1f; y = Next() * 2f - 1f; } while (x * x + y * y > 1f);
                    position = new Vector3(x * ShapeRadius, y * ShapeRadius, 0f);
                    float s = MathF.Sin(ConeAngleDegrees * Mathx.Deg2Rad);
                    direction = Vector3.Normalize(new Vector3(x * s, y * s, MathF.Cos(ConeAngleDegrees * Mathx.Deg2Rad)));
                    break;
                }
            case ParticleShape.Box:
                position = new Vector3((Next() - 0.5f) * BoxSize.X, (Next() - 0.5f) * BoxSize.Y, (Next() - 0.5f) * BoxSize.Z);
                direction = Vector3.UnitZ;
                break;
            default:
                position = Vector3.Zero;
                direction = Vector3.UnitZ;
                break;
        }
    }

    private void EmitOne(in ParticleEmitParams p)
    {
        if (_alive >= _particles.Length) return;
        ShapePoint(out var pos, out var dir);
        var velocity = dir * Range(StartSpeed);
        var orientation = Transform.Rotation;
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            pos = Transform.TransformPoint(pos);
            velocity = Transform.TransformDirection(velocity);
        }
        else orientation = Quaternion.Identity;
        if (p.Position.HasValue) pos = p.Position.Value;
        if (p.Velocity.HasValue) velocity = p.Velocity.Value;
        if (p.RotationEuler.HasValue) orientation = Mathx.Euler(p.RotationEuler.Value);

        var color = p.StartColor ?? (StartColorAlt.HasValue ? Color.Lerp(StartColor, StartColorAlt.Value, Next()) : StartColor);
        float size = p.StartSize ?? Range(StartSize);
        ref var q = ref _particles[_alive++];
        q.Position = pos;
        q.Velocity = velocity;
        q.Age = 0f;
        q.Lifetime = MathF.Max(1e-3f, p.StartLifetime ?? Range(StartLifetime));
        q.StartSize = size;
        q.StartColor = color;
        q.Rotation = Range(StartRotation);
        q.Orientation = orientation;
        ApplyOverLife(ref q);
    }

    private void ApplyOverLife(ref Particle q)
    {
        float t = q.NormalizedAge;
        q.Size = SizeOverLifetime != null ? q.StartSize * SizeOverLifetime.Evaluate(t) : q.StartSize;
        q.Color = ColorOverLifetime != null ? q.StartColor * ColorOverLifetime.Evaluate(t) : q.StartColor;
    }

    /// <summary>Advances the system; false once it has nothing left to do.</summary>
    internal bool Simulate(float scaledDelta, float unscaledDelta)
    {
        if (_autoPlayPending)
        {
            _autoPlayPending = false;
            if (PlayOnAwake) Play();
        }
        float dt = UseUnscaledTime ? unscaledDelta : scaledDelta;
        if (dt <= 0f) return IsAlive;
        StepParticles(dt);
        if (IsPlaying) StepEmission(dt);
        if (IsPlaying && !_emitting && _alive == 0) IsPlaying = false;
        return IsAlive;
    }

    private void StepParticles(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * GravityModifier, 0f);
        if (SimulationSpace == ParticleSimulationSpace.Local && GravityModifier != 0f) gravity = Transform.InverseTransformDirection(gravity);
        float drag = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var ps = _particles;
        int i = 0;
        while (i < _alive)
        {
            ref var q = ref ps[i];
            q.Age += dt;
            if (q.Age >= q.Lifetime)
            {
                ps[i] = ps[--_alive]; // order of particles carries no meaning
                continue;
            }
            q.Velocity = (q.Velocity + gravity * dt) * drag;
            q.Position += q.Velocity * dt;
            ApplyOverLife(ref q);
            i++;
        }
    }

    private void StepEmission(float dt)
    {
        if (!_emitting) return;
        EnsureCapacity();
        EnsureSeed();
        if (!_delayArmed)
        {
            // Read when the cycle first steps, so settings made right after creation count.
            _delayArmed = true;
            _delayLeft = StartDelaySeconds;
        }
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        var none = default(ParticleEmitParams);
        float duration = MathF.Max(1e-3f, DurationSeconds);
        while (dt > 0f)
        {
            float step = MathF.Min(dt, duration - _time);
            float end = _time + step;
            _emitCarry += RateOverTime * step;
            int n = (int)_emitCarry;
            _emitCarry -= n;
            for (int k = 0; k < n; k++) EmitOne(none);
            while (_nextBurst < Bursts.Count && Bursts[_nextBurst].TimeSeconds <= end)
            {
                for (int k = 0; k < Bursts[_nextBurst].Count; k++) EmitOne(none);
                _nextBurst++;
            }
            _time = end;
            dt -= step;
            if (_time >= duration - 1e-6f)
            {
                if (!Looping) { _emitting = false; _time = duration; return; }
                _time = 0f;
                _nextBurst = 0;
            }
        }
    }
}
