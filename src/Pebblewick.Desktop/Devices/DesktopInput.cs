using System.Numerics;
using Pebblewick.Desktop.Host;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.UI;
using Raylib_cs;

namespace Pebblewick.Desktop.Devices;

/// <summary>
/// Reads keyboard, mouse and gamepads once per frame and pushes them into the world's input
/// layer through the player's bindings; routes the mouse to the on-screen touch controls (as
/// a finger) and to the UI. The cursor is captured for mouse look during play and free while
/// the touch controls are shown, the pointer is over the UI, or the window lost focus.
/// </summary>
internal sealed class DesktopInput
{
    private const int MousePointerId = 0;
    /// <summary>Degrees of look per pixel at sensitivity 1, as the "Mouse X/Y" axes read it.</summary>
    public float MouseDegreesPerPixel = 0.1f;
    /// <summary>Gamepad right stick turn rate at full deflection, degrees per second (times the sensitivity).</summary>
    public float PadLookDegreesPerSecond = 150f;
    public float PadDeadZone = 0.2f;
    public float TriggerThreshold = 0.5f;

    private readonly PushInputSource _source = new();
    private readonly HashSet<int> _actionKeys = new();
    private (string Action, KeyBindings.Binding[] Inputs)[] _bindings = [];
    private GameWorld? _world;
    private bool _captured;
    private bool _mouseOnTouch;

    public bool CursorCaptured => _captured;

    /// <summary>Which engine keys and buttons each action drives.</summary>
    private static readonly Dictionary<string, (int Key, string? Button)> s_targets = new()
    {
        [KeyBindings.Fire] = (KeyCode.E, InputNames.Fire),
        [KeyBindings.Blast] = (KeyCode.Q, null),
        [KeyBindings.Jump] = (KeyCode.Space, InputNames.Jump),
        [KeyBindings.Run] = (KeyCode.None, InputNames.Run),
        [KeyBindings.Body1] = (KeyCode.Alpha1, null),
        [KeyBindings.Body2] = (KeyCode.Alpha2, null),
        [KeyBindings.Body3] = (KeyCode.Alpha3, null),
        [KeyBindings.Body4] = (KeyCode.Alpha4, null),
        [KeyBindings.Pause] = (KeyCode.Escape, InputNames.Cancel),
        [KeyBindings.Test] = (KeyCode.T, null),
    };

    private static readonly GamepadButton[] s_padKeys =
    [
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.MiddleLeft, GamepadButton.MiddleRight,
        GamepadButton.LeftThumb, GamepadButton.RightThumb,
    ];

    public void Attach(GameWorld world, HostSettings settings)
    {
        _world = world;
        var input = world.GetSystem<InputSystem>();
        input.AddSource(_source);
        // The host decides what the pointer is for (a finger on the touch controls, the UI, or
        // mouse look), so it reports the UI pointer itself.
        input.ForwardPointerToUI = false;
        ApplyBindings(settings);
    }

    public void ApplyBindings(HostSettings settings)
    {
        var list = new List<(string, KeyBindings.Binding[])>();
        _actionKeys.Clear();
        foreach (var (action, inputs) in settings.Bindings)
        {
            var parsed = new List<KeyBindings.Binding>();
            foreach (var i in inputs) if (KeyBindings.TryParse(i, out var b)) parsed.Add(b);
            list.Add((action, parsed.ToArray()));
            if (s_targets.TryGetValue(action, out var t) && t.Key != KeyCode.None) _actionKeys.Add(t.Key);
        }
        _bindings = list.ToArray();
    }

    /// <summary>Focus lost: everything lets go and the cursor is freed.</summary>
    public void Release(TouchControls? touch)
    {
        _source.ReleaseAll();
        touch?.ReleaseAll();
        _mouseOnTouch = false;
        SetCaptured(false);
    }

