namespace Pebblewick.Engine.Core;

/// <summary>The world's clock: scaled and unscaled time, the fixed step and frame counting.</summary>
public sealed class Clock
{
    private float _timeScale = 1f;
    private float _deltaTime;
    private float _frameDeltaTime;

    /// <summary>Multiplier of game time; 0 freezes scaled time and runs no fixed step.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled delta of this frame; inside a fixed step it is the fixed delta.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    public float UnscaledDeltaTime { get; private set; }

    // Totals are doubles: after a day of play a float's step is already half a frame.

    /// <summary>Scaled seconds since the world started.</summary>
    /// <summary>
    /// Waits and delays count as due this close to their time: frame deltas are floats, so ten
    /// frames of 0.01 s add up to a hair under 0.1 s and would otherwise wait one frame more.
    /// </summary>
    public const double DueTolerance = 1e-5;

    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Scaled time at the last fixed step.</summary>
    public double FixedTime { get; private set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest real frame delta taken as is; longer frames are clamped (a debugger pause, a hitch).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>At most this many fixed steps in one frame; extra accumulated time is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public int FrameCount { get; private set; }

    /// <summary>Frame rate the host should aim for; -1 means the host's own default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public bool InFixedStep { get; internal set; }

    internal float Accumulator;

    internal float FrameDelta => _frameDeltaTime;

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        if (realDelta > MaximumDeltaTime) realDelta = MaximumDeltaTime;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        _deltaTime = realDelta * _timeScale;
        _frameDeltaTime = _deltaTime;
        Time += _deltaTime;
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;
}

/// <summary>The current world's clock, for code that reads time the way game code usually does.</summary>
public static class Time
{
    private static Clock C => GameWorld.Current.Clock;

    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime => C.FixedDeltaTime;
    public static double TimeSinceStart => C.Time;
    public static double UnscaledTime => C.UnscaledTime;
    public static int FrameCount => C.FrameCount;
    /// <summary>Whether the code runs inside a physics step (a fixed update) rather than in a frame.</summary>
    public static bool InFixedStep => C.InFixedStep;

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }
}
