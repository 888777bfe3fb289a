namespace Pebblewick.Engine.Animation;

/// <summary>A snapshot of a playing state.</summary>
public readonly struct AnimationStateInfo
{
    private readonly string? _name;
    private readonly string? _tag;

    public AnimationStateInfo(string name, string tag, float normalizedTime, float length, float speed, bool loop)
    {
        _name = name;
        _tag = tag;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        Loop = loop;
    }

    /// <summary>The state's name; empty for no state.</summary>
    public string Name => _name ?? "";
    public string Tag => _tag ?? "";

    /// <summary>Play-throughs so far: the integer part counts loops, the fraction is the progress of this one.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one play-through.</summary>
    public float Length { get; }
    public float Speed { get; }
    public bool Loop { get; }

    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
    public bool IsTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>True for a state that does not exist (no definition).</summary>
    public bool IsEmpty => _name == null;
}