    public void Poll(HostSettings settings, TouchControls? touch, UISystem ui, float dt)
    {
        var mouse = Raylib.GetMousePosition();
        bool left = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool leftPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool showTouch = settings.ShowTouchControls && touch != null;

        // The mouse as a finger on the on-screen controls.
        if (showTouch)
        {
            // A press on a UI button (the action button, a body button) is the UI's, even where
            // the touch layer's look area lies under it.
            if (leftPressed) _mouseOnTouch = ui.Raycast(mouse, out _) == null && touch!.PointerDown(MousePointerId, mouse);
            else if (_mouseOnTouch && left) touch!.PointerMove(MousePointerId, mouse);
            if (_mouseOnTouch && !left) { touch!.PointerUp(MousePointerId, mouse); _mouseOnTouch = false; }
            SetCaptured(false);
        }
        else
        {
            if (_mouseOnTouch) { touch?.ReleaseAll(); _mouseOnTouch = false; }
            if (!_captured && leftPressed && !ui.PointerOverUI) SetCaptured(true);
            if (_captured && Raylib.IsKeyPressed(KeyboardKey.Escape)) SetCaptured(false);
        }

        ui.SubmitPointer(_captured ? new Vector2(-1e4f, -1e4f) : mouse, !_captured && left && !_mouseOnTouch);
        _source.SetPointer(mouse);
        _source.AddScroll(Raylib.GetMouseWheelMoveV());

        // Raw keys the bindings do not own (the game's own key-code checks use them).
        foreach (var k in KeyMap.Mapped)
        {
            int code = KeyMap.ToEngine(k);
            if (_actionKeys.Contains(code)) continue;
            _source.SetKey(code, Raylib.IsKeyDown(k));
        }
        // Mouse buttons are game input only during play; otherwise they are the UI's and the touch controls'.
        for (int b = 0; b < 3; b++)
            _source.SetMouseButton(b, _captured && Raylib.IsMouseButtonDown((MouseButton)b));

        int pad = FirstPad();
        float h = 0f, v = 0f;
        foreach (var (action, inputs) in _bindings)
        {
            bool held = false;
            foreach (var b in inputs) held |= IsHeld(b, pad);
            switch (action)
            {
                case KeyBindings.MoveForward: if (held) v += 1f; break;
                case KeyBindings.MoveBack: if (held) v -= 1f; break;
                case KeyBindings.MoveRight: if (held) h += 1f; break;
                case KeyBindings.MoveLeft: if (held) h -= 1f; break;
                default:
                    if (s_targets.TryGetValue(action, out var t))
                    {
                        if (t.Key != KeyCode.None) _source.SetKey(t.Key, held);
                        if (t.Button != null) _source.SetButton(t.Button, held);
                    }
                    break;
            }
        }

        var look = Vector2.Zero;
        if (pad >= 0)
        {
            var stick = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)));
            h += stick.X;
            v += stick.Y;
            var stickLook = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY)));
            look += LookInput.FromStick(stickLook, PadLookDegreesPerSecond * settings.MouseSensitivity, dt);
        }
        _source.SetAxis(InputNames.Horizontal, Math.Clamp(h, -1f, 1f));
        _source.SetAxis(InputNames.Vertical, Math.Clamp(v, -1f, 1f));

        if (_captured) look += LookInput.FromPointer(Raylib.GetMouseDelta(), MouseDegreesPerPixel, settings.MouseSensitivity);
        if (settings.InvertY) look.Y = -look.Y;
        if (look.X != 0f) _source.AddAxisDelta(InputNames.MouseX, look.X);
        if (look.Y != 0f) _source.AddAxisDelta(InputNames.MouseY, look.Y);

        // Pad buttons also arrive as joystick key codes, numbered 0 A, 1 B, 2 X, 3 Y, 4 LB, 5 RB, 6 Back, 7 Start, 8 LS, 9 RS.
        for (int i = 0; i < s_padKeys.Length; i++)
            _source.SetKey(KeyCode.JoystickButton0 + i, pad >= 0 && Raylib.IsGamepadButtonDown(pad, s_padKeys[i]));

        bool submit = Raylib.IsKeyDown(KeyboardKey.Enter) || (pad >= 0 && Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown));
        _source.SetButton(InputNames.Submit, submit);
        UINavigation nav = default;
        if (Raylib.IsKeyPressed(KeyboardKey.Up) || (pad >= 0 && Raylib.IsGamepadButtonPressed(pad, GamepadButton.LeftFaceUp))) nav |= UINavigation.Up;
        if (Raylib.IsKeyPressed(KeyboardKey.Down) || (pad >= 0 && Raylib.IsGamepadButtonPressed(pad, GamepadButton.LeftFaceDown))) nav |= UINavigation.Down;
        if (Raylib.IsKeyPressed(KeyboardKey.Left) || (pad >= 0 && Raylib.IsGamepadButtonPressed(pad, GamepadButton.LeftFaceLeft))) nav |= UINavigation.Left;
        if (Raylib.IsKeyPressed(KeyboardKey.Right) || (pad >= 0 && Raylib.IsGamepadButtonPressed(pad, GamepadButton.LeftFaceRight))) nav |= UINavigation.Right;
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || (pad >= 0 && Raylib.IsGamepadButtonPressed(pad, GamepadButton.RightFaceDown))) nav |= UINavigation.Submit;
        if (nav != default) ui.SubmitNavigation(nav);
        ReportDevice(showTouch, pad, left);
    }

    /// <summary>Tells the game which device the player touched last, so its prompts name the right controls.</summary>
    private void ReportDevice(bool showTouch, int pad, bool mouseDown)
    {
        var input = _world?.GetSystem<InputSystem>();
        if (input == null) return;
        if (showTouch) { input.ActiveDevice = InputDevice.Touch; return; }
        bool padUsed = pad >= 0 && (Raylib.GetGamepadButtonPressed() != (int)GamepadButton.Unknown
            || MathF.Abs(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX)) > PadDeadZone
            || MathF.Abs(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)) > PadDeadZone
            || MathF.Abs(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX)) > PadDeadZone
            || MathF.Abs(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY)) > PadDeadZone);
        if (padUsed) { input.ActiveDevice = InputDevice.Gamepad; return; }
        var md = Raylib.GetMouseDelta();
        if (mouseDown || md.X != 0f || md.Y != 0f || AnyKeyPressed()) input.ActiveDevice = InputDevice.KeyboardMouse;
    }

    /// <summary>Any key pressed this frame, read without taking keys off the queue the settings' key capture reads.</summary>
    private static bool AnyKeyPressed()
    {
        foreach (var k in KeyMap.Mapped)
            if (Raylib.IsKeyPressed(k)) return true;
        return false;
    }

    private bool IsHeld(KeyBindings.Binding b, int pad) => b.Kind switch
    {
        KeyBindings.Kind.Key => Raylib.IsKeyDown((KeyboardKey)b.Code),
        KeyBindings.Kind.Mouse => _captured && Raylib.IsMouseButtonDown((MouseButton)b.Code),
        _ => pad >= 0 && PadButton(pad, (GamepadButton)b.Code),
    };

    private bool PadButton(int pad, GamepadButton b)
    {
        // Triggers count as pressed past a threshold, whether the pad reports them as buttons or axes.
        if (b == GamepadButton.LeftTrigger2 && Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) > TriggerThreshold) return true;
        if (b == GamepadButton.RightTrigger2 && Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) > TriggerThreshold) return true;
        return Raylib.IsGamepadButtonDown(pad, b);
    }

    /// <summary>The first connected gamepad (checked every frame, so pads can come and go), or -1.</summary>
    private static int FirstPad()
    {
        for (int i = 0; i < 4; i++)
            if (Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }

    private Vector2 DeadZone(Vector2 v)
    {
        float len = v.Length();
        if (len < PadDeadZone) return Vector2.Zero;
        float scaled = Math.Min(1f, (len - PadDeadZone) / (1f - PadDeadZone));
        return v / len * scaled;
    }

    private void SetCaptured(bool on)
    {
        if (on == _captured) return;
        _captured = on;
        if (on) Raylib.DisableCursor();
        else Raylib.EnableCursor();
    }
}
