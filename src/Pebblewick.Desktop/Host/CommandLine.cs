/*
 * Declares the game's options, checks them and passes the parsed values to the caller's run
 * function as one HostOptions object. Custom parsers turn number tokens into integers with plain
 * error messages, and validators then check ranges, launch levels and scene names. Run is called
 * only when parsing found no error and help was not asked for; its result becomes the exit code.
 * The scene check and the help text each build a short-lived game world, just to read the
 * registered scene names. A second entry point goes through the same path but keeps the options
 * instead of starting anything.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Pebblewick.Content.Scenes;
using Pebblewick.Engine.Core;

namespace Pebblewick.Desktop.Host;

/// <summary>The game's command line.</summary>
internal static class CommandLine
{
    /// <summary>Parses the arguments and runs <paramref name="run"/> with them; help and errors are handled here.</summary>
    public static int Invoke(string[] args, Func<HostOptions, int> run)
    {
        var scene = new Option<string?>("--scene") { Description = "Scene to open (by name, letter case ignored)." };
        // Nullable, so that leaving the option out (null) stays distinct from asking for level 0;
        // width and height do the same.
        var level = new Option<int?>("--level") { Description = $"Level index to play: {LevelRange} (-1 roams the City without a mission).", CustomParser = WholeNumberOrNull };
        var frames = new Option<int>("--frames") { Description = "Run this many frames, then exit (0: until the window closes).", CustomParser = WholeNumber };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame to this path." };
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random numbers.", CustomParser = WholeNumber };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the autoplay bot play." };
        var headless = new Option<bool>("--headless") { Description = "Run without a window, in fixed frames as fast as it goes (needs --autoplay or --frames). With --autoplay --level N: play level N and print whether it was won; exit code 0 only when won." };
        var windowed = new Option<bool>("--windowed") { Description = "Open in a window even if the settings say full screen." };
        var width = new Option<int?>("--width") { Description = "Window width in pixels.", CustomParser = WholeNumberOrNull };
        var height = new Option<int?>("--height") { Description = "Window height in pixels.", CustomParser = WholeNumberOrNull };
        var mute = new Option<bool>("--mute") { Description = "Play without sound." };
        var bench = new Option<int>("--bench-frames") { Description = "Run this many frames without a frame cap and print frame time and draw-call statistics.", CustomParser = WholeNumber };
        var verbose = new Option<bool>("--verbose") { Description = "Log the window library's information lines too." };

        var root = new RootCommand(Description())
        {
            scene, level, frames, screenshot, seed, autoplay, headless, windowed, width, height, mute, bench, verbose,
        };
        // Validators run during root.Parse. An error added by one keeps the action below from
        // running, so run doesn't see an out-of-range value.
        frames.Validators.Add(r => AtLeast(r, 0, "--frames must be 0 or more."));
        // Plans is indexed from 0, so with 5 plans the last level is 4 and the accepted range
        // becomes -1 to 4.
        int lastLevel = Content.Gameplay.GameplayLevels.Plans.Length - 1;
        level.Validators.Add(r => Within(r, Content.Gameplay.GameplayLevels.FreeRoam, lastLevel,
            $"--level must be one of the levels this build has: -1 to {lastLevel} (-1 roams the City without a mission)."));
        bench.Validators.Add(r => AtLeast(r, 0, "--bench-frames must be 0 or more."));
        width.Validators.Add(r => Within(r, 160, 16384, "--width must be between 160 and 16384."));
        height.Validators.Add(r => Within(r, 120, 16384, "--height must be between 120 and 16384."));
        // A second condition on top of the range: the level must also be one that LaunchOptions
        // accepts. The value can't be null here, because TryValue returns true only when there is
        // one.
        level.Validators.Add(r => { if (TryValue(r, out int? v) && !LaunchOptions.IsLaunchLevel(v!.Value)) r.AddError(LaunchOptions.LevelRangeText); });

        // An unknown scene is told before a window or a display is looked for.
        scene.Validators.Add(r =>
        {
            // Null means no scene was asked for, so the cost of building a world is skipped.
            var name = r.GetValueOrDefault<string?>();
            if (name == null) return;
            using var world = new GameWorld();
            ContentScenes.Register(world.Scenes);
            if (!world.Scenes.Exists(name)) r.AddError($"--scene: no scene named '{name}'. Scenes: {string.Join(", ", SceneNames(world))}.");
        });

        int exitCode = 0;
        // Parse errors and --help are handled by the library's own actions in place of this one.
        root.SetAction(parse =>
        {
            exitCode = run(new HostOptions
            {
                Scene = parse.GetValue(scene),
                Level = parse.GetValue(level),
                Frames = parse.GetValue(frames),
                ScreenshotPath = parse.GetValue(screenshot),
                Seed = parse.GetValue(seed),
                Autoplay = parse.GetValue(autoplay),
                Headless = parse.GetValue(headless),
                Windowed = parse.GetValue(windowed),
                Width = parse.GetValue(width),
                Height = parse.GetValue(height),
                Mute = parse.GetValue(mute),
                BenchFrames = parse.GetValue(bench),
                Verbose = parse.GetValue(verbose),
            });
            return exitCode;
        });
        var result = root.Parse(args);
        int code = result.Invoke();
        // The library returns 1 for a parse error; this raises it to 2, the smallest code a bad
        // command line can give. Without errors, the code from run, or from showing help, passes
        // through unchanged.
        return result.Errors.Count > 0 ? Math.Max(code, 2) : code;
    }

    /// <summary>The levels this build has, as the help shows them.</summary>
    private static string LevelRange => $"0 to {Content.Gameplay.GameplayLevels.Plans.Length - 1}";

    /// <summary>
    /// Lists names in recipe index order, which is the order help and the unknown-scene error show
    /// them in.
    /// </summary>
    private static List<string> SceneNames(GameWorld world)
    {
        var scenes = new List<string>();
        for (int i = 0; i < world.Scenes.RecipeCount; i++) scenes.Add(world.Scenes.NameOf(i));
        return scenes;
    }

    private static string Description()
    {
        List<string> scenes;
        // The names are gathered into a list inside the using block, so the text below no longer
        // needs the world once it is disposed. This happens on each Invoke, since the root command
        // takes its description when constructed.
        using (var world = new GameWorld())
        {
            ContentScenes.Register(world.Scenes);
            scenes = SceneNames(world);
        }
        // Exit codes and level range are interpolated from the values the program uses, so the
        // numbers in the help follow them; the wording beside each must be kept in step by hand.
        return "Pebblewick: a third-person 3D action game. It opens at the splash and the main menu; --scene or --level go straight in.\n"
             + $"Scenes: {string.Join(", ", scenes)} (\"GamePlay\" is the gameplay scene too; letter case is ignored).\n"
             + $"Levels: {LevelRange}.\n"
             + $"Exit codes: {GameHost.ExitOk} finished (headless autoplay: every level played was won), {HeadlessHost.ExitLost} a headless autoplay level was lost, {GameHost.ExitUsage} bad arguments or unknown scene, {GameHost.ExitNoDisplay} no display, "
             + $"{GameHost.ExitWindowFailed} the window could not be opened, {GameHost.ExitScreenshotFailed} the screenshot could not be written, "
             + $"{GameHost.ExitDataInUse} another run is using the data folder.";
    }

    /// <summary>
    /// For options whose absence means 0. A bad token also yields 0 here, but its error is already
    /// recorded, so that 0 doesn't reach run.
    /// </summary>
    private static int WholeNumber(ArgumentResult r) => WholeNumberOrNull(r) ?? 0;

    /// <summary>The option's whole number; a token that is not one is reported in plain words.</summary>
    private static int? WholeNumberOrNull(ArgumentResult r)
    {
        // No token means nothing to convert: the result is null and no error is added.
        if (r.Tokens.Count == 0) return null;
        var token = r.Tokens[0].Value;
        // Only digits with an optional leading sign pass, whatever the machine's culture: "-1" is
        // accepted, while "1,000", "5.0" and " 5" are refused.
        if (int.TryParse(token, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int v)) return v;
        var name = (r.Parent as System.CommandLine.Parsing.OptionResult)?.Option.Name ?? "the option";
        // The second parse, as long, only picks the message: "3000000000" fits a long but not an
        // int, so it is reported as too large, while "abc" is reported as not a number.
        r.AddError(long.TryParse(token, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out _)
            ? $"{name}: '{token}' is too large: expected a whole number from {int.MinValue} to {int.MaxValue}."
            : $"{name}: '{token}' is not a number: expected a whole number.");
        return null;
    }

    /// <summary>
    /// Skips a missing or unparsed value, so a bad token doesn't get a range error on top of its
    /// parse error.
    /// </summary>
    private static void AtLeast(System.CommandLine.Parsing.OptionResult r, int min, string message)
    {
        if (TryValue(r, out int? v) && v < min) r.AddError(message);
    }

    /// <summary>
    /// Both ends are allowed: with 160 to 16384, a width of 160 passes and 159 is reported.
    /// </summary>
    private static void Within(System.CommandLine.Parsing.OptionResult r, int min, int max, string message)
    {
        if (TryValue(r, out int? v) && (v < min || v > max)) r.AddError(message);
    }

    /// <summary>The option's number; false when it did not parse (that error is reported already).</summary>
    private static bool TryValue(System.CommandLine.Parsing.OptionResult r, out int? value)
    {
        try
        {
            // The value is requested with the type the option was declared with, int or int?, and
            // widened to int?. A plain int option therefore always has a value once it parses; an
            // int? option may still be null, which returns false.
            value = r.Option.ValueType == typeof(int) ? r.GetValueOrDefault<int>() : r.GetValueOrDefault<int?>();
            return value.HasValue;
        }
        catch (InvalidOperationException)
        {
            value = null;
            return false;
        }
    }

    /// <summary>Parses without running, for tests.</summary>
    public static HostOptions? Parse(string[] args)
    {
        // Stays null when the arguments are wrong or only ask for help, because the callback that
        // fills it is then not run.
        HostOptions? parsed = null;
        // Console output is process-wide: while it is redirected, text printed by other threads is
        // dropped too. The writers are saved first and put back in the finally block, so they
        // return even if Invoke throws.
        var saved = Console.Out;
        var savedErr = Console.Error;
        Console.SetOut(TextWriter.Null);
        Console.SetError(TextWriter.Null);
        try { Invoke(args, o => { parsed = o; return 0; }); }
        finally { Console.SetOut(saved); Console.SetError(savedErr); }
        return parsed;
    }
}
