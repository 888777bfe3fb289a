using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;

namespace Pebblewick.Engine.Input;

/// <summary>
/// The input layer of a world. At the start of each frame it polls its sources and settles
/// one state that every read of the frame sees: named axes, named buttons and key codes with
/// their down and up edges, and the pointer.
/// </summary>
public sealed class InputSystem : WorldSystem
{
    private sealed class Named
    {
        public readonly string Name;
        // Written by sources during the poll.
        public float StageAbs;
        public float StageDelta;
        public bool StageHeld, StageCycled;
        // Settled for the frame.
        public bool IsDelta;
        public float Raw;
        public float Smoothed;
        public bool RawHeld;
        public bool Held, Down, Up;

        public Named(string name) => Name = name;
    }

    private struct KeyEntry
    {
        public bool StageHeld, StageCycled;
        public bool RawHeld;
        public bool Held, Down, Up;
    }

    private readonly Dictionary<string, Named> _byName = new(StringComparer.Ordinal);
    private readonly List<Named> _named = new();
    private readonly KeyEntry[] _keys = new KeyEntry[KeyCode.Count];
    private readonly List<IInputSource> _sources = new();
    private readonly InputFrame _frame;
    private Vector2 _stagePointer, _pointer, _pointerDelta;
    private bool _stagePointerSet;
    private bool _pointerReported;
    private Vector2 _stageScroll, _scroll;
    private bool _anyKey, _anyKeyDown;

    /// <summary>Units per second that a smoothed axis moves toward its raw value.</summary>
    public float AxisSensitivity = 3f;
    /// <summary>Units per second that a smoothed axis falls back to 0 once released.</summary>
    public float AxisGravity = 3f;
    /// <summary>A smoothed axis jumps to 0 when its raw value reverses direction.</summary>
    public bool AxisSnap = true;

    /// <summary>
    /// Once a source reports a pointer, hand it (with mouse button 0) to the UI each frame, so a
    /// mouse or a scripted pointer presses UI buttons. Touches go to the UI through the host.
    /// </summary>
    public bool ForwardPointerToUI = true;

    /// <summary>The device the player used last, as the host reports it (keyboard and mouse until told otherwise).</summary>
    public InputDevice ActiveDevice { get; set; } = InputDevice.KeyboardMouse;

    public InputSystem()
    {
        _frame = new InputFrame(this);
        // The game's names exist from the start, so reading them before any source reports is quiet and cheap.
        Register(InputNames.Horizontal);
        Register(InputNames.Vertical);
        Register(InputNames.MouseX).IsDelta = true;
        Register(InputNames.MouseY).IsDelta = true;
        Register(InputNames.Jump);
        Register(InputNames.Run);
        Register(InputNames.Fire);
    }

    public override int Order => SystemOrder.Input;

