using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Pebblewick.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Pebblewick.Engine.Physics;

/// <summary>
/// The rigid-body simulation of one world. Jitter2 solves contacts between non-trigger
/// colliders; ray casts, sphere queries and triggers run on our own tree of every enabled
/// collider. Each fixed step: follow transforms moved by code, apply forces and drag, step
/// Jitter2, write poses back, then find trigger overlaps and send enter and exit.
/// </summary>
public sealed class PhysicsWorld : WorldSystem, IWorldQueries
{
    private readonly World _jitter;
    private readonly List<Collider> _colliders = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly QueryTree _staticTree = new();
    private readonly QueryTree _movingTree = new();
    private readonly TriggerTracker _triggers = new();
    private bool _staticTreeDirty, _movingTreeDirty, _ownersDirty, _structureDirty;
    private int _nextColliderId = 1;
    private int _epoch, _syncedEpoch = -1;

    public PhysicsWorld()
    {
        _jitter = new World();
        _jitter.Gravity = new JVector(0f, -9.81f, 0f);
        // Jitter2 stores its broadphase pairs in a hash set seeded per process, so new contacts are
        // found, and by default solved, in an order that changes from process to process; the
        // deterministic mode solves them in a repeatable order, so a seed replays the same game.
        _jitter.SolveMode = SolveMode.Deterministic;
        _jitter.CcdIterations = 2; // two passes catch a bounce into a corner; Jitter2 defaults to 4
    }

    /// <summary>Runs its fixed step before other systems', so they see this step's poses and contacts.</summary>
    public override int Order => SystemOrder.Physics;

    /// <summary>The Jitter2 world underneath, for benchmarks and engine code that needs more than the wrapper offers.</summary>
    public World Jitter => _jitter;

    public Vector3 Gravity
    {
        get => Jx.V(_jitter.Gravity);
        set => _jitter.Gravity = Jx.J(value);
    }

    /// <summary>Whether queries that say <see cref="QueryTriggerInteraction.UseGlobal"/> find triggers.</summary>
    public bool QueriesHitTriggers = true;

    /// <summary>
    /// Keeps fast bodies out of walls and fast movers from skipping triggers: a body that moves farther
    /// than half its thinnest collider in a step (or asks for <see cref="RigidBody.ContinuousCollision"/>)
    /// gets Jitter2's continuous contacts for that step, and triggers test each body's path since the
    /// last step, not only where it ends. Off, every step is discrete.
    /// </summary>
    public bool ContinuousCollision = true;

    /// <summary>
    /// Jitter2's collision discovery passes per step for continuous contacts (default 2): one finds the
    /// first wall in a path, the second what the bounce off it meets (a ball into a corner); each pass
    /// costs time with many fast bodies (docs/performance.md).
    /// </summary>
    public int ContinuousPasses
    {
        get => _jitter.CcdIterations;
        set => _jitter.CcdIterations = Math.Max(1, value);
    }

    /// <summary>When set, every query first picks up transforms moved since the last sync (slower). Otherwise
    /// queries see poses as of the last fixed step or frame phase, plus every enable, disable and shape change.</summary>
    public bool AutoSyncTransforms;

    public int ColliderCount => _colliders.Count;
    public int BodyCount => _bodies.Count;

    /// <summary>The registered bodies, in registration order.</summary>
    public IReadOnlyList<RigidBody> Bodies => _bodies;

