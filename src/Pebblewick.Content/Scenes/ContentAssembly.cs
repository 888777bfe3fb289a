namespace Pebblewick.Content.Scenes;

/// <summary>Marker for the scene-recipe assembly.</summary>
public static class ContentAssembly
{
    public const string Name = "Pebblewick.Content";
}
