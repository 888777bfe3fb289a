/*
 * Checks that things in the free-roam city which look solid really stop the player. One test walks
 * the renderers under "City" and demands a working collider on each listed part. The other two
 * place the player 4 units short of a post or a street lamp, hold forward and keep the largest Z
 * reached. Each test makes its own FreeRoamScene before it looks anything up by name, and disposes
 * it at the end.
 */
using System.Numerics;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Physics;
using Pebblewick.Engine.Rendering;
using Pebblewick.Game.Player;

namespace Pebblewick.Content.Tests.Gameplay;

/// <summary>What looks solid collides.</summary>
public class SolidPropsTests
{
    /// <summary>Drawn parts of the City that a player sees as solid things (not markings, windows or foliage).</summary>
    private static readonly string[] s_solidParts =
        ["Walls", "Roof", "RoofBox", "Pole", "Head", "Bench", "Trunk", "Body", "Cabin", "Plinth", "Step", "Column", "Beacon", "PoolWall"];

    [Fact]
    public void EveryPartOfTheCityThatLooksSolidHasACollider()
    {
        using var s = new FreeRoamScene();
        var city = SceneObject.Find("City")!;
        var missing = new List<string>();
        int checkedParts = 0;
        foreach (var r in city.GetComponentsInChildren<MeshRenderer>(true))
        {
            // Names must match exactly, and the collider is looked for on the drawn object itself,
            // not on its parent.
            if (Array.IndexOf(s_solidParts, r.SceneObject.Name) < 0) continue;
            checkedParts++;
            var c = r.SceneObject.GetComponent<Collider>();
            if (c == null || c.IsTrigger || !c.Enabled) missing.Add(r.SceneObject.Transform.Parent?.SceneObject.Name + "/" + r.SceneObject.Name);
        }
        // Were the names to stop matching, nothing would be checked and the missing list would be
        // empty, so the count is tested first.
        Assert.True(checkedParts > 100, $"only {checkedParts} parts found");
        Assert.Empty(missing.Distinct());
    }

    [Fact]
    public void TheRobotRunsIntoLevelOnesTargetPostAndStops()
    {
        using var s = new FreeRoamScene(level: 1);
        var post = SceneObject.Find("Target post")!;
        var at = post.Transform.Position;
        // Past the level's focus shot, which has the controls.
        s.World.StepSeconds(9f);
        s.Place(new Vector3(at.X, at.Y, at.Z - 4f), 0f);
        s.Input.TapButton(InputNames.Run);
        s.Input.SetAxis(InputNames.Vertical, 1f);
        float furthest = float.MinValue;
        for (int i = 0; i < 180; i++)
        {
            s.World.Step(1f / 60f);
            // The maximum is kept, not the last position, so a robot that goes through and comes
            // back still fails.
            furthest = MathF.Max(furthest, s.Position.Z);
        }
        // A robot without control would stand still and pass the distance check for the wrong
        // reason.
        Assert.True(s.Player.GetComponent<RobotInputManager>()!.CanControl);
        Assert.True(furthest < at.Z - 0.3f, $"the robot reached z {furthest:0.00}, the post stands at {at.Z:0.00}");
    }

    [Theory]
    [InlineData(KeyCode.Alpha2)]
    [InlineData(KeyCode.Alpha4)]
    public void TheFlyingFormsDoNotPassThroughAStreetLamp(int bodyKey)
    {
        using var s = new FreeRoamScene();
        var pole = SceneObject.Find("StreetLight")!.Transform.Position;
        s.Input.TapKey(bodyKey);
        s.World.StepSeconds(0.5f);
        Assert.True(s.Controller.Fly);
        // Four metres south of the lamp, at the height of its pole, heading north into it.
        s.Place(new Vector3(pole.X, 2.5f, pole.Z - 4f), 0f);
        s.Input.TapButton(InputNames.Run);
        s.Input.SetAxis(InputNames.Vertical, 1f);
        float furthest = float.MinValue;
        for (int i = 0; i < 90; i++)
        {
            s.World.Step(1f / 60f);
            // Passing over the lamp is allowed, so Z counts only while the body is low enough.
            // With the pole at Y 0 the limit is 4.9: a body at 4 is sampled, one at 5 is not.
            if (s.Position.Y + 1.1f < pole.Y + 6f) furthest = MathF.Max(furthest, s.Position.Z);
        }
        Assert.True(furthest < pole.Z - 0.3f, $"the body reached z {furthest:0.00}, the lamp stands at {pole.Z:0.00}");
    }
}
