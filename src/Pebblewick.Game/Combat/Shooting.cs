using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Pebblewick.Game.Mission;

namespace Pebblewick.Game.Combat;

/// <summary>Glides <see cref="TargetPoint"/> toward what the gameplay camera's centre ray hits on <see cref="ShootingMask"/>; a miss leaves it where it is.</summary>
public class Shooting : Behaviour
{
    public Transform? TargetPoint;
    public LayerMask ShootingMask;
    private Camera? m_Camera;

    /// <summary>Fraction of the gap closed per second.</summary>
    public const float Follow = 3f;

    protected override void Start() => m_Camera = CameraManager.Instance?.CameraBrain?.GetComponent<Camera>() ?? Camera.Main;

    protected override void Update()
    {
        if (m_Camera == null || TargetPoint == null) return;
        var t = m_Camera.Transform;
        if (Physics.Raycast(t.Position, t.Forward, out var hit, float.PositiveInfinity, ShootingMask, QueryTriggerInteraction.Ignore))
            TargetPoint.Position = Mathx.Lerp(TargetPoint.Position, hit.Point, Mathx.Clamp01(Follow * Time.DeltaTime));
    }
}
