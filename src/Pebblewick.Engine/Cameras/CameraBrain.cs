using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Cameras;

/// <summary>
/// Drives the output camera on its own object from the live virtual camera: the active one of
/// highest priority (on a tie, the one activated last). When the live camera changes it blends
/// from what was shown to the new camera with <see cref="DefaultBlend"/> (or a matching
/// <see cref="CustomBlends"/> entry). A camera deactivated mid-shot is blended away from its
/// last pose. The brain writes its own transform and the output camera's field of view.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    public BlendDefinition DefaultBlend = BlendDefinition.Default;
    public BrainUpdateMethod UpdateMethod = BrainUpdateMethod.LateUpdate;
    /// <summary>Blend with unscaled time, so blends run while the game is paused.</summary>
    public bool IgnoreTimeScale;
    /// <summary>Blends for particular pairs of cameras; first match wins.</summary>
    public List<CustomBlend> CustomBlends = new();

    private Camera? _output;
    private VirtualCamera? _live;
    private bool _hasShown;
    private CameraPose _shown;
    private ImpulseListener? _listener;

    // Blend in progress: from a camera that is still active (kept moving) or a frozen pose.
    private VirtualCamera? _blendFrom;
    private CameraPose _blendFromPose;
    private BlendDefinition _blend;
    private float _blendElapsed;
    private bool _blending;

    // A shot forced from outside (a cutscene's camera track), optionally mixed with a second.
    private VirtualCamera? _overrideA, _overrideB;
    private float _overrideWeight;

    /// <summary>Raised when the live camera changes: (new live camera, previous one).</summary>
    public event Action<VirtualCamera, VirtualCamera?>? CameraActivated;

    /// <summary>The output camera on this object.</summary>
    public Camera? OutputCamera => _output ??= GetComponent<Camera>();

    /// <summary>The live virtual camera (the target of the blend while blending).</summary>
    public VirtualCamera? ActiveVirtualCamera => _live;

    public bool IsBlending => _blending;

    /// <summary>The blend in progress (its definition as it was when the blend started).</summary>
    public BlendDefinition ActiveBlend => _blending ? _blend : default;

    /// <summary>The camera the blend in progress started from, if it is still active.</summary>
    public VirtualCamera? BlendingFrom => _blending ? _blendFrom : null;

    /// <summary>The pose written at the last update.</summary>
    public CameraPose CurrentPose => _shown;

    protected internal override void Awake() => _output = GetComponent<Camera>();

    protected internal override void OnEnable()
    {
        _listener = GetComponent<ImpulseListener>();
        World.GetSystem<CameraSystem>().Register(this);
    }

    protected internal override void OnDisable() => World.GetSystem<CameraSystem>().Unregister(this);

    /// <summary>
    /// Shows <paramref name="a"/>, or a mix of it with <paramref name="b"/> at <paramref name="weightB"/>,
    /// whatever the priorities say, until <see cref="ClearOverride"/>.
    /// </summary>
    public void SetOverride(VirtualCamera a, VirtualCamera? b = null, float weightB = 0f)
    {
        _overrideA = a;
        _overrideB = b;
        _overrideWeight = Mathx.Clamp01(weightB);
    }

    /// <summary>Hands back to the priorities, cutting to the live camera.</summary>
    public void ClearOverride()
    {
        _overrideA = _overrideB = null;
        EndBlend();
        if (_live != null) _live.IsLive = false;
        _live = null;
    }

    /// <summary>
    /// One update of the brain; the camera system calls it at the time its update method gives.
    /// A blend advances by each update's delta, the switching update included.
    /// </summary>
    public void ManualUpdate(float deltaTime)
    {
        var system = World.GetSystem<CameraSystem>();
        if (_overrideA != null && ShowOverride(system, deltaTime)) return;

        var live = system.FindLiveCamera();
        if (live != _live) SwitchTo(live);
        if (_live == null) return;

        system.UpdateCamera(_live, deltaTime);
        _live.IsLive = true;
        var pose = _live.State;
        if (_blending)
        {
            _blendElapsed += deltaTime;
            // Frame deltas summed in floats fall a hair short of the duration; that last hair is no frame.
            if (_blendElapsed >= _blend.Time - 1e-4f) EndBlend();
            else
            {
                if (_blendFrom != null)
                {
                    if (_blendFrom.Registered)
                    {
                        system.UpdateCamera(_blendFrom, deltaTime);
                        _blendFromPose = _blendFrom.State;
                    }
                    else _blendFrom = null; // deactivated mid-blend: hold its last pose
                }
                pose = CameraPose.Lerp(_blendFromPose, pose, _blend.Evaluate(_blendElapsed / _blend.Time));
            }
        }
        Show(pose, system);
    }

    private void SwitchTo(VirtualCamera? next)
    {
        var previous = _live;
        bool wasBlending = _blending;
        EndBlend();
        if (previous != null) previous.IsLive = false;
        _live = next;
        if (next == null) return;

        var def = BlendFor(previous, next);
        if (_hasShown && previous != null && !def.IsCut)
        {
            // Blend from exactly what is on screen. A camera left cleanly that is still active
            // keeps moving during the blend; one left mid-blend, or deactivated, is a still pose.
            _blendFromPose = _shown;
            _blend = def;
            _blendElapsed = 0f;
            _blending = true;
            if (previous.Registered && !wasBlending && previous != next)
            {
                _blendFrom = previous;
                previous.IsLive = true;
            }
        }
        CameraActivated?.Invoke(next, previous);
    }

    private void EndBlend()
    {
        _blending = false;
        if (_blendFrom != null && _blendFrom != _live) _blendFrom.IsLive = false;
        _blendFrom = null;
    }

    private BlendDefinition BlendFor(VirtualCamera? from, VirtualCamera to)
    {
        for (int i = 0; i < CustomBlends.Count; i++)
            if (CustomBlends[i].Matches(from, to)) return CustomBlends[i].Blend;
        return DefaultBlend;
    }

    private bool ShowOverride(CameraSystem system, float deltaTime)
    {
        if (!_overrideA!.Registered && (_overrideB == null || !_overrideB.Registered)) return false;
        CameraPose pose;
        if (_overrideA.Registered)
        {
            system.UpdateCamera(_overrideA, deltaTime);
            pose = _overrideA.State;
            if (_overrideB != null && _overrideB.Registered && _overrideWeight > 0f)
            {
                system.UpdateCamera(_overrideB, deltaTime);
                pose = CameraPose.Lerp(pose, _overrideB.State, _overrideWeight);
            }
        }
        else
        {
            system.UpdateCamera(_overrideB!, deltaTime);
            pose = _overrideB!.State;
        }
        Show(pose, system);
        return true;
    }

    private void Show(CameraPose pose, CameraSystem system)
    {
        if (_listener != null && _listener.IsActiveAndEnabled) pose = _listener.Apply(pose, system);
        _shown = pose;
        _hasShown = true;
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        var output = OutputCamera;
        if (output != null) output.FieldOfView = pose.FieldOfView;
    }
}
