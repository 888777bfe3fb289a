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
    /// <paramref name="gravityMultiplier"/> times normal, and the probes by the direction of travel.
    /// The extra gravity is an acceleration given only in the physics step: the controllers are
    /// also moved every frame while control is taken, and frames (even paused ones) must add none.
    /// While rising the probes barely reach; otherwise, a body at rest included (a fall that
    /// ended inside the ground's contact), they work normally.
    /// </summary>
    public static void Airborne(RigidBody body, float gravityMultiplier, float origDistance, float origOffset, ref float checkDistance, ref float checkOffset)
    {
        if (Time.InFixedStep)
        {
            var g = Physics.Gravity;
            body.AddForce(g * gravityMultiplier - g, ForceMode.Acceleration);
        }
        if (body.Velocity.Y > 0f)
        {
            checkDistance = 0.01f;
            checkOffset = 0.01f;
        }
        else
        {
            checkDistance = origDistance;
            checkOffset = origOffset;
        }
    }
}
