using System.Numerics;
using Pebblewick.Content.Autoplay;
using Pebblewick.Content.FrontEnd;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Navigation;
using Pebblewick.Engine.Persistence;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Core;
using Pebblewick.Game.Mission;
using Pebblewick.Game.Player;

namespace Pebblewick.Content.Gameplay;

/// <summary>
/// Plays the game as a person would, with eyes (<see cref="BotEyes"/>: enemies in sight, the
/// objective marker, the buttons that are up) and hands (a scripted input source: stick,
/// camera drag, keys, buttons and pointer clicks). In order of need it: clicks through the menus
/// and end panels, reads conversations on, watches and then skips cutscenes, presses the action
/// button, turns the camera onto the nearest enemy and fires at what the crosshair shows
/// (holding fire on a robot until its shield is down), takes the body a target needs (the
/// dragon to fly and to break vehicles), and runs the navigation route to the objective. It never reaches into the game to win.
/// </summary>
public sealed class AutoplayBot : Behaviour
{
    /// <summary>Real seconds the bot waits on a panel or prompt before pressing, as a player would.</summary>
    public float PressDelaySeconds = 1.2f;
    /// <summary>Real seconds of a cutscene the bot watches before it presses skip.</summary>
    public float WatchCutsceneSeconds = 3f;
    /// <summary>It shoots at enemies closer than this, metres; farther ones it walks toward when nothing else is shown.</summary>
    public float EngageRange = 30f;
    /// <summary>Crosshair tolerance: how far off the enemy's centre the screen-centre ray may pass, metres.</summary>
    public float OnTargetMetres = 0.4f;
    /// <summary>Camera drag per degree of aim error, per frame (the orbit turns a degree per unit).</summary>
    public float AimGain = 0.35f;
    /// <summary>Largest drag in one frame, units.</summary>
    public float MaxDragPerFrame = 8f;
    /// <summary>Seconds between looks around (picking the nearest enemy, re-planning the route).</summary>
    public float LookSeconds = 0.25f;
    /// <summary>Heat-meter readings at which the bot stops firing to let the gun cool, and starts again.</summary>
    public float OverheatAt = 0.95f, CooledAt = 0.4f;
    /// <summary>Nearer than this to an enemy the bot backs off, metres (farther from a robot).</summary>
    public float StandOffMetres = 9f, RobotStandOffMetres = 16f, TurretStandOffMetres = 40f;
    /// <summary>How far the bot shoots at a turret, metres: beyond the turrets' own reach, within the gun's.</summary>
    public float TurretRange = 60f;
    /// <summary>Distances round a turret on a roof at which the bot looks for a place to shoot from, metres.</summary>
    public float[] ShootFromMetres = [22f, 30f, 38f, 46f];
    /// <summary>Height of the camera over a shooting spot the bot judges its sight from, metres.</summary>
    public float SpotEyeMetres = 2f;
    /// <summary>Seconds the bot sidesteps when its shots stop short of the enemy.</summary>
    public float SidestepSeconds = 1.5f;
    /// <summary>Below this health the bot falls back toward where the level started it while it fights.</summary>
    public float FallBackHealth = 60f;
    /// <summary>Within this of the objective marker the bot counts as there, metres.</summary>
    public float ArrivedMetres = 2.5f;
    /// <summary>Seconds without progress after which the bot jumps and plans again.</summary>
    public float StuckSeconds = 1.5f;
    /// <summary>Height above the player from which an objective needs the flying body, metres.</summary>
    public float FlyAboveMetres = 3f;

    /// <summary>A careless player: it clicks the end panels but never moves, aims or fires.</summary>
    public bool StandStill;
    /// <summary>
    /// Plays the levels in order from the main menu: Play, the level's button, and back to the
    /// menu where Next would pick at random. Off, it leaves the menus alone and takes Next.
    /// </summary>
    public bool PlaysInOrder;
    /// <summary>The level the bot picks next in the level selection.</summary>
    public int NextLevel;
    /// <summary>After the last level it goes back to the main menu and stops.</summary>
    public int LastLevel = int.MaxValue;

