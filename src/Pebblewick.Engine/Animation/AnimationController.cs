using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Animation;

/// <summary>
/// Plays a controller definition on the rig of its object: parameters, layered state machines,
/// cross-fades, root motion, state behaviours and clip events. Evaluated by <see cref="AnimationSystem"/>.
/// </summary>
public sealed partial class AnimationController : Behaviour
{
    private enum CallKind : byte { Enter, Update, Exit }

    private readonly record struct BehaviourCall(CallKind Kind, int Layer, int State, AnimationStateInfo Info);

    private readonly record struct PendingEvent(AnimationClip Clip, int Index);

    private readonly record struct DriverClip(AnimationClip Clip, float Time, float Weight);

    /// <summary>Most clips outside drivers may lay over one evaluation.</summary>
    public const int MaxDriverClips = 4;

    private readonly DriverClip[] _drivers = new DriverClip[MaxDriverClips];
    private int _driverCount;

    private AnimationControllerDefinition? _definition;
    private AnimationControllerDefinition? _boundDefinition;
    private Avatar? _avatar;
    private Rig? _rig;
    private bool _bound;
    private bool _layersStarted;

    private float[] _values = Array.Empty<float>();
    private float[] _velocities = Array.Empty<float>();
    private LayerPlayback[] _layers = Array.Empty<LayerPlayback>();
    private StateBehaviour[][][] _behaviours = Array.Empty<StateBehaviour[][]>();
    private readonly List<BehaviourCall> _calls = new();
    private readonly List<PendingEvent> _events = new();
    private readonly Pose _result = new();
    private readonly Pose _stateB = new();
    private readonly Pose _treeScratch = new();
    private HashSet<string>? _warned;

    /// <summary>Playback rate of every layer.</summary>
    public float Speed = 1f;

    public AnimationUpdateMode UpdateMode = AnimationUpdateMode.Normal;

    /// <summary>Applies the root motion to the transform, unless a component of the object takes it in OnAnimatorMove.</summary>
    public bool ApplyRootMotion;

    /// <summary>Keep states when disabled; otherwise every layer restarts in its default state when enabled again.</summary>
    public bool KeepStateOnDisable;

    /// <summary>World-space root movement of the last evaluation.</summary>
    public Vector3 DeltaPosition { get; private set; }

    /// <summary>Root turn of the last evaluation.</summary>
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Seconds of the last evaluation.</summary>
    public float LastDeltaTime { get; private set; }

    /// <summary>Root velocity of the last evaluation, units per second.</summary>
    public Vector3 Velocity => LastDeltaTime > 0f ? DeltaPosition / LastDeltaTime : Vector3.Zero;

    /// <summary>
    /// The state machines. Null stops evaluation and holds the current pose (a timeline drives the
    /// character); giving the same definition back keeps the parameter values.
    /// </summary>
    public AnimationControllerDefinition? Definition
    {
        get => _definition;
        set
        {
            if (value == _definition) return;
            _definition = value;
            _bound = false;
            _layersStarted = false;
            DeltaPosition = Vector3.Zero;
            DeltaRotation = Quaternion.Identity;
        }
    }

    /// <summary>The bone mapping; swapping it rebinds the rig and keeps states and parameters.</summary>
    public Avatar? Avatar
    {
        get => _avatar;
        set
        {
            _avatar = value;
            _rig = null;
            _bound = false;
        }
    }

    /// <summary>The bound rig (bound on first use).</summary>
    public Rig Rig => _rig ??= new Rig(Transform, _avatar, _bindPoses);

    // Every model's bones keep the rest pose they had when first bound, through avatar swaps.
    private readonly Dictionary<Transform, (Vector3 Position, Quaternion Rotation)> _bindPoses = new();

    public bool HasDefinition => _definition != null;

    public int LayerCount => _definition?.Layers.Count ?? 0;

    /// <summary>Finds bones again (after a model was rebuilt under the object: its new bones give their rest pose).</summary>
    public void Rebind()
    {
        _rig = null;
        _bound = false;
        List<Transform>? gone = null;
        foreach (var t in _bindPoses.Keys)
            if (t.SceneObject.IsDestroyed) (gone ??= new()).Add(t);
        if (gone != null)
            foreach (var t in gone) _bindPoses.Remove(t);
    }

    public Transform? GetBoneTransform(HumanBone bone) => Rig.GetBoneTransform(bone);

    protected internal override void OnEnable()
    {
        World.GetSystem<AnimationSystem>().Register(this);
        if (!KeepStateOnDisable) _layersStarted = false;
    }

    protected internal override void OnDisable()
    {
        if (World.TryGetSystem<AnimationSystem>(out var system)) system.Unregister(this);
    }

    // ---- Binding ------------------------------------------------------------------------

