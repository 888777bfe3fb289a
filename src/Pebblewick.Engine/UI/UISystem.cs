using System.Numerics;
using System.Runtime.InteropServices;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.UI;

/// <summary>
/// Lays out every canvas, routes the pointer and menu navigation to selectables, and holds
/// the immediate-mode debug UI. The pointer is routed before the components' updates,
/// against the layout that was last drawn (what the player saw when pressing); layout runs
/// last in the frame, after tweens, so the draw lists match the frame's final state.
/// </summary>
public sealed class UISystem : WorldSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Selectable> _selectables = new();
    private int _canvasCounter;

    private UIPointer _pointer;
    private bool _pointerWasDown;
    private Vector2 _pressPosition;
    private Selectable? _pressTarget;
    private UINavigation _navigation;

    internal readonly DebugUIState Debug = new();

    /// <summary>After tweens, which run in the same phase.</summary>
    public override int Order => SystemOrder.UI;

    /// <summary>Size of the screen the canvases fill, in pixels; the host keeps it current.</summary>
    public Vector2 ScreenSize = new(1920f, 1080f);

    /// <summary>Root canvases, back to front.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The element that keyboard and gamepad Submit activates.</summary>
    public Selectable? Focused { get; set; }

    /// <summary>The selectable under the pointer at the last routing.</summary>
    public Selectable? Hovered { get; private set; }

    /// <summary>Whether the pointer was over an element that catches it, so game input can ignore that press.</summary>
    public bool PointerOverUI { get; private set; }

    public UIPointer Pointer => _pointer;

    /// <summary>The debug UI's items of this frame, drawn above every canvas, screen pixels.</summary>
    public ReadOnlySpan<UIDrawItem> DebugDrawItems => CollectionsMarshal.AsSpan(Debug.Items);

    /// <summary>Reports the primary pointer; the latest report is routed at the start of the next update.</summary>
    public void SubmitPointer(Vector2 position, bool down) => _pointer = new UIPointer(position, down);

    /// <summary>Adds menu moves for the next routing (several calls in one frame combine).</summary>
    public void SubmitNavigation(UINavigation moves) => _navigation |= moves;

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.CreationIndex = _canvasCounter++;
        int i = 0;
        while (i < _canvases.Count && _canvases[i].SortOrder <= c.SortOrder) i++;
        _canvases.Insert(i, c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    internal void AddSelectable(Selectable s)
    {
        if (!_selectables.Contains(s)) _selectables.Add(s);
    }

    internal void RemoveSelectable(Selectable s)
    {
        _selectables.Remove(s);
        if (s.TargetGraphic != null) s.TargetGraphic.Tint = Color.White;
        if (Focused == s) Focused = null;
        if (Hovered == s) Hovered = null;
        if (_pressTarget == s) _pressTarget = null;
    }

    // ---- Input --------------------------------------------------------------------------

    protected internal override void BeforeUpdate()
    {
        RoutePointer();
        RouteNavigation();
        Debug.BeginFrame(_pointer, _pointerWasDown, _pressPosition);
        _pointerWasDown = _pointer.Down;
    }

    private void RoutePointer()
    {
        var p = _pointer;
        bool pressed = p.Down && !_pointerWasDown;
        bool released = !p.Down && _pointerWasDown;
        if (pressed) _pressPosition = p.Position;

        Selectable? hit;
        if (Debug.Covers(p.Position))
        {
            hit = null;
            PointerOverUI = true;
        }
        else
        {
            hit = Raycast(p.Position, out var graphic);
            PointerOverUI = graphic != null;
        }

        if (Hovered != null && Hovered != hit) Hovered.Hovered = false;
        Hovered = hit;
        if (hit != null) hit.Hovered = true;

        if (pressed && hit != null)
        {
            _pressTarget = hit;
            hit.PressedDown = true;
            Focused = hit;
            hit.OnPointerDown(p.Position);
        }
        else if (p.Down && _pressTarget != null && !pressed)
        {
            _pressTarget.OnPointerDrag(p.Position);
        }

        if (released && _pressTarget != null)
        {
            var target = _pressTarget;
            _pressTarget = null;
            target.PressedDown = false;
            if (hit == target && target.IsInteractable()) target.OnPointerClick();
        }
    }

    /// <summary>
    /// The selectable the pointer reaches at a screen point: the topmost element that catches
    /// the pointer decides, and it gives its button only when that button and every canvas
    /// group above it are interactable. <paramref name="graphic"/> is the element hit, if any.
    /// </summary>
    public Selectable? Raycast(Vector2 position, out Graphic? graphic)
    {
        for (int c = _canvases.Count - 1; c >= 0; c--)
        {
            var targets = _canvases[c].HitTargets;
            for (int i = targets.Count - 1; i >= 0; i--)
            {
                var t = targets[i];
                if (!t.Rect.Contains(position)) continue;
                if (t.Graphic.IsDestroyed || !t.Graphic.IsActiveAndEnabled || !t.Graphic.RaycastTarget) continue;
                graphic = t.Graphic;
                var s = t.Selectable;
                if (s == null || s.IsDestroyed || !t.GroupsInteractable || !s.IsInteractable()) return null;
                return s;
            }
        }
        graphic = null;
        return null;
    }

    private void RouteNavigation()
    {
        var moves = _navigation;
        _navigation = UINavigation.None;
        if (moves == UINavigation.None) return;
        if (Focused != null && (Focused.IsDestroyed || !Focused.IsInteractable() || !IsLaidOut(Focused))) Focused = null;
        if (Focused == null)
        {
            Focused = FirstFocusable();
            return; // the first move only shows where focus is
        }
        if ((moves & UINavigation.Left) != 0 && !Focused.OnMoveHorizontal(-1)) MoveFocus(new Vector2(-1f, 0f));
        if ((moves & UINavigation.Right) != 0 && !Focused.OnMoveHorizontal(1)) MoveFocus(new Vector2(1f, 0f));
        if ((moves & UINavigation.Up) != 0) MoveFocus(new Vector2(0f, -1f));
        if ((moves & UINavigation.Down) != 0) MoveFocus(new Vector2(0f, 1f));
        if ((moves & UINavigation.Submit) != 0 && Focused != null && Focused.IsInteractable()) Focused.OnSubmit();
    }

    private bool IsLaidOut(Selectable s)
        => s.TryGetComponent<RectTransform>(out var rt) && rt.LayoutFrame >= World.Clock.FrameCount - 1;

    /// <summary>The interactable selectable nearest the top-left of the screen (reading order).</summary>
    public Selectable? FirstFocusable()
    {
        Selectable? best = null;
        float bestY = float.MaxValue, bestX = float.MaxValue;
        foreach (var s in _selectables)
        {
            if (!s.IsInteractable() || !IsLaidOut(s)) continue;
            var r = s.GetComponent<RectTransform>()!.ScreenRect;
            if (r.Y < bestY - 0.5f || (MathF.Abs(r.Y - bestY) <= 0.5f && r.X < bestX))
            {
                best = s; bestY = r.Y; bestX = r.X;
            }
        }
        return best;
    }

    /// <summary>Moves focus to the nearest interactable selectable in a screen direction; stays put when there is none.</summary>
    public void MoveFocus(Vector2 direction)
    {
        if (Focused == null || !Focused.TryGetComponent<RectTransform>(out var from)) return;
        var origin = from.ScreenRect.Center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in _selectables)
        {
            if (s == Focused || !s.IsInteractable() || !IsLaidOut(s)) continue;
            var d = s.GetComponent<RectTransform>()!.ScreenRect.Center - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 1e-3f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + across * 2f; // prefer what lies straight ahead
            if (score < bestScore) { bestScore = score; best = s; }
        }
        if (best != null) Focused = best;
    }

    // ---- Layout -------------------------------------------------------------------------

    protected internal override void LateEffects() => Layout();

    /// <summary>Lays out every canvas and rebuilds its draw list (the host may call it after resizing).</summary>
    public void Layout()
    {
        foreach (var s in _selectables)
        {
            // The graphic may be added after the selectable; look for it until found.
            s.TargetGraphic ??= s.GetComponent<Graphic>();
            if (s.TargetGraphic != null) s.TargetGraphic.Tint = s.Colors.For(s.State);
        }

        int frame = World.Clock.FrameCount;
        foreach (var canvas in _canvases)
        {
            canvas.Items.Clear();
            canvas.HitTargets.Clear();
            if (IsNested(canvas)) continue;
            float scale = canvas.ComputeScaleFactor(ScreenSize);
            canvas.SetScale(scale);
            var root = new UIRect(0f, 0f, ScreenSize.X / scale, ScreenSize.Y / scale);
            var ctx = new LayoutContext(canvas, scale, frame);
            Visit(ref ctx, canvas.Transform, root, 1f, true, true, null, 0f, isRoot: true);
        }
    }

    private static bool IsNested(Canvas c)
    {
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.TryGetComponent<Canvas>(out var outer) && outer.IsActiveAndEnabled) return true;
        return false;
    }

    private readonly struct LayoutContext(Canvas canvas, float scale, int frame)
    {
        public readonly Canvas Canvas = canvas;
        public readonly float Scale = scale;
        public readonly int Frame = frame;
    }

    private static void Visit(ref LayoutContext ctx, Transform t, UIRect parent, float alpha, bool blocks, bool interactable,
        Selectable? selectable, float rotation, bool isRoot)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var rect = parent;
        RectTransform? rt = null;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RectTransform r: rt = r; break;
                case CanvasGroup g:
                    alpha *= g.Alpha;
                    blocks &= g.BlocksRaycasts;
                    interactable &= g.Interactable;
                    break;
                case Selectable s when s.IsActiveAndEnabled: selectable = s; break;
            }
        }
        if (rt != null && !isRoot) rect = rt.ComputeRect(parent);
        if (!isRoot) rotation += t.LocalEulerAngles.Z;
        float k = ctx.Scale;
        var screen = new UIRect(rect.X * k, rect.Y * k, rect.Width * k, rect.Height * k);
        var pivot = rt != null ? screen.Min + rt.Pivot * screen.Size : screen.Center;
        if (rt != null)
        {
            rt.ScreenRect = screen;
            rt.LayoutFrame = ctx.Frame;
        }

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            var color = g.Color * g.Tint;
            color = color.WithAlpha(color.A * alpha);
            if (color.A > 0.001f)
            {
                if (g is Image img) EmitImage(ctx, img, screen, color, rotation, pivot);
                else if (g is Text txt) EmitText(ctx, txt, screen, color, rotation, pivot);
            }
            if (g.RaycastTarget && blocks)
                ctx.Canvas.HitTargets.Add(new UIHitTarget(screen, g, selectable, interactable));
        }

        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++)
            Visit(ref ctx, children[i], rect, alpha, blocks, interactable, selectable, rotation, isRoot: false);
    }

    private static void EmitImage(in LayoutContext ctx, Image img, UIRect screen, Color color, float rotation, Vector2 pivot)
    {
        var method = img.FillMethod;
        var visible = Image.CutFill(screen, method, img.FillOrigin, img.FillAmount);
        if (visible.Width <= 0f || visible.Height <= 0f) return;
        if (method == FillMethod.Radial360 && img.FillAmount <= 0f) return;
        ctx.Canvas.Items.Add(new UIDrawItem
        {
            Kind = UIDrawKind.Image,
            Rect = visible,
            ElementRect = screen,
            Color = color,
            RotationDegrees = rotation,
            Pivot = pivot,
            Shape = img.Shape,
            CornerRadius = img.CornerRadius * ctx.Scale,
            Icon = img.Icon,
            FillMethod = method,
            FillAmount = method == FillMethod.None ? 1f : img.FillAmount,
            FillOrigin = img.FillOrigin,
            FillClockwise = img.FillClockwise,
            Source = img,
        });
    }

    private static void EmitText(in LayoutContext ctx, Text txt, UIRect screen, Color color, float rotation, Vector2 pivot)
    {
        if (txt.Value.Length == 0) return;
        float size = txt.FontSize * ctx.Scale;
        var lines = txt.GetLines(screen.Width, size);
        float lineHeight = size * Text.LineHeightFactor;
        float total = lines.Count * lineHeight;
        float y = screen.Y;
        switch (txt.Alignment)
        {
            case TextAlignment.MiddleLeft or TextAlignment.MiddleCenter or TextAlignment.MiddleRight:
                y += (screen.Height - total) * 0.5f; break;
            case TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight:
                y += screen.Height - total; break;
        }
        for (int i = 0; i < lines.Count; i++)
        {
            ctx.Canvas.Items.Add(new UIDrawItem
            {
                Kind = UIDrawKind.Text,
                Rect = new UIRect(screen.X, y + i * lineHeight, screen.Width, lineHeight),
                ElementRect = screen,
                Color = color,
                RotationDegrees = rotation,
                Pivot = pivot,
                Text = lines[i],
                FontSize = size,
                Alignment = txt.Alignment,
                Source = txt,
            });
        }
    }
}
