using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;

namespace Pebblewick.Engine.Vehicles;

/// <summary>
/// An arcade car on a <see cref="RigidBody"/>: four ray-cast wheels with spring and damper
/// suspension hold the chassis up (pitch and roll come from the springs), and the grounded
/// wheels give it drive, brakes, rolling resistance and a strong sideways grip, with the turn
/// rate following the steering like a car's (tight at low speed, calmer at speed).
/// <para>
/// A driver (the player, an AI) writes <see cref="Throttle"/>, <see cref="Steer"/> and
/// <see cref="Brake"/>. Without <see cref="DriverControl"/> the inputs are ignored; without a
/// running engine there is no drive. Either way the car coasts and rolls to a stop.
/// </para>
/// </summary>
public sealed class CarController : Behaviour
{
    // ---- Driver ------------------------------------------------------------------------

    /// <summary>The inputs are read; switched off the car is left to coast.</summary>
    public bool DriverControl = true;

    /// <summary>The engine runs; switched off there is no drive and no engine braking.</summary>
    public bool EngineRunning = true;

    /// <summary>-1 full reverse .. 1 full ahead. Reverse while moving ahead brakes first.</summary>
    public float Throttle;

    /// <summary>-1 full left .. 1 full right.</summary>
    public float Steer;

    /// <summary>0..1.</summary>
    public float Brake;

    // ---- Tuning ------------------------------------------------------------------------

    /// <summary>Top speed ahead, m/s.</summary>
    public float TopSpeed = 22f;
    public float ReverseTopSpeed = 7f;
    /// <summary>Acceleration at full throttle, m/s²; it fades over the last fifth of the top speed.</summary>
    public float EngineAcceleration = 7f;
    /// <summary>Deceleration at full brake, m/s².</summary>
    public float BrakeDeceleration = 14f;
    /// <summary>Deceleration with the throttle released and the engine running, m/s².</summary>
    public float EngineBraking = 1.5f;
    /// <summary>Deceleration of a coasting car, m/s².</summary>
    public float RollingResistance = 1.2f;
    /// <summary>Air drag: deceleration = this × speed², 1/m.</summary>
    public float AirDrag = 0.003f;
    /// <summary>Below this speed a car without drive stands still (its tyres hold it), m/s.</summary>
    public float StandstillSpeed = 0.25f;

    /// <summary>Largest front-wheel angle, degrees, at standstill.</summary>
    public float MaxSteerAngle = 35f;
    /// <summary>Fraction of the steering angle left at top speed.</summary>
    public float SteerAtTopSpeed = 0.35f;
    /// <summary>How fast the wheels follow the steering input, full locks per second.</summary>
    public float SteerRate = 4f;
    /// <summary>How fast the turn rate follows the steering, rad/s².</summary>
    public float YawResponse = 12f;
    /// <summary>Largest sideways acceleration the tyres give, m/s² (arcade: above real cars).</summary>
    public float MaxGrip = 16f;
    /// <summary>0..1: share of the sideways slip removed each second at once; 1 leaves no slide.</summary>
    public float Grip = 1f;

    // ---- Wheels and suspension ---------------------------------------------------------

    /// <summary>Distance between front and rear axles, m.</summary>
    public float WheelBase = 2.6f;
    /// <summary>Distance between left and right wheels, m.</summary>
    public float TrackWidth = 1.6f;
    /// <summary>Height of the suspension mounts in the car's space, m.</summary>
    public float MountHeight = -0.2f;
    public float WheelRadius = 0.35f;
    /// <summary>Spring length when unloaded, m.</summary>
    public float SuspensionLength = 0.5f;
    /// <summary>Spring stiffness per unit of mass carried, 1/s² (static sag = g / this).</summary>
    public float SpringStiffness = 40f;
    /// <summary>Damper per unit of mass carried, 1/s.</summary>
    public float SpringDamping = 7f;
    /// <summary>0..1: how much of the tyre forces' pitch and roll moment reaches the body.</summary>
    public float LoadTransfer = 0.25f;
    /// <summary>Layers the wheels stand on.</summary>
    public LayerMask GroundMask = LayerMask.DefaultRaycast;

    /// <summary>A car left on its side or roof, nearly still, is put back on its wheels.</summary>
    public bool SelfRighting = true;
    /// <summary>Seconds on its side or roof before it is put back.</summary>
    public float SelfRightingSeconds = 2f;

    private RigidBody? _body;
    private float _upsetTimer;
    private readonly WheelState[] _wheels = new WheelState[4];
    private float _steerSmoothed;
    private int _grounded;
    private bool _reportedMissingBody;

    public RigidBody? Body => _body;

