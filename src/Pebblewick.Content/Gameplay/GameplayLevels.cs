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

    /// <summary>
    /// Level 0: from the scene's start up the street to the plaza's west side, in sight of
    /// the landmark. Level 1: from the street south of the park to the park's centre.
    /// </summary>
    public static readonly Plan[] Plans =
    [
        new(0, "Plaza Beacon",
            GameplayScene.StartPosition, 0f,
            Ground(GameplayScene.StartPosition.X, Centre(BlockKind.Plaza).Y), new Vector3(14f, 3f, 14f),
            Ground(GameplayScene.StartPosition.X + 4f, Centre(BlockKind.Plaza).Y - 30f, 6f), LandmarkBeacon, 0f, 150),
        new(1, "Park Gate",
            Ground(Centre(BlockKind.Park).X, L.StreetCentre(L.Rows / 2)), 0f,
            Ground(Centre(BlockKind.Park).X, Centre(BlockKind.Park).Y, CityLayout.KerbHeight), new Vector3(8f, 3f, 8f),
            Ground(Centre(BlockKind.Park).X + 1f, Centre(BlockKind.Park).Y - 12f, 4f), Ground(Centre(BlockKind.Park).X, Centre(BlockKind.Park).Y, 6f),
            6f, 200),
    ];

    /// <summary>Seconds between the level's start and its focus shot.</summary>
    public const float InitDelaySeconds = 1f;
    /// <summary>How long the focus shot holds the target, and its blends in and out.</summary>
    public const float ShotHoldSeconds = 3f;
    public const float ShotBlendSeconds = 1.5f;

    /// <summary>The launch level that asks for the city without a mission (tests and free play).</summary>
    public const int FreeRoam = -1;

    /// <summary>Every level's activity and the activity manager that picks one; nothing in free roam.</summary>
    public static ActivityManager? Build(LaunchOptions? launch, out IntroSceneManager? intro)
    {
        // The launch level is played for this run only (a plain start next time plays the player's
        // own level); free roam leaves the choice alone and builds no mission.
        if (launch?.TakeLevel() is int level && level != FreeRoam) Prefs.Store.SetForThisRun(ActivityManager.ActivityKey, level);
        intro = null;
        if (launch?.Level == FreeRoam) return null;
        var story = StoryUi.Build();
        var root = new SceneObject("Levels");
        var entries = new ActivityData[Plans.Length];
        for (int i = 0; i < Plans.Length; i++) entries[i] = new ActivityData(Plans[i].LevelIndex, BuildLevel(root, Plans[i], story));
        var manager = new SceneObject(ManagerName).AddComponent<ActivityManager>(m => m.Activity = entries);
        intro = story.Intro;
        // Completion goes through the manager (its sound and line) and raises the unlocked level.
        for (int i = 0; i < entries.Length; i++)
        {
            var a = entries[i].m_Activity!;
            a.OnComplete.Bind(manager, manager.NexActivityUnlock);
        }
        return manager;
    }

    private static Activity BuildLevel(SceneObject root, Plan plan, StoryUi.Parts story)
    {
        var level = new SceneObject(plan.Name, root.Transform);
        var start = new SceneObject("Start", level.Transform);
        start.Transform.Position = plan.Start;
        start.Transform.Rotation = Mathx.Euler(0f, plan.StartHeading, 0f);

        BuildTarget(level, plan);
        var focus = BuildFocusShot(level, plan);

        var volume = new SceneObject("Target volume", level.Transform) { Layer = Layers.Trigger };
        volume.Transform.Position = plan.Target + new Vector3(0f, plan.VolumeSize.Y * 0.5f, 0f);
        volume.AddComponent<BoxCollider>(b =>
        {
            b.Size = plan.VolumeSize;
            b.IsTrigger = true;
        });
        var trigger = volume.AddComponent<TriggerEvents>();
        var assign = volume.AddComponent<ButtonEventsAssign>();

        var activity = level.AddComponent<Activity>(a =>
        {
            a.PlayerInitPosition = start.Transform;
            a.Cash = plan.Cash;
            a.OnInitDelayTimer = InitDelaySeconds;
        });

        // The hooks: the whole level, as scene data binds it.
        // Level 0 opens with the intro and the briefing, whose end runs the focus shot.
        if (plan.LevelIndex == 0) LevelZeroStory.Build(story, level, activity, focus, trigger, assign);
        else activity.OnInit.Bind(focus, focus.Focus);
        // Once the shot has shown the target, the guidance line leads there.
        focus.On_VirtualCameraFocus_End.Bind(focus, static () => PathManager.Instance?.FindPath());
        trigger.OnTriggerEnterEvent.Bind(assign, assign.AssignEvents);
        assign.OnButtonClick.Bind(activity, () => ActivityManager.Instance?.CurrentActivityComplete());
        return activity;
    }

    /// <summary>A pulsing ring on the ground at the target and, where the level brings one, a beacon post.</summary>
    private static void BuildTarget(SceneObject level, Plan plan)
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

    private static CameraFocus BuildFocusShot(SceneObject level, Plan plan)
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
