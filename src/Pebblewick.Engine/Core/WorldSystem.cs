namespace Pebblewick.Engine.Core;

/// <summary>
/// A subsystem of one world (physics, input, animation, cameras, effects...). The world
/// calls its phases at fixed points of the frame, in ascending <see cref="Order"/>.
/// </summary>
public abstract class WorldSystem
{
    public GameWorld World { get; internal set; } = null!;

    public virtual int Order => 0;

    /// <summary>Start of the frame, before any fixed step: input is polled here.</summary>
    protected internal virtual void BeginFrame() { }

    /// <summary>Inside each fixed step, after the components' fixed updates: the physics step and its contacts.</summary>
    protected internal virtual void FixedStep() { }

    /// <summary>After the fixed steps, before the components' updates: UI pointer events.</summary>
    protected internal virtual void BeforeUpdate() { }

    /// <summary>After updates, routines and delayed calls: animation.</summary>
    protected internal virtual void AfterRoutines() { }

    /// <summary>After the components' late updates: the camera brain.</summary>
    protected internal virtual void AfterLateUpdate() { }

    /// <summary>Last of the update: particles, tweens, anything that follows the cameras.</summary>
    protected internal virtual void LateEffects() { }

    /// <summary>After drawing and end-of-frame routines, before deferred destruction.</summary>
    protected internal virtual void EndFrame() { }

    protected internal virtual void OnDisposed() { }
}