    /// <summary>Key codes of the player's gun and plasma blast.</summary>
    public const int FireKey = KeyCode.E, BlastKey = KeyCode.Q;

    public BotEyes Eyes { get; } = new();

    /// <summary>The hands: the scripted input source the bot presses.</summary>
    public ScriptedInputSource Hands => _input;

    private ScriptedInputSource _input = null!;
    private float _waited;
    private bool _mouseDown;
    private string? _sentence;
    private float _read;
    private float _watched;
    private float _look;
    private SeenEnemy? _enemy;
    private Vector3? _anywhere;
    private Vector3? _spot, _spotFor;
    private Vector3? _objective;
    private readonly NavPath _path = new();
    private readonly List<Vector3> _route = new();
    private int _corner;
    private bool _charging;
    private Vector3 _lastPlace;
    private float _stuckClock;
    private bool _cooling;
    private bool _trigger;
    private Vector3 _home;
    private float _shortShots, _sidestep;
    private float _side = 1f;
    private Activity? _homeOf;
    private PlayerHealth? _health;

    /// <summary>Hands the controls to a bot that lives across scene switches.</summary>
    public static AutoplayBot Attach(GameWorld world)
    {
        var o = new SceneObject(world, "AutoplayBot", null);
        SceneObject.KeepAcrossScenes(o);
        var bot = o.AddComponent<AutoplayBot>();
        bot._input = ScriptedInputSource.AttachTo(world);
        return bot;
    }

    protected override void Update()
    {
        // A click is a press and, a frame later, a release over the same button.
        if (_mouseDown)
        {
            _input.SetMouseButton(0, false);
            _mouseDown = false;
            return;
        }
        if (InMenus()) return;
        var ui = UIManager.Instance;
        var gm = GameManager.Instance;
        if (ui == null || gm?.Player == null) return;

        if (Up(ui.MissionFailedPanel))
        {
            LetGo();
            ClickWhenShown(Up(ui.MissionFailedPanel) ? "Restart" : null);
            return;
        }
        if (Up(ui.MissionCompletePanel))
        {
            LetGo();
            int level = Prefs.GetInt(ActivityManager.ActivityKey);
            NextLevel = level + 1;
            // In order, Next serves up to where it starts picking at random; from there the level selection does.
            bool menu = PlaysInOrder && (level >= LastLevel || level >= UIManager.RandomFromLevel);
            ClickWhenShown(menu ? "MainMenu" : "Next");
            return;
        }
        var talk = DialogueManager.Instance;
        if (talk != null && talk.IsDialoging)
        {
            LetGo();
            ReadOn(talk);
            return;
        }
        if (TimelineManager.Instance is { IsTimelinePlaying: true })
        {
            LetGo();
            _watched += World.Clock.UnscaledDeltaTime;
            if (_watched < WatchCutsceneSeconds) return;
            _watched = 0f;
            _input.TapButton(InputNames.Submit);
            return;
        }
        _watched = 0f;
        if (StandStill || gm.InputManager is not { CanControl: true })
        {
            LetGo();
            _waited = 0f;
            return;
        }
        if (ui.ActionButton is { } action && action.IsInteractable() && action.SceneObject.ActiveInHierarchy)
        {
            LetGo();
            Click(action);
            return;
        }
        _waited = 0f;
        Play(gm);
    }

    /// <summary>The main menu's Play, then the level to play next in the level selection (its page first).</summary>
    private bool InMenus()
    {
        var scenes = World.Scenes;
        if (!PlaysInOrder) return scenes.GetLoaded(MainMenuScene.Name) is { IsActivated: true } || scenes.GetLoaded(LevelSelectionScene.Name) is { IsActivated: true };
        if (scenes.GetLoaded(MainMenuScene.Name) is { IsActivated: true })
        {
            if (NextLevel <= LastLevel) ClickWhenShown("Play");
            return true;
        }
        if (scenes.GetLoaded(LevelSelectionScene.Name) is { IsActivated: true })
        {
            ClickWhenShown(Eyes.VisibleButton(World, LevelButtonName(NextLevel)) != null ? LevelButtonName(NextLevel) : "RightArrow");
            return true;
        }
        return false;
    }

