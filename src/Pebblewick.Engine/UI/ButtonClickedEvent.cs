using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.UI;

/// <summary>
/// A button's click hook: listeners added in code, bindings made by scene data, invoked in
/// order. Listeners can be replaced while the hook is being invoked; the call in progress
/// runs the listeners it started with.
/// </summary>
public sealed class ButtonClickedEvent
{
    private readonly EventHook _hook = new();

    public int Count => _hook.Count;

    public void AddListener(Action action) => _hook.AddListener(action);

    /// <summary>A binding skipped once its target is destroyed.</summary>
    public void Bind(EngineObject? target, Action action) => _hook.Bind(target, action);

    public void RemoveListener(Action action) => _hook.RemoveListener(action);

    public void RemoveAllListeners() => _hook.RemoveAllListeners();

    /// <summary>Runs the listeners as if the button had been pressed.</summary>
    public void Invoke() => _hook.Invoke();
}
