using Pebblewick.Engine.Core;
using Pebblewick.Game.Progression;

namespace Pebblewick.Content.Levels;

/// <summary>
/// The save file's keeper: one <see cref="DataManager"/> that loads the record when it is
/// made and lives across scene switches. The front end and the gameplay scene both ask for it.
/// </summary>
public static class SaveDataObject
{
    public const string Name = "DataManager";

    /// <summary>The data manager already alive, or a new one (which loads or creates the save).</summary>
    public static DataManager Ensure() => DataManager.Instance ?? new SceneObject(Name).AddComponent<DataManager>();
}