    public void AddSource(IInputSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    public bool RemoveSource(IInputSource source) => _sources.Remove(source);

    /// <summary>The first source of a type, e.g. the scripted source a test added.</summary>
    public T? GetSource<T>() where T : class, IInputSource
    {
        foreach (var s in _sources)
            if (s is T t) return t;
        return null;
    }

    protected internal override void BeginFrame() => Poll(World.Clock.UnscaledDeltaTime, World.Clock.UnscaledTime);

    /// <summary>Polls every source and settles this frame's state.</summary>
    internal void Poll(float unscaledDelta, double unscaledTime)
    {
        for (int i = 0; i < _named.Count; i++)
        {
            var n = _named[i];
            n.StageAbs = 0f; n.StageDelta = 0f;
            n.StageHeld = n.StageCycled = false;
        }
        var keys = _keys;
        for (int i = 0; i < keys.Length; i++)
        {
            ref var k = ref keys[i];
            k.StageHeld = k.StageCycled = false;
        }
        _stagePointerSet = false;
        _stageScroll = Vector2.Zero;

        _frame.DeltaTime = unscaledDelta;
        _frame.Time = unscaledTime;
        for (int i = 0; i < _sources.Count; i++)
        {
            try { _sources[i].Poll(_frame); }
            catch (Exception e) { World?.Log.Error($"Input source {_sources[i].GetType().Name} failed: {e.Message}"); }
        }

        for (int i = 0; i < _named.Count; i++) Settle(_named[i], unscaledDelta);

        _anyKey = _anyKeyDown = false;
        for (int i = 0; i < keys.Length; i++)
        {
            ref var k = ref keys[i];
            Settle(ref k.RawHeld, k.StageHeld, k.StageCycled, out k.Held, out k.Down, out k.Up);
            _anyKey |= k.Held;
            _anyKeyDown |= k.Down;
        }

        var previous = _pointer;
        if (_stagePointerSet)
        {
            _pointer = _stagePointer;
            _pointerReported = true;
        }
        _pointerDelta = _pointer - previous;
        _scroll = _stageScroll;
        if (ForwardPointerToUI && _pointerReported && World != null && World.TryGetSystem<UISystem>(out var ui))
            ui.SubmitPointer(_pointer, GetMouseButton(0));
    }

    private void Settle(Named n, float dt)
    {
        n.Raw = Math.Clamp(n.StageAbs, -1f, 1f) + n.StageDelta;
        if (n.IsDelta) n.Smoothed = n.Raw;
        else
        {
            float target = n.Raw;
            if (AxisSnap && target != 0f && n.Smoothed != 0f && MathF.Sign(target) != MathF.Sign(n.Smoothed)) n.Smoothed = 0f;
            float speed = target == 0f ? AxisGravity : AxisSensitivity;
            n.Smoothed = Mathx.MoveTowards(n.Smoothed, target, speed * dt);
        }
        Settle(ref n.RawHeld, n.StageHeld, n.StageCycled, out n.Held, out n.Down, out n.Up);
    }

    // Edges come from the merged held state changing between polls, plus any source that went
    // both down and up since the last poll (a tap, or a release and a new press): that shows as
    // down, held and up in one frame, and the next frame compares against the real state, so
    // nothing fires twice. One source letting go while another takes hold is no edge.
    private static void Settle(ref bool rawHeld, bool heldNow, bool cycled, out bool held, out bool down, out bool up)
    {
        down = cycled || (heldNow && !rawHeld);
        up = cycled || (!heldNow && rawHeld);
        held = heldNow || down;
        rawHeld = heldNow;
    }

    private Named Register(string name)
    {
        if (_byName.TryGetValue(name, out var n)) return n;
        n = new Named(name);
        _byName.Add(name, n);
        _named.Add(n);
        return n;
    }

    internal void StageAxis(string name, float value)
    {
        if (float.IsNaN(value)) return;
        var n = Register(name);
        value = Math.Clamp(value, -1f, 1f);
        if (MathF.Abs(value) > MathF.Abs(n.StageAbs)) n.StageAbs = value;
    }

    internal void StageDelta(string name, float delta)
    {
        if (float.IsNaN(delta)) return;
        var n = Register(name);
        n.IsDelta = true;
        n.StageDelta += delta;
    }

    internal void StageButton(string name, bool held, bool pressed, bool released)
    {
        var n = Register(name);
        n.StageHeld |= held;
        n.StageCycled |= pressed && released;
    }

    internal void StageKey(int code, bool held, bool pressed, bool released)
    {
        if ((uint)code >= KeyCode.Count) return;
        ref var k = ref _keys[code];
        k.StageHeld |= held;
        k.StageCycled |= pressed && released;
    }

    internal void StagePointer(Vector2 p)
    {
        _stagePointer = p;
        _stagePointerSet = true;
    }

    internal void StageScroll(Vector2 d) => _stageScroll += d;

    // ---- Reads --------------------------------------------------------------------------

    /// <summary>The axis smoothed toward its raw value (deltas are not smoothed); 0 for an unknown name.</summary>
    public float GetAxis(string name) => _byName.TryGetValue(name, out var n) ? n.Smoothed : 0f;

    /// <summary>The axis as the sources gave it this frame: -1..1, or a per-frame delta for "Mouse X"/"Mouse Y".</summary>
    public float GetAxisRaw(string name) => _byName.TryGetValue(name, out var n) ? n.Raw : 0f;

    public bool GetButton(string name) => _byName.TryGetValue(name, out var n) && n.Held;
    public bool GetButtonDown(string name) => _byName.TryGetValue(name, out var n) && n.Down;
    public bool GetButtonUp(string name) => _byName.TryGetValue(name, out var n) && n.Up;

    public bool GetKey(int keyCode) => (uint)keyCode < KeyCode.Count && _keys[keyCode].Held;
    public bool GetKeyDown(int keyCode) => (uint)keyCode < KeyCode.Count && _keys[keyCode].Down;
    public bool GetKeyUp(int keyCode) => (uint)keyCode < KeyCode.Count && _keys[keyCode].Up;

    public bool AnyKey => _anyKey;
    public bool AnyKeyDown => _anyKeyDown;

    /// <summary>Pointer in screen pixels, origin top-left, y down; the last reported position stays.</summary>
    public Vector2 PointerPosition => _pointer;
    public Vector2 PointerDelta => _pointerDelta;
    public Vector2 ScrollDelta => _scroll;

    public bool GetMouseButton(int button) => button is >= 0 and < 3 && GetKey(KeyCode.Mouse0 + button);
    public bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && GetKeyDown(KeyCode.Mouse0 + button);
    public bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && GetKeyUp(KeyCode.Mouse0 + button);
}
