using System.Numerics;
using Pebblewick.Content.City;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Core;

namespace Pebblewick.Content.Enemies;

/// <summary>
/// The City with its navigation mesh, a game manager and a robot standing at the start with
/// health and a chest point, and nothing else: the ground for headless fights and their
/// frame figures. Builds into the current world.
/// </summary>
public static class EnemyArena
{
    public static (GameManager Manager, PlayerHealth Health) Build(float health = 100f)
    {
        CityScene.BuildCity();
        CityScene.BuildNavigation();
        var manager = new SceneObject("GameManager").AddComponent<GameManager>();
        var player = new SceneObject("Player") { Tag = Tags.Player, Layer = Layers.Player };
        player.Transform.Position = GameplayScene.StartPosition;
        player.AddComponent<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.6f; c.Center = new Vector3(0f, 1f, 0f); });
        var definition = new AnimationControllerDefinition("StandingRobot").AddTrigger("hit");
        definition.BaseLayer.AddState("Idle", new KeyframeClip("Idle", 1f, loop: true));
        definition.BaseLayer.DefaultState = "Idle";
        definition.Freeze();
        var anim = player.AddComponent<AnimationController>(a => a.Definition = definition);
        var hp = player.AddComponent<PlayerHealth>(h => h.health = health);
        var chest = new SceneObject("PlasmaTarget", player.Transform);
        chest.Transform.LocalPosition = new Vector3(0f, 1.3f, 0f);
        manager.Player = anim;
        manager.PlasmaTarget = chest.Transform;
        manager.lookAtPos = chest.Transform;
        return (manager, hp);
    }

    /// <summary>Whether a point stands inside a building of the City (shrunk by <paramref name="margin"/> on each side).</summary>
    public static bool InsideBuilding(Vector3 p, float margin = 0.05f)
    {
        foreach (var block in CityScene.Layout.Blocks)
            foreach (var b in block.Buildings)
                if (MathF.Abs(p.X - b.Centre.X) < b.Size.X / 2f - margin && MathF.Abs(p.Z - b.Centre.Y) < b.Size.Y / 2f - margin && p.Y < b.Height)
                    return true;
        return false;
    }
}
