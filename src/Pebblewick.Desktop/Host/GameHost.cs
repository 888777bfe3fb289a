/*
 * Runs the windowed game from start to exit code. Run takes the data folder lock, probes the
 * display, loads settings and opens the window, then builds audio, renderers and world and hands
 * over to Loop; its finally block saves and tears down. Each pass of Loop handles window keys,
 * focus and devices, updates the world and draws it through DrawFrame. One HostSettings instance
 * is shared with DesktopGameSettings, whose changes come back through ApplySettings. The renderers
 * depend on the open window, so they are created after it and disposed before it closes.
 */
using System.Diagnostics;
using System.Numerics;
using Pebblewick.Content.FrontEnd;
using Pebblewick.Content.Scenes;
using Pebblewick.Desktop.Audio;
using Pebblewick.Desktop.Devices;
using Pebblewick.Desktop.Rendering;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Persistence;
using Pebblewick.Engine.Rendering;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Progression;
using Raylib_cs;

namespace Pebblewick.Desktop.Host;

/// <summary>The desktop game: opens the window, steps the world once per frame and draws it.</summary>
internal sealed class GameHost
{
    public const string Title = "Pebblewick";

    /// <summary>Exit codes the host returns.</summary>
    public const int ExitOk = 0, ExitUsage = 2, ExitNoDisplay = 3, ExitWindowFailed = 4, ExitScreenshotFailed = 5, ExitDataInUse = 6;

    private readonly HostOptions _options;
    private readonly Log _log;
    private readonly SettingsStore _store;
    /// <summary>
    /// Replaced by the loaded settings in Run before the instance is handed out; later changes are
    /// made in place, so its holders see them.
    /// </summary>
    private HostSettings _settings = new();
    private GameWorld _world = null!;
    private SceneRenderer _renderer = null!;
    private PostStack _post = null!;
    private EffectsRenderer _effects = null!;
    private UIRenderer _ui = null!;
    /// <summary>
    /// Null when muted or when no audio device opened, so each use checks for that.
    /// </summary>
    private RaylibAudioBackend? _audio;
    private readonly DesktopInput _input = new();
    private readonly FrameStats _stats = new();
    private readonly StartupTimes _startup = new();
    private bool _audioReady;
    private bool _focused = true;
    /// <summary>
    /// No real rate equals this, so the first ApplyFrameRate call sets the rate even when it is 0.
    /// </summary>
    private int _appliedFps = int.MinValue;
    /// <summary>
    /// Last size seen outside borderless fullscreen; this is what goes into the settings at exit.
    /// </summary>
    private int _windowedWidth, _windowedHeight;
    private bool _screenshotFailed;
    /// <summary>
    /// Copied to the world's log when Run creates the world; a sink added after that is not
    /// attached.
    /// </summary>
    private readonly List<ILogSink> _extraSinks = new();

    public GameHost(HostOptions options, Log log, SettingsStore store)
    {
        _options = options;
        _log = log;
        _store = store;
    }

    /// <summary>True while the window has no focus: devices are not read and the cursor is free.</summary>
    public bool InputPaused => !_focused;

    public int Run()
    {
        // Before anything is read: a second run on the same data folder stops here, untouched.
        using var dataLock = DataFolderLock.TryAcquire(PersistentData.DefaultFolder(), out var lockProblem);
        if (dataLock == null)
        {
            Console.Error.WriteLine(lockProblem);
            return ExitDataInUse;
        }

        var problem = DisplayProbe.Problem();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return ExitNoDisplay;
        }

        _settings = _store.Load(_log);
        // A size from the command line beats the saved one. Once fitted to the monitor it also
        // becomes the size saved at exit, unless the window is resized.
        int width = _options.Width ?? _settings.WindowWidth;
        int height = _options.Height ?? _settings.WindowHeight;
        bool bench = _options.BenchFrames > 0;

        // Set up before the window opens, so that RaylibLog.LastError can supply the reason if
        // opening fails.
        RaylibLog.Verbose = _options.Verbose;
        RaylibLog.Install(_log);
        var flags = ConfigFlags.ResizableWindow;
        // Vertical sync would hold a benchmark to the monitor's refresh rate, so it is left out
        // there. The flags have to be set before InitWindow for the new window to use them.
        if (_settings.VSync && !bench) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        // Opened at a size any screen has, then fitted to the monitor it is on.
        Raylib.InitWindow(Math.Min(width, WindowFit.DefaultWidth), Math.Min(height, WindowFit.DefaultHeight), Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine($"The game window could not be opened: {RaylibLog.LastError ?? "the graphics driver refused it"}. " +
                                    "Pebblewick needs OpenGL 3.3 on an X11 display.");
            return ExitWindowFailed;
        }
        (width, height) = FitToMonitor(width, height);
        // Esc is the game's pause and back key, never quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        _windowedWidth = width;
        _windowedHeight = height;

