using System.Numerics;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Timeline;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Cutscenes;

/// <summary>
/// The finale: the beaten enemy robot on one knee before the player, the camera circling it; it
/// pitches forward and crashes down, and the camera cranes up over the player standing in the
/// street in golden light. The screen fades to black at the end and back in on the City.
/// </summary>
public static class FinaleCutscene
{
    public const string Name = "Cutscene Finale";
    public const float Duration = 11f;
    public const float FallAt = 4.4f;
    /// <summary>When the closing fade to black starts, and its speed (alpha per second).</summary>
    public const float FadeAt = 9.7f;
    public const float FadeSpeed = 1.5f;

    public static Vector3 PlayerMark => GameplayScene.StartPosition + new Vector3(0f, 0f, 4f);
    public static Vector3 RobotMark => PlayerMark + new Vector3(0f, 0f, 9f);

    public static CutsceneStage Build(GameplayBuild b)
    {
        var s = new CutsceneStage(Name, Duration, b.Cinematics?.Grading);
        var robot = CutsceneCast.EnemyRobot("Beaten Robot", RobotMark, 180f, EnemyRobotPoses.Collapse);
        robot.SceneObject.SetActive(false);
        var body = robot.m_Character!.Transform;

        var chest = new Vector3(0f, CutsceneCast.RobotChestHeight, 0f);
        var around = s.Shot("Around the robot", 0f, 4.2f, RobotMark + new Vector3(5.5f, 1.8f, -3.2f), body, chest * 0.8f, 50f);
        s.Dolly(around, 0f, 4.2f, (0f, RobotMark + new Vector3(5.5f, 1.8f, -3.2f)), (2.1f, RobotMark + new Vector3(0f, 2.2f, -7f)), (4.2f, RobotMark + new Vector3(-5.5f, 2.4f, -3.2f)));
        s.Shot("Behind the player", 4.2f, 3.4f, PlayerMark + new Vector3(1.2f, 1f, -3.2f), body, chest * 0.5f, 54f);
        var crane = s.Shot("Crane", 7.6f, Duration - 7.6f, PlayerMark + new Vector3(-3f, 2f, 4f), b.PlasmaTarget, Vector3.Zero, 50f);
        s.Dolly(crane, 7.6f, Duration - 7.6f, (0f, PlayerMark + new Vector3(-3f, 2f, 4f)), (Duration - 7.6f, PlayerMark + new Vector3(-5.5f, 6.5f, -6.5f)));

        s.Grade(0f, Duration - 0.4f, CutsceneLooks.Golden());

        s.PlayerTrack.AddState(0f, 0.5f, "Grounded");
        s.PlayerTrack.AddPoses(0f, Duration - 0.3f, new PoseKeysClip().Key(0f, PlayerMark, 0f));

        var track = s.Hand(robot, "Beaten Robot");
        track.AddAnimation(0f, EnemyRobotPoses.Kneel, FallAt);
        var fall = track.AddAnimation(FallAt, EnemyRobotPoses.Collapse, Duration - FallAt);
        fall.BlendIn = 0.5f;
        var down = Mathx.Euler(82f, 180f, 0f);
        var up = Mathx.Euler(0f, 180f, 0f);
        track.AddPoses(0f, Duration, new PoseKeysClip()
            .Key(0f, RobotMark, up).Key(FallAt, RobotMark, up)
            .Key(FallAt + 0.9f, RobotMark + new Vector3(0f, 0.5f, -0.6f), down));
        s.At(FallAt + 0.9f, "Impact", s.Root, static () => CameraManager.Instance?.Shake());

        // The closing fade: to black before the end, then (from the end hook) back in on the City.
        var fade = s.Root.AddComponent<FadeCall>(f =>
        {
            f.Mode = FadingMode.FadeIn;
            f.Speed = FadeSpeed;
            f.wait = 0f;
        });
        s.At(FadeAt, "Fade to black", fade, fade.Fade);
        s.Events.OnTimelineEnd.AddListener(static () => Fading.Instance?.DoFadingDo());
        return s;
    }
}
