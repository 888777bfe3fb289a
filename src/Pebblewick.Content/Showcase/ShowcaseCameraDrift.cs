using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;

namespace Pebblewick.Content.Showcase;

/// <summary>
/// Moves the showcase camera slowly down the street and sways it, so motion is visible; the
/// player can steer it with the move axes and look around with "Mouse X"/"Mouse Y".
/// </summary>
public sealed class ShowcaseCameraDrift : Behaviour
{
    public float SpeedMetersPerSecond = 1.5f;
    public float SwayDegrees = 6f;
    public float SwayPeriodSeconds = 14f;
    public float SteerMetersPerSecond = 8f;
    /// <summary>Degrees of turn per unit of look axis.</summary>
    public float LookDegreesPerUnit = 1f;

    private Vector3 _start;
    private Vector3 _steer;
    private float _pitch, _yaw, _lookPitch;

    protected override void Start()
    {
        _start = Transform.Position;
        _pitch = Mathx.ToEuler(Transform.Rotation).X;
        if (_pitch > 180f) _pitch -= 360f;
    }

    protected override void Update()
    {
        double t = Time.TimeSinceStart;
        float dt = Time.DeltaTime;
        _yaw += Input.GetAxis(InputNames.MouseX) * LookDegreesPerUnit;
        _lookPitch = Math.Clamp(_lookPitch - Input.GetAxis(InputNames.MouseY) * LookDegreesPerUnit, -60f, 60f);
        float yaw = _yaw + SwayDegrees * (float)Math.Sin(t * Math.Tau / SwayPeriodSeconds);
        var heading = Mathx.Euler(0f, yaw, 0f);
        var move = new Vector3(Input.GetAxis(InputNames.Horizontal), 0f, Input.GetAxis(InputNames.Vertical));
        _steer += Vector3.Transform(move, heading) * SteerMetersPerSecond * dt;
        Transform.Position = _start + _steer + new Vector3(0f, 0f, SpeedMetersPerSecond * (float)t);
        Transform.Rotation = Mathx.Euler(Math.Clamp(_pitch + _lookPitch, -80f, 80f), yaw, 0f);
    }
}
