using System.Numerics;
using Pebblewick.Content.City;
using Pebblewick.Content.Scenes;
using Pebblewick.Content.Story;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Persistence;
using Pebblewick.Engine.Physics;
using Pebblewick.Engine.Rendering;
using Pebblewick.Game.Core;
using Pebblewick.Game.Mission;

using IntroSceneManager = Pebblewick.Game.Mission.Intro.SceneManager;

namespace Pebblewick.Content.Gameplay;

/// <summary>
/// The levels of the gameplay scene, each an activity scripted through hooks only: the
/// player is put on the start marker; after the init delay a focus shot shows the target;
/// walking into the target's volume shows the action button; pressing it completes the
/// activity, whose completion raises the unlocked level.
/// </summary>
public static class GameplayLevels
{
    public const string ManagerName = "ActivityManager";

    /// <summary>
    /// One level's scene data: where the player starts, the target (a glowing ring and a
    /// trigger volume), what the focus shot looks at and from where, whether the level brings
    /// its own beacon post (where the city has no landmark), and the reward.
    /// </summary>
    public sealed record Plan(int LevelIndex, string Name, Vector3 Start, float StartHeading, Vector3 Target, Vector3 VolumeSize,
        Vector3 ShotFrom, Vector3 ShotLookAt, float PostHeight, int Cash);

    private static CityLayout L => CityScene.Layout;

    private static Vector2 Centre(BlockKind kind)
    {
        foreach (var b in L.Blocks)
            if (b.Kind == kind) return (b.Min + b.Max) / 2f;
        return Vector2.Zero;
    }

    private static Vector3 Ground(float x, float z, float y = 0f) => new(x, y, z);

    /// <summary>The city's landmark: the beacon on the plaza's column.</summary>
    public static Vector3 LandmarkBeacon => Ground(Centre(BlockKind.Plaza).X, Centre(BlockKind.Plaza).Y, CityLayout.KerbHeight + 9.4f);

    /// <summary>The built levels, in order: each one's scene data comes from its recipe.</summary>
    public static Plan[] Plans => Levels.LevelList.Plans;

    /// <summary>Seconds between the level's start and its focus shot.</summary>
    public const float InitDelaySeconds = 1f;
    /// <summary>How long the focus shot holds the target, and its blends in and out.</summary>
    public const float ShotHoldSeconds = 3f;
    public const float ShotBlendSeconds = 1.5f;

    /// <summary>The launch level that asks for the city without a mission (tests and free play).</summary>
    public const int FreeRoam = -1;

    /// <summary>Every level's activity and the activity manager that picks one; nothing in free roam.</summary>
    public static ActivityManager? Build(GameplayBuild b, out IntroSceneManager? intro)
    {
        var launch = b.Launch;
        Levels.SaveDataObject.Ensure();
        // The launch level is played for this run only (a plain start next time plays the player's
        // own level); free roam leaves the choice alone and builds no mission.
        if (launch?.TakeLevel() is int level && level != FreeRoam) Prefs.Store.SetForThisRun(ActivityManager.ActivityKey, level);
        intro = null;
        if (launch?.Level == FreeRoam) return null;
        var story = StoryUi.Build();
        var root = new SceneObject("Levels");
        var entries = Levels.LevelList.Build(b, story, root.Transform, out intro);
        var manager = new SceneObject(ManagerName).AddComponent<ActivityManager>(m => m.Activity = entries);
        // Completion goes through the manager (its sound and line) and raises the unlocked level;
        // the reward goes into the save.
        for (int i = 0; i < entries.Length; i++)
        {
            var a = entries[i].m_Activity!;
            a.OnComplete.Bind(manager, manager.NexActivityUnlock);
            int index = entries[i].LevelIndex, cash = a.Cash;
            a.OnComplete.Bind(a, () => Levels.LevelReward.Give(index, cash));
        }
        return manager;
    }

    /// <summary>A pulsing ring on the ground at the target and, where the level brings one, a beacon post.</summary>
    internal static void BuildTarget(SceneObject level, Plan plan)
    {
        var glow = new Material(plan.Name + " marker", new Color(1f, 0.72f, 0.25f)) { Emission = new Color(0.8f, 0.48f, 0.12f) };
        var marker = new SceneObject("Target marker", level.Transform);
        marker.Transform.Position = plan.Target;
        marker.AddComponent<PathTarget>();
        // A ring open in the middle with a soft pulse and a chevron above; lifted over the lawn and plaza floors.
        TargetRing.Build(marker.Transform, plan.VolumeSize.X * 0.3f, new Color(1f, 0.62f, 0.18f), plan.PostHeight > 0f ? plan.PostHeight + 2f : 3.2f);
        if (plan.PostHeight <= 0f) return;
        var beacon = new SceneObject("Target beacon", marker.Transform);
        beacon.Transform.LocalPosition = new Vector3(0f, plan.PostHeight, 0f);
        beacon.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = PrimitiveShape.Sphere;
            r.Material = glow;
            r.Size = new Vector3(1.2f);
            r.CastShadows = false;
        });
        var post = new SceneObject("Target post", marker.Transform) { Layer = Layers.Props };
        post.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = PrimitiveShape.Cylinder;
            r.Material = new Material(plan.Name + " post", new Color(0.3f, 0.32f, 0.36f));
            r.Size = new Vector3(0.3f, plan.PostHeight, 0.3f);
            r.Offset = new Vector3(0f, plan.PostHeight * 0.5f, 0f);
        });
        // A post looks solid, so it is: as drawn, and the beacon on top of it.
        post.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.3f, plan.PostHeight, 0.3f);
            c.Center = new Vector3(0f, plan.PostHeight * 0.5f, 0f);
        });
        beacon.Layer = Layers.Props;
        beacon.AddComponent<SphereCollider>(c => c.Radius = 0.6f);
    }

    internal static CameraFocus BuildFocusShot(SceneObject level, Plan plan)
    {
        var shot = new SceneObject("Focus shot", level.Transform);
        var lookAt = new SceneObject("Focus point", shot.Transform).Transform;
        lookAt.Position = plan.ShotLookAt;
        var cam = new SceneObject("Focus camera", shot.Transform);
        cam.Transform.Position = plan.ShotFrom;
        var vcam = cam.AddComponent<VirtualCamera>(v =>
        {
            v.Priority = 0;
            v.LookAt = lookAt;
            v.FieldOfView = 50f;
        });
        return shot.AddComponent<CameraFocus>(f =>
        {
            f.VirtualCameraFocus = vcam;
            f.FocusTimer = ShotHoldSeconds;
            f.BlendModeStart = new BlendDefinition(BlendStyle.EaseInOut, ShotBlendSeconds);
            f.BlendModeEnd = new BlendDefinition(BlendStyle.EaseInOut, ShotBlendSeconds);
        });
    }
}
