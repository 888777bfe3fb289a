namespace Pebblewick.Engine.Timeline;

public enum PlayState { Stopped, Playing, Paused }

/// <summary>What a player does when its time reaches the end.</summary>
public enum TimelineWrapMode
{
    /// <summary>Stop (the end notification fires).</summary>
    None,
    /// <summary>Stay on the last frame, still playing.</summary>
    Hold,
    /// <summary>Start again from 0.</summary>
    Loop,
}

/// <summary>Which clock advances a player.</summary>
public enum TimelineUpdateMode { GameTime, UnscaledGameTime }
