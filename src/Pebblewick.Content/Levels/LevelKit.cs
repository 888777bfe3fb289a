using System.Numerics;
using Pebblewick.Content.City;
using Pebblewick.Content.Combat;
using Pebblewick.Content.Enemies;
using Pebblewick.Content.Gameplay;
using Pebblewick.Content.Story;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Core;
using Pebblewick.Game.Enemies;
using Pebblewick.Game.Mission;
using Pebblewick.Game.Spawning;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Content.Levels;

/// <summary>
/// The pieces a level's recipe is made of, all under the level's object (so nothing of a level
/// runs until the activity manager switches it on) and all joined through hooks: the start,
/// the target with its focus shot and action button, the task text, fights held back until a
/// hook releases them, and the hooks that open the target or complete the level.
/// </summary>
public sealed class LevelKit
{
    public const string FightsName = "Fights";

    public LevelKit(GameplayBuild build, StoryUi.Parts story, GameplayLevels.Plan plan, Transform root)
    {
        Build = build;
        Story = story;
        Plan = plan;
        Level = new SceneObject(plan.Name, root);
        var start = new SceneObject("Start", Level.Transform);
        start.Transform.Position = plan.Start;
        start.Transform.Rotation = Mathx.Euler(0f, plan.StartHeading, 0f);
        Activity = Level.AddComponent<Activity>(a =>
        {
            a.PlayerInitPosition = start.Transform;
            a.Cash = plan.Cash;
            a.OnInitDelayTimer = GameplayLevels.InitDelaySeconds;
        });
        Fights = new SceneObject(FightsName, Level.Transform);
    }

    public GameplayBuild Build { get; }
    public StoryUi.Parts Story { get; }
    public GameplayLevels.Plan Plan { get; }
    public SceneObject Level { get; }
    public Activity Activity { get; }
    /// <summary>Everything the level fights with lives under here.</summary>
    public SceneObject Fights { get; }

    /// <summary>The level's start: its init hook.</summary>
    public EventHook Start => Activity.OnInit;

    /// <summary>
    /// The level's end: completes the running activity through the manager, <paramref name="delay"/>
    /// seconds after <paramref name="when"/> first fires (a hook that fires again ends nothing twice).
    /// </summary>
    public void CompleteOn(EventHook when, float delay = 0f)
    {
        var activity = Activity;
        bool done = false;
        when.Bind(activity, () =>
        {
            if (done) return;
            done = true;
            activity.StartRoutine(CompleteLater(delay));
        });
    }

    private static System.Collections.IEnumerator CompleteLater(float delay)
    {
        if (delay > 0f) yield return WaitForSeconds.Of(delay);
        ActivityManager.Instance?.CurrentActivityComplete();
    }

    /// <summary>The task shown in the info panel when <paramref name="when"/> fires.</summary>
    public void Task(EventHook when, string text)
    {
        var info = Story.Info.Controller;
        when.Bind(info, () => info.SetInfoText(text));
    }

    /// <summary>A focus shot of <see cref="GameplayLevels.Plan.ShotLookAt"/> from <see cref="GameplayLevels.Plan.ShotFrom"/>, played on <paramref name="when"/> (null: bound by the caller); the guidance line follows it.</summary>
    public CameraFocus FocusShot(EventHook? when)
    {
        var focus = GameplayLevels.BuildFocusShot(Level, Plan);
        when?.Bind(focus, focus.Focus);
        Guide(focus.On_VirtualCameraFocus_End);
        return focus;
    }

    /// <summary>Draws the guidance line from the player to the level's active target marker.</summary>
    public static void Guide(EventHook when) => when.Bind(null, static () => PathManager.Instance?.FindPath());

    /// <summary>The glowing target and its volume: entering it shows the action button, pressing it completes the level.</summary>
    public Target ActionTarget()
    {
        GameplayLevels.BuildTarget(Level, Plan);
        var volume = new SceneObject("Target volume", Level.Transform) { Layer = Layers.Trigger };
        volume.Transform.Position = Plan.Target + new Vector3(0f, Plan.VolumeSize.Y * 0.5f, 0f);
        volume.AddComponent<BoxCollider>(b =>
        {
            b.Size = Plan.VolumeSize;
            b.IsTrigger = true;
        });
        var t = new Target(volume, volume.AddComponent<TriggerEvents>(), volume.AddComponent<ButtonEventsAssign>());
        t.Trigger.OnTriggerEnterEvent.Bind(t.Button, t.Button.AssignEvents);
        t.Button.OnButtonClick.Bind(Activity, static () => ActivityManager.Instance?.CurrentActivityComplete());
        return t;
    }

    public sealed record Target(SceneObject Volume, TriggerEvents Trigger, ButtonEventsAssign Button);