    /// <summary>FL, FR, RL, RR.</summary>
    public ReadOnlySpan<WheelState> Wheels => _wheels;

    /// <summary>Speed along the car's heading, m/s (negative in reverse).</summary>
    public float Speed { get; private set; }

    public float SpeedKmh => Speed * 3.6f;

    public int GroundedWheels => _grounded;

    public bool IsGrounded => _grounded > 0;

    /// <summary>Current front-wheel angle, degrees.</summary>
    public float SteerAngle => _wheels[0].SteerAngle;

    /// <summary>Gives a drawn wheel to one wheel: 0 front left, 1 front right, 2 rear left, 3 rear right.</summary>
    public void SetWheelVisual(int wheel, Transform? visual) => _wheels[wheel].Visual = visual;

    protected internal override void Awake()
    {
        _body = GetComponent<RigidBody>();
        LayOutWheels();
    }

    /// <summary>Places the wheels from <see cref="WheelBase"/>, <see cref="TrackWidth"/> and <see cref="MountHeight"/>.</summary>
    public void LayOutWheels()
    {
        float x = TrackWidth * 0.5f, z = WheelBase * 0.5f;
        _wheels[0].LocalMount = new Vector3(-x, MountHeight, z);
        _wheels[1].LocalMount = new Vector3(x, MountHeight, z);
        _wheels[2].LocalMount = new Vector3(-x, MountHeight, -z);
        _wheels[3].LocalMount = new Vector3(x, MountHeight, -z);
        _wheels[0].IsFront = _wheels[1].IsFront = true;
        for (int i = 0; i < 4; i++) _wheels[i].SpringLength = SuspensionLength;
    }

