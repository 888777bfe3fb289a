/*
 * Times one 1/60 s frame in which scripted input, a moving player and a set of competing cameras
 * are all active. Setup wires the input sources, the brain, the cameras and a stub for world
 * queries, then runs the benchmark method itself 120 times as a warm-up. Each frame changes input,
 * priorities and the player's position first and steps the world last, so the step works on that
 * frame's values. The frame counter drives the whole pattern, which makes it repeatable.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;

namespace Pebblewick.Bench.Cameras;

/// <summary>
/// Steady frames of the input layer and the camera rig: touch controls with a held stick and a
/// dragging finger, a keyboard source with bindings and a scripted source; a brain with two
/// orbit cameras and six shots whose priorities rotate (so a blend is nearly always running),
/// collision ray casts, and a shake generated every half second.
/// </summary>
[MemoryDiagnoser]
public class CameraInputFrameBench
{
    private GameWorld _world = null!;
    private TouchControls _touch = null!;
    private PushInputSource _keys = null!;
    private VirtualCamera[] _shots = null!;
    private ImpulseSource _shaker = null!;
    private SceneObject _player = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = new GameWorld(1);
        var input = _world.GetSystem<InputSystem>();
        _touch = new TouchControls { ScreenSize = new Vector2(1280, 720) };
        _touch.Add(new TouchJoystick { Rect = new TouchRect(100, 600, 400, 400) });
        _touch.Add(new TouchDragArea { Rect = new TouchRect(0, 0, 1920, 1080), StretchX = true });
        _touch.Add(new TouchButton { Rect = new TouchRect(1620, 780, 200, 200), AnchorX = 1f, ButtonName = InputNames.Fire, KeyCode = KeyCode.E });
        input.AddSource(_touch);
        _keys = new PushInputSource();
        _keys.BindKeyAxis(InputNames.Horizontal, KeyCode.A, KeyCode.D);
        _keys.BindKeyAxis(InputNames.Vertical, KeyCode.S, KeyCode.W);
        _keys.BindKeyButton(InputNames.Jump, KeyCode.Space);
        input.AddSource(_keys);
        input.AddSource(new ScriptedInputSource());
        // Both fingers go down once and are never lifted; Frame only moves pointers 1 and 2. The
        // control rectangles fit the 1280 by 720 screen at a scale of 2/3, which puts the
        // joystick's centre near (200, 533), under finger 1, while finger 2 lands clear of both
        // stick and button.
        _touch.PointerDown(1, new Vector2(200, 530));
        _touch.PointerDown(2, new Vector2(900, 300));

        var brainObj = new SceneObject(_world, "Main Camera");
        brainObj.AddComponent<Camera>();
        brainObj.AddComponent<CameraBrain>().DefaultBlend = new BlendDefinition(BlendStyle.EaseInOut, 0.75f);
        _player = new SceneObject(_world, "player");
        for (int i = 0; i < 2; i++)
        {
            var orbit = new SceneObject(_world, "orbit" + i).AddComponent<OrbitCamera>();
            orbit.Follow = _player.Transform;
            // Priorities 10 and 11 lie between a resting shot's 0 and a raised shot's 50, so the
            // orbits can lead only while no shot is raised.
            orbit.Priority = 10 + i;
            orbit.FollowDamping = 0.2f;
            orbit.SceneObject.AddComponent<ImpulseListener>();
        }
        _shots = new VirtualCamera[6];
        for (int i = 0; i < _shots.Length; i++)
        {
            var shot = new SceneObject(_world, "shot" + i).AddComponent<VirtualCamera>();
            shot.Follow = _player.Transform;
            shot.LookAt = _player.Transform;
            shot.FollowOffset = new Vector3(i, 2, -4);
            shot.PositionDamping = 0.3f;
            shot.Priority = 0;
            _shots[i] = shot;
        }
        _world.Queries = new WallAtThree();
        _shaker = new SceneObject(_world, "shaker").AddComponent<ImpulseSource>();
        // Must stay last, since Frame uses the fields assigned above. It leaves _frame at 120, so
        // measuring starts with shot 2 raised.
        for (int i = 0; i < 120; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame()
    {
        _frame++;
        float t = _frame / 60f;
        _touch.PointerMove(1, new Vector2(200 + 40 * MathF.Sin(t), 530));
        _touch.PointerMove(2, new Vector2(900 + 100 * MathF.Sin(t * 2f), 300));
        // Bit 32 holds W for 32 frames, then releases it for 32.
        _keys.SetKey(KeyCode.W, (_frame & 32) != 0);
        if ((_frame & 15) == 0) _keys.TapKey(KeyCode.Space);
        if (_frame % 30 == 0) _shaker.GenerateImpulse();
        if (_frame % 45 == 0)
        {
            // Every 45 frames is 0.75 s, the length of the default blend, so a new change arrives
            // as the last blend ends. k runs from 0 to 6 and 6 matches no shot: at frame 270 all
            // drop to 0 and the orbits take over, and at frame 315 shot 0 rises.
            int k = (_frame / 45) % (_shots.Length + 1);
            for (int i = 0; i < _shots.Length; i++) _shots[i].Priority = i == k ? 50 : 0;
        }
        _player.Transform.Position = new Vector3(MathF.Sin(t) * 10f, 0f, t);
        _world.Step(1f / 60f);
    }
}

/// <summary>A wall three units behind every orbit, so collision runs each frame without physics.</summary>
internal sealed class WallAtThree : IWorldQueries
{
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask layers, out QueryHit hit)
    {
        // The hit is filled in even when the result is false, so callers must go by the return
        // value. A ray of length exactly 3 misses, and direction must not be zero because it is
        // normalized.
        hit = new QueryHit { Distance = 3f, Point = origin + Vector3.Normalize(direction) * 3f, Normal = -Vector3.Normalize(direction) };
        return maxDistance > 3f;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, LayerMask layers, out QueryHit hit)
        => Raycast(origin, direction, maxDistance, layers, out hit);
}
