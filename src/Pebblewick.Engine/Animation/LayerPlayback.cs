namespace Pebblewick.Engine.Animation;

/// <summary>Run-time state of one layer of one controller: the playing state and the fade into the next.</summary>
internal sealed class LayerPlayback
{
    public int Current = -1;
    public float CurrentTime, CurrentPrevTime;
    public int Next = -1;
    public float NextTime, NextPrevTime;

    /// <summary>The state was just entered: its first step also takes events lying exactly at its start.</summary>
    public bool CurrentFresh, NextFresh;
    public float FadeElapsed, FadeDuration;

    /// <summary>The fade starts from a snapshot: a fade was interrupted by another.</summary>
    public bool SourceFrozen;

    public float Weight = 1f;

    /// <summary>Bones this layer may change (null on layer 0: all).</summary>
    public bool[]? Mask;

    public readonly Pose Frozen = new();
    public readonly Pose Output = new();

    public bool HasPending;
    public int PendingState;
    public float PendingDuration;
    public bool PendingFixed;
    public float PendingOffset;
    public bool PendingOffsetFixed;

    public bool InFade => Next >= 0;

    public float FadeWeight => FadeDuration <= 0f ? 1f : Math.Clamp(FadeElapsed / FadeDuration, 0f, 1f);
}
