/*
 * Follows one DataManager from the menu into gameplay and back, then gives a level's reward and
 * looks for it both in memory and in the file. The constructor sets a PersistentData on a folder
 * of its own before any scene loads, so each run starts without a save.
 */
using Pebblewick.Content.FrontEnd;
using Pebblewick.Content.Levels;
using Pebblewick.Content.Scenes;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Persistence;
using Pebblewick.Game.Progression;

namespace Pebblewick.Content.Tests.Levels;

/// <summary>The save's keeper: made by the front end, kept into the gameplay scene, never doubled by a reload.</summary>
public sealed class SaveDataObjectTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pebblewick-tests", Guid.NewGuid().ToString("N"));
    private readonly TestWorld _t = new(2);

    public SaveDataObjectTests()
    {
        _t.World.SetService(new PersistentData(_folder));
        ContentScenes.Register(_t.World.Scenes);
    }

    public void Dispose()
    {
        _t.Dispose();
        // A folder that was never made also ends here, since DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void TheMenuMakesOneDataManagerThatTheGameplaySceneKeepsAndALevelsRewardIsSaved()
    {
        var w = _t.World;
        w.Scenes.LoadNow(MainMenuScene.Name);
        _t.StepFrames(2);
        var first = DataManager.Instance;
        Assert.NotNull(first);
        Assert.True(File.Exists(SaveLoadData.PathIn(w)), "the save was written on first start");

        w.Scenes.LoadNow("Gameplay");
        _t.StepFrames(2);
        w.Scenes.LoadNow(MainMenuScene.Name);
        _t.StepFrames(2);
        Assert.Same(first, DataManager.Instance);
        // The same instance could still have a second one beside it, so the count is checked as
        // well.
        Assert.Single(w.FindAll<DataManager>());

        LevelReward.Give(3, 300);
        Assert.Equal(300, first!.GetCoins());
        // Rewarding level index 3 opens the next one, index 4.
        Assert.True(first.LevelIsUnlock(0, 4));
        // What the save holds, read back from the file.
        var saved = SaveLoadData.LoadData(w, out _)!;
        Assert.Equal(300, saved.m_PlayerData.PlayerCoins);
        Assert.True(saved.m_EpisodeData[0]!.m_LevelData[4]!.Unlock);
    }
}
