using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Persistence;

/// <summary>
/// The folder where a world keeps what outlives a run (preferences, the save file). A host or
/// a test sets it with <see cref="GameWorld.SetService{T}"/>; otherwise it is the user's data
/// folder: $XDG_DATA_HOME/Pebblewick, else ~/.local/share/Pebblewick (the local application
/// data folder on other systems).
/// </summary>
public sealed class PersistentData
{
    public const string AppFolderName = "Pebblewick";

    public PersistentData(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder)) throw new ArgumentException("A data folder is required.", nameof(folder));
        Folder = Path.GetFullPath(folder);
    }

    public string Folder { get; }

    /// <summary>The world's data folder service, made with the default folder on first use.</summary>
    public static PersistentData For(GameWorld world)
    {
        var p = world.GetService<PersistentData>();
        if (p != null) return p;
        p = new PersistentData(DefaultFolder());
        world.SetService(p);
        return p;
    }

    /// <summary>Full path of a file in the data folder; the folder is created when missing.</summary>
    public string FilePath(string fileName)
    {
        Directory.CreateDirectory(Folder);
        return Path.Combine(Folder, fileName);
    }

    public static string DefaultFolder()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            return XdgFolder(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName);
    }

    /// <summary>The data folder by the XDG base-directory rules, which ignore an empty or relative XDG_DATA_HOME.</summary>
    internal static string XdgFolder(string? xdgDataHome, string home)
    {
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)) return Path.Combine(xdgDataHome, AppFolderName);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
