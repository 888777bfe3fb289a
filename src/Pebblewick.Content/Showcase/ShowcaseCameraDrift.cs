using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Content.Showcase;

/// <summary>Moves the showcase camera slowly down the street and sways it, so motion is visible.</summary>
public sealed class ShowcaseCameraDrift : Behaviour
{
    public float SpeedMetersPerSecond = 1.5f;
    public float SwayDegrees = 6f;
    public float SwayPeriodSeconds = 14f;

    private Vector3 _start;
    private float _pitch;

    protected override void Start()
    {
        _start = Transform.Position;
        _pitch = Mathx.ToEuler(Transform.Rotation).X;
    }

    protected override void Update()
    {
        float t = Time.TimeSinceStart;
        Transform.Position = _start + new Vector3(0f, 0f, SpeedMetersPerSecond * t);
        float yaw = SwayDegrees * MathF.Sin(t * MathF.Tau / SwayPeriodSeconds);
        Transform.Rotation = Mathx.Euler(_pitch, yaw, 0f);
    }
}
