using Pebblewick.Content.Gameplay;
using Pebblewick.Content.Scenes;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Persistence;

namespace Pebblewick.Content.Tests.Gameplay;

public sealed class AutoplayTests
{
    [Fact]
    public void TheBotPlaysLevelZeroThenLevelOneThroughTheControls()
    {
        var capture = new CaptureSink();
        using var w = new GameWorld(9);
        w.Log.AddSink(capture);
        w.SetService(new PersistentData(Path.Combine(Path.GetTempPath(), "pebblewick-tests", Guid.NewGuid().ToString("N"))));
        ContentScenes.Register(w.Scenes);
        w.Scenes.LoadNow("Gameplay");
        AutoplayBot.Attach(w);

        const string first = "Plaza Beacon Activity Completed", second = "Park Gate Activity Completed";
        for (int i = 0; i < 60 * 120 && !capture.Contains(second); i++) w.Step(1f / 60f);

        Assert.True(capture.Contains(first), "level 0 was completed");
        Assert.True(capture.Contains(second), "and then level 1");
        Assert.True(capture.Messages.ToList().IndexOf(first) < capture.Messages.ToList().IndexOf(second));
        Assert.Equal(2, Prefs.GetInt("UnlockLevel"));
        Assert.Empty(capture.MessagesAt(LogLevel.Error));
    }
}
