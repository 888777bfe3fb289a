namespace Pebblewick.Engine.Animation;

/// <summary>What a state plays: a clip, or a blend tree of clips driven by parameters.</summary>
public abstract class Motion
{
    public string Name { get; set; } = "";
}
