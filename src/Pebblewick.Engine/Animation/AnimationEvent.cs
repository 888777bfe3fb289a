namespace Pebblewick.Engine.Animation;

/// <summary>A call made when a clip's playback passes <see cref="Time"/> seconds: the method of that name taking a string.</summary>
public readonly record struct AnimationEvent(float Time, string FunctionName, string StringParameter = "");
