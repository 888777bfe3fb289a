using System.Numerics;

namespace Pebblewick.Engine.Input;

/// <summary>
/// A source whose state is pushed in from outside: the desktop host's keyboard, mouse and
/// gamepad readers call it as events arrive (or once per frame with what the device reports),
/// and it hands everything over at the next poll. Presses and releases between polls are
/// latched, so a tap shorter than a frame still shows as down and up. Keys can be bound to
/// named buttons and to the two ends of a named axis.
/// </summary>
public class PushInputSource : IInputSource
{
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _deltas = new(StringComparer.Ordinal);
    private readonly Dictionary<string, InputLatch> _buttons = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();
    private readonly List<string> _axisNames = new();
    private readonly InputLatch[] _keys = new InputLatch[KeyCode.Count];
    private readonly List<(string Button, int Key)> _buttonBindings = new();
    private readonly List<(string Axis, int Negative, int Positive)> _axisBindings = new();
    private Vector2 _pointer;
    private bool _pointerSet;
    private Vector2 _scroll;

    /// <summary>A source that is off reports nothing (held buttons read as released).</summary>
    public bool Enabled = true;

    // ---- Pushing state ------------------------------------------------------------------

    /// <summary>An absolute axis value that stays until changed.</summary>
    public void SetAxis(string name, float value)
    {
        if (!_axes.ContainsKey(name)) _axisNames.Add(name);
        _axes[name] = value;
    }

    /// <summary>Relative motion, summed until the next poll and then cleared.</summary>
    public void AddAxisDelta(string name, float delta)
    {
        _deltas.TryGetValue(name, out var d);
        _deltas[name] = d + delta;
    }

    public void SetButton(string name, bool down)
    {
        if (!_buttons.TryGetValue(name, out var l)) _names.Add(name);
        l.Set(down);
        _buttons[name] = l;
    }

    public void PressButton(string name) => SetButton(name, true);
    public void ReleaseButton(string name) => SetButton(name, false);

    /// <summary>A press and release before the next poll.</summary>
    public void TapButton(string name)
    {
        SetButton(name, true);
        SetButton(name, false);
    }

    public bool IsButtonHeld(string name) => _buttons.TryGetValue(name, out var l) && l.Held;

    public void SetKey(int keyCode, bool down)
    {
        if ((uint)keyCode < KeyCode.Count) _keys[keyCode].Set(down);
    }

    public void PressKey(int keyCode) => SetKey(keyCode, true);
    public void ReleaseKey(int keyCode) => SetKey(keyCode, false);

    public void TapKey(int keyCode)
    {
        SetKey(keyCode, true);
        SetKey(keyCode, false);
    }

    public bool IsKeyHeld(int keyCode) => (uint)keyCode < KeyCode.Count && _keys[keyCode].Held;

    /// <summary>Pointer position in screen pixels, origin top-left, y down.</summary>
    public void SetPointer(Vector2 position)
    {
        _pointer = position;
        _pointerSet = true;
    }

    public void SetMouseButton(int button, bool down)
    {
        if (button is >= 0 and < 3) SetKey(KeyCode.Mouse0 + button, down);
    }

    public void AddScroll(Vector2 delta) => _scroll += delta;

    /// <summary>Releases every button and key and zeroes every axis (focus lost, source switched).</summary>
    public void ReleaseAll()
    {
        foreach (var name in _names)
        {
            var l = _buttons[name];
            l.Set(false);
            _buttons[name] = l;
        }
        for (int i = 0; i < _keys.Length; i++) _keys[i].Set(false);
        foreach (var name in _axisNames) _axes[name] = 0f;
    }

    // ---- Key bindings -------------------------------------------------------------------

    /// <summary>The button is held while any key bound to it is held.</summary>
    public void BindKeyButton(string button, int keyCode) => _buttonBindings.Add((button, keyCode));

    /// <summary>The axis reads -1 while the negative key is held, +1 for the positive one, 0 for both or neither.</summary>
    public void BindKeyAxis(string axis, int negativeKey, int positiveKey) => _axisBindings.Add((axis, negativeKey, positiveKey));

    /// <summary>
    /// A keyboard source with the usual bindings: WASD and the arrows move ("Horizontal",
    /// "Vertical"), Space jumps, either Shift toggles "Run", Return is "Submit", Escape "Cancel".
    /// Keys like E and Q need no binding: the game reads their codes.
    /// </summary>
    public static PushInputSource StandardKeyboard()
    {
        var s = new PushInputSource();
        s.BindKeyAxis(InputNames.Horizontal, KeyCode.A, KeyCode.D);
        s.BindKeyAxis(InputNames.Horizontal, KeyCode.LeftArrow, KeyCode.RightArrow);
        s.BindKeyAxis(InputNames.Vertical, KeyCode.S, KeyCode.W);
        s.BindKeyAxis(InputNames.Vertical, KeyCode.DownArrow, KeyCode.UpArrow);
        s.BindKeyButton(InputNames.Jump, KeyCode.Space);
        s.BindKeyButton(InputNames.Run, KeyCode.LeftShift);
        s.BindKeyButton(InputNames.Run, KeyCode.RightShift);
        s.BindKeyButton(InputNames.Submit, KeyCode.Return);
        s.BindKeyButton(InputNames.Cancel, KeyCode.Escape);
        return s;
    }

    // ---- Poll ---------------------------------------------------------------------------

    public void Poll(InputFrame frame)
    {
        BeforePoll(frame);
        if (Enabled) Report(frame);
        Consume();
    }

    /// <summary>Runs first in each poll; a subclass advances its own state here.</summary>
    protected virtual void BeforePoll(InputFrame frame) { }

    private void Report(InputFrame frame)
    {
        for (int i = 0; i < _axisNames.Count; i++) frame.SetAxis(_axisNames[i], _axes[_axisNames[i]]);
        foreach (var (name, delta) in _deltas) frame.AddAxisDelta(name, delta);
        for (int i = 0; i < _names.Count; i++)
        {
            var l = _buttons[_names[i]];
            frame.SetButton(_names[i], l);
        }
        var keys = _keys;
        for (int i = 0; i < keys.Length; i++)
        {
            ref var k = ref keys[i];
            if (k.Held || k.Pressed || k.Released) frame.SetKey(i, k);
        }
        for (int i = 0; i < _buttonBindings.Count; i++)
        {
            var (button, key) = _buttonBindings[i];
            if ((uint)key < KeyCode.Count) frame.SetButton(button, keys[key]);
        }
        for (int i = 0; i < _axisBindings.Count; i++)
        {
            var (axis, neg, pos) = _axisBindings[i];
            float v = (IsKeyHeld(pos) ? 1f : 0f) - (IsKeyHeld(neg) ? 1f : 0f);
            if (v != 0f) frame.SetAxis(axis, v);
        }
        if (_pointerSet) frame.SetPointer(_pointer);
        if (_scroll != Vector2.Zero) frame.AddScroll(_scroll);
    }

    private void Consume()
    {
        for (int i = 0; i < _names.Count; i++)
        {
            var l = _buttons[_names[i]];
            if (!l.Pressed && !l.Released) continue;
            l.Consume();
            _buttons[_names[i]] = l;
        }
        for (int i = 0; i < _keys.Length; i++) _keys[i].Consume();
        _deltas.Clear();
        _scroll = Vector2.Zero;
    }
}
