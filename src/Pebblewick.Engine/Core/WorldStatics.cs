namespace Pebblewick.Engine.Core;

/// <summary>
/// A static value that lives in the world rather than the process, so every new world starts
/// with it at its initial value and two worlds side by side never share it.
/// </summary>
public sealed class WorldStatic<T>
{
    private readonly int _id;

    public WorldStatic(T initial = default!)
    {
        Initial = initial;
        _id = StaticTable.NextId();
    }

    public T Initial { get; }

    public T Value
    {
        get => Get(GameWorld.Current);
        set => Set(GameWorld.Current, value);
    }

    public T Get(GameWorld world) => world.Statics.TryGet<T>(_id, out var v) ? v : Initial;

    public void Set(GameWorld world, T value) => world.Statics.Set(_id, value);
}

/// <summary>
/// A singleton slot for a component type. A destroyed stored instance reads as absent.
/// </summary>
public sealed class WorldSlot<T> where T : Component
{
    private readonly WorldStatic<T?> _slot = new(null);

    /// <summary>The stored instance only, without searching.</summary>
    public T? Stored
    {
        get
        {
            var v = _slot.Value;
            return v is not null && !v.IsDestroyed ? v : null;
        }
        set => _slot.Value = value;
    }

    /// <summary>The stored instance, or else the first one found in the loaded scenes (which is then stored).</summary>
    public T? GetOrFind()
    {
        var v = Stored;
        if (v != null) return v;
        v = GameWorld.Current.FindFirst<T>();
        if (v != null) _slot.Value = v;
        return v;
    }

    public T? Get(GameWorld world)
    {
        var v = _slot.Get(world);
        return v is not null && !v.IsDestroyed ? v : null;
    }
}

/// <summary>The per-world table behind <see cref="WorldStatic{T}"/>.</summary>
public sealed class StaticTable
{
    private static int s_nextId = -1;
    private object?[] _boxes = new object?[64];

    private interface IBox
    {
        void DropDestroyed();
    }

    private sealed class Box<T> : IBox
    {
        public T Value = default!;

        public void DropDestroyed()
        {
            if (Value is Component { IsDestroyed: true }) Value = default!;
        }
    }

    /// <summary>
    /// Lets go of destroyed components held in slots: a slot reads them as absent already, but
    /// holding one would keep its whole unloaded scene alive until the slot is next set.
    /// </summary>
    internal void DropDestroyed()
    {
        var boxes = _boxes;
        for (int i = 0; i < boxes.Length; i++) (boxes[i] as IBox)?.DropDestroyed();
    }

    internal static int NextId() => Interlocked.Increment(ref s_nextId);

    internal bool TryGet<T>(int id, out T value)
    {
        if (id < _boxes.Length && _boxes[id] is Box<T> b)
        {
            value = b.Value;
            return true;
        }
        value = default!;
        return false;
    }

    internal void Set<T>(int id, T value)
    {
        if (id >= _boxes.Length) Array.Resize(ref _boxes, Math.Max(id + 1, _boxes.Length * 2));
        if (_boxes[id] is not Box<T> b) _boxes[id] = b = new Box<T>();
        b.Value = value;
    }
}
