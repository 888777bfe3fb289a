using System.Numerics;
using System.Runtime.InteropServices;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Physics;

/// <summary>
/// Finds which colliders overlap each trigger after a step and sends the differences as enter
/// and exit calls. It works from poses alone, so sleeping bodies keep their state, and a
/// collider that is disabled or destroyed drops out of the set, which sends its exit.
/// A pair counts when at least one side belongs to a rigid body and the two do not belong to
/// the same one. With continuous collision, a body's collider that moved farther than its own
/// thickness since the last pass is also swept along its path (a sphere as thick as the shape), so a
/// bolt, a fast car or a teleport that crosses a volume between two passes enters and leaves it.
/// </summary>
internal sealed class TriggerTracker
{
    private struct Pair
    {
        public long Key;
        public Collider A, B; // A has the lower id
        public SceneObject? OwnerA, OwnerB; // rigid body objects at the time the pair began
    }

    private List<Pair> _previous = new();
    private List<Pair> _current = new();
    private readonly List<Pair> _exits = new();
    private readonly List<Pair> _enters = new();
    private readonly List<Pair> _swept = new();

    public int PairCount => _previous.Count;

    private struct Finder : ITreeVisitor
    {
        public Collider Self;
        public List<Pair> Out;

        public void Visit(Collider c, ref float maxT)
        {
            var self = Self;
            if (c == self) return;
            if (c.Owner == null ? self.Owner == null : c.Owner == self.Owner) return;
            if (!ShapeQueries.Overlap(self, c)) return;
            Out.Add(MakePair(self, c));
        }
    }

    private struct PathFinder : ITreeVisitor
    {
        public Collider Self;
        public Vector3 From, Dir;
        public float Length, Radius;
        public List<Pair> Out;

        public void Visit(Collider c, ref float maxT)
        {
            var self = Self;
            if (c == self || (!c.IsTrigger && !self.IsTrigger)) return;
            if (c.Owner == null ? self.Owner == null : c.Owner == self.Owner) return;
            if (!ShapeQueries.Sweep(c, From, Dir, Radius, Length, out _, out _)) return;
            Out.Add(MakePair(self, c));
        }
    }

    private static Pair MakePair(Collider self, Collider c)
    {
        var (a, b) = self.Id < c.Id ? (self, c) : (c, self);
        return new Pair
        {
            Key = ((long)a.Id << 32) | (uint)b.Id,
            A = a,
            B = b,
            OwnerA = a.Owner?.SceneObject,
            OwnerB = b.Owner?.SceneObject,
        };
    }

    public void Update(PhysicsWorld world, List<Collider> colliders, bool sweep)
    {
        _current.Clear();
        var finder = new Finder { Out = _current };
        for (int i = 0; i < colliders.Count; i++)
        {
            var t = colliders[i];
            if (!t.IsTrigger) continue;
            finder.Self = t;
            world.StaticTree.Box(t.Min, t.Max, -1, ref finder);
            world.MovingTree.Box(t.Min, t.Max, -1, ref finder);
        }
        _swept.Clear();
        if (sweep) SweepPaths(world, colliders);
        if (_current.Count == 0 && _previous.Count == 0 && _swept.Count == 0) return;
        SortUnique(_current);
        SortUnique(_swept);

        // Merge the two sorted lists into exits and enters.
        _exits.Clear();
        _enters.Clear();
        int p = 0, c = 0;
        while (p < _previous.Count || c < _current.Count)
        {
            if (c >= _current.Count || (p < _previous.Count && _previous[p].Key < _current[c].Key)) _exits.Add(_previous[p++]);
            else if (p >= _previous.Count || _current[c].Key < _previous[p].Key) _enters.Add(_current[c++]);
            else
            {
                // Still touching: keep the owners recorded when the pair began.
                var kept = _current[c];
                kept.OwnerA = _previous[p].OwnerA;
                kept.OwnerB = _previous[p].OwnerB;
                _current[c] = kept;
                p++;
                c++;
            }
        }
        (_previous, _current) = (_current, _previous);
        for (int i = 0; i < _exits.Count; i++) Send(_exits[i], enter: false);
        for (int i = 0; i < _enters.Count; i++) Send(_enters[i], enter: true);
        // Crossed in between and gone again: in and out within this step.
        for (int i = 0; i < _swept.Count; i++)
        {
            var crossed = _swept[i];
            if (Contains(_previous, crossed.Key) || Contains(_current, crossed.Key)) continue;
            Send(crossed, enter: true);
            Send(crossed, enter: false);
        }
        // Pairs hold their colliders and owners: none is kept past its pass, or a pair that
        // ended as a scene unloaded would keep that whole scene alive.
        _swept.Clear();
        _exits.Clear();
        _enters.Clear();
        _current.Clear();
    }

    /// <summary>Sweeps each body's collider that moved farther than its own thickness along its path since the last pass.</summary>
    private void SweepPaths(PhysicsWorld world, List<Collider> colliders)
    {
        var path = new PathFinder { Out = _swept };
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Owner == null) continue;
            var to = c.WPos;
            var from = c.HasSweptFrom ? c.SweptFrom : to;
            c.SweptFrom = to;
            c.HasSweptFrom = true;
            float r = c.InscribedRadius;
            var d = to - from;
            float len2 = d.LengthSquared();
            if (len2 <= r * r || len2 < 1e-12f) continue;
            float len = MathF.Sqrt(len2);
            path.Self = c;
            path.From = from;
            path.Dir = d / len;
            path.Length = len;
            path.Radius = r;
            var grow = new Vector3(r);
            var min = Vector3.Min(from, to) - grow;
            var max = Vector3.Max(from, to) + grow;
            world.StaticTree.Box(min, max, -1, ref path);
            world.MovingTree.Box(min, max, -1, ref path);
        }
    }

    private static void SortUnique(List<Pair> list)
    {
        if (list.Count < 2) return;
        CollectionsMarshal.AsSpan(list).Sort(s_pairOrder);
        int w = 0;
        for (int i = 0; i < list.Count; i++)
            if (w == 0 || list[w - 1].Key != list[i].Key) list[w++] = list[i];
        list.RemoveRange(w, list.Count - w);
    }

    private static bool Contains(List<Pair> sorted, long key)
    {
        int lo = 0, hi = sorted.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            long k = sorted[mid].Key;
            if (k == key) return true;
            if (k < key) lo = mid + 1;
            else hi = mid - 1;
        }
        return false;
    }

    private static void Send(in Pair p, bool enter)
    {
        SendSide(p.A, p.OwnerA, p.B, enter);
        SendSide(p.B, p.OwnerB, p.A, enter);
    }

    private static void SendSide(Collider self, SceneObject? ownerObject, Collider other, bool enter)
    {
        var obj = self.SceneObject;
        Deliver(obj, other, enter);
        if (ownerObject != null && ownerObject != obj) Deliver(ownerObject, other, enter);
    }

    private static void Deliver(SceneObject obj, Collider other, bool enter)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var flag = enter ? LifecycleFlags.OnTriggerEnter : LifecycleFlags.OnTriggerExit;
        var comps = obj.Components;
        int n = comps.Count; // components added by a handler hear only later contacts
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.Destroyed || (comp.Flags & flag) == 0) continue;
            try
            {
                if (enter) comp.OnTriggerEnter(other);
                else comp.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                obj.World.ReportException(comp, enter ? "OnTriggerEnter" : "OnTriggerExit", e);
            }
            if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        }
    }

    // A cached delegate: sorting a span with it allocates nothing.
    private static readonly Comparison<Pair> s_pairOrder = static (a, b) => a.Key.CompareTo(b.Key);
}
