using System.Runtime.InteropServices;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Physics;

/// <summary>
/// Finds which colliders overlap each trigger after a step and sends the differences as enter
/// and exit calls. It works from poses alone, so sleeping bodies keep their state, and a
/// collider that is disabled or destroyed drops out of the set, which sends its exit.
/// A pair counts when at least one side belongs to a rigid body and the two do not belong to
/// the same one.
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
            var (a, b) = self.Id < c.Id ? (self, c) : (c, self);
            Out.Add(new Pair
            {
                Key = ((long)a.Id << 32) | (uint)b.Id,
                A = a,
                B = b,
                OwnerA = a.Owner?.SceneObject,
                OwnerB = b.Owner?.SceneObject,
            });
        }
    }

    public void Update(PhysicsWorld world, List<Collider> colliders)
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
        if (_current.Count == 0 && _previous.Count == 0) return;
        CollectionsMarshal.AsSpan(_current).Sort(s_pairOrder);
        int w = 0;
        for (int i = 0; i < _current.Count; i++)
            if (w == 0 || _current[w - 1].Key != _current[i].Key) _current[w++] = _current[i];
        _current.RemoveRange(w, _current.Count - w);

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
