using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Core;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Game.Player;

/// <summary>
/// Ground-probe settings of human characters: like the robot's, but the height follows the
/// ground with frame-rate independent smoothing and the tilt turns the character itself.
/// </summary>
public sealed class GrounderHuman
{
    public bool HandleRotation;
    /// <summary>Smoothing rate of the height toward the ground, per second.</summary>
    public float PositionSpeed = 15f;
    /// <summary>Interpolation factor per second of the tilt toward the ground normal.</summary>
    public float RotationSpeed = 3f;
    public Vector3[] GroundCheckOffset = Array.Empty<Vector3>();
    /// <summary>Draw the probe rays in editor views; no effect in the game.</summary>
    public bool Debuging;

    /// <summary>Probes down from each offset; on any hit glues the height to the probes' average and, if asked, tilts the character.</summary>
    public bool Check(Transform character, float startHeight, float reach, LayerMask mask)
    {
        if (!GroundProbes.Sample(character, GroundCheckOffset, startHeight, reach, mask, out float target, out var normal)) return false;
        var p = character.Position;
        float dt = Time.DeltaTime;
        character.Position = new Vector3(p.X, CustomMethodes.Damp(p.Y, target, PositionSpeed, dt), p.Z);

        if (HandleRotation)
        {
            var tilt = Mathx.FromToRotation(character.Up, normal) * character.Rotation;
            character.Rotation = Quaternion.Slerp(character.Rotation, tilt, Mathx.Clamp01(dt * RotationSpeed));
        }
        return true;
    }
}
