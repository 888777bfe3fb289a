using Pebblewick.Content.FrontEnd;
using Pebblewick.Content.Gameplay;
using Pebblewick.Content.Scenes;
using Pebblewick.Content.Tests.Autoplay;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Persistence;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Tests.Gameplay;

public sealed class AutoplayTests
{
    /// <summary>The window's autoplay: from the main menu through the level selection, every built level in order, then back to the menu.</summary>
    [Fact]
    public void FromTheMainMenuTheBotPlaysEveryLevelInOrderThroughTheControls()
    {
        using var t = new TestWorld(9);
        var (w, capture) = (t.World, t.Capture);
        w.SetService(new PersistentData(Path.Combine(Path.GetTempPath(), "pebblewick-tests", Guid.NewGuid().ToString("N"))));
        ContentScenes.Register(w.Scenes);
        w.Scenes.LoadNow(MainMenuScene.Name);
        var bot = ContentScenes.StartAutoplay(w);
        var played = GameplayLevels.Plans.ToArray();
        bot.LastLevel = played[^1].LevelIndex;

        var completions = played.Select(p => p.Name + " Activity Completed").ToArray();
        t.StepUntil(() => capture.Contains(completions[^1]), 300f * completions.Length, "the bot to finish the last level");
        // The finale fades in from black; time stops at the complete panel, so the cover must be gone by then.
        Assert.True(Fading.Instance?.Fader is not { BlocksRaycasts: true }, "the finale's fade still covers the complete panel");
        t.StepUntil(() => w.Scenes.GetLoaded(MainMenuScene.Name) is { IsActivated: true }, 30f, "the bot to go back to the main menu");

        var lines = capture.Messages.ToList();
        var order = completions.Select(c => lines.IndexOf(c)).ToArray();
        Assert.All(order, i => Assert.True(i >= 0));
        Assert.Equal(order.OrderBy(i => i), order);
        Assert.Equal(played.Length, Prefs.GetInt(ActivityManager.UnlockLevelKey));
        Assert.True(bot.NextLevel > bot.LastLevel);
        Assert.Empty(capture.MessagesAt(LogLevel.Error));
        // Back at the menu it is done: it presses nothing more.
        t.StepSeconds(5f);
        Assert.True(w.Scenes.GetLoaded(MainMenuScene.Name) is { IsActivated: true });
    }
}