    /// <summary>Keeps <paramref name="o"/> switched off until <paramref name="when"/> fires.</summary>
    public static void ReleaseOn(EventHook when, SceneObject o)
    {
        o.SetActive(false);
        when.Bind(o, () => o.SetActive(true));
    }

    /// <summary>A group under the level's fights, switched on by <paramref name="when"/>.</summary>
    public SceneObject Group(string name, EventHook when)
    {
        var g = new SceneObject(name, Fights.Transform);
        ReleaseOn(when, g);
        return g;
    }

    /// <summary>A fight under <paramref name="group"/>: its soldiers report to it, its focus shot looks at the last one down.</summary>
    public SpawnerLocations Fight(SceneObject group, string name, int targetArea = 10)
    {
        var f = new SceneObject(name, group.Transform).AddComponent<SpawnerLocations>(s => s.TargetArea = targetArea);
        return f;
    }

    /// <summary>Roaming soldiers on a ring round <paramref name="centre"/>, each on the nearest point of the mesh, under <paramref name="group"/>.</summary>
    public static List<SceneObject> Roamers(SceneObject group, SpawnerLocations fight, Vector3 centre, int count, float radius, float startAngle = 0f)
    {
        var list = new List<SceneObject>(count);
        for (int i = 0; i < count; i++)
        {
            float a = (startAngle + 360f * i / count) * Mathx.Deg2Rad;
            list.Add(Soldier(group, SoldierTemplates.Roamer, fight, OnMesh(centre + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * radius)));
        }
        return list;
    }

    /// <summary>A soldier from <paramref name="template"/> under <paramref name="group"/>, whose death is reported to <paramref name="fight"/>.</summary>
    public static SceneObject Soldier(SceneObject group, Template template, SpawnerLocations fight, Vector3 at)
    {
        var o = template.Instantiate(at, Quaternion.Identity, group.Transform);
        o.GetComponent<Health>()!.counter = fight;
        fight.AISpawnList.Add(o);
        return o;
    }

    /// <summary>A patrolling soldier walking the circuit <paramref name="points"/>, under <paramref name="group"/>.</summary>
    public static SceneObject Patroller(SceneObject group, SpawnerLocations fight, string name, params Vector3[] points)
    {
        var circuit = new SceneObject(name, group.Transform).AddComponent<WaypointGroup>();
        for (int i = 0; i < points.Length; i++)
        {
            var m = new SceneObject(name + "Point" + i, circuit.Transform);
            m.Transform.Position = points[i];
            circuit.wayPoints.Add(m.Transform);
        }
        var s = Soldier(group, SoldierTemplates.Patroller, fight, points[0]);
        s.GetComponent<AIController>()!.waypointgroup = circuit;
        return s;
    }

    /// <summary>
    /// A spawner feeding <paramref name="fight"/> from <paramref name="points"/> (handed out in
    /// turn) with copies of <paramref name="unit"/>; it starts with its group.
    /// </summary>
    public static Spawner Spawner(SpawnerLocations fight, Template unit, SpawnModes mode, int units, params Vector3[] points)
    {
        for (int i = 0; i < points.Length; i++)
        {
            var p = new SceneObject("Spawn point " + (i + 1), fight.Transform);
            p.Transform.Position = OnMesh(points[i]);
            fight.SpawnLocations.Add(p.Transform);
        }
        fight.AIParent ??= new SceneObject(fight.SceneObject.Name + " units", fight.Transform).Transform;
        return fight.SceneObject.AddComponent<Spawner>(s =>
        {
            s.unitList[(int)UnitLevels.Easy] = unit;
            s.unitLevel = UnitLevels.Easy;
            s.spawnType = mode;
            s.totalUnits = units;
        });
    }

    /// <summary>
    /// A turret (a cannon or a street gun) that can be destroyed: it takes the soldiers' health,
    /// so the player's shots count it, and its loss is reported to <paramref name="fight"/>.
    /// </summary>
    /// <param name="interval">Seconds between its volleys; 0 keeps the turret's own.</param>
    /// <param name="firstDelay">Seconds before its first volley once out; 0 keeps the turret's own.</param>
    public static SceneObject Turret(SceneObject group, SpawnerLocations fight, SceneObject turret, float health = 150f, float interval = 0f, float firstDelay = 0f)
    {
        foreach (var v in turret.GetComponentsInChildren<AimedVolley>(true))
        {
            if (interval > 0f) v.Interval = interval;
            if (firstDelay > 0f) v.FirstDelay = firstDelay;
        }
        turret.Transform.SetParent(group.Transform);
        turret.Tag = Tags.Enemy;
        // On the enemies' layer, as soldiers are: the blast (the charged shot, the dragon's bolts) reaches it too.
        turret.Layer = Layers.Enemy;
        turret.AddComponent<Health>(h =>
        {
            h.health = health;
            h.counter = fight;
        });
        fight.AISpawnList.Add(turret);
        return turret;
    }

