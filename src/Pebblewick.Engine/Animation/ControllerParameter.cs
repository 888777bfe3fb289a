namespace Pebblewick.Engine.Animation;

public enum ParameterType { Float, Int, Bool, Trigger }

/// <summary>A named value of a controller that transitions and blend trees read.</summary>
public sealed record ControllerParameter(string Name, ParameterType Type, float DefaultValue);