    private static string LevelButtonName(int level) => LevelButtonNames[Math.Clamp(level, 0, LevelButtonNames.Length - 1)];

    private static readonly string[] LevelButtonNames = MakeLevelButtonNames();

    private static string[] MakeLevelButtonNames()
    {
        var names = new string[20];
        for (int i = 0; i < names.Length; i++) names[i] = "Level" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return names;
    }

    /// <summary>The fight and the walk: aim at the nearest enemy, fire when on it, move along the route.</summary>
    private void Play(GameManager gm)
    {
        var player = gm.Player!.Transform.Position;
        var cam = Camera.Main;
        // Where the level put the robot: the way back out of a fight.
        var activity = ActivityManager.Instance?.CurrentActivity;
        if (!ReferenceEquals(activity, _homeOf))
        {
            _homeOf = activity;
            _home = player;
        }
        _look -= World.Clock.DeltaTime;
        if (_look <= 0f)
        {
            _look = LookSeconds;
            _enemy = Eyes.NearestEnemy(World, cam, player, out var anywhere);
            _anywhere = anywhere;
            _objective = Eyes.Objective(World, player);
            var goal = Goal(player, anywhere);
            // A new goal, a goal that moved (an enemy), the route's end or a stuck robot: plan again.
            bool stuck = Stuck(player);
            if (goal == null) _route.Clear();
            else if (stuck || _corner >= _route.Count || _route.Count == 0 || Vector3.DistanceSquared(_route[^1], goal.Value) > 9f) Plan(player, goal.Value);
            if (stuck) _input.TapButton(InputNames.Jump);
            ChooseBody(player);
        }
        if (!gm.InputManager!.Running && !_input.IsButtonHeld(InputNames.Run)) _input.TapButton(InputNames.Run);

        if (_enemy is { } e && e.Distance <= RangeFor(e) && cam != null) AimAndFire(cam, e);
        else ReleaseTriggers();

        // Hurt and under fire: fall back the way it came, firing as it goes.
        if (_enemy is { } shooter && shooter.Distance <= EngageRange && Hurt(gm) && Flat(_home - player) > ArrivedMetres)
        {
            SteerTo(player, _home);
            return;
        }
        // The tracer stops short of the enemy (something unseen is in the way): sidestep for a fresh line.
        if (_sidestep > 0f && _enemy is { } blocked)
        {
            _sidestep -= World.Clock.DeltaTime;
            var away = blocked.AimPoint - player;
            SteerTo(player, player + new Vector3(away.Z, 0f, -away.X) * _side);
            return;
        }
        // Too close to shoot well (or to a robot's volley): back off first.
        if (_enemy is { } close && close.AimPoint.Y - player.Y < FlyAboveMetres && Flat(close.AimPoint - player) < StandOffFor(close))
        {
            SteerTo(player, player + (player - close.AimPoint) * 4f);
            return;
        }
        var next = NextCorner(player);
        if (next == null) Hold();
        else SteerTo(player, next.Value);
    }

    /// <summary>
    /// Where to go: the objective marker; but where standing on it shows no action button (the
    /// fight there is not won yet), or where none is up, toward the nearest enemy, stopping at a
    /// shooting distance once it is in sight.
    /// </summary>
    private Vector3? Goal(Vector3 player, Vector3? enemyAnywhere)
    {
        if (_objective is { } o)
        {
            float dx = o.X - player.X, dz = o.Z - player.Z;
            bool there = dx * dx + dz * dz < ArrivedMetres * ArrivedMetres;
            if ((!there && !FightFirst(o, player)) || enemyAnywhere == null) return o;
        }
        if (enemyAnywhere is not { } foe) return null;
        if (_enemy is { } seen && seen.Distance < RangeFor(seen) * 0.6f) return null;
        if (_objective is { } raised && FightFirst(raised, player)) return ShootingSpot(foe, player);
        return foe;
    }

