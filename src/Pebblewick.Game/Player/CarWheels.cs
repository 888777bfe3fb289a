using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Pebblewick.Game.Core;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Game.Player;

/// <summary>Steers the vehicle body's wheels toward the input direction and spins their tyres with the player's speed.</summary>
public class CarWheels : Behaviour
{
    public Transform[] Wheels = Array.Empty<Transform>();
    private Vector3[] m_RestPositions = Array.Empty<Vector3>();
    private Transform[] m_TargetPoints = Array.Empty<Transform>();
    private RobotInputManager? m_Input;
    private RigidBody? m_Body;

    /// <summary>How far ahead of its rest point a wheel's steering target leads, per unit of input.</summary>
    private const float TargetLead = 15f;
    /// <summary>Rate at which a steering target follows the input, per second.</summary>
    private const float TargetSpeed = 5f;
    /// <summary>Tyre spin, degrees per unit of speed.</summary>
    private const float SpinDegrees = 100f;

    public Transform TargetPoint(int wheel) => m_TargetPoints[wheel];

    protected override void Start()
    {
        int n = Wheels.Length;
        m_RestPositions = new Vector3[n];
        m_TargetPoints = new Transform[n];
        for (int i = 0; i < n; i++)
        {
            m_RestPositions[i] = Wheels[i].LocalPosition;
            var target = new SceneObject("targetPoints" + i, Transform).Transform;
            target.LocalPosition = m_RestPositions[i];
            m_TargetPoints[i] = target;
        }
        var player = GameManager.Instance?.Player;
        m_Input = player?.GetComponent<RobotInputManager>();
        m_Body = player?.GetComponent<RigidBody>();
    }

    protected override void Update()
    {
        var move = m_Input?.m_Move ?? Vector3.Zero;
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        var local = move.Length() > 0.1f ? Transform.InverseTransformDirection(move) : Vector3.UnitZ;
        float dt = Time.DeltaTime;
        float spin = (m_Body?.Velocity.Length() ?? 0f) * dt * SpinDegrees;
        for (int i = 0; i < Wheels.Length; i++)
        {
            var wheel = Wheels[i];
            var target = m_TargetPoints[i];
            target.LocalPosition = Vector3.Lerp(target.LocalPosition, m_RestPositions[i] + local * TargetLead, Mathx.Clamp01(dt * TargetSpeed));
            wheel.Rotation = CustomMethodes.HeadingLook(target.Position - wheel.Position);
            if (wheel.ChildCount > 0) wheel.GetChild(0).Rotate(spin, 0f, 0f);
        }
    }
}
