using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;

namespace Pebblewick.Game.Player;

/// <summary>The jump and airborne steps the robot and the humanoid controllers share.</summary>
internal static class CharacterMotion
{
    /// <summary>
    /// Take-off: cross-fades to "Jump", switches the probes off so the next check cannot find
    /// the ground, frees the height and gives the jump's upward velocity.
    /// </summary>
    public static void TakeOff(RigidBody body, AnimationController? animator, float jumpPower, ref float checkDistance, ref float checkOffset)
    {
        animator?.CrossFadeInFixedTime("Jump", 0.1f, 0);
        checkDistance = 0f;
        checkOffset = 0f;
        body.Constraints &= ~RigidBodyConstraints.FreezePositionY;
        var v = body.Velocity;
        body.Velocity = new Vector3(v.X, jumpPower, v.Z);
        if (animator != null) animator.ApplyRootMotion = false;
    }

    /// <summary>
    /// One airborne control step: the extra gravity that makes the total
    /// <paramref name="gravityMultiplier"/> times normal, and the probes by the direction of
    /// travel (barely reaching while rising, normal while falling).
    /// </summary>
    public static void Airborne(RigidBody body, float gravityMultiplier, float origDistance, float origOffset, ref float checkDistance, ref float checkOffset)
    {
        var g = Physics.Gravity;
        body.AddForce(g * gravityMultiplier - g, ForceMode.Force);
        if (body.Velocity.Y < 0f)
        {
            checkDistance = origDistance;
            checkOffset = origOffset;
        }
        else
        {
            checkDistance = 0.01f;
            checkOffset = 0.01f;
        }
    }
}