    /// <summary>
    /// A raised objective with an enemy still up within a turret's shooting distance (guns on the
    /// roofs round it): the bot fights from the street before it flies up.
    /// </summary>
    private bool FightFirst(Vector3 objective, Vector3 player)
        => objective.Y - player.Y > FlyAboveMetres && _anywhere is { } foe && Vector3.Distance(foe, player) <= TurretRange;

    /// <summary>
    /// A place on the mesh round a raised enemy from where it shows over its roof's edge (as a
    /// player would pick a corner to shoot from): the nearest to the robot of a ring of candidates.
    /// </summary>
    private Vector3 ShootingSpot(Vector3 foe, Vector3 player)
    {
        if (_spot is { } was && _spotFor is { } f && Vector3.DistanceSquared(f, foe) < 1f) return was;
        Vector3? best = null;
        float bestD = float.MaxValue;
        for (int ring = 0; ring < ShootFromMetres.Length; ring++)
            for (int k = 0; k < 16; k++)
            {
                float a = k * MathF.PI / 8f;
                var at = new Vector3(foe.X + MathF.Sin(a) * ShootFromMetres[ring], 0f, foe.Z + MathF.Cos(a) * ShootFromMetres[ring]);
                if (!NavMesh.SamplePosition(at, out var hit, 3f, NavMesh.AllAreas)) continue;
                if (!Eyes.Shows(hit.Position + new Vector3(0f, SpotEyeMetres, 0f), foe)) continue;
                float d = Vector3.DistanceSquared(hit.Position, player);
                if (d < bestD) { bestD = d; best = hit.Position; }
            }
        _spotFor = foe;
        _spot = best ?? new Vector3(foe.X, player.Y, foe.Z);
        return _spot.Value;
    }

    /// <summary>True when the robot has been trying to move but has not got anywhere for a while.</summary>
    private bool Stuck(Vector3 player)
    {
        bool trying = _route.Count > 0 && _corner < _route.Count;
        _stuckClock += LookSeconds;
        if (!trying || Vector3.DistanceSquared(player, _lastPlace) > 0.6f * 0.6f)
        {
            _lastPlace = player;
            _stuckClock = 0f;
            return false;
        }
        if (_stuckClock < StuckSeconds) return false;
        _stuckClock = 0f;
        return true;
    }

    private void Plan(Vector3 player, Vector3 goal)
    {
        _route.Clear();
        _corner = 0;
        if (NavMesh.CalculatePath(player, goal, NavMesh.AllAreas, _path))
        {
            var corners = _path.Corners;
            for (int i = 0; i < corners.Length; i++) _route.Add(corners[i]);
        }
        // Where the mesh has no route (a roof), straight there.
        if (_route.Count == 0) _route.Add(goal);
    }

    private Vector3? NextCorner(Vector3 player)
    {
        while (_corner < _route.Count)
        {
            var c = _route[_corner];
            float dx = c.X - player.X, dz = c.Z - player.Z;
            if (dx * dx + dz * dz > 1.2f * 1.2f || _corner == _route.Count - 1) return c;
            _corner++;
        }
        return null;
    }

