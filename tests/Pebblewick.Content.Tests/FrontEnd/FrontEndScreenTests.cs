/*
 * Drives the splash, main menu, level selection and settings screens, and the camera settings in
 * gameplay, inside a GameWorld that moves only when a test steps it. A test registers the services
 * it needs, loads a scene, steps a couple of frames and then takes the screen object from that
 * scene's static Last, so the load has to come first. Input arrives as scripted keys and buttons,
 * as UI navigation through Press, or as direct calls on the screen. FakeSettings stands in for the
 * host's settings and records what the screen applies and saves.
 */
using Pebblewick.Content.FrontEnd;
using Pebblewick.Content.Scenes;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Persistence;
using Pebblewick.Engine.UI;
using Pebblewick.Tests.Shared;

namespace Pebblewick.Content.Tests.FrontEnd;

/// <summary>
/// xUnit builds a new instance for each test case, so the world, log capture and temporary folder
/// are not carried from one case to the next.
/// </summary>
public sealed class FrontEndScreenTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly TempFolder _folder = new();
    private readonly CaptureSink _capture = new();
    private readonly GameWorld _w;
    private readonly ScriptedInputSource _input;

    /// <summary>The host's settings as the screen sees them, with the inputs "pressed" by the test.</summary>
    private sealed class FakeSettings : IGameSettings
    {
        /// <summary>
        /// Holds the live values, which tests read directly to see what was stored; Current hands
        /// out only a clone, so editing that changes nothing until Apply.
        /// </summary>
        public GameSettingsValues Stored = Make();
        public readonly List<GameSettingsValues> Applied = new();
        public int Saves;
        /// <summary>
        /// Holds one press until PressedInput reads it, however many steps that takes.
        /// </summary>
        public string? Pressed;

        private static GameSettingsValues Make()
        {
            var v = new GameSettingsValues();
            // Each action starts with a keyboard or mouse input, followed by a pad input in Jump's
            // case; the rebinding test relies on T belonging to Test so that giving it to Jump
            // makes a clash.
            v.Bindings["Jump"] = ["Space", "Pad:RightFaceDown"];
            v.Bindings["Fire"] = ["Mouse:Left", "E"];
            v.Bindings["Test"] = ["T"];
            return v;
        }

        public GameSettingsValues Current => Stored.Clone();
        public GameSettingsValues Defaults => Make();
        public int Version { get; private set; }
        public IReadOnlyList<string> Actions { get; } = ["Jump", "Fire", "Test"];

        /// <summary>
        /// Clones twice so that neither the caller's later edits nor changes to Stored can alter
        /// the recorded history in Applied.
        /// </summary>
        public void Apply(GameSettingsValues values)
        {
            Stored = values.Clone();
            Applied.Add(values.Clone());
            Version++;
        }

        public void Save() => Saves++;

        /// <summary>
        /// Reading clears the press, so one assignment to Pressed reaches one poll only.
        /// </summary>
        public string? PressedInput()
        {
            var p = Pressed;
            Pressed = null;
            return p;
        }
    }

    public FrontEndScreenTests()
    {
        _w = new GameWorld(3);
        _w.Log.AddSink(_capture);
        _w.SetService(new PersistentData(_folder.Path));
        ContentScenes.Register(_w.Scenes);
        _input = ScriptedInputSource.AttachTo(_w);
    }

    /// <summary>
    /// The world goes first because its PersistentData was given the folder's path.
    /// </summary>
    public void Dispose()
    {
        _w.Dispose();
        _folder.Dispose();
    }

    private UISystem Ui => _w.GetSystem<UISystem>();

    /// <summary>
    /// Navigation is only submitted here; the step that follows lets the UI act on it before the
    /// test asserts.
    /// </summary>
    private void Press(UINavigation move)
    {
        Ui.SubmitNavigation(move);
        _w.Step(Dt);
    }

    [Fact]
    public void AnyKeyOnTheSplashGoesStraightToTheMainMenu()
    {
        _w.Scenes.LoadNow(SplashScene.Name);
        _w.StepSeconds(1f);
        Assert.Equal(SplashScene.Name, _w.Scenes.ActiveScene.Name);
        _input.TapKey(KeyCode.Space);
        _w.StepFrames(2);
        Assert.Equal(MainMenuScene.Name, _w.Scenes.ActiveScene.Name);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(9)]
    public void LevelsBeyondThoseBuiltStayLockedWhateverTheKeySays(int unlocked)
    {
        // The stored number opens one level more than itself, capped by what is built: 0 opens
        // only the first level, and 9 would open ten but stops at BuiltLevels.
        int open = Math.Min(unlocked + 1, LevelSelectionScene.BuiltLevels);
        Prefs.SetInt("UnlockLevel", unlocked);
        _w.Scenes.LoadNow(LevelSelectionScene.Name);
        _w.StepFrames(2);
        var p = LevelSelectionScene.Last!;
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i < open), p.Levels.Select(b => b.Interactable));
        // Only the first chapter's five looks are compared here, while the line above covers the
        // buttons of all ten levels.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i >= open), p.Looks.Take(5).Select(l => l.ShowsLocked));
    }

    [Fact]
    public void TheKeyboardReachesTheRightArrowAndPagesToTheSecondChapterAndBack()
    {
        _w.Scenes.LoadNow(LevelSelectionScene.Name);
        _w.StepFrames(2);
        var p = LevelSelectionScene.Last!;
        Assert.Same(p.Levels[0], Ui.Focused);
        // Checks only where five presses from the first level end, not which controls they pass.
        for (int i = 0; i < 5; i++) Press(UINavigation.Right);
        Assert.Same(p.Right, Ui.Focused);
        Press(UINavigation.Submit);
        Assert.Equal(1, p.Selection.CurrentChapter);
        Assert.False(p.Chapters[0].ActiveSelf);
        Assert.True(p.Chapters[1].ActiveSelf);
        Assert.False(p.Right.Interactable);
        Assert.True(p.Left.Interactable);
        // The right arrow has just become non-interactable, so focus has to move to the left one;
        // the Submit that pages back below depends on it.
        Assert.Same(p.Left, Ui.Focused);
        _w.StepFrames(2);
        Assert.All(p.Looks.Skip(5), l => Assert.True(l.ShowsLocked));

        // Enter again pages back to the first, and focus goes to the right arrow; Escape leaves for the main menu.
        Press(UINavigation.Submit);
        Assert.Equal(0, p.Selection.CurrentChapter);
        Assert.Same(p.Right, Ui.Focused);
        _input.TapButton(InputNames.Cancel);
        // Leaving may take several frames, so this waits up to ten and lets the assertion below
        // report a failure.
        for (int i = 0; i < 10 && _w.Scenes.ActiveScene.Name != MainMenuScene.Name; i++) _w.Step(Dt);
        Assert.Equal(MainMenuScene.Name, _w.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void TheMainMenusSoundSwitchMutesPersistentlyAndShowsItsOtherButton()
    {
        _w.Scenes.LoadNow(MainMenuScene.Name);
        _w.StepFrames(2);
        var p = MainMenuScene.Last!;
        Assert.True(p.SoundOn.SceneObject.ActiveSelf);
        Assert.False(p.SoundOff.SceneObject.ActiveSelf);
        p.SoundOn.OnClick.Invoke();
        // The stored flag runs opposite to the loudness: 1 is saved when the volume drops to 0.
        Assert.Equal(1, Prefs.GetInt("Volume"));
        Assert.Equal(0f, Pebblewick.Engine.Audio.AudioSettings.Volume);
        Assert.True(p.SoundOff.SceneObject.ActiveSelf);
        Assert.Same(p.SoundOff, Ui.Focused);
        // Quit without a host to close says so rather than doing nothing silently.
        p.Quit.OnClick.Invoke();
        Assert.Contains(_capture.MessagesAt(LogLevel.Warning), m => m.Contains("Quit"));
        var quit = new QuitRequest();
        // Registered after the screen was loaded and the button already clicked once, so the
        // button has to look the service up at each click.
        _w.SetService(quit);
        p.Quit.OnClick.Invoke();
        Assert.True(quit.Requested);
    }

    /// <summary>
    /// Registers the fake before loading, so that the screen finds it while it is built; call this
    /// once at the start of a test, and use the returned fake to inspect results.
    /// </summary>
    private (SettingsScreen Screen, FakeSettings Settings) Settings()
    {
        var fake = new FakeSettings();
        _w.SetService<IGameSettings>(fake);
        _w.Scenes.LoadNow(SettingsScene.Name);
        _w.StepFrames(2);
        return (SettingsScene.Last!, fake);
    }

    [Fact]
    public void ASliderChangeIsAppliedAtOnceAndTheScreenSavesWhenLeft()
    {
        var (s, fake) = Settings();
        // FakeSettings sets no music volume, so 80% is the default of GameSettingsValues.
        Assert.Equal("80%", s.MusicValue!.Value);
        s.Music!.Value = 0.3f;
        Assert.Equal(0.3f, fake.Applied[^1].MusicVolume);
        Assert.Equal("30%", s.MusicValue.Value);
        s.ToggleInvertY();
        s.NextFrameCap();
        Assert.True(fake.Stored.InvertY);
        Assert.Equal(30, fake.Stored.FpsCap);
        Assert.Equal("FRAME CAP: 30", s.FrameCapLabel!.Value);
        // Three changes have been applied by now, yet nothing is saved until Back; the later check
        // allows more than one save.
        Assert.Equal(0, fake.Saves);
        s.Back();
        _w.Step(Dt);
        Assert.True(fake.Saves >= 1);
        Assert.Equal(MainMenuScene.Name, _w.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void RebindingTakesTheNextInputWarnsOfAClashAndResetRestoresTheDefaults()
    {
        var (s, fake) = Settings();
        Assert.Equal("", s.ConflictText!.Value);
        // The index follows the order of Actions, so 0 is Jump and 1 is Fire.
        s.Rebind(0);
        Assert.Equal(SettingsScreen.WaitingLabel, s.BindingLabels[0].Value);
        // The frame the wait opened does not count: the press that opened it is not the new key.
        fake.Pressed = "Enter";
        // The press must be read and dropped in this step: FakeSettings would otherwise keep it,
        // and the next step would bind Enter to Jump.
        _w.Step(Dt);
        Assert.Equal("Jump", s.Capturing);
        // While it waits, menu keys neither move focus nor press anything.
        var focused = Ui.Focused;
        Ui.SubmitNavigation(UINavigation.Down | UINavigation.Submit);
        _w.Step(Dt);
        Assert.Equal("Jump", s.Capturing);
        Assert.Equal(SettingsScreen.WaitingLabel, s.BindingLabels[0].Value);
        Assert.True(Ui.Focused == null || Ui.Focused == focused);
        fake.Pressed = "T";
        _w.Step(Dt);
        Assert.Null(s.Capturing);
        // T takes the place of Space alone, because a keyboard input leaves the pad binding beside
        // it as it was.
        Assert.Equal(["T", "Pad:RightFaceDown"], fake.Stored.Bindings["Jump"]);
        Assert.Equal("T, Pad:RightFaceDown", s.BindingLabels[0].Value);
        Assert.Same(s.BindingButtons[0], Ui.Focused);
        Assert.Equal("T is bound to both JUMP and TEST", s.ConflictText.Value);

        // A pad button replaces the pad binding; Escape while waiting cancels and stays on the screen.
        s.Bind(0, "Pad:RightFaceLeft");
        Assert.Equal(["T", "Pad:RightFaceLeft"], fake.Stored.Bindings["Jump"]);
        s.Rebind(1);
        // Uses up the opening frame, whose input is ignored, so that the Escape below is really
        // seen by the wait.
        _w.Step(Dt);
        fake.Pressed = "Escape";
        // Escape arrives twice, as a raw input and as the Cancel button; the screen must end the
        // wait without also taking Cancel as leaving.
        _input.TapButton(InputNames.Cancel);
        _w.Step(Dt);
        Assert.Null(s.Capturing);
        Assert.Equal(SettingsScene.Name, _w.Scenes.ActiveScene.Name);
        Assert.Equal(["Mouse:Left", "E"], fake.Stored.Bindings["Fire"]);

        s.ResetDefaults();
        Assert.Equal(["Space", "Pad:RightFaceDown"], fake.Stored.Bindings["Jump"]);
        // With Space back on Jump, T belongs to Test alone and the warning clears.
        Assert.Equal("", s.ConflictText.Value);
        Assert.True(fake.Saves >= 1);
    }

    [Fact]
    public void EveryClashIsFoundOncePerPairAndTheLineCountsTheRest()
    {
        string[] actions = ["Jump", "Fire", "Test", "Run"];
        var bindings = new Dictionary<string, string[]>
        {
            ["Jump"] = ["Space", "Pad:RightFaceDown"],
            ["Fire"] = ["space", "E"],
            ["Test"] = ["E", "T"],
            ["Run"] = ["Space"],
        };
        var found = BindingConflicts.Find(actions, bindings);
        // Matching ignores case and pairs each repeat with the first action that holds the input,
        // spelled as the later action has it. Fire and Run also share Space, but that pair is not
        // listed because both are paired with Jump.
        Assert.Equal([("space", "Jump", "Fire"), ("E", "Fire", "Test"), ("Space", "Jump", "Run")], found.Select(c => (c.Input, c.First, c.Second)));
        Assert.Equal("space is bound to both Jump and Fire (and 2 more)", BindingConflicts.Describe(found));
        // An input listed twice under one action is no clash, and actions missing from the
        // dictionary are accepted.
        Assert.Equal("", BindingConflicts.Describe(BindingConflicts.Find(actions, new Dictionary<string, string[]> { ["Jump"] = ["Space", "Space"] })));
    }

    /// <summary>
    /// A space goes before a digit as well as before an inner capital, so Body1 becomes BODY 1.
    /// </summary>
    [Theory]
    [InlineData("MoveForward", "MOVE FORWARD")]
    [InlineData("Body1", "BODY 1")]
    [InlineData("Test", "TEST")]
    public void ActionNamesReadAsWords(string action, string shown) => Assert.Equal(shown, SettingsScene.Spaced(action));

    [Fact]
    public void TheGameplayCamerasFollowTheFieldOfViewAndShakeSettings()
    {
        var fake = new FakeSettings();
        _w.SetService<IGameSettings>(fake);
        _w.SetService(new LaunchOptions { Level = Pebblewick.Content.Gameplay.GameplayLevels.FreeRoam });
        _w.Scenes.LoadNow(Pebblewick.Content.Gameplay.GameplayScene.Name);
        // This is a detached clone, so each edit below needs its own Apply to reach the cameras.
        var v = fake.Current;
        v.FieldOfView = 85f;
        v.CameraShake = false;
        fake.Apply(v);
        _w.StepFrames(2);
        var orbit = _w.FindFirst<Pebblewick.Engine.Cameras.OrbitCamera>()!;
        Assert.Equal(85f, orbit.FieldOfView);
        // Shake off holds for every camera, also for shakes and listeners made later (a cutscene's).
        var cameras = _w.GetSystem<Pebblewick.Engine.Cameras.CameraSystem>();
        var late = new SceneObject("Late shaker").AddComponent<Pebblewick.Engine.Cameras.ImpulseSource>();
        late.GenerateImpulse();
        _w.StepFrames(1);
        Assert.Equal((System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero), cameras.SampleImpulses(orbit.Transform.Position, -1));
        v.CameraShake = true;
        fake.Apply(v);
        _w.StepFrames(1);
        // A fresh impulse from the same source now has to register, which shows that the zero
        // above came from the setting and not from a source that does nothing.
        late.GenerateImpulse();
        _w.StepFrames(1);
        Assert.NotEqual((System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero), cameras.SampleImpulses(orbit.Transform.Position, -1));
    }
}
