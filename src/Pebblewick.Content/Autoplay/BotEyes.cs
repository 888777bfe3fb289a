using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Autoplay;

/// <summary>One enemy as the bot sees it: where it stands and what kind it is (a turret is one that has no moving body).</summary>
public readonly record struct SeenEnemy(Vector3 AimPoint, float Distance, bool IsVehicle, bool IsShielded, bool IsRobot, bool IsTurret = false);

/// <summary>
/// What the autoplay bot can see on the screen: enemies in sight, the glowing objective, the
/// buttons that are up. It only reads; everything it does goes through the input source.
/// Lists are kept and refilled, so a look around allocates nothing in steady play.
/// </summary>
public sealed class BotEyes
{
    /// <summary>How far the bot picks enemies out, metres.</summary>
    public float SightRange = 60f;

    /// <summary>What blocks the view of an enemy.</summary>
    public LayerMask ViewBlockers = LayerMask.Of(Layers.Ground, Layers.Obstacle, Layers.Props);

    private readonly List<Health> _soldiers = new();
    private readonly List<AiRobotHealth> _robots = new();
    private readonly List<CarHealth> _cars = new();
    private readonly List<PathTarget> _targets = new();
    private readonly List<Button> _buttons = new();

    /// <summary>
    /// The nearest enemy in sight of the camera, if any; <paramref name="nearestAnywhere"/> is the
    /// nearest living one wherever it is (its health bar over the roofs, its shots heard).
    /// </summary>
    public SeenEnemy? NearestEnemy(GameWorld world, Camera? cam, Vector3 player, out Vector3? nearestAnywhere)
    {
        nearestAnywhere = null;
        if (cam == null) return null;
        Collect(world, _soldiers);
        Collect(world, _robots);
        Collect(world, _cars);
        SeenEnemy? best = null;
        float anywhere = float.MaxValue;
        foreach (var s in _soldiers)
            if (s.health > 0f) Consider(cam, player, AimPoint(s), false, false, false, ref best, ref anywhere, ref nearestAnywhere,
                turret: s.GetComponent<AnimationController>() == null);
        foreach (var r in _robots)
            if (r.health > 0f) Consider(cam, player, r.Transform.Position + new Vector3(0f, 1.6f, 0f), false, r.Shielded, true, ref best, ref anywhere, ref nearestAnywhere);
        foreach (var c in _cars)
            if (c.health > 0f) Consider(cam, player, c.Transform.Position + new Vector3(0f, 0.8f, 0f), true, false, false, ref best, ref anywhere, ref nearestAnywhere);
        return best;
    }

    /// <summary>A soldier's chest; a turret's head, the upper half of its box (what shows over a parapet).</summary>
    private static Vector3 AimPoint(Health s)
    {
        if (s.GetComponent<AnimationController>() == null && s.TryGetComponent<BoxCollider>(out var box))
            return s.Transform.Position + box.Center + new Vector3(0f, box.Size.Y * 0.25f, 0f);
        return s.Transform.Position + new Vector3(0f, 1.2f, 0f);
    }

    private void Consider(Camera cam, Vector3 player, Vector3 at, bool vehicle, bool shielded, bool robot, ref SeenEnemy? best, ref float anywhere, ref Vector3? nearestAnywhere, bool turret = false)
    {
        float d = Vector3.Distance(player, at);
        if (d < anywhere) { anywhere = d; nearestAnywhere = at; }
        if (d > SightRange || (best is { } b && b.Distance <= d)) return;
        var eye = cam.Transform.Position;
        var to = at - eye;
        float len = to.Length();
        // Only what a wall or the ground does not hide: the ray may stop just short of the enemy itself.
        if (len > 0.5f && Physics.Raycast(eye, to / len, out var hit, len - 0.5f, ViewBlockers, QueryTriggerInteraction.Ignore) && hit.Distance < len - 1f) return;
        best = new SeenEnemy(at, d, vehicle, shielded, robot, turret);
    }

    /// <summary>True when nothing that blocks the view stands between <paramref name="eye"/> and a point just short of <paramref name="at"/>.</summary>
    public bool Shows(Vector3 eye, Vector3 at)
    {
        var to = at - eye;
        float len = to.Length();
        return len <= 1f || !Physics.Raycast(eye, to / len, out var hit, len - 0.5f, ViewBlockers, QueryTriggerInteraction.Ignore) || hit.Distance >= len - 1f;
    }

    /// <summary>The nearest glowing objective marker (what the guidance line leads to), if one is up.</summary>
    public Vector3? Objective(GameWorld world, Vector3 player)
    {
        Collect(world, _targets);
        Vector3? best = null;
        float bestD = float.MaxValue;
        foreach (var t in _targets)
        {
            float d = Vector3.DistanceSquared(t.Transform.Position, player);
            if (d < bestD) { bestD = d; best = t.Transform.Position; }
        }
        return best;
    }

    /// <summary>A shown, pressable button of that name on any canvas, if one is up.</summary>
    public Button? VisibleButton(GameWorld world, string name)
    {
        var canvases = world.GetSystem<UISystem>().Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            _buttons.Clear();
            c.SceneObject.CollectInChildren(_buttons, includeInactive: false);
            foreach (var b in _buttons)
                if (b.SceneObject.Name == name && b.IsActiveAndEnabled && b.IsInteractable()) return b;
        }
        return null;
    }

    private static void Collect<T>(GameWorld world, List<T> into) where T : class
    {
        into.Clear();
        var loaded = world.Scenes.LoadedScenes;
        for (int i = 0; i < loaded.Count; i++) Roots(loaded[i], into);
        Roots(world.Scenes.Kept, into);
    }

    private static void Roots<T>(Scene s, List<T> into) where T : class
    {
        if (!s.IsActivated) return;
        var roots = s.RootObjects;
        for (int i = 0; i < roots.Count; i++) roots[i].CollectInChildren(into, includeInactive: false);
    }
}
