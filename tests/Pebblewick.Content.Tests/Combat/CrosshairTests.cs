/*
 * Sets up a bare world with a camera, the player's capsule in front of it, a soldier beyond, and a
 * crosshair wired to all of them. The soldier is then moved out of the line of sight, and the same
 * crosshair has to go back to its open shape.
 */
using System.Numerics;
using Pebblewick.Content.Combat;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Combat;

namespace Pebblewick.Content.Tests.Combat;

public class CrosshairTests
{
    /// <summary>The crosshair closes its ticks and shows its centre mark over an enemy, past the player's own body.</summary>
    [Fact]
    public void TheCrosshairChangesShapeOverAnEnemy()
    {
        using var w = new GameWorld(2);
        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        // At height 1.5 the view line runs through the middle of both capsules and meets the
        // player at z 0 before the soldier at z 12.
        cam.Transform.Position = new Vector3(0f, 1.5f, -5f);
        cam.AddComponent<Camera>();
        var player = new SceneObject("Player") { Layer = Layers.Player };
        player.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 3f; c.Center = new Vector3(0f, 1.5f, 0f); });
        var soldier = new SceneObject("Soldier") { Layer = Layers.Enemy };
        soldier.Transform.Position = new Vector3(0f, 0f, 12f);
        soldier.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 3f; c.Center = new Vector3(0f, 1.5f, 0f); });
        soldier.AddComponent<Health>();
        var ticks = new RectTransform[4];
        for (int i = 0; i < 4; i++) ticks[i] = new SceneObject("Tick").AddComponent<RectTransform>();
        var mark = new SceneObject("Mark");
        var crosshair = new SceneObject("Crosshair").AddComponent<Crosshair>(c =>
        {
            c.Ticks = ticks;
            c.OnEnemyMark = mark;
            // The player's layer is in the mask too, so the crosshair needs Self to tell the
            // player's own body from a target.
            c.Layers = LayerMask.Of(Layers.Enemy, Layers.Player, Layers.Obstacle);
            c.Self = player.Transform;
        });
        w.StepFrames(2);
        Assert.True(crosshair.OnEnemy);
        Assert.True(mark.ActiveSelf);
        // One tick is read on Y here and another on X below, so both axes are covered.
        Assert.Equal(crosshair.ClosedGap, -ticks[0].AnchoredPosition.Y);

        // Moving 8 to the side takes a capsule of radius 0.4 well clear of the view line.
        soldier.Transform.Position = new Vector3(8f, 0f, 12f);
        w.StepFrames(2);
        Assert.False(crosshair.OnEnemy);
        Assert.False(mark.ActiveSelf);
        Assert.Equal(crosshair.OpenGap, ticks[3].AnchoredPosition.X);
    }
}
