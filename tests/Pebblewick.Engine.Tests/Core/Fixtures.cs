/*
 * Supplies a component that turns the callbacks it receives into "name.callback" strings, so that
 * tests can compare whole call orders, and that can throw from its update on request.
 */
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Tests.Core;

/// <summary>Records lifecycle calls into a shared journal, tagged with the object's name.</summary>
public sealed class Recorder : Behaviour
{
    /// <summary>
    /// Each recorder starts with its own list. To share one, assign it in the AddComponent
    /// callback, before Awake writes its entry.
    /// </summary>
    public List<string> Journal = new();
    public bool ThrowInUpdate;

    private void Note(string what) => Journal.Add($"{Name}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update()
    {
        // Noted before the throw, so a failing update still shows in the journal.
        Note("Update");
        if (ThrowInUpdate) throw new InvalidOperationException("boom");
    }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
