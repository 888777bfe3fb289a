namespace Pebblewick.Engine.Core;

/// <summary>
/// The points of a frame at which the world calls its systems, in frame order. A system takes
/// part in a phase by overriding the method of the same name on <see cref="WorldSystem"/>;
/// within a phase, systems run in ascending <see cref="WorldSystem.Order"/>.
/// </summary>
[Flags]
public enum FramePhase
{
    None = 0,

    /// <summary>
    /// Start of the frame, after the clock took the frame's delta and before any fixed step.
    /// Reads the outside world (input devices). Must not move objects or run game logic:
    /// no component has seen this frame yet.
    /// </summary>
    BeginFrame = 1 << 0,

    /// <summary>
    /// Inside each fixed step, after pending starts and the components' fixed updates; the
    /// clock's delta is the fixed delta. Steps simulations (physics, fixed-mode animation,
    /// agents, fixed-timed camera brains). May move objects and send trigger callbacks; must
    /// not depend on how many fixed steps a frame holds (none while time is frozen).
    /// </summary>
    FixedStep = 1 << 1,

    /// <summary>
    /// Once per frame after the fixed steps and pending starts, before the components' updates.
    /// Routes pointer events to the UI, so updates see this frame's clicks. Must not step
    /// simulations.
    /// </summary>
    BeforeUpdate = 1 << 2,

    /// <summary>
    /// After the components' updates, timed routines and delayed calls, before late updates.
    /// Evaluates what updates drove: timelines, then animation (state machines, root motion,
    /// behaviours, clip events, IK). Late updates read the poses written here.
    /// </summary>
    AfterRoutines = 1 << 3,

    /// <summary>
    /// After the components' late updates. Places cameras (the camera brain) on the final
    /// poses of the frame. Must not move what the cameras follow.
    /// </summary>
    AfterLateUpdate = 1 << 4,

    /// <summary>
    /// Last phase before drawing: particles, tweens, UI layout, audio voices — whatever
    /// follows the placed cameras. Must not change gameplay state.
    /// </summary>
    LateEffects = 1 << 5,

    /// <summary>
    /// After drawing and the end-of-frame routines, before deferred destruction and scene
    /// switches. Finishes the frame (saving dirty preferences, resetting per-frame state);
    /// objects destroyed this frame still exist here.
    /// </summary>
    EndFrame = 1 << 6,
}
