using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Tweens;

public enum TweenLoop
{
    /// <summary>Plays once and stops at the end.</summary>
    Once,
    /// <summary>Starts over from the beginning each time it ends.</summary>
    Restart,
    /// <summary>Turns around at each end.</summary>
    PingPong,
}

/// <summary>
/// Animates one property of its object from a start to an end value over a duration, after a
/// delay. Tweens carry an id so a panel's tweens can be restarted together
/// (<see cref="Tweening.Restart(SceneObject, string, bool)"/>). Stepped after the late updates.
/// </summary>
public abstract class Tween : Behaviour
{
    private float _elapsed;   // seconds since the delay ended, within 0..Duration
    private float _delayLeft;
    private int _cyclesDone;

    public string Id = "";
    public float DurationSeconds = 0.5f;
    public float DelaySeconds;
    public Ease Ease = Ease.OutQuad;
    public TweenLoop Loop = TweenLoop.Once;
    /// <summary>Cycles a looping tween plays; -1 loops for ever.</summary>
    public int LoopCount = -1;
    /// <summary>Runs on real time, so it still moves while the game is paused.</summary>
    public bool UnscaledTime;
    /// <summary>Restarts forward whenever the object becomes active.</summary>
    public bool PlayOnEnable;

    /// <summary>Invoked when a play reaches its end (the start when played backward).</summary>
    public EventHook OnComplete { get; } = new();

    public bool IsPlaying { get; private set; }
    public bool IsBackward { get; private set; }

    /// <summary>Position in the tween, 0 at the start value and 1 at the end value (before easing).</summary>
    public float Progress => DurationSeconds <= 0f ? (_elapsed > 0f ? 1f : 0f) : Mathx.Clamp01(_elapsed / DurationSeconds);

    /// <summary>Starts again from the start value, delay included.</summary>
    public void Restart()
    {
        IsBackward = false;
        _elapsed = 0f;
        _delayLeft = DelaySeconds;
        _cyclesDone = 0;
        IsPlaying = true;
        Apply(Easing.Evaluate(Ease, Progress));
        Register();
    }

    /// <summary>Plays toward the end value from where the tween stands.</summary>
    public void PlayForward() => Play(false);

    /// <summary>Plays toward the start value from where the tween stands.</summary>
    public void PlayBackward() => Play(true);

    private void Play(bool backward)
    {
        IsBackward = backward;
        _delayLeft = DelaySeconds;
        _cyclesDone = 0;
        IsPlaying = true;
        Register();
    }

    public void Pause() => IsPlaying = false;

    /// <summary>Jumps to the end (or start when backward) without calling <see cref="OnComplete"/>.</summary>
    public void Complete()
    {
        _elapsed = IsBackward ? 0f : DurationSeconds;
        Apply(IsBackward ? 0f : 1f);
        IsPlaying = false;
    }

    private void Register()
    {
        if (IsActiveAndEnabled) World.GetSystem<TweenSystem>().Add(this);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Restart();
        else if (IsPlaying) Register();
    }

    protected internal override void OnDisable() => World.GetSystem<TweenSystem>().Remove(this);

    /// <summary>Advances the tween; false once it has stopped.</summary>
    internal bool Advance(float scaledDelta, float unscaledDelta)
    {
        if (!IsPlaying) return false;
        float dt = UnscaledTime ? unscaledDelta : scaledDelta;
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return true;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        float duration = MathF.Max(DurationSeconds, 0f);
        _elapsed += IsBackward ? -dt : dt;
        bool ended = IsBackward ? _elapsed <= 0f : _elapsed >= duration;
        if (!ended)
        {
            Apply(Easing.Evaluate(Ease, Progress));
            return true;
        }

        _cyclesDone++;
        bool more = Loop != TweenLoop.Once && (LoopCount < 0 || _cyclesDone < LoopCount) && duration > 0f;
        if (!more)
        {
            _elapsed = IsBackward ? 0f : duration;
            Apply(IsBackward ? 0f : 1f);
            IsPlaying = false;
            OnComplete.Invoke();
            return false;
        }
        float over = IsBackward ? -_elapsed : _elapsed - duration;
        over %= duration;
        if (Loop == TweenLoop.PingPong)
        {
            IsBackward = !IsBackward;
            _elapsed = IsBackward ? duration - over : over;
        }
        else _elapsed = IsBackward ? duration - over : over;
        Apply(Easing.Evaluate(Ease, Progress));
        return true;
    }

    /// <summary>Writes the property at an eased fraction between the start (0) and end (1) values.</summary>
    protected abstract void Apply(float t);
}
