using System.Numerics;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;

namespace Pebblewick.Game.Mission;

/// <summary>
/// A small HUD marker over the current objective (the guidance line's target) with the
/// distance to it; when the objective is off screen or behind the camera the marker stays at
/// the screen's edge on the side to turn to, its arrow pointing there.
/// </summary>
public class ObjectiveMarker : Behaviour
{
    public const string Down = "v", Up = "^", Left = "<", Right = ">";

    /// <summary>The marker itself, a child of a full-screen element of <see cref="Canvas"/>.</summary>
    public RectTransform? Marker;
    public Text? Arrow;
    public Text? Distance;
    public Canvas? Canvas;
    /// <summary>How high above the objective's origin the marker points, metres.</summary>
    public float HeightOffset = 3f;
    /// <summary>Distance of the marker's centre from the screen's edge, canvas units.</summary>
    public float EdgeMargin = 70f;
    /// <summary>Closer than this (metres) the marker hides: the player is there.</summary>
    public float HideWithin = 2.5f;
    /// <summary>Seconds between two looks for the current objective and the player.</summary>
    public float LookupSeconds = 0.5f;

    private Transform? _target;
    private Transform? _player;
    private float _nextLookup;
    private int _shownMetres = -1;
    private static readonly string[] s_metres = new string[1000];

    /// <summary>Where the marker is, in screen pixels, and whether it sits at the edge (for tests and the HUD).</summary>
    public Vector2 ScreenPosition { get; private set; }
    public bool AtEdge { get; private set; }
    public bool Showing => Marker != null && Marker.SceneObject.ActiveSelf;

    public Transform? Target => _target;

    protected override void LateUpdate()
    {
        // Looked up on a timer only (a walk over the scene), also while there is no objective.
        _nextLookup -= Time.UnscaledDeltaTime;
        if (_nextLookup <= 0f || (_target != null && !Usable(_target)))
        {
            _nextLookup = LookupSeconds;
            var found = World.FindFirst<PathTarget>();
            _target = found?.Transform;
            if (!Usable(_player)) _player = World.FindWithTag(Tags.Player)?.Transform;
        }
        var cam = Camera.Main;
        if (Marker == null || cam == null || !Usable(_target))
        {
            Show(false);
            return;
        }
        var aim = _target!.Position + new Vector3(0f, HeightOffset, 0f);
        var from = _player != null && Usable(_player) ? _player.Position : cam.Transform.Position;
        float metres = Vector3.Distance(from, _target.Position);
        if (metres < HideWithin)
        {
            Show(false);
            return;
        }
        Show(true);
        Place(cam, aim);
        SetDistance((int)MathF.Round(metres));
    }

    private void Place(Camera cam, Vector3 aim)
    {
        var screen = cam.PixelSize;
        float scale = Canvas != null && Canvas.ScaleFactor > 0f ? Canvas.ScaleFactor : 1f;
        float margin = EdgeMargin * scale;
        var (pixel, inFront) = cam.WorldToScreenPoint(aim);
        bool inside = inFront && pixel.X >= margin && pixel.X <= screen.X - margin && pixel.Y >= margin && pixel.Y <= screen.Y - margin;
        string arrow = Down;
        if (!inside)
        {
            // The way to turn: the objective's direction in the camera's frame, flattened onto the screen.
            var local = cam.Transform.InverseTransformPoint(aim);
            // Behind the camera: at the side to turn toward, halfway up.
            var dir = local.Z > 0f ? new Vector2(local.X, -local.Y) : new Vector2(local.X < 0f ? -1f : 1f, 0f);
            if (dir.LengthSquared() < 1e-8f) dir = new Vector2(1f, 0f);
            var half = screen * 0.5f - new Vector2(margin);
            float tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
            float ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
            float t = MathF.Min(tx, ty);
            pixel = screen * 0.5f + dir * t;
            arrow = tx <= ty ? (dir.X < 0f ? Left : Right) : (dir.Y < 0f ? Up : Down);
        }
        ScreenPosition = pixel;
        AtEdge = !inside;
        Marker!.AnchoredPosition = pixel / scale;
        if (Arrow != null && !ReferenceEquals(Arrow.Value, arrow)) Arrow.Value = arrow;
    }

    private void SetDistance(int metres)
    {
        if (Distance == null || metres == _shownMetres) return;
        _shownMetres = metres;
        Distance.Value = metres < s_metres.Length ? (s_metres[metres] ??= metres + " m") : metres + " m";
    }

    private void Show(bool on)
    {
        if (Marker != null && Marker.SceneObject.ActiveSelf != on) Marker.SceneObject.SetActive(on);
    }

    private static bool Usable(Transform? t) => t != null && !t.SceneObject.IsDestroyed && t.SceneObject.ActiveInHierarchy;
}