        // The window is open from here on, so every way out, including the return for an unknown
        // scene, has to pass through the cleanup below.
        try
        {
            OpenAudio();
            _renderer = new SceneRenderer(_stats);
            _post = new PostStack(_stats);
            _effects = new EffectsRenderer(_stats);
            _ui = new UIRenderer(_stats);
            if (!_renderer.ShaderReady) _log.Error("The scene shader did not compile; the picture will be missing.");
            if (_settings.Fullscreen && !_options.Windowed) ToggleFullscreen();

            _world = new GameWorld(_options.Seed);
            foreach (var sink in _extraSinks) _world.Log.AddSink(sink);
            if (_audio != null) _world.SetService<IAudioBackend>(_audio);
            // The bot's hands are the only input while it plays: its pointer reaches the UI as a player's would.
            if (!_options.Autoplay) _input.Attach(_world, _settings);
            _world.SetService(new LaunchOptions
            {
                Level = _options.Level,
                Autoplay = _options.Autoplay,
                FieldOfView = _settings.FieldOfView,
                CameraShake = _settings.CameraShake,
            });
            // Needs the world, and comes before the scene loads so that the services are already
            // registered when it starts.
            FrontEndServices();
            ContentScenes.Register(_world.Scenes);
            // The autoplay bot starts where a player does, at the main menu, unless a level or scene was asked for.
            var scene = LaunchOptions.SceneFor(_options.Scene ?? (_options.Autoplay && _options.Level == null ? MainMenuScene.Name : null), _options.Level);
            if (!_world.Scenes.Exists(scene))
            {
                Console.Error.WriteLine($"No scene named '{scene}'. Scenes: {string.Join(", ", SceneNames())}.");
                return ExitUsage;
            }
            _world.Scenes.LoadNow(scene);
            if (_options.Autoplay) ContentScenes.StartAutoplay(_world, _options.Level ?? 0);
            return Loop(bench);
        }
        finally
        {
            // The window size goes into the settings first, because the next line writes them to
            // the file.
            SaveWindowSize();
            _store.Save(_settings, _log);
            // These fields are still null if an earlier step threw. The world goes before the
            // audio backend it was given, and the renderers go before CloseWindow ends the
            // graphics context that holds their resources.
            _world?.Dispose();
            _ui?.Dispose();
            _effects?.Dispose();
            _post?.Dispose();
            _renderer?.Dispose();
            _audio?.Dispose();
            if (_audioReady) Raylib.CloseAudioDevice();
            Raylib.CloseWindow();
        }
    }

    private readonly QuitRequest _quit = new();

    /// <summary>What the front end needs from the desktop: its settings, the product's links and their opener, and Quit.</summary>
    private void FrontEndServices()
    {
        // Loop polls this same object, so a request made through the service ends the game once
        // the current frame is drawn.
        _world.SetService(_quit);
        _world.SetService<ILinkOpener>(new DesktopLinkOpener(_world.Log));
        _world.SetService(ProductLinks.Load(Path.Combine(AppContext.BaseDirectory, ProductLinks.FileName), _world.Log));
        _world.SetService<IGameSettings>(new DesktopGameSettings(_settings, _store, _world.Log, ApplySettings));
        // Volumes are otherwise pushed only when settings change, so the loaded ones are put in
        // force once here.
        ApplyVolumes(_settings);
    }

    /// <summary>Puts changed settings in force at once; the frame cap and mouse look read them every frame.</summary>
    private void ApplySettings(HostSettings s)
    {
        ApplyVolumes(s);
        _input.ApplyBindings(s);
        // ToggleFullscreen flips whatever state the window is in, so the real state is compared
        // first; an unconditional call would undo a match. With the Windowed option the setting
        // keeps its value but the window is left alone.
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (s.Fullscreen != full && !_options.Windowed) ToggleFullscreen();
    }

    private void ApplyVolumes(HostSettings s)
    {
        var audio = _world.GetSystem<AudioSystem>();
        audio.MasterVolume = s.MasterVolume;
        audio.MusicVolume = s.MusicVolume;
        audio.EffectsVolume = s.EffectsVolume;
    }

    /// <summary>Sinks that also receive the world's log (the console, in the desktop build).</summary>
    public void AddWorldSink(ILogSink sink) => _extraSinks.Add(sink);

    private IEnumerable<string> SceneNames()
    {
        for (int i = 0; i < _world.Scenes.RecipeCount; i++) yield return _world.Scenes.NameOf(i);
    }

    private void OpenAudio()
    {
        // Leaves _audio null and _audioReady false, so the world gets no backend from here and the
        // cleanup closes no device.
        if (_options.Mute) return;
        AlsaQuiet.Install();
        RaylibLog.Quiet = true;
        Raylib.InitAudioDevice();
        RaylibLog.Quiet = false;
        _audioReady = Raylib.IsAudioDeviceReady();
        if (!_audioReady)
        {
            _log.Warning("No audio device: playing without sound.");
            return;
        }
        // The player's volumes are applied by the world's audio system, per group.
        Raylib.SetMasterVolume(1f);
        _audio = new RaylibAudioBackend();
    }

    private int Loop(bool bench)
    {
        // A benchmark's count wins over Frames. A limit of 0 leaves the loop running until the
        // window closes or a quit is requested.
        int frameLimit = bench ? _options.BenchFrames : _options.Frames;
        bool fixedStep = frameLimit > 0;
        var watch = new Stopwatch();
        int frame = 0;
        // A tenth of the run, at most 30 frames: 600 frames give 30, 100 give 10, and fewer than
        // 10 give 0.
        if (bench) _stats.WarmupFrames = Math.Min(30, frameLimit / 10);
        while (!Raylib.WindowShouldClose())
        {
            watch.Restart();
            _stats.BeginFrame();
            ApplyFrameRate(bench);
            HandleWindowKeys();
            // Focus is settled before devices are read, so the frame that loses it releases the
            // input and then skips polling.
            TrackFocus();
            FeedDevices();

            // A fixed frame length makes counted runs (smoke test, screenshots) repeatable.
            float dt = fixedStep ? 1f / TargetFps() : Raylib.GetFrameTime();
            long updateStart = Stopwatch.GetTimestamp();
            _world.Update(dt);
            _stats.UpdateMs = Stopwatch.GetElapsedTime(updateStart).TotalMilliseconds;
            _audio?.Tick();

            frame++;
            // Decided before drawing because DrawFrame takes the screenshot on the last frame.
            // With a limit of 3, the third pass raises frame to 3 and is still drawn in full.
            bool last = (frameLimit > 0 && frame >= frameLimit) || _quit.Requested;
            DrawFrame(last);
            _startup.FrameDrawn(_world.Scenes);
            _world.EndFrame();
            _stats.EndFrame(watch.Elapsed.TotalMilliseconds);
            // Leaves only after both EndFrame calls, so the last frame is closed like the others
            // and counted in the summary.
            if (last) break;
        }
        if (frameLimit > 0)
        {
            Console.WriteLine(_stats.Summary());
            Console.WriteLine(_startup.Summary());
        }
        if (_screenshotFailed) return ExitScreenshotFailed;
        return ExitOk;
    }

    private int TargetFps()
    {
        // The player's cap comes first, then the world's own target, then 60. The result is always
        // above zero, which the fixed step in Loop divides by: a cap of 30 steps the world by 1/30
        // second.
        if (_settings.FpsCap > 0) return _settings.FpsCap;
        int t = _world.Clock.TargetFrameRate;
        return t > 0 ? t : 60;
    }

    private void ApplyFrameRate(bool bench)
    {
        // Zero lifts the cap for a benchmark. Its time step still comes from TargetFps, so game
        // time per frame stays the same however fast the frames run.
        int fps = bench ? 0 : TargetFps();
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        Raylib.SetTargetFPS(fps);
    }

    /// <summary>Sizes and places the window within the monitor it opened on; returns the size it has.</summary>
    private static (int Width, int Height) FitToMonitor(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        var at = Raylib.GetMonitorPosition(monitor);
        var fit = WindowFit.Fit(width, height, (int)at.X, (int)at.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (fit.Width != Raylib.GetScreenWidth() || fit.Height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(fit.Width, fit.Height);
        // A negative coordinate on either axis leaves the window where the system placed it.
        if (fit.X >= 0 && fit.Y >= 0) Raylib.SetWindowPosition(fit.X, fit.Y);
        return (fit.Width, fit.Height);
    }

    private void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            ToggleFullscreen();
            // Read back from the window rather than negated, so the stored setting matches the
            // state it really ended in.
            _settings.Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            _store.Save(_settings, _log);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F3))
        {
            _settings.ShowFps = !_settings.ShowFps;
            _store.Save(_settings, _log);
        }
        // Resizes are ignored in borderless mode; otherwise the monitor's size would replace the
        // windowed size to be saved.
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && Raylib.IsWindowResized())
        {
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
        }
    }

    private void ToggleFullscreen()
    {
        // Only the way into borderless records the size, since on the way back the screen size is
        // still the monitor's.
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
        }
        Raylib.ToggleBorderlessWindowed();
    }

    private void TrackFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        // Acts on the change alone, so the release below happens once per loss of focus and not on
        // every unfocused frame.
        if (focused == _focused) return;
        _focused = focused;
        // Leaving the window must never keep the player's cursor captured or a key held.
        if (!focused) _input.Release(TouchLayer());
    }

    /// <summary>
    /// Null when the input system has no touch source, which the callers that use its members check
    /// for.
    /// </summary>
    private TouchControls? TouchLayer() => _world.GetSystem<InputSystem>().GetSource<TouchControls>();

    private void FeedDevices()
    {
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var ui = _world.GetSystem<UISystem>();
        // Pushed every frame, before the world updates, so layout and pointer positions follow a
        // resize at once.
        ui.ScreenSize = screen;
        var touch = TouchLayer();
        if (touch != null) touch.ScreenSize = screen;
        var cam = Camera.Main;
        if (cam != null) cam.PixelSize = screen;
        // Uses the real frame time even in fixed-step runs. Without focus, or with the bot
        // playing, the devices are not polled.
        if (_focused && !_options.Autoplay) _input.Poll(_settings, touch, ui, Raylib.GetFrameTime());
    }

    private void SaveWindowSize()
    {
        // Zero or less is no usable size, so the stored one is kept.
        if (_windowedWidth <= 0) return;
        _settings.WindowWidth = _windowedWidth;
        _settings.WindowHeight = _windowedHeight;
    }

    private void DrawFrame(bool last)
    {
        // Render size counts real pixels and screen size counts window units: at a display scale
        // of 2, a 1280 wide window renders 2560 wide. The scene is drawn at the first size, the
        // composite and faders at the second.
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        var rs = _world.GetSystem<RenderSystem>();
        var cam = Camera.Main;
        // Begun and ended even without a camera, so the composite below gets a black picture
        // instead of an old one.
        _post.BeginScene(w, h);
        if (cam != null)
        {
            // Game code reads the camera in window pixels (pointer rays); the image may be larger on a dense display.
            cam.PixelSize = new Vector2(sw, sh);
            _renderer.Draw(_world, cam, w, h);
            // Effects belong to the world's pass and must be drawn before EndWorld closes it.
            _effects.Draw(rs, cam);
            SceneRenderer.EndWorld();
        }
        else Raylib.ClearBackground(Raylib_cs.Color.Black);
        _post.EndScene();
        _post.Prepare();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        // The order from here is the stacking order: picture, UI, touch controls, faders above the
        // UI, then the frame counter, which stays readable through a full fade.
        _post.Composite(PostLook(rs), sw, sh);
        _ui.DrawCanvases(_world.GetSystem<UISystem>());
        var touch = TouchLayer();
        if (touch != null && _settings.ShowTouchControls) _ui.DrawTouchControls(touch);
        DrawFaders(rs, aboveUi: true, sw, sh);
        if (_settings.ShowFps) DrawFps();
        // Taken after everything else is drawn but before EndDrawing swaps the buffers, as it
        // reads the back buffer.
        if (last && _options.ScreenshotPath != null) WriteScreenshot(_options.ScreenshotPath);
        Raylib.EndDrawing();
    }

    /// <summary>The picture's look: our base glow and vignette, the active post-processing profile, radial blur and under-UI faders.</summary>
    private static PostSettings PostLook(RenderSystem rs)
    {
        var p = PostSettings.Default;
        var profile = rs.ActivePostProcess;
        if (profile != null)
        {
            var g = profile.ColorGrading;
            if (g.Enabled)
            {
                // Exposure is in stops, each doubling the light: 1 gives a gain of 2, 0 gives 1,
                // and -1 gives 0.5.
                float exposure = MathF.Pow(2f, g.PostExposure);
                p.GradeGain = new Vector3(g.ColorFilter.R, g.ColorFilter.G, g.ColorFilter.B) * exposure;
                // Grading runs from -100 upward around a neutral 0: 50 becomes 1.5, -100 becomes
                // 0, and anything lower is held at 0. Contrast works the same way.
                p.Saturation = Math.Max(0f, 1f + g.Saturation / 100f);
                p.Contrast = Math.Max(0f, 1f + g.Contrast / 100f);
            }
            if (profile.Vignette.Enabled) p.Vignette = Math.Clamp(profile.Vignette.Intensity, 0f, 1f);
            // Bloom adds to the base glow, so an intensity of 2 adds 1, whereas the vignette above
            // replaces its base value.
            if (profile.Bloom.Enabled) p.GlowStrength += Math.Max(0f, profile.Bloom.Intensity) * 0.5f;
        }
        var blurs = rs.RadialBlurs;
        // The first active blur with an amount above zero wins and the rest are ignored. Its
        // amount is clamped and halved, so 1 or more gives a strength of 0.5.
        for (int i = 0; i < blurs.Count; i++)
        {
            var b = blurs[i];
            if (!b.IsActiveAndEnabled || b.Amount <= 0f) continue;
            p.RadialBlur = new Vector3(b.Center.X, b.Center.Y, Math.Clamp(b.Amount, 0f, 1f) * 0.5f);
            break;
        }
        var faders = rs.ScreenFaders;
        for (int i = 0; i < faders.Count; i++)
        {
            var f = faders[i];
            if (!f.IsActiveAndEnabled || f.AboveUI || f.Alpha <= 0f) continue;
            float a = Math.Clamp(f.Alpha * f.Color.A, 0f, 1f);
            // Under-UI faders are not blended: the strongest one is used, so 0.3 and 0.6 give 0.6,
            // and on a tie the earlier one stays.
            if (a > p.Fade.W) p.Fade = new Vector4(f.Color.R, f.Color.G, f.Color.B, a);
        }
        return p;
    }

    private static void DrawFaders(RenderSystem rs, bool aboveUi, int width, int height)
    {
        var faders = rs.ScreenFaders;
        // Unlike the faders in PostLook, these are drawn over one another and add up: two black
        // ones at half strength leave a quarter of the picture's light.
        for (int i = 0; i < faders.Count; i++)
        {
            var f = faders[i];
            if (!f.IsActiveAndEnabled || f.AboveUI != aboveUi || f.Alpha <= 0f) continue;
            Raylib.DrawRectangle(0, 0, width, height, UIRenderer.ToRl(f.Color.WithAlpha(f.Color.A * f.Alpha)));
        }
    }

    /// <summary>
    /// Neither count can be -1, so the first DrawFps call builds the text.
    /// </summary>
    private int _fpsShown = -1, _callsShown = -1;
    private string _fpsString = "";

    private void DrawFps()
    {
        int fps = Raylib.GetFPS(), calls = _stats.LastDrawCalls;
        if (fps != _fpsShown || calls != _callsShown)
        {
            // Rebuilt only when a number changes.
            _fpsShown = fps;
            _callsShown = calls;
            _fpsString = $"{fps} FPS  {calls} draws";
        }
        Raylib.DrawRectangle(8, 8, 190, 28, new Raylib_cs.Color(0, 0, 0, 150));
        _ui.DrawOverlayText(_fpsString, 14, 13, 18, Raylib_cs.Color.RayWhite);
    }

    private void WriteScreenshot(string path)
    {
        // Shapes and text wait in a batch until it is flushed; without this the latest ones would
        // be missing from the picture.
        Rlgl.DrawRenderBatchActive();
        // A relative path is resolved against the current directory, and a missing folder is
        // created before the export.
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        // The back buffer's alpha means nothing to a viewer; keep the picture opaque.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        bool ok = Raylib.ExportImage(image, full);
        // The image is unmanaged memory, so it is released before the result is looked at, whether
        // or not the export worked.
        Raylib.UnloadImage(image);
        if (ok) _log.Info($"Screenshot written to {full}");
        else
        {
            _log.Error($"Screenshot could not be written to {full}");
            // Does not stop the frame; Loop turns it into ExitScreenshotFailed once the run is
            // over.
            _screenshotFailed = true;
        }
    }
}
