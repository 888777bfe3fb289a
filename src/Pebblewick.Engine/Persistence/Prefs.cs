/*
 * Forwards each call to the preference store of whichever world is current at that moment; the
 * store is looked up anew every time, so no values or store reference are held here.
 */
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Persistence;

/// <summary>The current world's <see cref="PreferenceStore"/>, for game code.</summary>
public static class Prefs
{
    public static PreferenceStore Store => GameWorld.Current.GetSystem<PreferenceStore>();

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void Save() => Store.Save();
}