    /// <summary>Parameters, layers and behaviour copies of the definition; needs no bones.</summary>
    private void EnsureDefinition()
    {
        var def = _definition;
        if (def == null || def == _boundDefinition) return;
        def.Freeze();
        _boundDefinition = def;
        _bound = false;
        int n = def.Parameters.Count;
        _values = new float[n];
        _velocities = new float[n];
        for (int i = 0; i < n; i++) _values[i] = def.Parameters[i].DefaultValue;
        _behaviours = new StateBehaviour[def.Layers.Count][][];
        for (int li = 0; li < def.Layers.Count; li++)
        {
            var states = def.Layers[li].States;
            _behaviours[li] = new StateBehaviour[states.Count][];
            for (int si = 0; si < states.Count; si++)
            {
                var protos = states[si].Behaviours;
                var copies = new StateBehaviour[protos.Count];
                for (int b = 0; b < protos.Count; b++) copies[b] = protos[b].Clone();
                _behaviours[li][si] = copies;
            }
        }
        _layers = new LayerPlayback[def.Layers.Count];
        for (int li = 0; li < _layers.Length; li++) _layers[li] = new LayerPlayback { Weight = li == 0 ? 1f : def.Layers[li].DefaultWeight };
        _layersStarted = false;
    }

    /// <summary>
    /// The definition and the rig: bones are looked up on the first evaluation, so a model may be
    /// built after the controller is added (call <see cref="Rebind"/> after rebuilding one later).
    /// </summary>
    private void EnsureBound()
    {
        EnsureDefinition();
        if (_bound) return;
        var def = _definition;
        if (def == null) return;
        _bound = true;
        var rig = Rig;
        foreach (var clip in def.Clips) rig.MapOf(clip);
        for (int li = 1; li < _layers.Length; li++) _layers[li].Mask = LayerMask(def.Layers[li], rig);
        rig.LoadRest(_result);
        foreach (var l in _layers)
        {
            rig.LoadRest(l.Output);
            l.Frozen.EnsureSize(rig.Count);
        }
    }

    /// <summary>An upper layer changes only the bones its own clips drive (and its mask allows).</summary>
    private static bool[] LayerMask(ControllerLayer layer, Rig rig)
    {
        var mask = new bool[rig.Count];
        bool[]? allowed = null;
        if (layer.BoneMask != null)
        {
            allowed = new bool[rig.Count];
            foreach (var name in layer.BoneMask)
            {
                int b = rig.Resolve(name);
                if (b >= 0 && b < allowed.Length) allowed[b] = true;
            }
        }
        foreach (var s in layer.States)
        {
            switch (s.Motion)
            {
                case AnimationClip c: Mark(c); break;
                case BlendTree t:
                    for (int i = 0; i < t.Count; i++) Mark(t.Clip(i));
                    break;
            }
        }
        return mask;

        void Mark(AnimationClip clip)
        {
            foreach (int b in rig.MapOf(clip))
                if (b >= 0 && b < mask.Length && (allowed == null || allowed[b])) mask[b] = true;
        }
    }

    private void StartLayers()
    {
        _layersStarted = true;
        var def = _definition!;
        for (int li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            l.Current = def.Layers[li].DefaultStateIndex;
            l.CurrentTime = l.CurrentPrevTime = 0f;
            l.CurrentFresh = true;
            l.Next = -1;
            l.SourceFrozen = false;
            _calls.Add(new BehaviourCall(CallKind.Enter, li, l.Current, Info(li, l.Current, 0f)));
        }
    }

    // ---- Evaluation ---------------------------------------------------------------------

    /// <summary>One step of the state machines, the pose, the root motion, the state behaviours and the events.</summary>
    internal void Evaluate(float deltaTime)
    {
        LastDeltaTime = deltaTime;
        var def = _definition;
        if (def == null)
        {
            DeltaPosition = Vector3.Zero;
            DeltaRotation = Quaternion.Identity;
            for (int i = 0; i < _driverCount; i++) SampleClip(_drivers[i].Clip, _drivers[i].Time, _drivers[i].Weight);
            _driverCount = 0;
            return;
        }
        EnsureBound();
        _events.Clear();
        if (!_layersStarted) StartLayers();

        for (int li = 0; li < _layers.Length; li++) StepLayer(li, deltaTime);

        var rig = _rig!;
        for (int li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            if (li > 0 && l.Weight <= 0f) continue;
            SampleLayer(li, l.Output);
            if (li == 0) _result.CopyFrom(l.Output);
            else _result.BlendToward(l.Output, l.Weight, l.Mask);
        }
        for (int i = 0; i < _driverCount; i++) BlendDriver(_drivers[i]);
        _driverCount = 0;
        rig.Apply(_result);

        RootMotion(deltaTime);
        DispatchBehaviours();
        DispatchEvents();
    }
}
