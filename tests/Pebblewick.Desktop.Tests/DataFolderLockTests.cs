/*
 * Proves that one data folder has one holder at a time, first with two acquisitions inside the
 * test process and then against a real game process started by RunGame. The paths lie under a temp
 * root with a random name, which Dispose deletes once the test is over. The child process and the
 * test meet on the same folder because RunGame sets XDG_DATA_HOME to the parent of DataFolder. The
 * process test runs the game twice, once while the lock is held and once after it is released, and
 * tells the outcomes apart by exit code.
 */
using System.Diagnostics;
using Pebblewick.Desktop.Host;
using Pebblewick.Engine.Persistence;

namespace Pebblewick.Desktop.Tests;

/// <summary>Two games on one data folder: the second learns of the first and stops before it reads or writes anything.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pebblewick-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Has to match the path the game builds from the XDG_DATA_HOME set in RunGame; otherwise the
    /// child would lock a different folder and would not be refused.
    /// </summary>
    private string DataFolder => Path.Combine(_root, "data", PersistentData.AppFolderName);

    [Fact]
    public void The_second_taker_is_refused_with_a_message_until_the_first_lets_go()
    {
        using (var first = DataFolderLock.TryAcquire(DataFolder, out var none))
        {
            Assert.NotNull(first);
            Assert.Equal("", none);
            Assert.Null(DataFolderLock.TryAcquire(DataFolder, out var problem));
            Assert.StartsWith($"Another Pebblewick is already running on the data folder {DataFolder}", problem);
        }
        // The using block above has already disposed the first lock, so a non-null result shows
        // that disposing is what frees the folder.
        using var again = DataFolderLock.TryAcquire(DataFolder, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_named()
    {
        Directory.CreateDirectory(_root);
        // A regular file in the place of a parent directory makes creating the folder fail
        // whatever rights the test user has.
        File.WriteAllText(Path.Combine(_root, "file"), "x");
        Assert.Null(DataFolderLock.TryAcquire(Path.Combine(_root, "file", "Pebblewick"), out var problem));
        Assert.StartsWith("The data folder ", problem);
    }

    private (int Code, string Error) RunGame()
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pebblewick.dll"));
        info.ArgumentList.Add("--frames");
        info.ArgumentList.Add("1");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(_root, "data");
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(_root, "config");
        // With neither display variable set, a run that gets past the lock stops at the display
        // check instead of opening a window.
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(info)!;
        p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        return (p.ExitCode, error);
    }

    [Fact]
    public void A_second_game_process_on_a_folder_in_use_stops_untouched_with_its_own_exit_code()
    {
        Directory.CreateDirectory(DataFolder);
        var save = Path.Combine(DataFolder, "Pebblewick.Data");
        // Three known bytes serve as a marker: they must read back the same after the refused run.
        File.WriteAllBytes(save, [1, 2, 3]);
        using (var held = DataFolderLock.TryAcquire(DataFolder, out _))
        {
            Assert.NotNull(held);
            var (code, error) = RunGame();
            Assert.Equal(GameHost.ExitDataInUse, code);
            Assert.Contains("Another Pebblewick is already running on the data folder", error);
        }
        Assert.Equal([1, 2, 3], File.ReadAllBytes(save));
        // The lock file is still listed after its holder was disposed, so its mere presence does
        // not mean the folder is in use. The exact list also shows that the refused process left
        // no other file here.
        Assert.Equal(["Pebblewick.Data", DataFolderLock.FileName], Directory.GetFiles(DataFolder).Select(Path.GetFileName).Order());

        // Once the folder is free the same run goes on to its next check (here: no display).
        Assert.Equal(GameHost.ExitNoDisplay, RunGame().Code);
    }
}
