using System.Diagnostics;
using System.Globalization;
using System.Text;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Persistence;
using Pebblewick.Game.Mission;
using Pebblewick.Game.Progression;

namespace Pebblewick.Soak;

/// <summary>
/// The bot plays every built level in a loop, with the main menu, the level selection, Next
/// and Restart in between, and after each loop (back at the main menu) the managed heap, the
/// resident memory and what is alive in the world are taken down.
/// </summary>
public sealed class SoakRun
{
    /// <summary>Game time a level is played for before the soak moves on, whether it was won or not.</summary>
    public float LevelSeconds = 45f;
    /// <summary>Game time the whole soak covers at least.</summary>
    public float TotalSeconds = 30f * 60f;
    public int Seed = 1;
    /// <summary>Loops at least, however short the levels are.</summary>
    public int MinLoops = 3;

    public readonly record struct Loop(int Index, double GameSeconds, long HeapBytes, long ResidentBytes, LiveCounts AtMenu, int Completed, int Errors);

    public List<Loop> Loops { get; } = new();
    public int UnhandledExceptions { get; private set; }
    public long CaughtFaults { get; private set; }
    public double GameSeconds { get; private set; }
    public TimeSpan RealTime { get; private set; }
    public Dictionary<string, int> ErrorKinds { get; } = new();
    public int Levels { get; private set; }
    /// <summary>Levels the bot did not win in their time, in any loop.</summary>
    public SortedSet<int> NotWon { get; } = new();
    /// <summary>Levels started (every start, by the level selection, Restart or Next), Restart and Next pressed.</summary>
    public int Starts { get; private set; }
    public int Restarts { get; private set; }
    public int Nexts { get; private set; }

    private HeadlessGame _game = null!;
    private long _frames;

