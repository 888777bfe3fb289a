using Pebblewick.Engine.Physics;

namespace Pebblewick.Game.Core;

/// <summary>Tag filtering shared by the trigger-volume components.</summary>
internal static class TagFilter
{
    /// <summary>Whether the collider's object carries the tag.</summary>
    public static bool Matches(Collider other, string tag) => other != null && other.SceneObject.Tag == tag;
}
