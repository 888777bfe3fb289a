namespace Pebblewick.Engine.Timeline;

/// <summary>
/// Sends the bound controller to a state when playback enters the clip, for characters that
/// keep their state machine during the timeline.
/// </summary>
public sealed class AnimationStateClip : ClipAsset
{
    public string StateName = "";
    /// <summary>Cross-fade into the state, seconds (0 switches at once).</summary>
    public float CrossFadeSeconds = 0.25f;
    /// <summary>Layer of the state; -1 searches every layer.</summary>
    public int Layer = -1;
}
