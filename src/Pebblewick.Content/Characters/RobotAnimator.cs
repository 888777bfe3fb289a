/*
 * Builds the state machine that animates the player's robot, entirely in code. Create declares the
 * parameters, makes clips and blend trees, adds them as states on the base layer, then wires the
 * transitions and freezes the definition it returns. Grounded, Strafe, Flying and Hit are reached
 * through parameters, whereas no transition here leads into Jump, Land or the death states, so
 * they have to be started by name. Parameter, state and bone names are plain strings that must
 * match the code and rig that use them.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Game.Core;

namespace Pebblewick.Content.Characters;

/// <summary>
/// The robot's animation controller: grounded locomotion by "Forward" with root motion,
/// strafing, jump and land (which set and clear "Jumping"), and flight.
/// </summary>
public static class RobotAnimator
{
    /// <summary>
    /// Speeds are in units per second of root motion, so they decide how far the body travels as
    /// well as how the clip looks. "Forward" picks the clip: 0.5 gives the full walk and 1 the full
    /// run.
    /// </summary>
    public const float WalkSpeed = 1.7f;
    public const float RunSpeed = 5.2f;
    public const float StrafeSpeed = 2.6f;
    public const float FlySpeed = 7f;

    public static AnimationControllerDefinition Create()
    {
        var d = new AnimationControllerDefinition("Robot")
            .AddFloat("Forward").AddFloat("Turn").AddFloat("JumpHeight")
            .AddBool("OnGround", true).AddBool("Fly").AddBool("Strafing")
            .AddBool("Jumping").AddBool("FreezeRotation").AddTrigger("hit");
        var layer = d.BaseLayer;

        var idle = Pose("Idle", 2f, ("Spine", new Vector3(2, 0, 0)), ("LeftUpperArm", new Vector3(0, 0, -8)), ("RightUpperArm", new Vector3(0, 0, 8)),
            ("LeftLowerArm", new Vector3(-12, 0, 0)), ("RightLowerArm", new Vector3(-12, 0, 0)));
        // One cycle of 1.05 seconds at 1.7 units per second covers about 1.79 units. Changing the
        // speed without the duration or stride angle alters the ground covered per step and can
        // make the feet slide.
        var walk = new WalkCycleClip("Walk", 1.05f, WalkSpeed) { StrideDegrees = 26f, KneeDegrees = 38f, ArmSwingDegrees = 22f };
        var run = new WalkCycleClip("Run", 0.62f, RunSpeed) { StrideDegrees = 42f, KneeDegrees = 70f, ArmSwingDegrees = 40f, ElbowDegrees = 55f, BobHeight = 0.07f, LeanDegrees = 12f };
        var grounded = new BlendTree("Locomotion", BlendTreeKind.Simple1D, "Forward")
            .Add(idle, 0f).Add(walk, 0.5f).Add(run, 1f);
        layer.AddState("Grounded", grounded);

        var strafeLeft = new WalkCycleClip("StrafeLeft", 0.8f, 0f) { StrideDegrees = 18f, KneeDegrees = 30f, ArmSwingDegrees = 8f };
        // The constructor's speed argument is for forward travel, hence the 0 above; sideways
        // travel has to be set on X separately.
        strafeLeft.RootVelocity = new Vector3(-StrafeSpeed, 0f, 0f);
        // Matches the left strafe but starts half a cycle later, so the opposite leg leads.
        var strafeRight = new WalkCycleClip("StrafeRight", 0.8f, 0f) { StrideDegrees = 18f, KneeDegrees = 30f, ArmSwingDegrees = 8f, PhaseOffset = 0.5f };
        strafeRight.RootVelocity = new Vector3(StrafeSpeed, 0f, 0f);
        var strafeBack = new WalkCycleClip("WalkBack", 1.1f, -WalkSpeed) { StrideDegrees = -22f, KneeDegrees = 30f };
        // Reuses idle, walk and run at the same "Forward" values as the grounded tree, so with
        // "Turn" at 0 the two states agree and switching between them changes little. Backwards
        // motion is reached at -1 and goes no faster than a walk.
        var strafe = new BlendTree("Strafe", BlendTreeKind.Freeform2D, "Turn", "Forward")
            .Add(idle, 0f, 0f).Add(walk, 0f, 0.5f).Add(run, 0f, 1f).Add(strafeBack, 0f, -1f)
            .Add(strafeLeft, -1f, 0f).Add(strafeRight, 1f, 0f);
        layer.AddState("Strafe", strafe);

        var jump = Pose("JumpPose", 0.6f, ("LeftUpperLeg", new Vector3(-40, 0, 0)), ("LeftLowerLeg", new Vector3(70, 0, 0)),
            ("RightUpperLeg", new Vector3(-10, 0, 0)), ("RightLowerLeg", new Vector3(30, 0, 0)),
            ("LeftUpperArm", new Vector3(-60, 0, -30)), ("RightUpperArm", new Vector3(-60, 0, 30)), ("Spine", new Vector3(8, 0, 0)));
        var jumpState = layer.AddState("Jump", jump);
        // The flag is true on enter, update and exit alike, so leaving the jump does not clear it.
        // That is left to the behaviours on Land and Flying.
        jumpState.AddBehaviour(new m_AnimatorSetBool { BoolString = "Jumping", BoolEnterValue = true, BoolUpdate = true, BoolExitValue = true });

        var land = Pose("LandPose", 0.35f, ("LeftUpperLeg", new Vector3(-35, 0, 0)), ("LeftLowerLeg", new Vector3(60, 0, 0)),
            ("RightUpperLeg", new Vector3(-35, 0, 0)), ("RightLowerLeg", new Vector3(60, 0, 0)), ("Spine", new Vector3(18, 0, 0)),
            ("LeftUpperArm", new Vector3(-20, 0, -20)), ("RightUpperArm", new Vector3(-20, 0, 20)));
        // Pose makes looping clips, so looping is switched off here for a landing that plays once.
        land.Loop = false;
        var landState = layer.AddState("Land", land, 1f);
        landState.AddBehaviour(new m_AnimatorExitBool { BoolString = "Jumping" });
        // Holds "FreezeRotation" on for as long as the landing lasts and releases it on exit,
        // whichever transition ends the state.
        landState.AddBehaviour(new m_AnimatorSetBool { BoolString = "FreezeRotation", BoolEnterValue = true, BoolUpdate = true, BoolExitValue = false });
        landState.AddTransition("Grounded").AtExitTime(0.85f).Over(0.15f);

        var hover = Pose("Hover", 1.5f, ("LeftUpperLeg", new Vector3(-15, 0, 0)), ("RightUpperLeg", new Vector3(-5, 0, 0)),
            ("LeftLowerLeg", new Vector3(35, 0, 0)), ("RightLowerLeg", new Vector3(20, 0, 0)),
            ("LeftUpperArm", new Vector3(0, 0, -25)), ("RightUpperArm", new Vector3(0, 0, 25)));
        var glide = Pose("Glide", 1f, ("Spine", new Vector3(25, 0, 0)), ("LeftUpperArm", new Vector3(40, 0, -15)), ("RightUpperArm", new Vector3(40, 0, 15)),
            ("LeftUpperLeg", new Vector3(20, 0, 0)), ("RightUpperLeg", new Vector3(20, 0, 0)));
        // Only the glide carries root motion. "Forward" at 0 therefore hovers in place, and
        // raising it towards 1 brings in the forward speed along with the leaning pose.
        glide.RootVelocity = new Vector3(0f, 0f, FlySpeed);
        var fly = new BlendTree("Flight", BlendTreeKind.Simple1D, "Forward").Add(hover, 0f).Add(glide, 1f);
        // Taking off mid-jump must not leave the jump flag behind.
        layer.AddState("Flying", fly).AddBehaviour(new m_AnimatorSetBool { BoolString = "Jumping" });

        // A hit jolts the chest back on the ground; in the air the trigger waits for the landing.
        var flinch = new KeyframeClip("Flinch", 0.3f)
            .Rotation("Spine", KeyInterpolation.Smooth, (0f, new Vector3(2, 0, 0)), (0.08f, new Vector3(-14, 6, 0)), (0.3f, new Vector3(2, 0, 0)))
            .Rotation("Head", KeyInterpolation.Smooth, (0f, Vector3.Zero), (0.08f, new Vector3(-12, 0, 0)), (0.3f, Vector3.Zero));
        // Grounded has the only transition on "hit", so a hit taken while strafing does not flinch
        // at once either. The spine's first and last keys equal the idle pose's 2 degrees, which
        // lets the flinch join idle without a jerk.
        layer.AddState("Hit", flinch).AddTransition("Grounded").AtExitTime(0.9f).Over(0.1f);

        // Death poses the bodies' death states cross-fade to; they hold until the level ends.
        var fallen = Pose("Fallen", 1f, ("Hips", new Vector3(-80, 0, 0)), ("Spine", new Vector3(10, 0, 0)),
            ("LeftUpperArm", new Vector3(-150, 0, -20)), ("RightUpperArm", new Vector3(-150, 0, 20)),
            ("LeftUpperLeg", new Vector3(10, 0, 0)), ("RightUpperLeg", new Vector3(20, 0, 0)), ("LeftLowerLeg", new Vector3(15, 0, 0)));
        // Three state names share one clip, so editing the pose changes every death. None has a
        // transition of its own leading out.
        layer.AddState("Die", fallen);
        layer.AddState("FlyDie", fallen);
        layer.AddState("DragonDie", fallen);

        layer.DefaultState = "Grounded";
        // Wired after the states are added because FindState must be able to find them. Taking off
        // applies from any state, while landing from flight returns to Grounded once "Fly" is
        // false.
        layer.AddAnyStateTransition("Flying").If("Fly").Over(0.3f);
        layer.FindState("Flying")!.AddTransition("Grounded").IfNot("Fly").Over(0.3f);
        layer.FindState("Grounded")!.AddTransition("Strafe").If("Strafing").Over(0.2f);
        layer.FindState("Grounded")!.AddTransition("Hit").If("hit").Over(0.05f);
        layer.FindState("Strafe")!.AddTransition("Grounded").IfNot("Strafing").Over(0.2f);
        d.Freeze();
        return d;
    }

    /// <summary>A held pose of the given length, looping.</summary>
    private static KeyframeClip Pose(string name, float length, params (string Bone, Vector3 Euler)[] bones)
    {
        // Each bone gets a single key at time 0, so the pose stays constant for the whole length;
        // visible movement comes from blending between states. Looping keeps it from running out.
        var clip = new KeyframeClip(name, length, loop: true);
        foreach (var (bone, euler) in bones) clip.Rotation(bone, (0f, euler));
        return clip;
    }
}
