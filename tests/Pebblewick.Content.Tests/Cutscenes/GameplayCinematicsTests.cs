/*
 * Checks two timed sequences that follow a load of the gameplay scene: the black cover that fades
 * once the environment is ready, and the guidance line drawn after the opening focus shot. The
 * constructor registers the services and loads the scene, so each test begins with no frame
 * stepped. Both then advance the clock in small steps and compare what is on screen with the
 * timing constants of the content code.
 */
using System.Numerics;
using Pebblewick.Content.Cutscenes;
using Pebblewick.Content.Gameplay;
using Pebblewick.Content.Scenes;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Persistence;
using Pebblewick.Game.Mission;
using Pebblewick.Game.Progression;

namespace Pebblewick.Content.Tests.Cutscenes;

/// <summary>The gameplay scene's load fade and level 0's guidance line, as a player meets them.</summary>
public sealed class GameplayCinematicsTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pebblewick-tests", Guid.NewGuid().ToString("N"));
    private readonly CaptureSink _capture = new();
    private readonly GameWorld _w;
    private readonly ScriptedInputSource _input;

    public GameplayCinematicsTests()
    {
        _w = new GameWorld(8);
        _w.Log.AddSink(_capture);
        _input = ScriptedInputSource.AttachTo(_w);
        _w.SetService(new PersistentData(_folder));
        ContentScenes.Register(_w.Scenes);
        _w.Scenes.LoadNow(GameplayScene.Name);
    }

    public void Dispose()
    {
        _w.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void OnceTheCityIsInTheScreenIsBlackAMomentAndClearsOntoIt()
    {
        var cover = Fading.Instance!.Fader!;
        var loader = EnvironmentSceneLoadManager.Instance!;
        _w.Step(Dt);
        Assert.Equal(0f, cover.Alpha); // the loading panel shows first
        // Gives the loader at most 600 frames, ten seconds, and stops on the very frame it reports
        // ready, so the cover must already be opaque by then.
        for (int i = 0; i < 600 && !loader.EnvironmentReady; i++) _w.Step(Dt);
        Assert.True(loader.EnvironmentReady);
        Assert.Equal(1f, cover.Alpha);
        Assert.True(cover.BlocksRaycasts);
        // Stops 0.05 seconds short of the hold's end, where the cover must still be fully black.
        _w.StepSeconds(Cinematics.ReadyHoldSeconds - 0.05f, Dt);
        Assert.Equal(1f, cover.Alpha);
        // Now 0.5 seconds past the hold: an alpha near one half fits a fade of about a second. The
        // next step reaches 1.1 seconds, when it must be over.
        _w.StepSeconds(0.55f, Dt);
        Assert.InRange(cover.Alpha, 0.35f, 0.65f);
        _w.StepSeconds(0.6f, Dt);
        Assert.Equal(0f, cover.Alpha);
        Assert.False(cover.BlocksRaycasts);
    }

    [Fact]
    public void AfterLevelZerosFocusShotTheGuidanceLineLeadsFromThePlayerToTheTarget()
    {
        var plan = GameplayLevels.Plans[0];
        var paths = PathManager.Instance!;
        bool drawn = false;
        // Waits up to 40 seconds. The dialogue tap falls on frames 89, 179 and so on, every 1.5
        // seconds, and only while a dialogue is open.
        for (int i = 0; i < 60 * 40 && !drawn; i++)
        {
            // The intro's briefing comes first: read on as a player would.
            if (i % 90 == 89 && DialogueManager.Instance is { IsDialoging: true }) _input.TapButton(InputNames.Submit);
            _w.Step(Dt);
            // Two points are the least that make a line; a missing line counts as not drawn.
            drawn = paths.Line is { PositionCount: >= 2 };
        }
        Assert.True(drawn, "the line is drawn once the focus shot is over");
        Assert.True(_w.Clock.Time > GameplayLevels.InitDelaySeconds + GameplayLevels.ShotHoldSeconds, "not before the shot has shown the target");
        var corners = paths.Corners;
        var player = Pebblewick.Game.Core.GameManager.Instance!.Player!.Transform.Position;
        // Compared in X and Z only, because the corners are lifted above the ground.
        Assert.True(Vector2.Distance(new(corners[0].X, corners[0].Z), new(player.X, player.Z)) < 0.5f);
        Assert.True(Vector2.Distance(new(corners[^1].X, corners[^1].Z), new(plan.Target.X, plan.Target.Z)) < 0.5f);
        foreach (var c in corners) Assert.True(c.Y >= 0.29f, "raised above the street");
        var follower = _w.Find(Pebblewick.Content.Guidance.GuidanceLine.FollowerName)!;
        Assert.True(follower.ActiveSelf);
        // The player gets no movement input, so its position read earlier still serves as the
        // reference for how far the follower has run.
        _w.StepSeconds(1f, Dt);
        // Running ahead toward the target.
        Assert.True(Vector3.Distance(follower.Transform.Position, plan.Target) < Vector3.Distance(player, plan.Target) - 5f);
        Assert.Empty(_capture.MessagesAt(LogLevel.Error));
    }
}
