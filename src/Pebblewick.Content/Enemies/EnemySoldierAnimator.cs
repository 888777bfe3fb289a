/*
 * Builds the animation state machine of the enemy soldier in code: clips first, then states, then
 * the transitions between them. The base layer moves the whole body and handles hits, death and
 * falling, while a masked layer poses only the arms, so a soldier can walk and shoot at once. Game
 * code steers both through the parameters declared at the top of Create. Shared hands out one
 * frozen definition per world; Create makes a new one at each call.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;

namespace Pebblewick.Content.Enemies;

/// <summary>
/// The enemy soldier's controller: "Grounded" locomotion by "Forward" and "Turn" with root
/// motion, "Hit" (back to "Grounded"), "Dead", "Airborne"; on the arms layer the rifle is held
/// low ("Hold"), raised to the shoulder on "aim" until "aimEnd" ("Aim"), or while "InRange" is
/// set ("Ready"), and each shot kicks it ("Recoil" on "shoot").
/// </summary>
public static class EnemySoldierAnimator
{
    /// <summary>
    /// Speeds in metres per second that the clips give the root, so changing one changes how fast
    /// soldiers travel as well as how they look.
    /// </summary>
    public const float WalkSpeed = 1.5f;
    public const float RunSpeed = 4.2f;
    public const float StrafeSpeed = 2.6f;
    public const float BackSpeed = 2f;

    /// <summary>
    /// Filled by the first call to Shared in a world and reused from then on.
    /// </summary>
    private static readonly WorldStatic<AnimationControllerDefinition?> s_definition = new(null);

    /// <summary>One frozen definition per world, shared by every soldier in it.</summary>
    public static AnimationControllerDefinition Shared => s_definition.Value ??= Create();

    /// <summary>
    /// Parameters come first, then the base layer, then the arms layer, and Freeze closes the
    /// definition. States and parameters are linked by name, so a renamed string must be changed
    /// wherever it appears.
    /// </summary>
    public static AnimationControllerDefinition Create()
    {
        var d = new AnimationControllerDefinition("EnemySoldier")
            .AddFloat("Forward").AddFloat("Turn").AddFloat("JumpHeight").AddFloat("JumpForward")
            .AddBool("OnGround", true).AddBool("Interacting").AddBool("InRange")
            .AddTrigger("aim").AddTrigger("aimEnd").AddTrigger("hit").AddTrigger("dead").AddTrigger("shoot");
        var layer = d.BaseLayer;

        // The first and last keys are equal, so the loop restarts without a jump.
        var idle = new KeyframeClip("Idle", 3f, loop: true)
            .Rotation("Spine", KeyInterpolation.Smooth, (0f, new Vector3(2f, 0f, 0f)), (1.5f, new Vector3(4f, 0f, 0f)), (3f, new Vector3(2f, 0f, 0f)));
        // Arm swing is zero in the locomotion clips because the arms layer holds the rifle.
        var walk = new WalkCycleClip("Walk", 1f, WalkSpeed) { StrideDegrees = 24f, KneeDegrees = 36f, ArmSwingDegrees = 0f };
        var run = new WalkCycleClip("Run", 0.66f, RunSpeed) { StrideDegrees = 40f, KneeDegrees = 70f, ArmSwingDegrees = 0f, BobHeight = 0.06f, LeanDegrees = 10f };
        // A soldier that keeps facing its target moves sideways and backwards too: strafes and a
        // backpedal carry the body where the turn toward the way has not got round to.
        var strafeLeft = new WalkCycleClip("StrafeLeft", 0.8f, 0f) { StrideDegrees = 18f, KneeDegrees = 30f, ArmSwingDegrees = 0f, RootVelocity = new Vector3(-StrafeSpeed, 0f, 0f) };
        // Half a cycle out of phase with the left strafe, and with the opposite root velocity.
        var strafeRight = new WalkCycleClip("StrafeRight", 0.8f, 0f) { StrideDegrees = 18f, KneeDegrees = 30f, ArmSwingDegrees = 0f, PhaseOffset = 0.5f, RootVelocity = new Vector3(StrafeSpeed, 0f, 0f) };
        // Two clips with the same motion, because straight behind is both -3.14 and 3.14 on the
        // Turn axis and the blend tree needs a sample at each end.
        var backLeft = new WalkCycleClip("BackpedalL", 0.9f, -BackSpeed) { StrideDegrees = -20f, KneeDegrees = 30f, ArmSwingDegrees = 0f };
        var backRight = new WalkCycleClip("BackpedalR", 0.9f, -BackSpeed) { StrideDegrees = -20f, KneeDegrees = 30f, ArmSwingDegrees = 0f };
        // Turn is an angle in radians, so 1.57 is a quarter turn to the right. Turn 0 with Forward
        // 0.5 lands on the walk sample at 1.5 m/s, and Forward 1 on the run at 4.2 m/s.
        layer.AddState("Grounded", new BlendTree("Locomotion", BlendTreeKind.Freeform2D, "Turn", "Forward")
            .Add(idle, 0f, 0f).Add(walk, 0f, 0.5f).Add(run, 0f, 1f)
            .Add(strafeLeft, -1.57f, 0f).Add(strafeRight, 1.57f, 0f)
            .Add(backLeft, -3.14f, -1f).Add(backRight, 3.14f, -1f));

        // Snaps back within 0.1 s, then eases to zero, so the return to Grounded starts from a
        // neutral spine and head.
        var hit = new KeyframeClip("HitReact", 0.35f)
            .Rotation("Spine", KeyInterpolation.Smooth, (0f, Vector3.Zero), (0.1f, new Vector3(-18f, 8f, 0f)), (0.35f, Vector3.Zero))
            .Rotation("Head", KeyInterpolation.Smooth, (0f, Vector3.Zero), (0.1f, new Vector3(-20f, 0f, 0f)), (0.35f, Vector3.Zero));
        // Leaves when the clip has played through; no parameter is needed.
        layer.AddState("Hit", hit).AddTransition("Grounded").AtExitTime(1f).Over(0.08f);
        // The hips tip back 80 degrees and also drop 0.75, since rotation alone would leave the
        // body lying in the air at hip height.
        var dead = new KeyframeClip("Dead", 0.8f)
            .Rotation("Hips", KeyInterpolation.Smooth, (0f, Vector3.Zero), (0.8f, new Vector3(-80f, 0f, 0f)))
            .Rotation("LeftUpperLeg", KeyInterpolation.Smooth, (0f, Vector3.Zero), (0.8f, new Vector3(20f, 0f, 0f)))
            .Rotation("RightUpperLeg", KeyInterpolation.Smooth, (0f, Vector3.Zero), (0.8f, new Vector3(10f, 0f, 0f)))
            .Position("Hips", KeyInterpolation.Smooth, (0f, Vector3.Zero), (0.8f, new Vector3(0f, -0.75f, -0.2f)));
        // No transition leads out of this state, so death is final for the controller.
        layer.AddState("Dead", dead);

        var rise = KeyframeClip.StaticPose("Rise", ("LeftUpperLeg", new Vector3(-45f, 0f, 0f)), ("LeftLowerLeg", new Vector3(70f, 0f, 0f)));
        var fall = KeyframeClip.StaticPose("Fall", ("LeftUpperLeg", new Vector3(-20f, 0f, 0f)), ("RightUpperLeg", new Vector3(-30f, 0f, 0f)));
        // Blends by vertical speed: -9 is all fall, 9 all rise, and 0 an equal mix.
        layer.AddState("Airborne", new BlendTree("Air", BlendTreeKind.Simple1D, "JumpHeight").Add(fall, -9f).Add(rise, 9f));
        layer.DefaultState = "Grounded";
        layer.FindState("Grounded")!.AddTransition("Airborne").IfNot("OnGround").Over(0.15f);
        layer.FindState("Airborne")!.AddTransition("Grounded").If("OnGround").Over(0.12f);
        // Only Grounded reacts to a hit; a soldier in the air shows no flinch. Death, below, can
        // interrupt any state.
        layer.FindState("Grounded")!.AddTransition("Hit").If("hit").Over(0.05f);
        layer.AddAnyStateTransition("Dead").If("dead").Over(0.12f);

        var hold = KeyframeClip.StaticPose("HoldRifle",
            ("RightUpperArm", new Vector3(-35f, 0f, 12f)), ("RightLowerArm", new Vector3(-70f, 0f, 0f)),
            ("LeftUpperArm", new Vector3(-60f, 35f, 12f)), ("LeftLowerArm", new Vector3(-50f, 0f, 0f)));
        // Rifle at the shoulder, barrel level with the eyes.
        var shoulder = KeyframeClip.StaticPose("ShoulderRifle",
            ("RightUpperArm", new Vector3(-80f, -10f, 20f)), ("RightLowerArm", new Vector3(-25f, 0f, 0f)),
            ("LeftUpperArm", new Vector3(-85f, 40f, 0f)), ("LeftLowerArm", new Vector3(-20f, 0f, 0f)));
        // Starts with the upper arms kicked 15 and 13 degrees above the shoulder pose and ends
        // exactly on it, so the return to Ready shows no jump. If the shoulder pose changes, the
        // last keys here must change with it.
        var recoil = new KeyframeClip("Recoil", 0.18f)
            .Rotation("RightUpperArm", KeyInterpolation.Smooth, (0f, new Vector3(-95f, -10f, 20f)), (0.18f, new Vector3(-80f, -10f, 20f)))
            .Rotation("RightLowerArm", KeyInterpolation.Smooth, (0f, new Vector3(-35f, 0f, 0f)), (0.18f, new Vector3(-25f, 0f, 0f)))
            .Rotation("LeftUpperArm", KeyInterpolation.Smooth, (0f, new Vector3(-98f, 40f, 0f)), (0.18f, new Vector3(-85f, 40f, 0f)))
            .Rotation("LeftLowerArm", KeyInterpolation.Smooth, (0f, new Vector3(-20f, 0f, 0f)), (0.18f, new Vector3(-20f, 0f, 0f)));
        var arms = d.AddLayer("Arms");
        // Limits the layer to these four bones; hips, spine, head and legs keep following the base
        // layer.
        arms.BoneMask = ["LeftUpperArm", "LeftLowerArm", "RightUpperArm", "RightLowerArm"];
        arms.AddState("Hold", hold);
        // Aim and Ready share one pose but end differently: Aim waits for the aimEnd trigger,
        // Ready for InRange to become false.
        arms.AddState("Aim", shoulder);
        arms.AddState("Ready", shoulder);
        // A shot returns to Ready even when it was fired from Aim. If InRange is not set by then,
        // Ready lowers the rifle to Hold.
        arms.AddState("Recoil", recoil).AddTransition("Ready").AtExitTime(1f).Over(0.05f);
        arms.DefaultState = "Hold";
        arms.FindState("Hold")!.AddTransition("Aim").If("aim").Over(0.15f);
        arms.FindState("Hold")!.AddTransition("Ready").If("InRange").Over(0.2f);
        arms.FindState("Aim")!.AddTransition("Hold").If("aimEnd").Over(0.2f);
        arms.FindState("Aim")!.AddTransition("Recoil").If("shoot").Over(0.02f);
        arms.FindState("Ready")!.AddTransition("Hold").IfNot("InRange").Over(0.3f);
        arms.FindState("Ready")!.AddTransition("Recoil").If("shoot").Over(0.02f);
        // Comes last, once both layers are complete, because the definition is shared between
        // soldiers.
        d.Freeze();
        return d;
    }
}
