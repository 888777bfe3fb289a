namespace Pebblewick.Engine.Timeline;

/// <summary>
/// One clip on a track: where it sits on the timeline, how it blends in and out, and the
/// clip's own data. Its weight is 1 inside, ramps linearly over the blends and is 0 outside.
/// The clip covers its start and end times both, so a clip that ends with the timeline is
/// still in effect on the last frame.
/// </summary>
public sealed class TimelineClip
{
    private float _duration;

    public TimelineClip(float start, float duration, ClipAsset? asset = null, string? displayName = null)
    {
        Start = start;
        Duration = duration;
        Asset = asset;
        DisplayName = displayName ?? asset?.GetType().Name ?? "Clip";
    }

    public string DisplayName { get; set; }

    /// <summary>Timeline time at which the clip begins, in seconds.</summary>
    public float Start { get; set; }

    /// <summary>Length on the timeline in seconds (never negative).</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = value > 0f ? value : 0f;
    }

    public float End => Start + _duration;

    /// <summary>Seconds over which the weight rises from 0 to 1 after <see cref="Start"/>.</summary>
    public float BlendIn;

    /// <summary>Seconds over which the weight falls from 1 to 0 before <see cref="End"/>.</summary>
    public float BlendOut;

    /// <summary>Seconds into the clip's own content at which playback of the clip begins.</summary>
    public float ClipIn;

    /// <summary>Speed of the clip's own content relative to the timeline.</summary>
    public float TimeScale = 1f;

    /// <summary>The clip's data (a camera shot, a profile, a destination...); tracks read their own kind.</summary>
    public ClipAsset? Asset { get; set; }

    /// <summary>True while <paramref name="time"/> lies inside the clip, ends included.</summary>
    public bool Contains(float time) => time >= Start && time <= End;

    /// <summary>The clip's weight at a timeline time.</summary>
    public float WeightAt(float time)
    {
        if (time < Start || time > End) return 0f;
        float w = 1f;
        // Blends longer than the clip are squeezed so both still fit.
        float blendIn = BlendIn, blendOut = BlendOut;
        float sum = blendIn + blendOut;
        if (sum > _duration && sum > 0f)
        {
            blendIn *= _duration / sum;
            blendOut *= _duration / sum;
        }
        if (blendIn > 0f && time < Start + blendIn) w = (time - Start) / blendIn;
        if (blendOut > 0f && time > End - blendOut) w = MathF.Min(w, (End - time) / blendOut);
        return w < 0f ? 0f : w > 1f ? 1f : w;
    }

    /// <summary>Time inside the clip's own content for a timeline time.</summary>
    public float LocalTime(float time) => ClipIn + (time - Start) * TimeScale;
}