    /// <summary>
    /// The dragon against vehicles and robots (only a blast breaks their armour, the car's cannon
    /// hurts soldiers only, and the dragon's bolts burst twice a second) and for a raised
    /// objective (it flies); else the robot with its gun (turrets and soldiers):
    /// keys 1 to 4.
    /// </summary>
    private void ChooseBody(Vector3 player)
    {
        var bodies = CharacterManager.Instance;
        if (bodies == null || bodies.Switching || bodies.m_Characters.Length <= GameplayBodies.Dragon) return;
        int want = GameplayBodies.Robot;
        bool flying = bodies.imdexx == GameplayBodies.Dragon;
        if (_enemy is { } e && e.Distance <= RangeFor(e)) want = e.IsVehicle || e.IsRobot ? GameplayBodies.Dragon : GameplayBodies.Robot;
        // Once up, it flies on until above the objective, then lands as the robot.
        else if (_objective is { } o && !FightFirst(o, player) && (o.Y - player.Y > FlyAboveMetres || (flying && Flat(o - player) > ArrivedMetres))) want = GameplayBodies.Dragon;
        if (want != bodies.imdexx) _input.TapKey(KeyCode.Alpha1 + want);
    }

    /// <summary>Drags the camera toward the enemy and fires while the crosshair is on it; true while it is engaging.</summary>
    private bool AimAndFire(Camera cam, SeenEnemy e)
    {
        var (origin, dir) = cam.ScreenCenterRay();
        var to = e.AimPoint - origin;
        float dist = to.Length();
        if (dist < 0.01f) return true;
        var want = to / dist;
        float yawError = SignedYaw(dir, want);
        float pitchError = MathF.Asin(Math.Clamp(want.Y, -1f, 1f)) - MathF.Asin(Math.Clamp(dir.Y, -1f, 1f));
        _input.AddAxisDelta(InputNames.MouseX, Math.Clamp(yawError * (180f / MathF.PI) * AimGain, -MaxDragPerFrame, MaxDragPerFrame));
        // The orbit's height is inverted: a drag up lowers the camera so it looks up.
        _input.AddAxisDelta(InputNames.MouseY, Math.Clamp(pitchError * (180f / MathF.PI) * AimGain, -MaxDragPerFrame, MaxDragPerFrame));

        // On target when the centre ray passes the enemy's centre within the tolerance.
        float along = Vector3.Dot(to, dir);
        bool onTarget = along > 0f && (to - along * dir).Length() <= OnTargetMetres + dist * 0.01f;
        // A shielded robot takes nothing: wait for the stun.
        bool open = !e.IsShielded;
        var gun = RobotFire.Shown;
        // The heat meter: let the gun cool once it is nearly full.
        float heat = gun?.Heat ?? 0f;
        if (heat >= OverheatAt) _cooling = true;
        else if (heat <= CooledAt) _cooling = false;
        // Pulled again and again: the gun and cannon fire while it is held, the dragon once per press.
        _trigger = !_trigger;
        if (onTarget && open && !_cooling && _trigger) _input.PressKey(FireKey);
        else _input.ReleaseKey(FireKey);
        WatchTracer(gun, origin, dist, onTarget && open);
        // As the robot, robots and vehicles take the blast: charge it while waiting, let it go when it can hurt.
        if ((e.IsRobot || e.IsVehicle) && CharacterManager.Instance is { imdexx: GameplayBodies.Robot })
        {
            bool charged = gun == null || gun.BlastReadiness >= 1f;
            if (charged && onTarget && open) _input.ReleaseKey(BlastKey);
            else _input.PressKey(BlastKey);
            _charging = true;
        }
        else if (_charging) ReleaseBlast();
        return true;
    }

    /// <summary>Counts the time the gun's tracer ends well short of the enemy while the crosshair is on it; past a second, sidesteps.</summary>
    private void WatchTracer(RobotFire? gun, Vector3 eye, float enemyDistance, bool firing)
    {
        var end = gun is { IsActiveAndEnabled: true } ? gun.TracerEnd : null;
        if (!firing || end == null || Vector3.Distance(eye, end.Position) > enemyDistance - 2f)
        {
            _shortShots = 0f;
            return;
        }
        _shortShots += World.Clock.DeltaTime;
        if (_shortShots < 1f) return;
        _shortShots = 0f;
        _sidestep = SidestepSeconds;
        _side = -_side;
    }

