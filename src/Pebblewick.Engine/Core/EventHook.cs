namespace Pebblewick.Engine.Core;

/// <summary>
/// An ordered list of (target, action) bindings that a component invokes at a named moment.
/// Bindings whose target has been destroyed are skipped; an empty hook does nothing.
/// </summary>
public sealed class EventHook
{
    private readonly record struct Binding(EngineObject? Target, Action Action);

    // Copy on write, so a callback that rebinds the hook never disturbs the call in progress.
    private Binding[] _bindings = Array.Empty<Binding>();

    public int Count => _bindings.Length;

    /// <summary>Binds an action on a target; the call is skipped once the target is destroyed.</summary>
    public void Bind(EngineObject? target, Action action) => _bindings = [.. _bindings, new Binding(target, action)];

    public void AddListener(Action action) => Bind(null, action);

    public void RemoveListener(Action action)
    {
        int i = Array.FindIndex(_bindings, b => b.Action == action);
        if (i < 0) return;
        var list = _bindings.ToList();
        list.RemoveAt(i);
        _bindings = list.ToArray();
    }

    public void RemoveAllListeners() => _bindings = Array.Empty<Binding>();

    public void Invoke()
    {
        var bindings = _bindings;
        for (int i = 0; i < bindings.Length; i++)
        {
            var b = bindings[i];
            if (b.Target is not null && b.Target.IsDestroyed) continue;
            try
            {
                b.Action();
            }
            catch (Exception e)
            {
                var world = GameWorld.CurrentOrNull;
                world?.Log.Error($"Event hook call on '{b.Target?.Name ?? "listener"}' threw: {e}");
            }
        }
    }
}
