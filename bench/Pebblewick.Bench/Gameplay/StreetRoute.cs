using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Physics;
using Pebblewick.Game.Core;
using Pebblewick.Game.Mission;

namespace Pebblewick.Bench.Gameplay;

/// <summary>
/// Keeps a benchmark's player on the City's streets for as long as it runs. Through the
/// scripted input, as a person would, it reads a conversation on (Submit after each sentence)
/// and then walks up the street for a leg, after which the body is put back where the first leg
/// began, so every measured frame is a body on a street (not one that left the City long ago).
/// </summary>
public sealed class StreetRoute
{
    private readonly ScriptedInputSource _input;
    private int _frame;
    private int _walked;
    private Transform? _player;
    private Vector3 _legStart;
    private Quaternion _legHeading;

    /// <summary>Frames per leg (15 s at 60 fps: about 13 m of street at a walk).</summary>
    public int LegFrames = 900;

    /// <summary>Stick forward while walking.</summary>
    public float Speed = 0.5f;

    /// <summary>Frames a sentence is read before Submit (1.2 s).</summary>
    public int ReadFrames = 72;

    public StreetRoute(GameWorld world) => _input = ScriptedInputSource.AttachTo(world);

    /// <summary>Frames walked so far (conversations and held controls not counted).</summary>
    public int WalkedFrames => _walked;

    /// <summary>One frame of the world along the route.</summary>
    public void Step(GameWorld world)
    {
        _frame++;
        if (DialogueManager.Instance is { IsDialoging: true })
        {
            Hold();
            if (_frame % ReadFrames == 0) _input.TapButton(InputNames.Submit);
        }
        else if (GameManager.Instance?.InputManager is { CanControl: false }) Hold();
        else
        {
            if (_walked % LegFrames == 0) StartLeg();
            _walked++;
        }
        world.Step(1f / 60f);
    }

    /// <summary>Steps until the route has walked <paramref name="frames"/> frames.</summary>
    public void WalkFor(GameWorld world, int frames)
    {
        int until = _walked + frames;
        for (int guard = 0; _walked < until && guard < frames + 36_000; guard++) Step(world);
    }

    private void StartLeg()
    {
        var gm = GameManager.Instance;
        if (_player == null)
        {
            _player = gm?.Player?.Transform;
            if (_player == null) return;
            _legStart = _player.Position;
            _legHeading = _player.Rotation;
        }
        else
        {
            // As the City's fall recovery puts a body back: position, heading, no motion.
            _player.SetPositionAndRotation(_legStart, _legHeading);
            var body = _player.SceneObject.GetComponent<RigidBody>();
            if (body != null)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }
        _input.SetAxis(InputNames.Vertical, Speed);
    }

    private void Hold()
    {
        _input.SetAxis(InputNames.Vertical, 0f);
        _input.SetAxis(InputNames.Horizontal, 0f);
    }
}