    /// <summary>Angle from <paramref name="from"/> to <paramref name="to"/> about the vertical, radians; positive turns right (+Z toward +X).</summary>
    private static float SignedYaw(Vector3 from, Vector3 to)
    {
        float a = MathF.Atan2(from.X, from.Z), b = MathF.Atan2(to.X, to.Z);
        float d = b - a;
        while (d > MathF.PI) d -= 2f * MathF.PI;
        while (d < -MathF.PI) d += 2f * MathF.PI;
        return d;
    }

    /// <summary>Moves are camera-relative, so the stick is the goal's direction in the camera's frame.</summary>
    private void SteerTo(Vector3 from, Vector3 target)
    {
        var cam = CameraManager.Instance?.CameraBrain?.Transform;
        var d = new Vector3(target.X - from.X, 0f, target.Z - from.Z);
        if (d.LengthSquared() < 0.25f || cam == null) { Hold(); return; }
        d = Vector3.Normalize(d);
        var f = cam.Forward;
        var forward = new Vector3(f.X, 0f, f.Z).NormalizedOrZero();
        var right = new Vector3(forward.Z, 0f, -forward.X);
        _input.SetAxis(InputNames.Vertical, Vector3.Dot(d, forward));
        _input.SetAxis(InputNames.Horizontal, Vector3.Dot(d, right));
    }

    /// <summary>Clicks the named button once it is shown and the press delay has passed.</summary>
    private void ClickWhenShown(string? name)
    {
        var b = name == null ? null : Eyes.VisibleButton(World, name);
        if (b == null) { _waited = 0f; return; }
        Click(b);
    }

    private void Click(Button b)
    {
        _waited += World.Clock.UnscaledDeltaTime;
        if (_waited < PressDelaySeconds) return;
        var rect = b.GetComponent<RectTransform>();
        if (rect == null) return;
        _waited = 0f;
        _input.SetPointer(rect.ScreenRect.Center);
        _input.SetMouseButton(0, true);
        _mouseDown = true;
    }

    /// <summary>Waits until the sentence has stood still for the press delay, then taps Submit (Enter, the pad's A).</summary>
    private void ReadOn(DialogueManager talk)
    {
        var text = talk.dialogueText?.Value;
        if (!ReferenceEquals(text, _sentence))
        {
            _sentence = text;
            _read = 0f;
            return;
        }
        _read += World.Clock.UnscaledDeltaTime;
        if (_read < PressDelaySeconds) return;
        _read = 0f;
        _input.TapButton(InputNames.Submit);
    }

    /// <summary>A turret is fought from beyond its reach (the gun carries farther); everything else closer.</summary>
    private float RangeFor(in SeenEnemy e) => e.IsTurret ? TurretRange : EngageRange;

    private float StandOffFor(in SeenEnemy e) => e.IsTurret ? TurretStandOffMetres : e.IsRobot ? RobotStandOffMetres : StandOffMetres;

    /// <summary>The health meter below <see cref="FallBackHealth"/>.</summary>
    private bool Hurt(GameManager gm)
    {
        if (_health == null || _health.IsDestroyed) _health = gm.Player!.GetComponent<PlayerHealth>();
        return _health != null && _health.health < FallBackHealth;
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    private static bool Up(SceneObject? o) => o != null && !o.IsDestroyed && o.ActiveSelf;

    private void Hold()
    {
        _input.SetAxis(InputNames.Vertical, 0f);
        _input.SetAxis(InputNames.Horizontal, 0f);
    }

    private void ReleaseTriggers()
    {
        _input.ReleaseKey(FireKey);
        if (_charging) ReleaseBlast();
    }

    private void ReleaseBlast()
    {
        _input.ReleaseKey(BlastKey);
        _charging = false;
    }

    /// <summary>Lets go of the stick and the triggers while the game has taken over.</summary>
    private void LetGo()
    {
        Hold();
        ReleaseTriggers();
    }
}