    /// <summary>The armed vehicle, chasing the player, counted in <paramref name="fight"/>.</summary>
    public SceneObject ArmedVehicle(SceneObject group, SpawnerLocations fight, Vector3 at, float yaw)
    {
        var v = EnemyKit.Vehicle(group.Transform, at, yaw, Build.Player.Transform).SceneObject;
        fight.AISpawnList.Add(v);
        var health = v.GetComponent<CarHealth>()!;
        health.OnDie.Bind(fight, () => fight.Remain(v));
        return v;
    }

    /// <summary>The enemy robot behind its shield, in its own fight whose focus shot looks at it when it falls.</summary>
    public static AiRobotHealth Robot(SceneObject group, Vector3 at, float yaw, float health = 100f)
    {
        var fight = new SceneObject("Robot fight", group.Transform);
        var cam = new SceneObject("Robot fight focus camera", fight.Transform).AddComponent<VirtualCamera>(v =>
        {
            v.Priority = 0;
            v.FieldOfView = 50f;
        });
        cam.Transform.Position = at + new Vector3(5f, 3f, -7f);
        cam.Transform.LookAt(at + new Vector3(0f, 1.5f, 0f));
        var focus = new SceneObject("Robot fight focus", fight.Transform).AddComponent<CameraFocus>(f =>
        {
            f.VirtualCameraFocus = cam;
            f.FocusTimer = 2.5f;
            f.BlendModeStart = new BlendDefinition(BlendStyle.EaseInOut, 1f);
            f.BlendModeEnd = new BlendDefinition(BlendStyle.EaseInOut, 1f);
        });
        var locations = fight.AddComponent<SpawnerLocations>(s => s.AIDiedfocus = focus);
        var robot = EnemyKit.Robot(locations.Transform, at, yaw).SceneObject.GetComponent<AiRobotHealth>()!;
        robot.health = health;
        // The bar runs over the robot's own health, so a tougher one reads as full.
        if (robot.HealthImage != null)
        {
            robot.HealthImage.MaxValue = health;
            robot.HealthImage.Value = health;
        }
        return robot;
    }

    /// <summary>
    /// Timed waves of roaming soldiers, one group per wave (a ring of <c>Count</c> round its
    /// <c>Centre</c>), begun by <paramref name="when"/>.
    /// </summary>
    public static WaveSchedule Waves(LevelKit k, string name, EventHook when, float interval, params (Vector3 Centre, int Count)[] waves)
    {
        var groups = new SceneObject[waves.Length];
        var fights = new SpawnerLocations[waves.Length];
        for (int i = 0; i < waves.Length; i++)
        {
            groups[i] = new SceneObject(name + " " + (i + 1), k.Fights.Transform);
            groups[i].SetActive(false);
            fights[i] = k.Fight(groups[i], name + " fight " + (i + 1));
            Roamers(groups[i], fights[i], waves[i].Centre, waves[i].Count, 4f, 30f * i);
        }
        var schedule = new SceneObject(name + " schedule", k.Fights.Transform).AddComponent<WaveSchedule>(w =>
        {
            w.Waves = groups;
            w.Fights = fights;
            w.Interval = interval;
        });
        when.Bind(schedule, schedule.Begin);
        return schedule;
    }

    /// <summary>Moves an object built elsewhere under <paramref name="group"/>, so it comes and goes with it.</summary>
    public static void Adopt(SceneObject group, SceneObject o) => o.Transform.SetParent(group.Transform);

    /// <summary>Takes a cutscene's own cast out of the City when <paramref name="when"/> fires, so the level's fighters stand in their place.</summary>
    public static void HideCast(EventHook when, Cutscenes.CutsceneStage stage)
    {
        var events = stage.Events;
        when.Bind(events, () =>
        {
            foreach (var c in events.OtherCharacters)
                if (c.IsAlive()) c.SceneObject.SetActive(false);
        });
    }

    /// <summary>A marker the guidance line leads to while <paramref name="owner"/> is on.</summary>
    public static Transform Marker(SceneObject owner, string name, Vector3 at)
    {
        var m = new SceneObject(name, owner.Transform);
        m.Transform.Position = at;
        m.AddComponent<PathTarget>();
        return m.Transform;
    }

    /// <summary>A point in the City on the nav mesh nearest to <paramref name="at"/>.</summary>
    public static Vector3 OnMesh(Vector3 at)
        => Pebblewick.Engine.Navigation.NavMesh.SamplePosition(at, out var hit, 20f, Pebblewick.Engine.Navigation.NavMesh.AllAreas) ? hit.Position : at;

    public static CityLayout City => CityScene.Layout;
}
