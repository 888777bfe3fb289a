using System.Globalization;
using System.Runtime.CompilerServices;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;

namespace Pebblewick.Tests.Shared;

/// <summary>
/// A world for one test: its log captured, frames of a fixed length, scripted input on first
/// use, and stepping by frames, by seconds or until a condition holds.
/// </summary>
public sealed class TestWorld : IDisposable
{
    private ScriptedInputSource? _input;

    /// <param name="withInput">Attach the scripted input source now, before any scene is built.</param>
    public TestWorld(int seed = 0, float frameSeconds = 1f / 60f, bool withInput = false)
    {
        World = new GameWorld(seed);
        World.Log.AddSink(Capture);
        FrameSeconds = frameSeconds;
        if (withInput) _input = ScriptedInputSource.AttachTo(World);
    }

    public GameWorld World { get; }

    public CaptureSink Capture { get; } = new();

    /// <summary>Length of one stepped frame, seconds.</summary>
    public float FrameSeconds { get; }

    /// <summary>The scripted input source, attached to the world the first time it is asked for.</summary>
    public ScriptedInputSource Input => _input ??= ScriptedInputSource.AttachTo(World);

    public IEnumerable<string> Info => Capture.MessagesAt(LogLevel.Info);

    public IEnumerable<string> Errors => Capture.MessagesAt(LogLevel.Error);

    public void StepFrames(int frames = 1) => World.StepFrames(frames, FrameSeconds);

    /// <summary>Whole frames until <paramref name="seconds"/> have passed.</summary>
    public void StepSeconds(float seconds) => World.StepSeconds(seconds, FrameSeconds);

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds (checked before each frame) and
    /// returns how many it took; fails the test, naming the condition, the time waited and
    /// the last log lines, when it still does not hold after <paramref name="timeoutSeconds"/>.
    /// <paramref name="waitingFor"/> says in words what was awaited.
    /// </summary>
    public int StepUntil(Func<bool> condition, float timeoutSeconds, string? waitingFor = null, [CallerArgumentExpression(nameof(condition))] string? what = null)
    {
        int limit = (int)MathF.Ceiling(timeoutSeconds / FrameSeconds - 1e-4f);
        for (int frames = 0; frames < limit; frames++)
        {
            if (condition()) return frames;
            World.Step(FrameSeconds);
        }
        if (condition()) return limit;
        var tail = Capture.Entries.Skip(Math.Max(0, Capture.Entries.Count - 5)).Select(e => $"  [{e.Level}] {e.Message}");
        Assert.Fail(string.Create(CultureInfo.InvariantCulture,
            $"{(waitingFor == null ? "" : "Waiting for " + waitingFor + ": ")}{what} did not hold within {timeoutSeconds} s ({limit} frames of {FrameSeconds:0.####} s, now at {World.Clock.Time:0.###} s of game time).\nLast log lines:\n{string.Join("\n", tail)}"));
        return limit;
    }

    public void Dispose() => World.Dispose();
}
