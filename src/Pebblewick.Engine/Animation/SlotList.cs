/*
 * Keeps distinct items in insertion order in an array whose entries hold their index until Compact
 * closes the holes, so a walk over Items skips nulls and Compact waits until the walk is over.
 */
namespace Pebblewick.Engine.Animation;

/// <summary>Registration list that a pass can walk while entries are added or removed (removal leaves a hole).</summary>
internal sealed class SlotList<T> where T : class
{
    private T?[] _items = new T?[16];
    private int _count;
    private int _holes;

    public int Count => _count;
    public T?[] Items => _items;
    public int Live => _count - _holes;

    public void Add(T item)
    {
        if (Array.IndexOf(_items, item, 0, _count) >= 0) return;
        // Growth makes a new array, so an Items reference taken earlier does not see what is added
        // afterwards.
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count++] = item;
    }

    public void Remove(T item)
    {
        int i = Array.IndexOf(_items, item, 0, _count);
        if (i < 0) return;
        _items[i] = null;
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
            if (_items[r] != null) _items[w++] = _items[r];
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
