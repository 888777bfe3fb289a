/*
 * Builds the soldier's state machine on two layers. The base layer moves the legs, torso and head
 * through locomotion, jumping, flinching and death, while the "Arms" layer holds the rifle pose on
 * the arm bones alone. Create declares parameters first, adds states before the transitions that
 * look them up, and freezes the definition last. Callers steer it through the parameters, except
 * for "Jump", which no transition here enters and which must be started by name.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;

namespace Pebblewick.Content.Characters;

/// <summary>
/// The soldier's controller: "Grounded" locomotion by "Forward" and "Turn" with root motion,
/// "Airborne" by "JumpHeight", the "Jump" take-off, a flinch on "hit", falling back on "dead", and
/// the rifle held in both hands on an upper layer.
/// </summary>
public static class SoldierAnimator
{
    /// <summary>
    /// Root motion speeds in units per second, reached in full with "Forward" at 0.5 for the walk
    /// and 1 for the run.
    /// </summary>
    public const float WalkSpeed = 1.5f;
    public const float RunSpeed = 4.6f;

    public static AnimationControllerDefinition Create()
    {
        var d = new AnimationControllerDefinition("Soldier")
            .AddFloat("Forward").AddFloat("Turn").AddFloat("JumpHeight").AddFloat("JumpForward")
            .AddBool("OnGround", true).AddBool("Interacting")
            .AddTrigger("hit").AddTrigger("dead");
        var layer = d.BaseLayer;

        // A slow breath: the spine leans from 2 to 4 degrees and back. First and last keys match
        // so that the loop has no visible seam.
        var idle = new KeyframeClip("Idle", 3f, loop: true)
            .Rotation("Spine", KeyInterpolation.Smooth, (0f, new Vector3(2f, 0f, 0f)), (1.5f, new Vector3(4f, 0f, 0f)), (3f, new Vector3(2f, 0f, 0f)));
        // Arm swing is 0 in the soldier's walk, run and turn cycles because the arms belong to the
        // rifle layer.
        var walk = new WalkCycleClip("Walk", 1f, WalkSpeed) { StrideDegrees = 24f, KneeDegrees = 36f, ArmSwingDegrees = 0f };
        var run = new WalkCycleClip("Run", 0.66f, RunSpeed) { StrideDegrees = 40f, KneeDegrees = 70f, ArmSwingDegrees = 0f, BobHeight = 0.06f, LeanDegrees = 12f };
        var turnLeft = new WalkCycleClip("TurnLeft", 0.9f, 0f) { StrideDegrees = 10f, KneeDegrees = 25f, ArmSwingDegrees = 0f };
        var turnRight = new WalkCycleClip("TurnRight", 0.9f, 0f) { StrideDegrees = 10f, KneeDegrees = 25f, ArmSwingDegrees = 0f, PhaseOffset = 0.5f };
        // Turning on the spot reaches full strength at "Turn" of ±1.57, not ±1 as in the robot's
        // strafe tree, so a caller sending -1 gets only part of the left turn. The turn clips have
        // no forward speed.
        var grounded = new BlendTree("Locomotion", BlendTreeKind.Freeform2D, "Turn", "Forward")
            .Add(idle, 0f, 0f).Add(walk, 0f, 0.5f).Add(run, 0f, 1f)
            .Add(turnLeft, -1.57f, 0f).Add(turnRight, 1.57f, 0f);
        layer.AddState("Grounded", grounded);

        var rise = KeyframeClip.StaticPose("Rise", ("LeftUpperLeg", new Vector3(-45f, 0f, 0f)), ("LeftLowerLeg", new Vector3(70f, 0f, 0f)),
            ("RightUpperLeg", new Vector3(-15f, 0f, 0f)), ("RightLowerLeg", new Vector3(35f, 0f, 0f)));
        var fall = KeyframeClip.StaticPose("Fall", ("LeftUpperLeg", new Vector3(-20f, 0f, 0f)), ("LeftLowerLeg", new Vector3(30f, 0f, 0f)),
            ("RightUpperLeg", new Vector3(-30f, 0f, 0f)), ("RightLowerLeg", new Vector3(50f, 0f, 0f)), ("Spine", new Vector3(-6f, 0f, 0f)));
        // "JumpHeight" is read as a signed value, with falling on the negative side. At 0 the two
        // poses mix evenly, which puts the left thigh midway between -20 and -45, at -32.5
        // degrees.
        layer.AddState("Airborne", new BlendTree("Air", BlendTreeKind.Simple1D, "JumpHeight").Add(fall, -9f).Add(rise, 9f));
        // Leaves by time and not by "OnGround", so the take-off pose shows even if the ground flag
        // has not dropped yet. Airborne then waits for "OnGround" to return to Grounded.
        layer.AddState("Jump", rise).AddTransition("Airborne").AtExitTime(0.3f).Over(0.1f);
        layer.DefaultState = "Grounded";
        layer.FindState("Grounded")!.AddTransition("Airborne").IfNot("OnGround").Over(0.15f);
        layer.FindState("Airborne")!.AddTransition("Grounded").If("OnGround").Over(0.12f);

        var flinch = new KeyframeClip("Flinch", 0.3f)
            .Rotation("Spine", KeyInterpolation.Smooth, (0f, Vector3.Zero), (0.08f, new Vector3(-16f, 8f, 0f)), (0.3f, Vector3.Zero))
            .Rotation("Head", KeyInterpolation.Smooth, (0f, Vector3.Zero), (0.08f, new Vector3(-14f, 0f, 0f)), (0.3f, Vector3.Zero));
        layer.AddState("Hit", flinch).AddTransition("Grounded").AtExitTime(0.9f).Over(0.1f);
        // Only Grounded reacts to "hit"; Airborne and Jump have no such transition, so a flinch
        // never interrupts them.
        layer.FindState("Grounded")!.AddTransition("Hit").If("hit").Over(0.05f);
        // Knees give, then the body falls on its back and stays.
        var fallBack = new KeyframeClip("Fall back", 0.9f)
            .Position("Hips", KeyInterpolation.Smooth, (0f, Vector3.Zero), (0.35f, new Vector3(0f, -0.4f, 0f)), (0.9f, new Vector3(0f, -0.74f, -0.3f)))
            .Rotation("Hips", KeyInterpolation.Smooth, (0f, Vector3.Zero), (0.35f, new Vector3(-15f, 0f, 0f)), (0.9f, new Vector3(-86f, 10f, 0f)))
            .Rotation("LeftUpperLeg", KeyInterpolation.Smooth, (0f, Vector3.Zero), (0.35f, new Vector3(-60f, 0f, 0f)), (0.9f, new Vector3(-10f, 0f, -6f)))
            .Rotation("LeftLowerLeg", KeyInterpolation.Smooth, (0f, Vector3.Zero), (0.35f, new Vector3(90f, 0f, 0f)), (0.9f, new Vector3(20f, 0f, 0f)))
            .Rotation("RightUpperLeg", KeyInterpolation.Smooth, (0f, Vector3.Zero), (0.35f, new Vector3(-50f, 0f, 0f)), (0.9f, new Vector3(8f, 0f, 8f)))
            .Rotation("RightLowerLeg", KeyInterpolation.Smooth, (0f, Vector3.Zero), (0.35f, new Vector3(80f, 0f, 0f)), (0.9f, new Vector3(35f, 0f, 0f)))
            .Rotation("Head", KeyInterpolation.Smooth, (0f, Vector3.Zero), (0.9f, new Vector3(-20f, 35f, 0f)));
        // No transition leads out, and the clip is made without looping, unlike Idle, so the body
        // stays down.
        layer.AddState("Dead", fallBack);
        // Starting from any state lets death cut into a jump, a fall or a flinch as well as
        // locomotion.
        layer.AddAnyStateTransition("Dead").If("dead").Over(0.1f);

        // Both hands on the rifle whatever the legs do.
        var hold = KeyframeClip.StaticPose("HoldRifle",
            ("RightUpperArm", new Vector3(-35f, 0f, 12f)), ("RightLowerArm", new Vector3(-70f, 0f, 0f)),
            ("LeftUpperArm", new Vector3(-60f, 35f, 12f)), ("LeftLowerArm", new Vector3(-50f, 0f, 0f)));
        var arms = d.AddLayer("Arms");
        // The mask keeps this layer off the spine, head and legs, which stay with the base layer.
        // The names must match the rig's bones, and they cover the same four bones that the hold
        // pose sets.
        arms.BoneMask = ["LeftUpperArm", "LeftLowerArm", "RightUpperArm", "RightLowerArm"];
        arms.AddState("Hold", hold);
        arms.DefaultState = "Hold";
        // Comes after both layers are complete; new states, masks or transitions belong above it.
        d.Freeze();
        return d;
    }
}
