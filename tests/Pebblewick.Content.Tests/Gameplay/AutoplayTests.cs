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
        using var t = new TestWorld(9);
        var (w, capture) = (t.World, t.Capture);
        w.SetService(new PersistentData(Path.Combine(Path.GetTempPath(), "pebblewick-tests", Guid.NewGuid().ToString("N"))));
        ContentScenes.Register(w.Scenes);
        w.Scenes.LoadNow("Gameplay");
        AutoplayBot.Attach(w);

        const string first = "Plaza Beacon Activity Completed", second = "Park Gate Activity Completed";
        t.StepUntil(() => capture.Contains(second), 120f, "the bot to finish level 1");

        Assert.True(capture.Contains(first), "level 0 was completed");
        Assert.True(capture.Messages.ToList().IndexOf(first) < capture.Messages.ToList().IndexOf(second));
        Assert.Equal(2, Prefs.GetInt("UnlockLevel"));
        Assert.Empty(capture.MessagesAt(LogLevel.Error));
    }
}
