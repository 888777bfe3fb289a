using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Core;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Gameplay;

/// <summary>
/// Plays the game through the same controls a player uses, on a scripted input source: in a
/// level it walks to the level's target, presses the action button when it shows and Next on
/// the complete panel, and reads conversations on with the continue key; in free roam it walks, runs, jumps and takes a short flight.
/// </summary>
public sealed class AutoplayBot : Behaviour
{
    /// <summary>Real seconds the bot waits on a panel or prompt before pressing, as a player would.</summary>
    public float PressDelaySeconds = 1.2f;

    private ScriptedInputSource _input = null!;
    private float _waited;
    private bool _roaming;
    private string? _sentence;
    private float _read;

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
        var ui = UIManager.Instance;
        var gm = GameManager.Instance;
        if (ui == null || gm?.Player == null) return;

        // A conversation: read each sentence to its end, then press the continue key.
        var talk = DialogueManager.Instance;
        if (talk != null && talk.IsDialoging)
        {
            Hold();
            ReadOn(talk);
            return;
        }

        var complete = ui.MissionCompletePanel;
        if ((complete != null && complete.ActiveSelf) || ui.ActionButton is { SceneObject.ActiveSelf: true })
        {
            Hold();
            Press();
            return;
        }
        _waited = 0f;

        var plan = CurrentPlan();
        if (plan == null)
        {
            Roam();
            return;
        }
        _roaming = false;
        if (gm.InputManager is not { CanControl: true })
        {
            Hold();
            return;
        }
        // Run there: one press toggles the robot from walking to running.
        if (!gm.InputManager.Running && !_input.IsButtonHeld(InputNames.Run)) _input.TapButton(InputNames.Run);
        SteerTo(gm.Player.Transform.Position, plan.Target);
    }

    private static GameplayLevels.Plan? CurrentPlan()
    {
        var activity = ActivityManager.Instance?.CurrentActivity;
        if (activity == null || !activity.SceneObject.ActiveInHierarchy) return null;
        foreach (var p in GameplayLevels.Plans)
            if (p.Name == activity.SceneObject.Name) return p;
        return null;
    }

    /// <summary>Moves are camera-relative, so the stick is the target's direction in the camera's frame.</summary>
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

    private void Press()
    {
        _waited += World.Clock.UnscaledDeltaTime;
        if (_waited < PressDelaySeconds) return;
        _waited = 0f;
        World.GetSystem<UISystem>().SubmitNavigation(UINavigation.Submit);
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

    private void Hold()
    {
        _input.SetAxis(InputNames.Vertical, 0f);
        _input.SetAxis(InputNames.Horizontal, 0f);
    }

    /// <summary>Free roam: up the street, a run, jumps, a turn and a short flight.</summary>
    private void Roam()
    {
        if (_roaming) return;
        _roaming = true;
        float t = _input.Elapsed;
        _input.AxisFor(InputNames.Vertical, 1f, t + 0.5f, 12f)
              .TapButtonAt(t + 2.5f, InputNames.Run)
              .TapButtonAt(t + 4.0f, InputNames.Jump)
              .AxisFor(InputNames.Horizontal, 0.3f, t + 6f, 0.8f)
              .AxisFor(InputNames.Horizontal, -0.3f, t + 8f, 0.8f)
              .TapKeyAt(t + 6.5f, KeyCode.F)
              .TapKeyAt(t + 9.0f, KeyCode.F)
              .TapButtonAt(t + 11f, InputNames.Jump);
    }
}
