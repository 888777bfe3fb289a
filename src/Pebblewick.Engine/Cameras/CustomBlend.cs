namespace Pebblewick.Engine.Cameras;

/// <summary>
/// A blend for one pair of cameras, matched by their object names; <see cref="AnyCamera"/>
/// matches every camera.
/// </summary>
public sealed record CustomBlend(string From, string To, BlendDefinition Blend)
{
    public const string AnyCamera = "*";

    internal bool Matches(VirtualCamera? from, VirtualCamera to)
        => (From == AnyCamera || (from != null && from.Name == From)) && (To == AnyCamera || to.Name == To);
}