    public void Run(TextWriter progress)
    {
        var watch = Stopwatch.StartNew();
        using var game = _game = new HeadlessGame(Seed, level: null);
        var world = game.World;
        Levels = GameplayLevels.Plans.Length;
        // A save with every level open, as a player who has been through them has.
        world.MakeCurrent();
        Prefs.SetInt(ActivityManager.UnlockLevelKey, Levels);
        world.Scenes.LoadNow(MainMenuSceneName);
        game.StartGameplay(); // attaches the bot; the first loop opens its levels from the menu
        world.Scenes.LoadNow(MainMenuSceneName);
        StepFor(2f);

        for (int loop = 1; loop <= MinLoops || GameSeconds < TotalSeconds; loop++)
        {
            int completed = 0;
            int errorsBefore = game.Events.Errors;
            for (int level = 0; level < Levels; level++)
            {
                // Main menu, then the level selection, then the level's button.
                world.Scenes.LoadScene(LevelSelectionSceneName);
                StepFor(1.5f);
                var selection = Find<LevelSelection>(world);
                if (selection == null) throw new InvalidOperationException("The level selection scene has no level selection.");
                selection.OnClick_Level(level);
                if (PlayLevel(GameplayLevels.Plans[level].Name)) completed++;
                else NotWon.Add(level);

                // Every other level: Restart from the level's own menu, played a little; then Next.
                var ui = UIManager.Instance;
                if (ui != null && level % 2 == 0)
                {
                    ui.Restart();
                    Restarts++;
                    StepFor(8f);
                }
                ui = UIManager.Instance;
                if (ui != null && level % 3 == 0)
                {
                    ui.Next();
                    Nexts++;
                    StepFor(8f);
                }
                UIManager.Instance?.MainMenu();
                StepFor(2f);
            }

            // Back at the main menu: let the scene settle, then take it down (the soak's own event lines let go first).
            world.Scenes.LoadScene(MainMenuSceneName);
            StepFor(3f);
            foreach (var line in game.Events.Lines)
                if (line.EndsWith(Game.Mission.Activity.StartSuffix, StringComparison.Ordinal)) Starts++;
            int loopErrors = game.Events.Errors - errorsBefore;
            game.Events.Clear();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var process = Process.GetCurrentProcess();
            process.Refresh();
            var entry = new Loop(loop, GameSeconds, GC.GetTotalMemory(forceFullCollection: true), process.WorkingSet64,
                LiveCounts.Of(world), completed, loopErrors);
            Loops.Add(entry);
            progress.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"loop {loop}: {GameSeconds / 60:F1} min of game time, heap {entry.HeapBytes / 1048576.0:F1} MB, resident {entry.ResidentBytes / 1048576.0:F1} MB, at the menu {entry.AtMenu}, {completed}/{Levels} completed, {entry.Errors} error lines"));

        }
        CaughtFaults = world.FaultCount;
        foreach (var line in game.Events.ErrorLines)
        {
            var kind = Kind(line);
            ErrorKinds[kind] = ErrorKinds.GetValueOrDefault(kind) + 1;
        }
        RealTime = watch.Elapsed;
    }

    private const string MainMenuSceneName = "MainMenu", LevelSelectionSceneName = "LevelSelection";

    /// <summary>The bot plays until the level says it is complete or its time is up.</summary>
    private bool PlayLevel(string name)
    {
        string done = name + Game.Mission.Activity.CompletedSuffix;
        int from = _game.Events.Lines.Count;
        float played = 0f;
        while (played < LevelSeconds)
        {
            Step();
            played += HeadlessGame.FrameSeconds;
            var lines = _game.Events.Lines;
            for (int i = from; i < lines.Count; i++)
                if (lines[i].Contains(done, StringComparison.Ordinal)) return true;
            from = lines.Count;
        }
        return false;
    }

    private void StepFor(float seconds)
    {
        for (float t = 0f; t < seconds; t += HeadlessGame.FrameSeconds) Step();
    }

    private void Step()
    {
        try { _game.Step(); }
        catch (Exception e)
        {
            UnhandledExceptions++;
            _game.Events.Note($"{_frames} UNHANDLED {e}");
            Console.Error.WriteLine($"Unhandled: {e}");
        }
        _frames++;
        GameSeconds += HeadlessGame.FrameSeconds;
    }

    private static T? Find<T>(GameWorld world) where T : class
    {
        foreach (var scene in world.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
            {
                var found = root.GetComponentsInChildren<T>(includeInactive: true);
                if (found.Length > 0) return found[0];
            }
        return null;
    }

    /// <summary>An error line without its frame and its details, so alike lines are counted together.</summary>
    private static string Kind(string line)
    {
        int start = line.IndexOf(' ', line.IndexOf(' ') + 1) + 1;
        var text = line[start..];
        int cut = text.IndexOfAny(['\n', ':']);
        return cut > 0 ? text[..cut] : text;
    }

    /// <summary>The report, as markdown.</summary>
    public string Report(string command)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.AppendLine(inv, $"Command: `{command}`").AppendLine();
        sb.AppendLine(inv, $"- Game time covered: {GameSeconds / 60:F1} min in {RealTime.TotalMinutes:F1} min of real time ({GameSeconds / RealTime.TotalSeconds:F0}x), {Loops.Count} loops of the {Levels} built levels");
        sb.AppendLine(inv, $"- Level starts logged: {Starts} (each start logs its line twice); Restart pressed {Restarts} times, Next {Nexts} times, the level selection and the main menu {Loops.Count * Levels} times each");
        if (NotWon.Count > 0) sb.AppendLine(inv, $"- Levels not won within {LevelSeconds:F0} s of play in some loop: {string.Join(", ", NotWon)}");
        sb.AppendLine(inv, $"- Unhandled exceptions: {UnhandledExceptions}");
        sb.AppendLine(inv, $"- Exceptions caught and logged by the engine (components, systems): {CaughtFaults}");
        sb.AppendLine(inv, $"- Error lines: {ErrorKinds.Values.Sum()}");
        foreach (var (kind, n) in ErrorKinds.OrderByDescending(k => k.Value)) sb.AppendLine(inv, $"  - {n} x `{kind}`");
        sb.AppendLine();
        sb.AppendLine("| loop | game min | levels won | error lines | managed heap MB | resident MB | objects | components | routines | particles | voices | bodies | colliders | animators | nav agents |");
        sb.AppendLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var l in Loops)
        {
            var c = l.AtMenu;
            sb.AppendLine(inv, $"| {l.Index} | {l.GameSeconds / 60:F1} | {l.Completed}/{Levels} | {l.Errors} | {l.HeapBytes / 1048576.0:F1} | {l.ResidentBytes / 1048576.0:F1} | {c.Objects} | {c.Components} | {c.Routines} | {c.Particles} | {c.Voices} | {c.Bodies} | {c.Colliders} | {c.Animators} | {c.NavAgents} |");
        }
        if (Loops.Count >= 3)
        {
            var second = Loops[1];
            var last = Loops[^1];
            sb.AppendLine();
            sb.AppendLine(inv, $"Growth from the second loop to the last: managed heap {Growth(second.HeapBytes, last.HeapBytes)}, resident {Growth(second.ResidentBytes, last.ResidentBytes)}; live objects at the menu {(Loops.Skip(1).All(l => l.AtMenu == second.AtMenu) ? "the same every loop" : "NOT the same every loop")}.");
        }
        return sb.ToString();
    }

    public static double GrowthPercent(long from, long to) => (to - from) * 100.0 / from;

    private static string Growth(long from, long to)
    {
        double g = Math.Round(GrowthPercent(from, to), 1) + 0.0;
        return (g > 0 ? "+" : "") + g.ToString("F1", CultureInfo.InvariantCulture) + " %";
    }
}
