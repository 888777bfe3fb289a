namespace Pebblewick.Engine.Animation;

public enum ConditionMode
{
    /// <summary>Bool is true, or trigger is set.</summary>
    If,
    /// <summary>Bool is false.</summary>
    IfNot,
    Greater,
    Less,
    /// <summary>Integer equals the threshold.</summary>
    Equals,
    NotEqual,
}