    protected internal override void FixedUpdate()
    {
        var body = _body;
        if (body == null || body.IsDestroyed)
        {
            if (!_reportedMissingBody)
            {
                _reportedMissingBody = true;
                World.Log.Warning($"CarController on '{Name}' has no RigidBody", SceneObject);
            }
            return;
        }
        if (body.IsKinematic) return;
        float dt = World.Clock.DeltaTime;
        if (dt <= 0f) return;

        Vector3 pos = body.Position;
        Quaternion rot = body.Rotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, rot);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rot);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rot);
        Vector3 velocity = body.Velocity;
        Vector3 angular = body.AngularVelocity;

        bool driver = DriverControl;
        float throttle = driver ? Mathx.Clamp(Throttle, -1f, 1f) : 0f;
        float steerInput = driver ? Mathx.Clamp(Steer, -1f, 1f) : 0f;
        float brake = driver ? Mathx.Clamp01(Brake) : 0f;
        _steerSmoothed = Mathx.MoveTowards(_steerSmoothed, steerInput, SteerRate * dt);

        float speed = Vector3.Dot(velocity, forward);
        Speed = speed;
        float speedFactor = Mathx.Clamp01(MathF.Abs(speed) / MathF.Max(1f, TopSpeed));
        float steerAngle = _steerSmoothed * MaxSteerAngle * Mathx.LerpUnclamped(1f, SteerAtTopSpeed, speedFactor);

        if (SelfRighting && Upset(body, pos, forward, up, velocity, dt)) return;
        Suspension(body, pos, rot, up, velocity, angular, steerAngle, speed, dt);
        if (_grounded == 0) return;
        float share = _grounded / 4f;

        // Along the heading: drive, or brakes and resistances that never push past a standstill.
        float accel = 0f, decel = brake * BrakeDeceleration;
        bool drive = EngineRunning && throttle != 0f;
        if (drive && throttle > 0f)
        {
            if (speed < -0.5f) decel += BrakeDeceleration * throttle;
            else accel = EngineAcceleration * throttle * Mathx.Clamp01((TopSpeed - speed) / (0.2f * TopSpeed));
        }
        else if (drive)
        {
            if (speed > 0.5f) decel += BrakeDeceleration * -throttle;
            else accel = EngineAcceleration * throttle * Mathx.Clamp01((ReverseTopSpeed + speed) / (0.2f * ReverseTopSpeed));
        }
        else
        {
            // Coasting; an engine with a driver on the pedals also brakes a little.
            decel += RollingResistance + AirDrag * speed * speed + (EngineRunning && driver ? EngineBraking : 0f);
        }
        float newSpeed = speed + accel * share * dt;
        float drop = decel * share * dt;
        newSpeed = MathF.Abs(newSpeed) <= drop ? 0f : newSpeed - MathF.Sign(newSpeed) * drop;
        if (accel == 0f && MathF.Abs(newSpeed) < StandstillSpeed) newSpeed = 0f;

        // Sideways: the tyres take out the slip, up to their grip.
        float side = Vector3.Dot(velocity, right);
        float maxSide = MaxGrip * share * dt;
        float sideChange = Mathx.Clamp(-side * Mathx.Clamp01(Grip), -maxSide, maxSide);
        if (accel == 0f && newSpeed == 0f && MathF.Abs(side + sideChange) < StandstillSpeed) sideChange = -side;

        Vector3 change = forward * (newSpeed - speed) + right * sideChange;
        body.AddForce(change, ForceMode.VelocityChange);
        // The tyres push at the road, below the centre of mass: the nose dives under braking,
        // squats under power and the body leans out of a turn, against the springs.
        float height = -MountHeight + (_wheels[0].SpringLength + _wheels[1].SpringLength + _wheels[2].SpringLength + _wheels[3].SpringLength) * 0.25f + WheelRadius;
        body.AddTorque(Vector3.Cross(-up * height, change * (body.Mass / dt)) * LoadTransfer, ForceMode.Force);

        // Turn rate of a car with this wheel angle at this speed (reversing turns the other way).
        float yaw = Vector3.Dot(angular, up);
        float wanted = speed * MathF.Tan(steerAngle * Mathx.Deg2Rad) / MathF.Max(0.5f, WheelBase);
        float grip = MaxGrip / MathF.Max(1f, MathF.Abs(speed));
        wanted = Mathx.Clamp(wanted, -grip, grip);
        float newYaw = Mathx.MoveTowards(yaw, wanted, YawResponse * share * dt);
        body.AddTorque(up * (newYaw - yaw), ForceMode.VelocityChange);
    }

    private bool Upset(RigidBody body, Vector3 pos, Vector3 forward, Vector3 up, Vector3 velocity, float dt)
    {
        _upsetTimer = up.Y < 0.5f && velocity.LengthSquared() < 1f ? _upsetTimer + dt : 0f;
        if (_upsetTimer < SelfRightingSeconds) return false;
        _upsetTimer = 0f;
        // Back on its wheels where it lies, facing the way it pointed.
        var heading = new Vector3(forward.X, 0f, forward.Z);
        if (heading.LengthSquared() < 1e-4f) heading = new Vector3(up.X, 0f, up.Z);
        var rotation = heading.LengthSquared() < 1e-4f ? Quaternion.Identity : Mathx.LookRotation(Vector3.Normalize(heading));
        Transform.SetPositionAndRotation(pos + Vector3.UnitY * (SuspensionLength + WheelRadius), rotation);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        return true;
    }

    private void Suspension(RigidBody body, Vector3 pos, Quaternion rot, Vector3 up, Vector3 velocity, Vector3 angular, float steerAngle, float speed, float dt)
    {
        _grounded = 0;
        float reach = SuspensionLength + WheelRadius;
        float mass = body.Mass;
        Vector3 down = -up;
        for (int i = 0; i < 4; i++)
        {
            ref var w = ref _wheels[i];
            w.SteerAngle = w.IsFront ? steerAngle : 0f;
            w.SpinAngle = (w.SpinAngle + speed * dt / MathF.Max(0.05f, WheelRadius) * Mathx.Rad2Deg) % 360f;
            Vector3 mount = pos + Vector3.Transform(w.LocalMount, rot);
            float previous = w.Compression;
            if (!CastWheel(body, mount, down, reach, out var hit))
            {
                w.Grounded = false;
                w.Compression = 0f;
                w.SpringLength = SuspensionLength;
                continue;
            }
            _grounded++;
            w.Grounded = true;
            w.ContactPoint = hit.Point;
            w.ContactNormal = hit.Normal;
            w.SpringLength = MathF.Max(0f, hit.Distance - WheelRadius);
            w.Compression = SuspensionLength - w.SpringLength;
            float compressionSpeed = (w.Compression - previous) / dt;
            // Springs push, never pull the car down onto the road.
            float perMass = MathF.Max(0f, SpringStiffness * w.Compression + SpringDamping * compressionSpeed);
            body.AddForceAtPosition(up * (perMass * mass * 0.25f), mount, ForceMode.Force);
        }
    }

    private bool CastWheel(RigidBody body, Vector3 origin, Vector3 direction, float reach, out RaycastHit nearest)
        => Physics.Physics.Raycast(origin, direction, new IgnoreBody(body), out nearest, reach, GroundMask, QueryTriggerInteraction.Ignore);

    protected internal override void Update()
    {
        for (int i = 0; i < 4; i++)
        {
            ref var w = ref _wheels[i];
            var v = w.Visual;
            if (v == null || v.SceneObject.IsDestroyed) continue;
            v.LocalPosition = w.LocalMount - Vector3.UnitY * w.SpringLength;
            v.LocalRotation = Mathx.Euler(w.SpinAngle, w.SteerAngle, 0f);
        }
    }
}