    // ---- Registration -------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.Index >= 0) return;
        c.System = this;
        if (c.Id == 0) c.Id = _nextColliderId++;
        c.Index = _colliders.Count;
        _colliders.Add(c);
        c.ShapeDirty = true;
        c.SeenVersion = int.MinValue;
        c.HasSweptFrom = false;
        _staticTreeDirty = _movingTreeDirty = _staticSetChanged = _movingSetChanged = true;
        _ownersDirty = true;
        _structureDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.Index < 0) return;
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[c.Index] = moved;
        moved.Index = c.Index;
        _colliders.RemoveAt(last);
        c.Index = -1;
        SetOwner(c, null);
        RemoveStaticBody(c);
        _staticTreeDirty = _movingTreeDirty = _staticSetChanged = _movingSetChanged = true;
        _structureDirty = true;
    }

    internal void Register(RigidBody b)
    {
        if (b.Index >= 0) return;
        b.System = this;
        b.Index = _bodies.Count;
        _bodies.Add(b);
        var body = _jitter.CreateRigidBody();
        body.Tag = b;
        body.Damping = (0f, 0f); // drag is ours, in 1/s rather than per step
        var t = b.Transform;
        body.Position = Jx.J(t.Position);
        body.Orientation = Jx.J(t.Rotation);
        b.Body = body;
        b.SeenVersion = t.Version;
        b.PrevPosition = b.CurrPosition = t.Position;
        b.PrevRotation = b.CurrRotation = t.Rotation;
        b.PushInitialState();
        b.ShapesDirty = true;
        _ownersDirty = true;
        _structureDirty = true;
    }

    internal void Unregister(RigidBody b)
    {
        if (b.Index < 0) return;
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[b.Index] = moved;
        moved.Index = b.Index;
        _bodies.RemoveAt(last);
        b.Index = -1;
        for (int i = b.Colliders.Count - 1; i >= 0; i--) SetOwner(b.Colliders[i], null);
        if (b.Body != null) _jitter.Remove(b.Body);
        b.Body = null;
        _ownersDirty = true;
        _structureDirty = true;
    }

    internal void OnColliderChanged(Collider c) => _structureDirty = true;

    /// <summary>The nearest live rigid body on the collider's object or above it.</summary>
    internal static RigidBody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody rb && !rb.Destroyed && (rb.Index >= 0 || c.Index < 0)) return rb;
        }
        return null;
    }

    internal void EnsureOwners()
    {
        if (!_ownersDirty) return;
        _ownersDirty = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var o = FindOwner(c);
            if (o != c.Owner) SetOwner(c, o);
        }
    }

    private void SetOwner(Collider c, RigidBody? owner)
    {
        if (c.Owner == owner) return;
        if (c.Owner != null)
        {
            c.Owner.Colliders.Remove(c);
            c.Owner.ShapesDirty = true;
        }
        c.BodyShape = null;
        c.Owner = owner;
        if (owner != null)
        {
            RemoveStaticBody(c);
            owner.Colliders.Add(c);
            owner.ShapesDirty = true;
        }
        c.ShapeDirty = true;
        _staticTreeDirty = _movingTreeDirty = _staticSetChanged = _movingSetChanged = true;
        _structureDirty = true;
    }

    private void RemoveStaticBody(Collider c)
    {
        if (c.StaticBody == null) return;
        _jitter.Remove(c.StaticBody);
        c.StaticBody = null;
    }

    // ---- Sync ---------------------------------------------------------------------------

    /// <summary>Brings bodies, shapes and the query trees in line with the scene (moved transforms, changed colliders).</summary>
    public void SyncTransforms()
    {
        _structureDirty = false;
        _syncedEpoch = _epoch;
        SyncBodies();
        EnsureOwners();
        SyncColliders();
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].ShapesDirty) RebuildShapes(_bodies[i]);
        RebuildTrees();
    }

    internal void EnsureSynced()
    {
        if (_structureDirty || _epoch != _syncedEpoch || AutoSyncTransforms) SyncTransforms();
    }

    private void SyncBodies()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var t = b.Transform;
            if (t.Version == b.SeenVersion) continue;
            // Code moved the object (or one of its parents): the body jumps there.
            var body = b.Body!;
            var p = t.Position;
            var q = t.Rotation;
            body.Position = Jx.J(p);
            body.Orientation = Jx.J(q);
            b.PrevPosition = b.CurrPosition = p;
            b.PrevRotation = b.CurrRotation = q;
            b.SeenVersion = t.Version;
            if (!b.IsKinematic) body.SetActivationState(true);
        }
    }

    private void SyncColliders()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            int bit = 1 << c.SceneObject.Layer;
            if (bit != c.LayerBit)
            {
                c.LayerBit = bit;
                if (c.Owner == null) _staticTreeDirty = true;
                else _movingTreeDirty = true;
            }
            int v = c.Transform.Version;
            if (v == c.SeenVersion && !c.ShapeDirty) continue;
            if (v != c.SeenVersion)
            {
                c.SeenVersion = v;
                var o = FindOwner(c); // a re-parenting may have moved it to another body
                if (o != c.Owner) SetOwner(c, o);
            }
            bool resized = c.Refresh();
            if (!c.HasSweptFrom) { c.SweptFrom = c.WPos; c.HasSweptFrom = true; } // a path starts where a collider first stands
            bool shapeChanged = resized || c.ShapeDirty || c.QueryShape == null;
            if (shapeChanged) c.QueryShape = c.CreateShape();
            c.ShapeDirty = false;
            var owner = c.Owner;
            if (owner == null)
            {
                _staticTreeDirty = true;
                if (c.IsTrigger) { RemoveStaticBody(c); continue; }
                if (c.StaticBody == null || shapeChanged)
                {
                    RemoveStaticBody(c);
                    var sb = _jitter.CreateRigidBody();
                    sb.AddShape(c.CreateShape());
                    sb.MotionType = MotionType.Static;
                    sb.Tag = c;
                    c.StaticBody = sb;
                }
                c.StaticBody.Position = Jx.J(c.WPos);
                c.StaticBody.Orientation = Jx.J(c.WRot);
            }
            else
            {
                _movingTreeDirty = true;
                var bt = owner.Transform;
                var inv = Quaternion.Conjugate(bt.Rotation);
                var relPos = Vector3.Transform(c.WPos - bt.Position, inv);
                var relRot = Quaternion.Normalize(inv * c.WRot);
                if (shapeChanged || Vector3.DistanceSquared(relPos, c.RelPos) > 1e-10f || MathF.Abs(Quaternion.Dot(relRot, c.RelRot)) < 1f - 1e-6f)
                {
                    c.RelPos = relPos;
                    c.RelRot = relRot;
                    // A trigger adds no shape to its body, so an animated one (a foot) needs no rebuild.
                    if (!c.IsTrigger || shapeChanged) owner.ShapesDirty = true;
                }
            }
        }
    }

    private void RebuildShapes(RigidBody b)
    {
        b.ShapesDirty = false;
        var body = b.Body;
        if (body == null) return;
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        b.Thinnest = float.PositiveInfinity;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            if (c.IsTrigger) { c.BodyShape = null; continue; }
            b.Thinnest = MathF.Min(b.Thinnest, c.InscribedRadius);
            RigidBodyShape s = c.CreateShape();
            if (c.RelPos != Vector3.Zero || c.RelRot != Quaternion.Identity)
                s = new TransformedShape(s, Jx.J(c.RelPos), JMatrix.CreateFromQuaternion(Jx.J(c.RelRot)));
            c.BodyShape = s;
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
        }
        body.SetMassInertia(b.Mass);
        if (!b.IsKinematic) body.SetActivationState(true);
    }

    /// <summary>
    /// Steps between full rebuilds of a query tree while only poses change; in between the tree
    /// is refitted (its shape kept, its boxes grown), which is far cheaper for moving bodies and
    /// for static colliders that code moves every frame.
    /// </summary>
    public int TreeRebuildInterval = 30;

    private bool _staticSetChanged = true, _movingSetChanged = true;
    private int _staticRefits, _movingRefits;

    private void RebuildTrees()
    {
        UpdateTree(_staticTree, ref _staticTreeDirty, ref _staticSetChanged, ref _staticRefits, statics: true);
        UpdateTree(_movingTree, ref _movingTreeDirty, ref _movingSetChanged, ref _movingRefits, statics: false);
    }

    private void UpdateTree(QueryTree tree, ref bool dirty, ref bool setChanged, ref int refits, bool statics)
    {
        if (!dirty) return;
        dirty = false;
        if (!setChanged && refits < TreeRebuildInterval)
        {
            tree.Refit();
            refits++;
            return;
        }
        setChanged = false;
        refits = 0;
        tree.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if ((c.Owner == null) == statics) tree.Add(c);
        }
        tree.Build();
    }

    // ---- Frame phases -------------------------------------------------------------------

    protected internal override void BeginFrame() => _epoch++;
    protected internal override void BeforeUpdate() => _epoch++;
    protected internal override void AfterRoutines() => _epoch++;
    protected internal override void AfterLateUpdate() => _epoch++;
    protected internal override void EndFrame() => _epoch++;

    protected internal override void FixedStep()
    {
        float dt = World.Clock.FixedDeltaTime;
        Step(dt);
    }

    /// <summary>One simulation step of <paramref name="dt"/> seconds with its trigger pass.</summary>
    public void Step(float dt)
    {
        SyncTransforms();
        for (int i = 0; i < _bodies.Count; i++) PreStep(_bodies[i], dt, ContinuousCollision);
        _jitter.Step(dt, false);
        for (int i = 0; i < _bodies.Count; i++) PostStep(_bodies[i]);
        SyncColliders();
        RebuildTrees();
        _triggers.Update(this, _colliders, ContinuousCollision);
        _epoch++;
    }

    private static void PreStep(RigidBody b, float dt, bool continuous)
    {
        var body = b.Body!;
        if (continuous || body.EnableCcd) Continuous(b, body, dt, continuous);
        if (b.IsKinematic)
        {
            // A kinematic body reaches its target within the step by velocity, so it pushes what it meets.
            body.Velocity = b.HasMoveTarget ? Jx.J((b.MoveTarget - Jx.V(body.Position)) / dt) : JVector.Zero;
            if (b.HasRotateTarget)
            {
                var dq = Quaternion.Normalize(b.RotateTarget * Quaternion.Conjugate(Jx.Q(body.Orientation)));
                if (dq.W < 0f) dq = -dq;
                float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
                float s = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
                var axis = s > 1e-6f ? new Vector3(dq.X, dq.Y, dq.Z) / s : Vector3.Zero;
                body.AngularVelocity = Jx.J(axis * (angle / dt));
            }
            else body.AngularVelocity = JVector.Zero;
            if (b.HasMoveTarget || b.HasRotateTarget) body.SetActivationState(true);
            return;
        }
        if (b.HasMoveTarget) { body.Position = Jx.J(b.MoveTarget); b.HasMoveTarget = false; }
        if (b.HasRotateTarget) { body.Orientation = Jx.J(b.RotateTarget); b.HasRotateTarget = false; }
        if (!body.IsActive) { b.ForceAccum = b.TorqueAccum = Vector3.Zero; return; }
        var v = Jx.V(body.Velocity);
        var w = Jx.V(body.AngularVelocity);
        var v0 = v;
        var w0 = w;
        if (b.ForceAccum != Vector3.Zero) { v += b.MaskLinear(b.ForceAccum * dt); b.ForceAccum = Vector3.Zero; }
        if (b.TorqueAccum != Vector3.Zero) { w += b.MaskAngular(b.TorqueAccum * dt); b.TorqueAccum = Vector3.Zero; }
        if (b.Drag > 0f) v *= 1f / (1f + b.Drag * dt);
        if (b.AngularDrag > 0f) w *= 1f / (1f + b.AngularDrag * dt);
        if (v != v0) body.Velocity = Jx.J(v);
        if (w != w0) body.AngularVelocity = Jx.J(w);
    }

    /// <summary>Continuous contacts for a body that asks for them or would move more than half its thinnest collider.</summary>
    private static void Continuous(RigidBody b, JBody body, float dt, bool allowed)
    {
        bool on = false;
        if (allowed && !b.IsKinematic && body.IsActive)
        {
            float reach = 0.5f * b.Thinnest;
            on = b.ContinuousCollision || Jx.V(body.Velocity).LengthSquared() * dt * dt > reach * reach;
        }
        if (body.EnableCcd != on) body.EnableCcd = on;
    }

    private static void PostStep(RigidBody b)
    {
        var body = b.Body!;
        if (b.IsKinematic)
        {
            if (b.HasMoveTarget) { body.Position = Jx.J(b.MoveTarget); b.HasMoveTarget = false; }
            if (b.HasRotateTarget) { body.Orientation = Jx.J(b.RotateTarget); b.HasRotateTarget = false; }
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        var p = Jx.V(body.Position);
        var q = Jx.Q(body.Orientation);
        b.PrevPosition = b.CurrPosition;
        b.PrevRotation = b.CurrRotation;
        if (p == b.CurrPosition && q == b.CurrRotation) return; // asleep or at rest: leave the transform alone
        b.CurrPosition = p;
        b.CurrRotation = q;
        var t = b.Transform;
        t.SetPositionAndRotation(p, q);
        b.SeenVersion = t.Version;
    }

    // ---- Queries ------------------------------------------------------------------------

    internal bool HitsTriggers(QueryTriggerInteraction q)
        => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    private struct NearestRay<TFilter> : ITreeVisitor where TFilter : struct, IQueryFilter
    {
        public Vector3 Origin, Dir;
        public int Mask;
        public bool Triggers;
        public float Radius; // > 0 for a sphere sweep
        public TFilter Filter;
        public RaycastHit Best;

        public void Visit(Collider c, ref float maxT)
        {
            if (c.IsTrigger && !Triggers) return; // layers were filtered by the tree
            if (!Filter.AllowTest(c)) return;
            bool hit = Radius > 0f
                ? ShapeQueries.Sweep(c, Origin, Dir, Radius, maxT, out float t, out var n)
                : ShapeQueries.Ray(c, Origin, Dir, maxT, out t, out n);
            if (!hit) return;
            var h = new RaycastHit { Collider = c, Distance = t, Normal = n, Point = Origin + Dir * t - n * Radius };
            if (!Filter.AllowHit(in h)) return; // refused: the search goes on past it
            maxT = t;
            Best = h;
        }
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
        => Cast(origin, direction, 0f, default(NoFilter), out hit, maxDistance, layerMask, triggers);

    /// <summary>The nearest hit the filter allows.</summary>
    public bool Raycast<TFilter>(Vector3 origin, Vector3 direction, TFilter filter, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
        where TFilter : struct, IQueryFilter
        => Cast(origin, direction, 0f, filter, out hit, maxDistance, layerMask, triggers);

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
        => Cast(origin, direction, MathF.Max(0f, radius), default(NoFilter), out hit, maxDistance, layerMask, triggers);

    /// <summary>The nearest sphere hit the filter allows.</summary>
    public bool SphereCast<TFilter>(Vector3 origin, float radius, Vector3 direction, TFilter filter, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
        where TFilter : struct, IQueryFilter
        => Cast(origin, direction, MathF.Max(0f, radius), filter, out hit, maxDistance, layerMask, triggers);

    private bool Cast<TFilter>(Vector3 origin, Vector3 direction, float radius, TFilter filter, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
        where TFilter : struct, IQueryFilter
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f)) return false;
        EnsureSynced();
        var v = new NearestRay<TFilter>
        {
            Origin = origin,
            Dir = direction / len,
            Mask = layerMask,
            Triggers = HitsTriggers(triggers),
            Radius = radius,
            Filter = filter,
        };
        float maxT = maxDistance;
        if (radius > 0f) SweepTrees(ref v, ref maxT);
        else
        {
            _staticTree.Ray(origin, v.Dir, layerMask, ref maxT, ref v);
            _movingTree.Ray(origin, v.Dir, layerMask, ref maxT, ref v);
        }
        if (v.Best.Collider == null) return false;
        hit = v.Best;
        return true;
    }

    bool IWorldQueries.Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask layers, out QueryHit hit)
        => ToQueryHit(Cast(origin, direction, 0f, default(NoFilter), out var h, maxDistance, layers.Value, QueryTriggerInteraction.Ignore), h, out hit);

    bool IWorldQueries.SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, LayerMask layers, out QueryHit hit)
        => ToQueryHit(Cast(origin, direction, MathF.Max(0f, radius), default(NoFilter), out var h, maxDistance, layers.Value, QueryTriggerInteraction.Ignore), h, out hit);

    private static bool ToQueryHit(bool any, in RaycastHit h, out QueryHit hit)
    {
        hit = any ? new QueryHit { Point = h.Point, Normal = h.Normal, Distance = h.Distance, Object = h.Collider.SceneObject } : default;
        return any;
    }

    private struct BoxCollect : ITreeVisitor
    {
        public List<Collider> Out;
        public void Visit(Collider c, ref float maxT) => Out.Add(c);
    }

    private readonly List<Collider> _scratch = new();

    private void SweepTrees<TFilter>(ref NearestRay<TFilter> v, ref float maxT) where TFilter : struct, IQueryFilter
    {
        // A sweep is rare next to rays: gather the colliders in the swept box (grown by the radius), then test each.
        var end = v.Origin + v.Dir * (float.IsFinite(maxT) ? maxT : 1e4f);
        var r = new Vector3(v.Radius);
        var min = Vector3.Min(v.Origin, end) - r;
        var max = Vector3.Max(v.Origin, end) + r;
        _scratch.Clear();
        var collect = new BoxCollect { Out = _scratch };
        _staticTree.Box(min, max, v.Mask, ref collect);
        _movingTree.Box(min, max, v.Mask, ref collect);
        for (int i = 0; i < _scratch.Count; i++) v.Visit(_scratch[i], ref maxT);
        _scratch.Clear();
    }

    private struct AllRay<TFilter> : ITreeVisitor where TFilter : struct, IQueryFilter
    {
        public Vector3 Origin, Dir;
        public int Mask;
        public bool Triggers;
        public float Limit;
        public TFilter Filter;
        public List<RaycastHit> Out;

        public void Visit(Collider c, ref float maxT)
        {
            if (c.IsTrigger && !Triggers) return; // layers were filtered by the tree
            if (!Filter.AllowTest(c)) return;
            if (!ShapeQueries.Ray(c, Origin, Dir, Limit, out float t, out var n)) return;
            var h = new RaycastHit { Collider = c, Distance = t, Normal = n, Point = Origin + Dir * t };
            if (Filter.AllowHit(in h)) Out.Add(h);
        }
    }

    /// <summary>Every hit along the ray, nearest first (ties by collider id). Returns the number added.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
        => RaycastAll(origin, direction, default(NoFilter), results, maxDistance, layerMask, triggers);

    /// <summary>Every hit along the ray that the filter allows, nearest first (ties by collider id). Returns the number added.</summary>
    public int RaycastAll<TFilter>(Vector3 origin, Vector3 direction, TFilter filter, List<RaycastHit> results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
        where TFilter : struct, IQueryFilter
    {
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f)) return 0;
        EnsureSynced();
        int before = results.Count;
        var v = new AllRay<TFilter> { Origin = origin, Dir = direction / len, Mask = layerMask, Triggers = HitsTriggers(triggers), Limit = maxDistance, Filter = filter, Out = results };
        float maxT = maxDistance;
        _staticTree.Ray(origin, v.Dir, layerMask, ref maxT, ref v);
        _movingTree.Ray(origin, v.Dir, layerMask, ref maxT, ref v);
        CollectionsMarshal.AsSpan(results).Slice(before).Sort(s_hitOrder);
        return results.Count - before;
    }

    // Cached delegates: sorting a span with them allocates nothing (an IComparer would be wrapped in a new delegate per sort).
    private static readonly Comparison<RaycastHit> s_hitOrder = static (a, b) =>
    {
        int c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Collider.Id.CompareTo(b.Collider.Id);
    };

    private struct SphereOverlap<TFilter> : ITreeVisitor where TFilter : struct, IQueryFilter
    {
        public Vector3 Centre;
        public float Radius;
        public int Mask;
        public bool Triggers;
        public TFilter Filter;
        public List<(float Distance, Collider Collider)> Out;

        public void Visit(Collider c, ref float maxT)
        {
            if (c.IsTrigger && !Triggers) return; // layers were filtered by the tree
            if (!Filter.AllowTest(c)) return;
            float d2 = Vector3.DistanceSquared(ShapeQueries.ClosestPoint(c, Centre), Centre);
            if (d2 <= Radius * Radius) Out.Add((MathF.Sqrt(d2), c));
        }
    }

    private readonly List<(float Distance, Collider Collider)> _overlapScratch = new();

    /// <summary>
    /// Colliders touching the sphere, appended to <paramref name="results"/> nearest first: by the
    /// distance from the centre to the collider's surface (0 when the centre is inside), ties by
    /// collider id (the order colliders were first enabled). Returns the number added.
    /// </summary>
    public int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask, QueryTriggerInteraction triggers)
        => OverlapSphere(centre, radius, default(NoFilter), results, layerMask, triggers);

    /// <summary>As the unfiltered overlap, with only the colliders the filter's <see cref="IQueryFilter.AllowTest"/> lets through.</summary>
    public int OverlapSphere<TFilter>(Vector3 centre, float radius, TFilter filter, List<Collider> results, int layerMask, QueryTriggerInteraction triggers)
        where TFilter : struct, IQueryFilter
    {
        if (!(radius >= 0f)) return 0;
        EnsureSynced();
        _overlapScratch.Clear();
        var v = new SphereOverlap<TFilter> { Centre = centre, Radius = radius, Mask = layerMask, Triggers = HitsTriggers(triggers), Filter = filter, Out = _overlapScratch };
        var r = new Vector3(radius);
        _staticTree.Box(centre - r, centre + r, layerMask, ref v);
        _movingTree.Box(centre - r, centre + r, layerMask, ref v);
        CollectionsMarshal.AsSpan(_overlapScratch).Sort(s_overlapOrder);
        for (int i = 0; i < _overlapScratch.Count; i++) results.Add(_overlapScratch[i].Collider);
        int n = _overlapScratch.Count;
        _overlapScratch.Clear();
        return n;
    }

    private static readonly Comparison<(float Distance, Collider Collider)> s_overlapOrder = static (a, b) =>
    {
        int c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Collider.Id.CompareTo(b.Collider.Id);
    };

    internal readonly List<Collider> CheckScratch = new();

    internal QueryTree StaticTree => _staticTree;
    internal QueryTree MovingTree => _movingTree;

    protected internal override void OnDisposed() => _jitter.Dispose();
}
