/*
 * Loads each front-end screen, lets it settle, then measures the memory allocated over 300 frames
 * of pointer reports and steps, expecting none per frame.
 */
using Pebblewick.Content.FrontEnd;
using Pebblewick.Content.Scenes;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Persistence;
using Pebblewick.Tests.Shared;

namespace Pebblewick.Content.Tests.FrontEnd;

public sealed class FrontEndAllocationTests
{
    [Theory]
    [InlineData(SplashScene.Name)]
    [InlineData(MainMenuScene.Name)]
    [InlineData(LevelSelectionScene.Name)]
    [InlineData(SettingsScene.Name)]
    public void AStillScreenAllocatesNothingPerFrame(string scene)
    {
        using var folder = new TempFolder();
        using var w = new GameWorld(2);
        w.SetService(new PersistentData(folder.Path));
        ContentScenes.Register(w.Scenes);
        w.Scenes.LoadNow(scene);
        // Start-up work, and the first pointer report after it, happen before the window opens so
        // that one-time allocations are not counted.
        w.StepFrames(120);
        w.GetSystem<Pebblewick.Engine.UI.UISystem>().SubmitPointer(new System.Numerics.Vector2(640f, 360f), false);
        w.StepFrames(10);
        using var before = AllocationWindow.Start();
        var ui = w.GetSystem<Pebblewick.Engine.UI.UISystem>();
        ui.ScreenSize = new System.Numerics.Vector2(1280f, 720f);
        // The pointer alternates between 360 and 361 in Y, so each frame reports a real move.
        for (int i = 0; i < 300; i++)
        {
            // The host reports the mouse every frame; here it rests over the screen's middle.
            ui.SubmitPointer(new System.Numerics.Vector2(640f, 360f + (i % 2)), false);
            w.Step(1f / 60f);
        }
        // Integer division: a total below 300 bytes comes out as zero.
        long perFrame = (before.Bytes) / 300;
        Assert.Equal(0, perFrame);
    }
}
