using System.Numerics;
using Pebblewick.Content.Autoplay;
using Pebblewick.Content.Combat;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Core;
using Pebblewick.Game.Mission;
using Pebblewick.Game.Player;

namespace Pebblewick.Content.Tests.Autoplay;

/// <summary>
/// An enemy behind the player: the bot turns the camera onto it through the drag axes and pulls
/// the trigger only once the crosshair is on it, taking the body that can hurt it, and holds fire
/// at a robot until its shield is down.
/// </summary>
public sealed class BotAimTests
{
    public enum Foe { Soldier, ShieldedRobot, StunnedRobot }

    [Theory]
    [InlineData(Foe.Soldier, true, GameplayBodies.Robot)]
    [InlineData(Foe.ShieldedRobot, false, GameplayBodies.Dragon)]
    [InlineData(Foe.StunnedRobot, true, GameplayBodies.Dragon)]
    public void TheBotTurnsOntoTheEnemyBehindAndFiresOnlyWhenItCanHurtIt(Foe foe, bool fires, int body)
    {
        using var run = new HeadlessPlaythrough(1, seed: 3);
        var input = run.World.GetSystem<InputSystem>();
        // After the level's focus shot, when the guidance line is drawn and the player has control.
        for (int i = 0; i < 60 * 30 && !(GameManager.Instance?.InputManager is { CanControl: true } && PathManager.Instance?.Corners.Count > 0); i++)
            run.World.Step(HeadlessPlaythrough.FrameSeconds);
        Assert.True(GameManager.Instance!.InputManager!.CanControl, "the level gave the player control");
        // Nothing else to do: the objective and the level's own enemies are taken away, so only this enemy matters.
        foreach (var t in run.World.FindAll<PathTarget>()) t.SceneObject.SetActive(false);
        foreach (var h in run.World.FindAll<Health>()) h.SceneObject.SetActive(false);
        foreach (var h in run.World.FindAll<AiRobotHealth>()) h.SceneObject.SetActive(false);
        foreach (var h in run.World.FindAll<CarHealth>()) h.SceneObject.SetActive(false);

        var player = GameManager.Instance.Player!.Transform.Position;
        var cam = Camera.Main!;
        var back = -Flat(cam.Transform.Forward);
        var at = player + back * 12f;
        SceneObject enemy;
        if (foe == Foe.Soldier) enemy = EnemyKit.Soldier(null, at, 0f, null).SceneObject;
        else
        {
            var robot = EnemyKit.Robot(null, at, 0f);
            enemy = robot.SceneObject;
            if (foe == Foe.StunnedRobot) run.World.Step(HeadlessPlaythrough.FrameSeconds);
            if (foe == Foe.StunnedRobot) robot.shield!.SetActive(false);
        }
        float startYaw = Yaw(cam.Transform.Forward);

        bool sawFire = false, onTarget = false;
        for (int i = 0; i < 60 * 4; i++)
        {
            run.World.Step(HeadlessPlaythrough.FrameSeconds);
            var (origin, dir) = cam.ScreenCenterRay();
            var to = enemy.Transform.Position + new Vector3(0f, 1.2f, 0f) - origin;
            float miss = (to - Vector3.Dot(to, dir) * dir).Length();
            onTarget |= Vector3.Dot(to, dir) > 0f && miss < 1.5f;
            bool fire = input.GetKey(AutoplayBot.FireKey);
            Assert.False(fire && Vector3.Dot(Vector3.Normalize(to), dir) < 0.9f, "fired with the crosshair off the enemy");
            sawFire |= fire;
        }
        float turned = MathF.Abs(Wrap(Yaw(cam.Transform.Forward) - startYaw));
        Assert.True(turned > 120f, $"the camera turned {turned:0} degrees");
        Assert.True(onTarget, "the crosshair came onto the enemy");
        Assert.Equal(fires, sawFire);
        // The robot's gun for a soldier; the dragon, whose bolts burst, for the robot's armour.
        Assert.Equal(body, CharacterManager.Instance!.imdexx);
    }

    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

    private static float Yaw(Vector3 f) => MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;

    private static float Wrap(float d) => d > 180f ? d - 360f : d < -180f ? d + 360f : d;
}
