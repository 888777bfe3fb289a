using BenchmarkDotNet.Attributes;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Persistence;
using Pebblewick.Game.Core;
using Pebblewick.Game.Mission;

namespace Pebblewick.Bench.Mission;

/// <summary>
/// The gameplay HUD and panels over an empty world: a steady frame (fader tick, touch-layer
/// sync, layout of both canvases), a frame that fades the HUD and moves the heat meter's
/// number, and a frame with the pause panel up.
/// </summary>
[MemoryDiagnoser]
public class MissionHudBench
{
    private GameWorld _world = null!;
    private UIManager _ui = null!;
    private HudMeter _heat = null!;
    private string _folder = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "pebblewick-bench", Guid.NewGuid().ToString("N"));
        _world = new GameWorld(1);
        _world.SetService(new PersistentData(_folder));
        new SceneObject("GameManager").AddComponent<GameManager>();
        _ui = GameplayHud.BuildWithPanels();
        _world.StepFrames(90);
        _heat = _world.Find("Heat")!.GetComponent<HudMeter>()!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Benchmark]
    public void SteadyFrame() => _world.Step(1f / 60f);

    /// <summary>Focus flips every second; the heat number changes every frame (its label is rebuilt each time).</summary>
    [Benchmark]
    public void FadingFrameWithMeter()
    {
        _frame++;
        if (_frame % 60 == 0) _ui.Focus(!_ui.IsFocus);
        _heat.Value = _frame % 100 / 100f;
        _world.Step(1f / 60f);
    }

    [Benchmark]
    public void PausedFrame()
    {
        if (!_ui.pausePanel!.ActiveSelf) _ui.gamePause();
        _world.Step(1f / 60f);
    }
}
