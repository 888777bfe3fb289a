using System.Numerics;

namespace Pebblewick.Engine.Input;

/// <summary>
/// The on-screen control layer: joysticks, drag areas and buttons laid out on a reference
/// resolution. The host draws them and forwards pointer events (mouse or touch, each with an
/// id); at the next poll they report axes, buttons and keys. A touch is taken by the first
/// control it lands on, buttons first, then sticks, then drag areas.
/// </summary>
public sealed class TouchControls : IInputSource
{
    private readonly List<TouchControl> _controls = new();
    private bool _interactable = true;

    public Vector2 ReferenceResolution = new(1920f, 1080f);

    /// <summary>Screen size in pixels; the host keeps it current.</summary>
    public Vector2 ScreenSize = new(1920f, 1080f);

    /// <summary>Drawing opacity the host applies (the HUD fades the controls with the rest).</summary>
    public float Alpha = 1f;

    /// <summary>While off, touches are not taken and every held control lets go.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) ReleaseAll();
        }
    }

    public IReadOnlyList<TouchControl> Controls => _controls;

    /// <summary>
    /// The game's phone layout on 1920x1080: a stick bottom left, the whole screen as the
    /// camera drag surface, and on the right Jump, Run, fire (key E) and blast (key Q).
    /// </summary>
    public static TouchControls StandardLayout()
    {
        var t = new TouchControls();
        t.Add(new TouchJoystick { Rect = new TouchRect(80f, 560f, 480f, 480f), AnchorX = 0f, Radius = 140f, Floating = true });
        t.Add(new TouchDragArea { Rect = new TouchRect(0f, 0f, 1920f, 1080f), StretchX = true });
        t.Add(new TouchButton { Rect = TouchRect.Around(new Vector2(1760f, 900f), 200f, 200f), AnchorX = 1f, KeyCode = KeyCode.E, Label = "Fire" });
        t.Add(new TouchButton { Rect = TouchRect.Around(new Vector2(1540f, 960f), 160f, 160f), AnchorX = 1f, ButtonName = InputNames.Jump, Label = "Jump" });
        t.Add(new TouchButton { Rect = TouchRect.Around(new Vector2(1780f, 680f), 160f, 160f), AnchorX = 1f, KeyCode = KeyCode.Q, Label = "Blast" });
        t.Add(new TouchButton { Rect = TouchRect.Around(new Vector2(1560f, 740f), 140f, 140f), AnchorX = 1f, ButtonName = InputNames.Run, Label = "Run" });
        return t;
    }

    public T Add<T>(T control) where T : TouchControl
    {
        control.Owner = this;
        if (!control.IsHeld) control.PointerUp();
        // Keep the hit order: buttons, sticks, drag areas; insertion order within each kind.
        int rank = Rank(control);
        int i = _controls.Count;
        while (i > 0 && Rank(_controls[i - 1]) > rank) i--;
        _controls.Insert(i, control);
        return control;
    }

    public bool Remove(TouchControl control)
    {
        if (control.IsHeld) control.PointerUp();
        control.Owner = null;
        return _controls.Remove(control);
    }

    private static int Rank(TouchControl c) => c switch { TouchButton => 0, TouchJoystick => 1, _ => 2 };

    /// <summary>A pointer went down at a screen pixel; returns whether a control took it.</summary>
    public bool PointerDown(int pointerId, Vector2 screen)
    {
        if (!_interactable || pointerId < 0) return false;
        for (int i = 0; i < _controls.Count; i++)
            if (_controls[i].PointerId == pointerId) return true;
        for (int i = 0; i < _controls.Count; i++)
        {
            var c = _controls[i];
            if (c.IsHeld || !c.HitTest(screen)) continue;
            c.PointerDown(pointerId, c.ToReference(screen));
            return true;
        }
        return false;
    }

    public void PointerMove(int pointerId, Vector2 screen)
    {
        for (int i = 0; i < _controls.Count; i++)
        {
            var c = _controls[i];
            if (c.PointerId == pointerId) c.PointerMove(c.ToReference(screen));
        }
    }

    public void PointerUp(int pointerId, Vector2 screen)
    {
        for (int i = 0; i < _controls.Count; i++)
        {
            var c = _controls[i];
            if (c.PointerId != pointerId) continue;
            c.PointerMove(c.ToReference(screen));
            c.PointerUp();
        }
    }

    /// <summary>Lets go of every control (the window lost focus, the controls were hidden).</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < _controls.Count; i++)
            if (_controls[i].IsHeld) _controls[i].PointerUp();
    }

    public void Poll(InputFrame frame)
    {
        for (int i = 0; i < _controls.Count; i++) _controls[i].Report(frame);
    }
}
