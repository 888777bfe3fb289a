namespace Pebblewick.Engine.Core;

/// <summary>
/// A subsystem of one world (physics, input, animation, cameras, effects...). The world calls
/// it only in the <see cref="FramePhase"/>s whose methods it overrides (found once per type),
/// in ascending <see cref="Order"/>; see each phase for what it may do.
/// </summary>
public abstract class WorldSystem
{
    public GameWorld World { get; internal set; } = null!;

    /// <summary>Place among the world's systems in every phase; unique per world (see <see cref="SystemOrder"/>).</summary>
    public abstract int Order { get; }

    /// <summary>The phases this system takes part in: those whose methods its type overrides.</summary>
    public FramePhase Phases => SystemPhases.Of(GetType());

    /// <inheritdoc cref="FramePhase.BeginFrame"/>
    protected internal virtual void BeginFrame() { }

    /// <inheritdoc cref="FramePhase.FixedStep"/>
    protected internal virtual void FixedStep() { }

    /// <inheritdoc cref="FramePhase.BeforeUpdate"/>
    protected internal virtual void BeforeUpdate() { }

    /// <inheritdoc cref="FramePhase.AfterRoutines"/>
    protected internal virtual void AfterRoutines() { }

    /// <inheritdoc cref="FramePhase.AfterLateUpdate"/>
    protected internal virtual void AfterLateUpdate() { }

    /// <inheritdoc cref="FramePhase.LateEffects"/>
    protected internal virtual void LateEffects() { }

    /// <inheritdoc cref="FramePhase.EndFrame"/>
    protected internal virtual void EndFrame() { }

    protected internal virtual void OnDisposed() { }
}
