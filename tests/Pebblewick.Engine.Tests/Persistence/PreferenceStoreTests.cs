/*
 * Covers PreferenceStore, which keeps whole-number settings in a JSON file, and the static Prefs
 * calls that reach the store of the current world. A change stays in memory until Save, the end of
 * a frame or the closing of the world writes it. The tests follow values from one world to the
 * next over the same folder, then feed the store damaged, oversized or unreadable files, which
 * must be moved aside with one warning while defaults take over. Others block writes and check
 * that unsaved changes survive until a write succeeds. Folders are declared before worlds, so the
 * world closes, and writes, while its folder still exists.
 */
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Persistence;
using Pebblewick.Engine.Tests.Core;

using Pebblewick.Tests.Shared;

namespace Pebblewick.Engine.Tests.Persistence;

public class PreferenceStoreTests
{
    /// <summary>
    /// Registers the folder as the world's PersistentData, which is where the store finds its file.
    /// The caller must dispose the result, since closing the world writes pending changes.
    /// </summary>
    private static TestWorld WorldIn(TempFolder folder)
    {
        var f = new TestWorld();
        f.World.SetService(new PersistentData(folder.Path));
        return f;
    }

    [Fact]
    public void AbsentKeysGiveTheDefaultAndValuesOutliveTheWorld()
    {
        using var folder = new TempFolder();
        using (var f = WorldIn(folder))
        {
            Assert.Equal(0, Prefs.GetInt("UnlockLevel"));
            Assert.Equal(1, Prefs.GetInt("UnlockLevel", 1));
            Assert.False(Prefs.HasKey("Activity"));
            Prefs.SetInt("UnlockLevel", 3);
            Prefs.SetInt("Volume", -7);
            Assert.Equal(3, Prefs.GetInt("UnlockLevel", 1));
            Assert.True(Prefs.HasKey("Volume"));
            // Nothing asks for a write: the end of the frame does it.
            Assert.False(File.Exists(folder.File(PreferenceStore.FileName)));
            f.World.Step(1f / 60f);
            Assert.True(File.Exists(folder.File(PreferenceStore.FileName)));
            // No step follows this change, so only the closing of the world can write it.
            Prefs.SetInt("Activity", 2);
        }
        // The last change was written when the world closed.
        using (var f = WorldIn(folder))
        {
            Assert.Equal(3, Prefs.GetInt("UnlockLevel"));
            Assert.Equal(-7, Prefs.GetInt("Volume"));
            Assert.Equal(2, Prefs.GetInt("Activity"));
            Prefs.DeleteKey("Volume");
            Assert.False(Prefs.HasKey("Volume"));
            Assert.Equal(0, Prefs.GetInt("Volume"));
            Assert.Empty(f.Capture.MessagesAt(LogLevel.Warning));
        }
        // A third world shows that the deletion itself reached the file, not just the memory of
        // the world that made it.
        using (WorldIn(folder))
            Assert.False(Prefs.HasKey("Volume"));
        // Only the store's own file: no temporary files left behind.
        Assert.Equal([PreferenceStore.FileName], folder.FileNames());
    }

