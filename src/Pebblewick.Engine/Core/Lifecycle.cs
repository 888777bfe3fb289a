/*
 * Finds out which lifecycle methods a component type overrides, and keeps the lists of components
 * to call. LifecycleInfo gives each type a set of flags, by which GameWorld decides which lists a
 * component joins. A CallList shares state with its components: each stores its own index in the
 * list, so adding and removing need no search. Compact changes those indices and must wait until
 * no pass is walking the list.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Pebblewick.Engine.Core;

[Flags]
internal enum LifecycleFlags
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    FixedUpdate = 1 << 3,
    Update = 1 << 4,
    LateUpdate = 1 << 5,
    OnDisable = 1 << 6,
    OnDestroy = 1 << 7,
    OnTriggerEnter = 1 << 8,
    OnTriggerExit = 1 << 9,
    OnAnimatorMove = 1 << 10,
}

/// <summary>Which lifecycle calls a component type defines, found once per type.</summary>
internal static class LifecycleInfo
{
    private static readonly ConcurrentDictionary<Type, LifecycleFlags> s_cache = new();

    /// <summary>
    /// Threads that race may compute a type twice, which is harmless as the result is the same.
    /// </summary>
    public static LifecycleFlags Of(Type type) => s_cache.GetOrAdd(type, Compute);

    private static LifecycleFlags Compute(Type type)
    {
        var flags = LifecycleFlags.None;
        foreach (var (name, flag) in s_names)
        {
            if (Overrides(type, name)) flags |= flag;
        }
        return flags;
    }

    private static readonly (string, LifecycleFlags)[] s_names =
    [
        ("Awake", LifecycleFlags.Awake), ("OnEnable", LifecycleFlags.OnEnable), ("Start", LifecycleFlags.Start),
        ("FixedUpdate", LifecycleFlags.FixedUpdate), ("Update", LifecycleFlags.Update), ("LateUpdate", LifecycleFlags.LateUpdate),
        ("OnDisable", LifecycleFlags.OnDisable), ("OnDestroy", LifecycleFlags.OnDestroy),
        ("OnTriggerEnter", LifecycleFlags.OnTriggerEnter), ("OnTriggerExit", LifecycleFlags.OnTriggerExit),
        ("OnAnimatorMove", LifecycleFlags.OnAnimatorMove),
    ];

    private static bool Overrides(Type type, string name)
    {
        // Stops below Component, so its own methods do not count, while an override in any class
        // in between does.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The base definition tells a true override from a method that merely shares the
                // name, such as one declared with new.
                if (m.Name == name && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
            }
        }
        return false;
    }
}

/// <summary>
/// An insertion-ordered list of components for one per-frame call. Removal leaves a hole so a
/// pass in progress is never disturbed; holes are squeezed out between passes.
/// </summary>
internal sealed class CallList
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private readonly int _slotKind;

    public CallList(int slotKind) => _slotKind = slotKind;

    /// <summary>
    /// Counts the holes too, so a pass must skip nulls.
    /// </summary>
    public int Count => _count;
    public Component?[] Items => _items;

    public void Add(Component c)
    {
        ref int slot = ref c.CallSlot(_slotKind);
        // Zero or more means listed already, so a component's slot must be negative before its
        // first Add.
        if (slot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count] = c;
        slot = _count++;
    }

    public void Remove(Component c)
    {
        ref int slot = ref c.CallSlot(_slotKind);
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        // A, null, C becomes A, C. C moves from 2 to 1 and its slot must follow, or a later Remove
        // would clear the wrong entry.
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            _items[w] = c;
            c.CallSlot(_slotKind) = w;
            w++;
        }
        // Clears the leftover tail, so the array does not keep removed components alive.
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
