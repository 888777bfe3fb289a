using System.Numerics;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Rendering;
using Pebblewick.Engine.Timeline;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Cutscenes;

/// <summary>
/// An enemy robot drops out of the sky onto the street ahead of the player, lands in a crouch
/// with a shake and a cloud of dust, rises and strides toward the player, who steps back.
/// Shots: up the street from behind the player as it falls, low beside it as it lands, over its
/// shoulder toward the player as it comes on. Red alert for the landing, cold grey after.
/// </summary>
public static class RobotArrivalCutscene
{
    public const string Name = "Cutscene Robot Arrival";
    public const float Duration = 11f;
    public const float LandAt = 2.8f;

    /// <summary>Where the player stands, and where the robot lands and then stops.</summary>
    public static Vector3 PlayerMark => GameplayScene.StartPosition;
    public static Vector3 LandingMark => PlayerMark + new Vector3(-1.5f, 0f, 24f);
    public static Vector3 RobotMark => PlayerMark + new Vector3(-1.5f, 0f, 17f);

    public static CutsceneStage Build(GameplayBuild b)
    {
        var s = new CutsceneStage(Name, Duration, b.Cinematics?.Grading);
        var robot = CutsceneCast.EnemyRobot("Arriving Robot", RobotMark, 180f);
        // The robot is not there until it arrives; handing it back puts it in place.
        robot.SceneObject.SetActive(false);
        var body = robot.m_Character!.Transform;
        var chest = new Vector3(0f, CutsceneCast.RobotChestHeight, 0f);

        s.Shot("Falling", 0f, 3.2f, PlayerMark + new Vector3(2.4f, 1.1f, -5f), body, chest, 52f);
        var side = s.Shot("Landing", 3.2f, 3.4f, LandingMark + new Vector3(5.5f, 0.7f, 3.8f), body, chest * 0.85f, 55f);
        s.Dolly(side, 3.2f, 3.4f, (0f, LandingMark + new Vector3(5.5f, 0.7f, 3.8f)), (3.4f, LandingMark + new Vector3(4.2f, 1.2f, 1.2f)));
        s.Shot("Over the shoulder", 6.6f, Duration - 6.6f, RobotMark + new Vector3(2.6f, 3.2f, 4.2f), b.PlasmaTarget, Vector3.Zero, 50f, blendIn: 0.6f);

        s.Grade(LandAt, 3.8f, CutsceneLooks.Alarm());
        s.Grade(6.6f, 4f, CutsceneLooks.Cold());

        // The player holds their ground, then steps back as the robot comes on.
        s.PlayerTrack.AddState(0f, 0.5f, "Grounded");
        s.PlayerTrack.AddPoses(0f, Duration - 0.3f, new PoseKeysClip()
            .Key(0f, PlayerMark, 0f).Key(5f, PlayerMark, 0f).Key(6.2f, PlayerMark + new Vector3(0f, 0f, -0.8f), 0f));

        var track = s.Hand(robot, "Arriving Robot");
        track.AddAnimation(0f, EnemyRobotPoses.Stand, Duration);
        track.AddPoses(0f, Duration, new PoseKeysClip()
            .Key(0f, LandingMark + new Vector3(0f, 34f, 0f), 180f).Key(0.6f, LandingMark + new Vector3(0f, 34f, 0f), 180f)
            .Key(LandAt, LandingMark, 180f).Key(4.6f, LandingMark, 180f).Key(10f, RobotMark, 180f));
        var crouch = track.AddAnimation(LandAt, EnemyRobotPoses.Crouch, 1.9f);
        crouch.BlendOut = 0.5f;
        var walk = track.AddAnimation(4.4f, EnemyRobotPoses.Walk, 5.8f);
        walk.BlendIn = 0.3f;
        walk.BlendOut = 0.4f;

        var dust = Dust(s.Root, LandingMark);
        s.At(LandAt, "Landing", dust, () => dust.Emit(60));
        s.At(LandAt, "Shake", dust, static () => CameraManager.Instance?.Shake());
        return s;
    }

    private static ParticleSystem Dust(SceneObject root, Vector3 at)
    {
        var o = new SceneObject("Landing dust", root.Transform);
        o.Transform.SetPositionAndRotation(at + new Vector3(0f, 0.2f, 0f), Mathx.LookRotation(Vector3.UnitY, Vector3.UnitZ));
        return o.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.Looping = false;
            p.RateOverTime = 0f;
            p.Shape = ParticleShape.Cone;
            p.ConeAngleDegrees = 80f;
            p.ShapeRadius = 1.5f;
            p.StartLifetime = new FloatRange(1.2f, 2.2f);
            p.StartSpeed = new FloatRange(3f, 7f);
            p.StartSize = new FloatRange(1.2f, 2.4f);
            p.StartColor = new Color(0.72f, 0.68f, 0.62f, 0.85f);
            p.Drag = 1.5f;
            p.GravityModifier = -0.02f;
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.SizeOverLifetime = FloatCurve.Linear(0.7f, 2f);
            p.ColorOverLifetime = new Gradient(
                [new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f)],
                [new GradientAlphaKey(0.9f, 0f), new GradientAlphaKey(0f, 1f)]);
            p.Material = new Material("Dust", Color.White);
        });
    }
}
