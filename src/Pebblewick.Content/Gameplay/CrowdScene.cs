using System.Numerics;
using Pebblewick.Content.Characters;
using Pebblewick.Content.City;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Pebblewick.Game.Player;

namespace Pebblewick.Content.Gameplay;

/// <summary>
/// The gameplay scene with a crowd of thirty characters on the street ahead of the robot:
/// the scene the host's frame figures for a busy City are measured on. It roams freely (no
/// level), so no briefing or focus shot turns the camera away from the crowd.
/// </summary>
public static class CrowdScene
{
    public const string Name = "CityCrowd";
    public const int Count = 30;

    public static void Register(SceneManager scenes)
        => scenes.Register(GameplayScene.Recipe(Name, levels: false).Step("crowd", _ => BuildCrowd()));

    private static void BuildCrowd()
    {
        var group = new SceneObject("Crowd").Transform;
        var start = GameplayScene.StartPosition;
        var definition = BystanderAnimator.Create();
        for (int i = 0; i < Count; i++)
        {
            // Six rows of five across the street, 8 to 28 m ahead of the start.
            int row = i / 5, col = i % 5;
            var at = start + new Vector3(-5f + col * 2.5f + (row % 2) * 1.2f, 0f, 8f + row * 4f);
            var o = new SceneObject("CrowdMember" + i, group) { Layer = Layers.Character };
            o.Transform.SetPositionAndRotation(at, Mathx.Euler(0f, 180f + (i * 37 % 60) - 30f, 0f));
            BystanderModel.Build(o.Transform, i + 1);
            o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.28f; c.Height = 1.7f; c.Center = new Vector3(0f, 0.9f, 0f); });
            o.AddComponent<AnimationController>(a => a.Definition = definition);
            o.AddComponent<poses>(p => p.pose = 1 + i % 12);
        }
    }
}
