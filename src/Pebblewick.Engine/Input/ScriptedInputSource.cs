using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Input;

/// <summary>
/// Input for tests and for the autoplay bot: state can be set directly (as on a
/// <see cref="PushInputSource"/>) or by a timed script. Script times are seconds of unscaled
/// time on the source's own clock, which reads 0 at its first poll and advances by the frame's
/// unscaled delta at each later poll; a step runs at the first poll at or after its time.
/// </summary>
public sealed class ScriptedInputSource : PushInputSource
{
    private enum StepKind { Axis, AxisDelta, ButtonDown, ButtonUp, ButtonTap, KeyDown, KeyUp, KeyTap, Pointer, Call }

    private readonly struct Step
    {
        public readonly float Time;
        public readonly StepKind Kind;
        public readonly string? Name;
        public readonly int Code;
        public readonly float Value;
        public readonly Vector2 Point;
        public readonly Action<ScriptedInputSource>? Call;

        public Step(float time, StepKind kind, string? name = null, int code = 0, float value = 0f, Vector2 point = default, Action<ScriptedInputSource>? call = null)
        {
            Time = time; Kind = kind; Name = name; Code = code; Value = value; Point = point; Call = call;
        }
    }

    private readonly List<Step> _steps = new();
    private int _next;
    private bool _polled;

    /// <summary>Seconds on the source's clock (see the class summary).</summary>
    public float Elapsed { get; private set; }

    /// <summary>Script steps still to run.</summary>
    public int PendingSteps => _steps.Count - _next;

    /// <summary>Makes a scripted source and adds it to the world's input layer.</summary>
    public static ScriptedInputSource AttachTo(GameWorld world)
    {
        var s = new ScriptedInputSource();
        world.GetSystem<InputSystem>().AddSource(s);
        return s;
    }

    public ScriptedInputSource AxisAt(float seconds, string axis, float value) => Add(new Step(seconds, StepKind.Axis, axis, value: value));

    /// <summary>Holds an axis at a value for a while, then sets it back to 0.</summary>
    public ScriptedInputSource AxisFor(string axis, float value, float start, float duration)
        => AxisAt(start, axis, value).AxisAt(start + duration, axis, 0f);

    /// <summary>A one-poll delta, e.g. a drag of "Mouse X".</summary>
    public ScriptedInputSource AxisDeltaAt(float seconds, string axis, float delta) => Add(new Step(seconds, StepKind.AxisDelta, axis, value: delta));

    public ScriptedInputSource ButtonDownAt(float seconds, string button) => Add(new Step(seconds, StepKind.ButtonDown, button));
    public ScriptedInputSource ButtonUpAt(float seconds, string button) => Add(new Step(seconds, StepKind.ButtonUp, button));
    public ScriptedInputSource TapButtonAt(float seconds, string button) => Add(new Step(seconds, StepKind.ButtonTap, button));

    public ScriptedInputSource HoldButton(string button, float start, float duration)
        => ButtonDownAt(start, button).ButtonUpAt(start + duration, button);

    public ScriptedInputSource KeyDownAt(float seconds, int keyCode) => Add(new Step(seconds, StepKind.KeyDown, code: keyCode));
    public ScriptedInputSource KeyUpAt(float seconds, int keyCode) => Add(new Step(seconds, StepKind.KeyUp, code: keyCode));
    public ScriptedInputSource TapKeyAt(float seconds, int keyCode) => Add(new Step(seconds, StepKind.KeyTap, code: keyCode));

    public ScriptedInputSource HoldKey(int keyCode, float start, float duration)
        => KeyDownAt(start, keyCode).KeyUpAt(start + duration, keyCode);

    public ScriptedInputSource PointerAt(float seconds, Vector2 position) => Add(new Step(seconds, StepKind.Pointer, point: position));

    /// <summary>Runs any action on the source at a time (the autoplay bot decides there what to press next).</summary>
    public ScriptedInputSource At(float seconds, Action<ScriptedInputSource> action) => Add(new Step(seconds, StepKind.Call, call: action));

    private ScriptedInputSource Add(Step step)
    {
        if (_next > 0 && _next == _steps.Count)
        {
            _steps.Clear();
            _next = 0;
        }
        // Stable by time: a later step with the same time runs after the earlier ones.
        int i = _steps.Count;
        while (i > _next && _steps[i - 1].Time > step.Time) i--;
        _steps.Insert(i, step);
        return this;
    }

    protected override void BeforePoll(InputFrame frame)
    {
        if (_polled) Elapsed += frame.DeltaTime;
        _polled = true;
        // Steps added by a Call step join the queue and run in this poll when they are due.
        while (_next < _steps.Count && _steps[_next].Time <= Elapsed + 1e-5f)
        {
            var s = _steps[_next++];
            Run(s);
        }
    }

    private void Run(in Step s)
    {
        switch (s.Kind)
        {
            case StepKind.Axis: SetAxis(s.Name!, s.Value); break;
            case StepKind.AxisDelta: AddAxisDelta(s.Name!, s.Value); break;
            case StepKind.ButtonDown: PressButton(s.Name!); break;
            case StepKind.ButtonUp: ReleaseButton(s.Name!); break;
            case StepKind.ButtonTap: TapButton(s.Name!); break;
            case StepKind.KeyDown: PressKey(s.Code); break;
            case StepKind.KeyUp: ReleaseKey(s.Code); break;
            case StepKind.KeyTap: TapKey(s.Code); break;
            case StepKind.Pointer: SetPointer(s.Point); break;
            case StepKind.Call: s.Call!(this); break;
        }
    }
}
