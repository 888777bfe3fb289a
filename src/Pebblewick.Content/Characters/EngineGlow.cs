using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Content.Characters;

/// <summary>Stretches engine flames with the speed of the body they push, with a little flicker.</summary>
public sealed class EngineGlow : Behaviour
{
    public Transform[] Flames = Array.Empty<Transform>();
    /// <summary>Flame length at rest, as a scale.</summary>
    public float IdleLength = 0.7f;
    /// <summary>Extra length per unit of speed.</summary>
    public float LengthPerSpeed = 0.18f;
    public float MaxLength = 2.6f;
    private RigidBody? _body;

    protected override void Start() => _body = SceneObject.GetComponentInParent<RigidBody>();

    protected override void LateUpdate()
    {
        float speed = _body?.Velocity.Length() ?? 0f;
        double t = Time.TimeSinceStart;
        float flicker = (float)(0.08 * Math.Sin(t * 37.0) + 0.05 * Math.Sin(t * 61.0));
        float length = MathF.Min(MaxLength, IdleLength + speed * LengthPerSpeed) + flicker;
        for (int i = 0; i < Flames.Length; i++) Flames[i].LocalScale = new Vector3(1f + flicker, 1f + flicker, length);
    }
}