    [Fact]
    public void EachWorldHasItsOwnStore()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        using var wa = WorldIn(a);
        // Taken while the first world is the only one. Once the second opens, Prefs speaks to that
        // one, so storeA is the way left here to look at the first store.
        var storeA = wa.World.GetSystem<PreferenceStore>();
        using var wb = WorldIn(b);
        Prefs.SetInt("Activity", 9);
        Assert.Equal(0, storeA.GetInt("Activity"));
        Assert.Equal(9, wb.World.GetSystem<PreferenceStore>().GetInt("Activity"));
    }

    /// <summary>
    /// Covers JSON that is cut short, text that is not JSON, a root that is not an object, and
    /// values that are not whole numbers in the int range; 99999999999 is above the limit of
    /// 2147483647.
    /// </summary>
    [Theory]
    [InlineData("{ \"UnlockLevel\": 4, ")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"UnlockLevel\": \"four\" }")]
    [InlineData("{ \"UnlockLevel\": 1.5 }")]
    [InlineData("{ \"UnlockLevel\": 99999999999 }")]
    [InlineData("{ \"UnlockLevel\": { \"a\": 1 } }")]
    [InlineData("\u0000\u0001\u0002\u00ff")]
    public void DamagedFileGivesDefaultsAWarningAndIsKeptAside(string content)
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferenceStore.FileName);
        File.WriteAllText(path, content);
        using var f = WorldIn(folder);

        // Asks for a default of 5, which appears in none of the files, so a value salvaged from
        // the content, such as the 4 in the cut-off case, would be noticed.
        Assert.Equal(5, Prefs.GetInt("UnlockLevel", 5));
        var warning = Assert.Single(f.Capture.MessagesAt(LogLevel.Warning));
        Assert.Contains("using defaults", warning);
        Assert.False(File.Exists(path));
        var kept = Assert.Single(folder.FileNames());
        Assert.StartsWith(PreferenceStore.FileName + ".damaged-", kept);
        // The warning must name the kept file, so that a user can find it.
        Assert.Contains(kept, warning);
        Assert.Equal(content, File.ReadAllText(folder.File(kept)));

        // The store works on from defaults and never touches the kept file.
        Prefs.SetInt("UnlockLevel", 2);
        Prefs.Save();
        Assert.Equal(content, File.ReadAllText(folder.File(kept)));
        // The two files are the damaged one and the new one that Save made under the usual name.
        Assert.Equal(2, folder.FileNames().Length);
    }

    [Fact]
    public void SecondDamagedFileIsKeptUnderAnotherName()
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferenceStore.FileName);
        for (int i = 0; i < 2; i++)
        {
            File.WriteAllText(path, "broken " + i);
            using var f = WorldIn(folder);
            // Reading any key makes sure the store has looked at the file before this pass closes
            // the world. The next pass then puts a new broken file at the same path.
            Prefs.GetInt("Activity");
        }
        var kept = folder.FileNames();
        Assert.Equal(2, kept.Length);
        // Sorts the contents, so the check does not depend on how the two kept names compare.
        Assert.Equal(["broken 0", "broken 1"], kept.Select(k => File.ReadAllText(folder.File(k))).Order());
    }

    [Fact]
    public void OversizedFileIsNotReadButKeptAside()
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferenceStore.FileName);
        // The content is valid JSON apart from its size: the padding alone equals the limit and
        // the other seven characters push it over. A store that parsed it would return 1 for the
        // key, not the 0 expected below.
        File.WriteAllText(path, "{\"a\":" + new string(' ', (int)PreferenceStore.MaxFileBytes) + "1}");
        using var f = WorldIn(folder);
        Assert.Equal(0, Prefs.GetInt("a"));
        Assert.Single(f.Capture.MessagesAt(LogLevel.Warning));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void WriteReplacesTheFileWholeAndKeepsKeysInOrder()
    {
        // Builds the store with an explicit path and adds it to the world by hand, so neither
        // Prefs nor PersistentData plays a part.
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        using var f = new TestWorld();
        var store = new PreferenceStore(path);
        f.World.AddSystem(store);
        store.SetInt("b", 2);
        store.SetInt("a", 1);
        store.Save();
        // Key b was set first, yet a comes first in the file: the order is by key, not by time of
        // change. Line endings are normalized so the text compares equal on each platform.
        Assert.Equal("{\n  \"a\": 1,\n  \"b\": 2\n}", File.ReadAllText(path).ReplaceLineEndings("\n"));
        Assert.False(store.HasUnsavedChanges);
        // Setting a value it already holds is not a change.
        store.SetInt("a", 1);
        Assert.False(store.HasUnsavedChanges);
    }

    /// <summary>
    /// Files that fail while text is decoded, not while JSON structure is read. The byte 0xFF is
    /// never valid in UTF-8, and 0xC3 opens a two-byte sequence that the quote after it cannot
    /// complete. The surrogate case is plain ASCII on disk and fails only when the escape is turned
    /// into a character. Two of the files hold a good UnlockLevel of 3 ahead of the bad key, which
    /// must not be taken over.
    /// </summary>
    public static TheoryData<string, byte[]> UndecodableFiles() => new()
    {
        { "a key that is not UTF-8", [.. "{\"Act"u8, 0xFF, .. "ivity\": 2}"u8] },
        { "a lone surrogate in a key", "{\"UnlockLevel\": 3, \"\\ud800\": 1}"u8.ToArray() },
        { "a good key before a bad one", [.. "{\"UnlockLevel\": 3, \""u8, 0xC3, .. "\": 1}"u8] },
    };

    [Theory]
    [MemberData(nameof(UndecodableFiles))]
    public void AnUndecodableFileIsKeptAsideAndTheStoreGoesOn(string what, byte[] content)
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferenceStore.FileName);
        File.WriteAllBytes(path, content);
        using var f = WorldIn(folder);

        // No partial values: the whole file is set aside.
        Assert.Equal(0, Prefs.GetInt("UnlockLevel"));
        // Zero is the default here, so neither the 3 nor the 2 found in these files came through.
        Assert.Equal(0, Prefs.GetInt("Activity"));
        var warning = Assert.Single(f.Capture.MessagesAt(LogLevel.Warning));
        Assert.Contains("using defaults", warning);
        Assert.False(File.Exists(path), what);
        var kept = Assert.Single(folder.FileNames());
        Assert.Equal(content, File.ReadAllBytes(folder.File(kept)));

        Prefs.SetInt("Activity", 1);
        f.World.Step(1f / 60f);
        Assert.Equal(content, File.ReadAllBytes(folder.File(kept)));
        // The new file holds only the key set after the failure; nothing from the damaged file is
        // merged in.
        Assert.Equal("{\n  \"Activity\": 1\n}", File.ReadAllText(path).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void AFileWithAByteOrderMarkIsRead()
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferenceStore.FileName);
        // The first three bytes are the UTF-8 byte order mark, which some editors add. A JSON
        // reader given raw bytes may reject it, so the store has to step over it and not treat the
        // file as damaged.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "{\"UnlockLevel\": 4}"u8]);
        using var f = WorldIn(folder);
        Assert.Equal(4, Prefs.GetInt("UnlockLevel"));
        Assert.Empty(f.Capture.MessagesAt(LogLevel.Warning));
        Assert.Equal([PreferenceStore.FileName], folder.FileNames());
    }

    [Fact]
    public void AFolderThatCannotBeMadeGivesDefaultsAndKeepsWritesInMemoryUntilItCan()
    {
        using var folder = new TempFolder();
        // A plain file where the data folder should be.
        var blocked = folder.File("data");
        // A folder cannot be created where a file of the same name stands, so both loading and
        // saving fail until this file is deleted.
        File.WriteAllText(blocked, "");
        using var f = new TestWorld();
        f.World.SetService(new PersistentData(blocked));

        Assert.Equal(0, Prefs.GetInt("Activity"));
        Assert.Equal(3, Prefs.GetInt("UnlockLevel", 3));
        Assert.Contains("using defaults", Assert.Single(f.Capture.MessagesAt(LogLevel.Warning)));
        Prefs.SetInt("Activity", 2);
        f.World.StepFrames(60);
        Assert.Equal(2, Prefs.GetInt("Activity"));
        // The flag has to stay set after a failed write, because it is what makes a later frame
        // try again.
        Assert.True(Prefs.Store.HasUnsavedChanges);
        // One line for a second of failing writes, not one a frame.
        Assert.Single(f.Capture.MessagesAt(LogLevel.Warning));

        // Once the folder can be made, the kept change is written.
        File.Delete(blocked);
        // No value is set between the deletion and this step, so the write comes from the change
        // kept since the failure.
        f.World.Step(1f / 60f);
        Assert.False(Prefs.Store.HasUnsavedChanges);
        Assert.Equal("{\n  \"Activity\": 2\n}", File.ReadAllText(Path.Combine(blocked, PreferenceStore.FileName)).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void AFailingWriteWarnsOnceForEachCause()
    {
        using var folder = new TempFolder();
        var sub = folder.File("sub");
        var path = Path.Combine(sub, PreferenceStore.FileName);
        using var f = new TestWorld();
        var store = new PreferenceStore(path);
        f.World.AddSystem(store);

        // First cause: a plain file where the folder should be.
        File.WriteAllText(sub, "");
        store.SetInt("Activity", 1);
        f.World.StepFrames(60);
        Assert.Single(f.Capture.MessagesAt(LogLevel.Warning));

        // Second cause: the folder is there, but a folder stands where the file should be.
        File.Delete(sub);
        // Creates the missing parent too, so the folder problem is gone and only the target path
        // is blocked.
        Directory.CreateDirectory(path);
        f.World.StepFrames(60);
        // The count includes the warning from the first cause, so sixty more failing frames added
        // exactly one.
        Assert.Equal(2, f.Capture.MessagesAt(LogLevel.Warning).Count());
        Assert.True(store.HasUnsavedChanges);

        Directory.Delete(path);
        f.World.Step(1f / 60f);
        Assert.False(store.HasUnsavedChanges);
        // A fresh store with no world reads the value back, which proves it is on disk and not
        // only in the first store's memory.
        Assert.Equal(1, new PreferenceStore(path).GetInt("Activity"));
    }

    [Fact]
    public void ANamedPipeInPlaceOfTheFileIsRefusedWithoutBlocking()
    {
        // Where pipes cannot be made, the test ends here and counts as passed.
        if (!SpecialFiles.CanMakeFifo) return;
        using var folder = new TempFolder();
        var path = folder.File(PreferenceStore.FileName);
        SpecialFiles.MakeFifo(path);
        using var f = new TestWorld();
        var store = new PreferenceStore(path);
        f.World.AddSystem(store);

        // Opening a pipe for reading can wait forever for a writer, so the read runs under a time
        // limit that turns a hang into a failure.
        Assert.Equal(7, SpecialFiles.Within(20, () => store.GetInt("Activity", 7)));
        var warning = Assert.Single(f.Capture.MessagesAt(LogLevel.Warning));
        Assert.Contains("using defaults", warning);
        // The pipe is moved aside, so the next write makes a regular file.
        store.SetInt("Activity", 1);
        store.Save();
        Assert.Equal(1, new PreferenceStore(path).GetInt("Activity"));
    }

    [Fact]
    public void TemporaryFilesOfInterruptedWritesAreCleanedAtStart()
    {
        using var folder = new TempFolder();
        // The three files each test one condition. The first has the store's temporary name
        // pattern and is an hour old, so it goes. The second has the same pattern but was just
        // written, and the third is as old but belongs to another file name; both stay.
        var stale = folder.File("." + PreferenceStore.FileName + ".0123456789abcdef0123456789abcdef.tmp");
        var fresh = folder.File("." + PreferenceStore.FileName + ".fedcba9876543210fedcba9876543210.tmp");
        var unrelated = folder.File(".other.json.0123456789abcdef0123456789abcdef.tmp");
        foreach (var p in new[] { stale, fresh, unrelated }) File.WriteAllText(p, "{");
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));
        File.SetLastWriteTimeUtc(unrelated, DateTime.UtcNow.AddHours(-1));
        using var f = WorldIn(folder);

        Assert.Equal(0, Prefs.GetInt("Activity"));
        Assert.False(File.Exists(stale));
        // One that may still be another run's write in progress, and other files' temporaries, stay.
        Assert.True(File.Exists(fresh));
        Assert.True(File.Exists(unrelated));
    }

    [Fact]
    public void AValueForThisRunIsReadAndChangedInMemoryButNeverWritten()
    {
        using var folder = new TempFolder();
        using (var f = WorldIn(folder))
        {
            Prefs.SetInt("Activity", 0);
            Prefs.SetInt("UnlockLevel", 1);
            f.World.Step(1f / 60f);
            // From here Activity lives in memory only. The file holds 0 from the step above, the
            // run sees 3 and then 4, and the next world reads 0 again, while UnlockLevel goes from
            // 1 to 2 on disk.
            Prefs.Store.SetForThisRun("Activity", 3);
            Assert.Equal(3, Prefs.GetInt("Activity"));
            // Later writes of that key stay with the run too; other keys are written as usual.
            Prefs.SetInt("Activity", 4);
            Prefs.SetInt("UnlockLevel", 2);
            Assert.Equal(4, Prefs.GetInt("Activity"));
            f.World.Step(1f / 60f);
        }
        using (WorldIn(folder))
        {
            Assert.Equal(0, Prefs.GetInt("Activity"));
            Assert.Equal(2, Prefs.GetInt("UnlockLevel"));
        }
    }

    /// <summary>
    /// An absolute XDG path is used as given. An empty, missing or relative one is ignored in
    /// favour of .local/share under the home folder, so the result never depends on the current
    /// directory.
    /// </summary>
    [Theory]
    [InlineData("/data/x", "/home/u", "/data/x/Pebblewick")]
    [InlineData("", "/home/u", "/home/u/.local/share/Pebblewick")]
    [InlineData(null, "/home/u", "/home/u/.local/share/Pebblewick")]
    [InlineData("relative/dir", "/home/u", "/home/u/.local/share/Pebblewick")]
    public void DataFolderFollowsTheXdgRules(string? xdg, string home, string expected)
        => Assert.Equal(expected, PersistentData.XdgFolder(xdg, home));
}
