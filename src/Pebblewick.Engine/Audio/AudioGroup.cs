namespace Pebblewick.Engine.Audio;

/// <summary>Which of the player's volume settings a source follows.</summary>
public enum AudioGroup { Effects, Music }
