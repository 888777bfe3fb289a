/*
 * Checks what survives when a controller is interrupted or rebound: removing its definition,
 * disabling it, swapping avatars, or building bones late, along with fixed-step updates and clips
 * applied from outside. The usual pattern is to run some frames, remember a bone's rotation, make
 * the change, run on, and then compare both the bone and the state's normalized time. The clips in
 * the time checks last 1 s, so normalized time equals seconds played, and a value of 0.02 after
 * one 0.02 s step means the state began again. Bones are found by name under the avatar's model,
 * which is why several rigs can share one object.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Tests.Animation;

public class ControllerLifecycleTests
{
    /// <summary>
    /// The head nods from 0 to 40 degrees and back in 1 s. Nod is added first and is therefore the
    /// starting state; each call builds a new definition, so tests do not share one.
    /// </summary>
    private static AnimationControllerDefinition Nodding(out KeyframeClip nod)
    {
        nod = new KeyframeClip("Nod", 1f, loop: true);
        nod.Rotation(HumanBone.Head, (0f, Vector3.Zero), (0.5f, new Vector3(40f, 0f, 0f)), (1f, Vector3.Zero));
        var def = new AnimationControllerDefinition("Nodding").AddBool("Action");
        def.BaseLayer.AddState("Nod", nod);
        def.BaseLayer.AddState("None", null);
        return def;
    }

    [Fact]
    public void WithoutADefinitionThePoseIsHeldAndRestoringItRestarts()
    {
        var def = Nodding(out _);
        using var f = new CharacterFixture(def);
        var head = f.Bone(HumanBone.Head);
        f.World.StepFrames(15, 0.02f); // 0.3 s into the nod
        var held = head.LocalRotation;
        Assert.NotEqual(Quaternion.Identity, held);
        // Set before the definition is taken away, so the last check can tell a kept parameter
        // from a default one.
        f.Controller.SetBool("Action", true);

        f.Controller.Definition = null;
        f.World.StepFrames(20, 0.02f);
        // With no definition nothing drives the bone, so it stays at its last animated rotation
        // and does not fall back to the rest pose.
        Assert.Equal(held, head.LocalRotation);
        Assert.Equal("", f.Controller.GetCurrentStateName());
        Assert.Equal(Vector3.Zero, f.Controller.DeltaPosition);
        // A driver may pose the rig meanwhile, and the pose stays.
        head.LocalRotation = Mathx.Euler(0f, 30f, 0f);
        f.World.StepFrames(5, 0.02f);
        Assert.Equal(30f, head.LocalEulerAngles.Y, 3);

        f.Controller.Definition = def;
        f.World.Step(0.02f);
        Assert.Equal("Nod", f.Controller.GetCurrentStateName());
        // Playback starts over: one step gives 0.02, whereas resuming from 0.3 s would give 0.32.
        Assert.Equal(0.02f, f.Controller.GetCurrentStateInfo().NormalizedTime, 4);
        Assert.True(f.Controller.GetBool("Action"), "the same definition given back keeps its parameters");
    }

    [Fact]
    public void ADisabledControllerDoesNotAnimateAndRestartsWhenEnabled()
    {
        using var f = new CharacterFixture(Nodding(out _));
        var head = f.Bone(HumanBone.Head);
        f.World.StepFrames(10, 0.02f);
        f.Controller.Enabled = false;
        var held = head.LocalRotation;
        f.World.StepFrames(10, 0.02f);
        Assert.Equal(held, head.LocalRotation);
        f.Controller.Enabled = true;
        f.World.Step(0.02f);
        // Without KeepStateOnDisable the ten frames played earlier are dropped; resuming would
        // read 0.22.
        Assert.Equal(0.02f, f.Controller.GetCurrentStateInfo().NormalizedTime, 4);
    }

    [Fact]
    public void KeepStateOnDisableResumesWhereItWas()
    {
        using var f = new CharacterFixture(Nodding(out _), c => c.KeepStateOnDisable = true);
        f.World.StepFrames(10, 0.02f);
        // Here the whole object is deactivated instead of the component, so the setting is tested
        // through the object's active state.
        f.Hero.SetActive(false);
        f.World.StepFrames(10, 0.02f);
        f.Hero.SetActive(true);
        f.World.Step(0.02f);
        // Ten frames before and one after make 11 * 0.02 = 0.22; the ten inactive frames add
        // nothing.
        Assert.Equal(0.22f, f.Controller.GetCurrentStateInfo().NormalizedTime, 4);
    }

    [Fact]
    public void AvatarSwapDrivesTheOtherModelsBones()
    {
        // Two bodies under one object, each with its own bone tree of the same names.
        using var w = new GameWorld(1);
        var player = new SceneObject(w, "Player");
        var robot = new SceneObject(w, "Robot", player.Transform);
        var flyer = new SceneObject(w, "Flyer", player.Transform);
        RigBuilder.Humanoid(robot.Transform);
        RigBuilder.Humanoid(flyer.Transform);
        var c = player.AddComponent<AnimationController>(x =>
        {
            x.Definition = Nodding(out _);
            // Both rigs use the same bone names, so the avatar's model name decides which of them
            // is driven.
            x.Avatar = Avatar.Humanoid("Robot", "Robot");
        });
        var robotHead = robot.Transform.FindDeep("Head")!;
        var flyerHead = flyer.Transform.FindDeep("Head")!;
        Assert.Same(robotHead, c.GetBoneTransform(HumanBone.Head));
        w.StepFrames(10, 0.02f);
        var robotHeld = robotHead.LocalRotation;
        Assert.NotEqual(Quaternion.Identity, robotHeld);
        Assert.Equal(Quaternion.Identity, flyerHead.LocalRotation);

        c.Avatar = Avatar.Humanoid("Flyer", "Flyer");
        w.StepFrames(5, 0.02f);
        Assert.Same(flyerHead, c.GetBoneTransform(HumanBone.Head));
        Assert.NotEqual(Quaternion.Identity, flyerHead.LocalRotation);
        // The body swapped out keeps its last pose; it is neither reset nor animated further.
        Assert.Equal(robotHeld, robotHead.LocalRotation);
        // Time runs on through the swap: (10 + 5) * 0.02 = 0.3, so only the bones change and not
        // the state.
        Assert.Equal(0.3f, c.GetCurrentStateInfo().NormalizedTime, 4);
    }

    /// <summary>
    /// Robot to car and back, a hundred times, each time mid-stride: the robot's rig is bound
    /// again on each return, and its rest pose must stay the model's bind pose, not the stride.
    /// </summary>
    [Fact]
    public void BodyRoundTripsMidStrideKeepEachModelsBindPose()
    {
        using var w = new GameWorld(1);
        var player = new SceneObject(w, "Player");
        var robot = new SceneObject(w, "Robot", player.Transform);
        var car = new SceneObject(w, "Car", player.Transform);
        RigBuilder.Humanoid(robot.Transform);
        RigBuilder.Humanoid(car.Transform);
        var walk = new KeyframeClip("Walk", 1f, loop: true)
            .Rotation(HumanBone.LeftUpperLeg, (0f, new Vector3(-30f, 0f, 0f)), (0.5f, new Vector3(30f, 0f, 0f)), (1f, new Vector3(-30f, 0f, 0f)))
            .Rotation(HumanBone.RightUpperLeg, (0f, new Vector3(30f, 0f, 0f)), (0.5f, new Vector3(-30f, 0f, 0f)), (1f, new Vector3(30f, 0f, 0f)))
            .Rotation(HumanBone.LeftLowerLeg, (0f, new Vector3(10f, 0f, 0f)), (0.5f, new Vector3(50f, 0f, 0f)), (1f, new Vector3(10f, 0f, 0f)));
        // Zero offsets on the same three legs make this clip show exactly the rest pose the
        // controller holds for them, so an error in that pose becomes visible.
        var stand = new KeyframeClip("Stand", 1f, loop: true)
            .Rotation(HumanBone.LeftUpperLeg, (0f, Vector3.Zero))
            .Rotation(HumanBone.RightUpperLeg, (0f, Vector3.Zero))
            .Rotation(HumanBone.LeftLowerLeg, (0f, Vector3.Zero));
        var def = new AnimationControllerDefinition("Body");
        def.BaseLayer.AddState("Walk", walk);
        def.BaseLayer.AddState("Stand", stand);
        var c = player.AddComponent<AnimationController>(x =>
        {
            x.Definition = def;
            x.Avatar = Avatar.Humanoid("Robot", "Robot");
        });
        var legs = new[] { HumanBone.LeftUpperLeg, HumanBone.RightUpperLeg, HumanBone.LeftLowerLeg };
        // Taken before the first frame, while the robot is still unposed. The rig names its bones
        // after the enum members, so ToString finds them.
        var bind = Array.ConvertAll(legs, b => robot.Transform.FindDeep(b.ToString())!.LocalRotation);

        for (int trip = 0; trip < 100; trip++)
        {
            // Between 7 and 11 frames, so the robot is left at varying points of the stride. If a
            // rebind took the current pose as rest, the error would differ per trip and could
            // build up.
            w.StepFrames(7 + trip % 5, 0.02f); // somewhere in the stride
            c.Avatar = Avatar.Humanoid("Car", "Car");
            w.StepFrames(3, 0.02f);
            c.Avatar = Avatar.Humanoid("Robot", "Robot");
        }
        // Jumps to Stand with the robot bound; the step that follows is needed for the clip to be
        // written to the bones.
        c.Play("Stand");
        w.Step(0.02f);
        for (int i = 0; i < legs.Length; i++)
        {
            var now = robot.Transform.FindDeep(legs[i].ToString())!.LocalRotation;
            // The absolute value is needed because q and -q are the same rotation. A dot product
            // of 1 - 1e-6 corresponds to an angle of roughly 0.16 degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(bind[i], now)) > 1f - 1e-6f, $"{legs[i]} bent: {Mathx.Angle(bind[i], now)} degrees off its bind pose");
        }
    }

    [Fact]
    public void AvatarMapsHumanIdsToOtherBoneNamesAndExtraBonesResolveByName()
    {
        using var w = new GameWorld(1);
        var tank = new SceneObject(w, "Tank");
        var hull = RigBuilder.Bone(tank.Transform, "Hull", Vector3.Zero);
        var turret = RigBuilder.Bone(hull, "Turret", Vector3.UnitY);
        var clip = new KeyframeClip("Scan", 2f, loop: true)
            .Rotation("Turret", (0f, Vector3.Zero), (1f, new Vector3(0f, 90f, 0f)), (2f, Vector3.Zero))
            .Rotation(HumanBone.Head, (0f, new Vector3(0f, 45f, 0f)));
        var def = new AnimationControllerDefinition("Tank");
        def.BaseLayer.AddState("Scan", clip);
        var c = tank.AddComponent<AnimationController>(x =>
        {
            x.Definition = def;
            // Head is an id here, not a bone name: keys for it land on Hull, while the Turret keys
            // resolve directly by name.
            x.Avatar = new Avatar("Tank").Map(HumanBone.Head, "Hull");
        });
        // 50 * 0.02 = 1 s, the time of the turret's 90 degree key. The hull has one key and stays
        // at 45, and local angles keep the two apart although the turret hangs from the hull.
        w.StepFrames(50, 0.02f);
        Assert.Equal(90f, turret.LocalEulerAngles.Y, 2);
        Assert.Equal(45f, hull.LocalEulerAngles.Y, 2);
        Assert.Same(hull, c.GetBoneTransform(HumanBone.Head));
        // The tank has no left foot and the avatar maps none, so the lookup gives null.
        Assert.Null(c.GetBoneTransform(HumanBone.LeftFoot));
    }

    [Fact]
    public void BonesNoClipDrivesStayFreeForGameCode()
    {
        using var f = new CharacterFixture(Nodding(out _));
        var arm = f.Bone(HumanBone.LeftUpperArm);
        // Nod has keys for the head only, so this rotation must outlast the frames that follow.
        arm.LocalRotation = Mathx.Euler(10f, 0f, 0f);
        f.World.StepFrames(5);
        Assert.Equal(10f, arm.LocalEulerAngles.X, 3);
    }

    [Fact]
    public void ModelsHangPrimitivesOnBones()
    {
        using var f = new CharacterFixture(Nodding(out _));
        RigBuilder.DressHumanoid(f.Hero.Transform, null);
        var head = f.Bone(HumanBone.Head);
        var mesh = head.SceneObject.GetComponentInChildren<Pebblewick.Engine.Rendering.MeshRenderer>();
        Assert.NotNull(mesh);
        f.World.StepFrames(25, 0.02f);
        // The head's primitive turned with the head.
        Assert.Equal(head.Rotation, mesh!.Transform.Rotation);
        // Guards the comparison above, which would also pass if both rotations were still
        // identity.
        Assert.NotEqual(Quaternion.Identity, head.Rotation);
    }

    [Fact]
    public void FixedModeAdvancesInFixedSteps()
    {
        using var f = new CharacterFixture(Nodding(out _), c => c.UpdateMode = AnimationUpdateMode.Fixed);
        f.World.StepFrames(10, 0.01f); // 0.1 s: five fixed steps of 0.02 s
        Assert.Equal(0.1f, f.Controller.GetCurrentStateInfo().NormalizedTime, 4);
        f.World.Clock.TimeScale = 0f;
        // With a time scale of 0 no fixed steps come due, so the state keeps its time however many
        // frames pass.
        f.World.StepFrames(10, 0.01f);
        Assert.Equal(0.1f, f.Controller.GetCurrentStateInfo().NormalizedTime, 4);
    }

    [Fact]
    public void SampleClipPosesTheRigForExternalDrivers()
    {
        using var f = new CharacterFixture(null);
        var nod = new KeyframeClip("Nod", 1f).Rotation(HumanBone.Head, (0f, Vector3.Zero), (1f, new Vector3(40f, 0f, 0f)));
        f.Controller.SampleClip(nod, 0.5f);
        Assert.Equal(20f, f.Bone(HumanBone.Head).LocalEulerAngles.X, 2);
        // The weight blends from the pose already on the bone: halfway from 20 to 40 gives 30.
        // Blending from the rest pose would give 20.
        f.Controller.SampleClip(nod, 1f, 0.5f);
        Assert.Equal(30f, f.Bone(HumanBone.Head).LocalEulerAngles.X, 2);
    }

    /// <summary>A driver clip lies over one evaluation, with or without a definition, then lets go.</summary>
    [Theory]
    [InlineData(true, 1f, 60f)]
    [InlineData(true, 0.5f, 30f)]
    [InlineData(false, 1f, 60f)]
    public void DriverClipsLayOverOneEvaluation(bool withDefinition, float weight, float expectedYaw)
    {
        // Keys the head at zero so that the state machine writes it again after the driver has let
        // go.
        var hold = new KeyframeClip("Still", 1f, loop: true).Rotation(HumanBone.Head, (0f, Vector3.Zero));
        var def = new AnimationControllerDefinition("Still");
        def.BaseLayer.AddState("Still", hold);
        using var f = new CharacterFixture(withDefinition ? def : null);
        var turn = new KeyframeClip("Turn", 2f).Rotation(HumanBone.Head, (0f, Vector3.Zero), (2f, new Vector3(0f, 120f, 0f)));
        var head = f.Bone(HumanBone.Head);
        f.World.Step(1f / 60f);
        // 1 s into a 2 s turn to 120 degrees is 60; at weight 0.5 over a head at 0 that becomes
        // 30.
        f.Controller.DriveClip(turn, 1f, weight);
        f.World.Step(1f / 60f);
        Assert.Equal(expectedYaw, head.LocalEulerAngles.Y, 2);
        f.World.Step(1f / 60f);
        // The state machine takes the bone back; without one the pose is held.
        Assert.Equal(withDefinition ? 0f : expectedYaw, head.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void BonesBuiltAfterTheControllerAreFoundOnTheFirstFrame()
    {
        using var w = new GameWorld(1);
        var o = new SceneObject(w, "Late");
        var c = o.AddComponent<AnimationController>(x => x.Definition = Nodding(out _));
        // Parameters and the current state must already work here, with no bones in the tree and
        // no frame stepped.
        c.SetBool("Action", true);
        Assert.Equal("Nod", c.GetCurrentStateName());
        RigBuilder.Humanoid(o.Transform);
        w.StepFrames(10, 0.02f);
        Assert.NotEqual(Quaternion.Identity, o.Transform.FindDeep("Head")!.LocalRotation);
    }
}
