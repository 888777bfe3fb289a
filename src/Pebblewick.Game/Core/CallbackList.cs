using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Core;

/// <summary>
/// An ordered list of parameterless callbacks with value semantics: every add or remove
/// builds a new list, so a dispatch in progress keeps the list it started with. An empty
/// list is held as null.
/// </summary>
public sealed class CallbackList
{
    private readonly Action[] _entries;

    private CallbackList(Action[] entries) => _entries = entries;

    public int Count => _entries.Length;

    /// <summary>Appends one entry, even if an equal one is present already.</summary>
    public static void Add(ref CallbackList? list, Action callback)
    {
        var old = list?._entries ?? Array.Empty<Action>();
        var next = new Action[old.Length + 1];
        old.CopyTo(next, 0);
        next[^1] = callback;
        list = new CallbackList(next);
    }

    /// <summary>Removes the last entry equal to <paramref name="callback"/> (same target, same method).</summary>
    public static void Remove(ref CallbackList? list, Action callback)
    {
        if (list == null) return;
        var old = list._entries;
        int at = Array.LastIndexOf(old, callback);
        if (at < 0) return;
        if (old.Length == 1) { list = null; return; }
        var next = new Action[old.Length - 1];
        Array.Copy(old, 0, next, 0, at);
        Array.Copy(old, at + 1, next, at, old.Length - at - 1);
        list = new CallbackList(next);
    }

    /// <summary>Calls every entry in order; a throwing entry is logged and the rest still run.</summary>
    public static void Dispatch(CallbackList? list, Log log)
    {
        if (list == null) return;
        var entries = list._entries;
        for (int i = 0; i < entries.Length; i++)
        {
            try
            {
                entries[i]();
            }
            catch (Exception e)
            {
                log.Error($"{entries[i].Method.Name} of {entries[i].Target?.GetType().Name} threw {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
