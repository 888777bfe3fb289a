/*
 * Answers the aura's Pulsed event, subscribed only while this behaviour is enabled. Pulse plays
 * the sound, emits the ring and sets _swell to 1; Update then decays _swell and resizes the bubble
 * from it every frame.
 */
using System.Numerics;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Rendering;
using Pebblewick.Game.Combat;

namespace Pebblewick.Content.Combat;

/// <summary>Shows each pulse of a shield's aura: a ring of sparks along the ground at its reach, a brief swell of the bubble and a whoomp.</summary>
public sealed class ShieldPulseRing : Behaviour
{
    public SheildRange? Aura;
    public ParticleSystem? Ring;
    public MeshRenderer? Bubble;
    public AudioSource? Source;
    public AudioClip? Clip;
    public int RingParticles = 48;

    private Vector3 _size;
    private float _swell;
    private Action? _onPulse;

    protected override void Awake()
    {
        _size = Bubble?.Size ?? Vector3.One;
        // Must be set before OnEnable subscribes it, since adding a null handler does nothing.
        _onPulse = Pulse;
    }

    protected override void OnEnable()
    {
        if (Aura != null) Aura.Pulsed += _onPulse;
    }

    protected override void OnDisable()
    {
        if (Aura != null) Aura.Pulsed -= _onPulse;
    }

    private void Pulse()
    {
        _swell = 1f;
        if (Source != null && Clip != null) Source.PlayOneShot(Clip, 0.7f);
        // The swell and sound above still happen without a ring.
        if (Ring == null || Aura == null) return;
        var centre = Aura.Transform.Position;
        // The ring spreads at this object's height, not the aura's.
        centre.Y = Transform.Position.Y;
        var p = new ParticleEmitParams();
        for (int i = 0; i < RingParticles; i++)
        {
            float a = i * MathF.Tau / RingParticles;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            p.Position = centre + dir * 0.6f;
            // Covers BlastRadius in 0.5 s: a radius of 5 gives speed 10.
            p.Velocity = dir * (Aura.BlastRadius / 0.5f);
            Ring.Emit(p, 1);
        }
    }

    protected override void Update()
    {
        if (Bubble == null) return;
        // Falls from 1 to 0 in a quarter second.
        _swell = MathF.Max(0f, _swell - Time.DeltaTime * 4f);
        // Scales the stored size, so changes never accumulate.
        Bubble.Size = _size * (1f + 0.06f * _swell + 0.015f * MathF.Sin((float)(World.Clock.Time * 3.0)));
    }
}
