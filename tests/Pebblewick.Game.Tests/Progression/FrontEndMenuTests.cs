using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Persistence;
using Pebblewick.Game.Progression;
using Pebblewick.Tests.Shared;

namespace Pebblewick.Game.Tests.Progression;

public sealed class FrontEndMenuTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private (GameWorld World, CaptureSink Log) NewWorld()
    {
        var w = new GameWorld(1);
        var log = new CaptureSink();
        w.Log.AddSink(log);
        w.SetService(new PersistentData(_folder.Path));
        return (w, log);
    }

    private static Volume Switch(GameWorld w)
    {
        var on = new SceneObject(w, "OnBtn");
        var off = new SceneObject(w, "OffBtn");
        return new SceneObject(w, "Volume").AddComponent<Volume>(v => { v.OnBtn = on; v.OffBtn = off; });
    }

    [Fact]
    public void TheSoundSwitchPersistsAcrossARestart()
    {
        var (a, logA) = NewWorld();
        using (a)
        {
            var v = Switch(a);
            a.Step(Dt);
            // First start: sound on, the on button shown, the stored value logged.
            Assert.Equal(1f, AudioSettings.Volume);
            Assert.True(v.OnBtn!.ActiveSelf);
            Assert.False(v.OffBtn!.ActiveSelf);
            Assert.Equal(["0"], logA.MessagesAt(LogLevel.Info));
            v.VolumeOff();
            Assert.Equal(0f, AudioSettings.Volume);
            a.Step(Dt);
        }

        var (b, logB) = NewWorld();
        using (b)
        {
            var v = Switch(b);
            b.Step(Dt);
            Assert.Equal(0f, AudioSettings.Volume);
            Assert.False(v.OnBtn!.ActiveSelf);
            Assert.True(v.OffBtn!.ActiveSelf);
            Assert.Equal(["1"], logB.MessagesAt(LogLevel.Info));
            v.VolumeOn();
            Assert.Equal(1f, AudioSettings.Volume);
            Assert.Equal(0, Prefs.GetInt("Volume"));
        }
    }

    [Fact]
    public void AnyNonZeroStoredValueStartsMutedAndTheRunOnlySwitchIsNotStored()
    {
        var (w, _) = NewWorld();
        using (w)
        {
            Prefs.SetInt("Volume", 5);
            Switch(w);
            w.Step(Dt);
            Assert.Equal(0f, AudioSettings.Volume);

            var menu = new SceneObject(w, "Menu").AddComponent<UiAll>();
            menu.VolumeOn();
            Assert.Equal(1f, AudioSettings.Volume);
            Assert.Equal(5, Prefs.GetInt("Volume"));
            // The next start of a switch shows the stored state again.
            Switch(w);
            w.Step(Dt);
            Assert.Equal(0f, AudioSettings.Volume);
        }
    }

    [Fact]
    public void TheSplashOpensTheMainMenuAfterEightSecondsAndKeepsItsSoundPlaying()
    {
        var (w, _) = NewWorld();
        using (w)
        {
            var audio = new RecordingAudioBackend();
            w.GetSystem<AudioSystem>().Backend = audio;
            w.Scenes.Register(new SceneRecipe("Splash").Step("splash", _ =>
            {
                var sound = new SceneObject("Music");
                sound.AddComponent<AudioSource>(a => { a.Clip = new AudioClip("Theme", new float[Synth.DefaultSampleRate * 2]); a.Loop = true; a.PlayOnAwake = true; });
                new SceneObject("Splash").AddComponent<Splash>(s => s.sound = sound);
            }));
            w.Scenes.Register(new SceneRecipe("MainMenu").Step("menu", _ => new SceneObject("Menu")));
            w.Scenes.LoadNow("Splash");
            w.StepSeconds(7.9f);
            Assert.Equal("Splash", w.Scenes.ActiveScene.Name);
            w.StepSeconds(0.2f);
            Assert.Equal("MainMenu", w.Scenes.ActiveScene.Name);
            var music = w.Find("Music");
            Assert.NotNull(music);
            Assert.True(music!.GetComponent<AudioSource>()!.IsPlaying);
            Assert.Equal(["Theme"], audio.Live.Select(v => v.Clip));
            Assert.Equal(0, audio.StopCount);
        }
    }

    private sealed class RecordingOpener : ILinkOpener
    {
        public readonly List<Uri> Opened = new();
        public void Open(Uri address) => Opened.Add(address);
    }

    [Theory]
    [InlineData("https://store.example/games/pebblewick", true)]
    [InlineData("https://example.org/privacy?lang=en#top", true)]
    [InlineData("http://store.example/games/pebblewick", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://user:secret@example.org/", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\n--help", false)]
    [InlineData("--version", false)]
    [InlineData("store.example/games", false)]
    [InlineData("", false)]
    public void OnlyHttpsAddressesAreOpenedAndAnythingElseIsRefusedWithALogLine(string address, bool opens)
    {
        var (w, log) = NewWorld();
        using (w)
        {
            var opener = new RecordingOpener();
            w.SetService<ILinkOpener>(opener);
            w.SetService(new ProductLinks { StorePage = address, PrivacyPolicy = address, PublisherPage = address });
            var menu = new SceneObject(w, "Menu").AddComponent<UiAll>();
            menu.RateUs();
            menu.PrivacyPolicy();
            menu.MoreGames();
            Assert.Equal(["Rate Us", "Privacy Policy", "More Games"], log.MessagesAt(LogLevel.Info));
            if (opens)
            {
                Assert.Equal(3, opener.Opened.Count);
                Assert.All(opener.Opened, u => Assert.Equal(new Uri(address), u));
                Assert.Empty(log.MessagesAt(LogLevel.Warning));
            }
            else
            {
                Assert.Empty(opener.Opened);
                var refused = log.MessagesAt(LogLevel.Warning).ToArray();
                Assert.Equal(3, refused.Length);
                Assert.All(refused, r => Assert.StartsWith("Link refused", r));
            }
        }
    }

    [Fact]
    public void TheProductFileGivesTheLinksAndABrokenOneLeavesThemOffWithAWarning()
    {
        var log = new Log();
        var capture = new CaptureSink();
        log.AddSink(capture);
        File.WriteAllText(_folder.File("product.json"), """
            { "StorePage": "https://a.example/s", // comment
              "PrivacyPolicy": "https://a.example/p", "PublisherPage": "https://a.example/m", }
            """);
        var links = ProductLinks.Load(_folder.File("product.json"), log);
        Assert.Equal(("https://a.example/s", "https://a.example/p", "https://a.example/m"), (links.StorePage, links.PrivacyPolicy, links.PublisherPage));
        Assert.Empty(capture.Entries);

        File.WriteAllText(_folder.File("product.json"), "{ not json");
        links = ProductLinks.Load(_folder.File("product.json"), log);
        Assert.Equal("", links.StorePage);
        Assert.Single(capture.MessagesAt(LogLevel.Warning));
    }

    [Fact]
    public void PlayOpensTheLevelSelectionThroughTheLoadingScreen()
    {
        var (w, _) = NewWorld();
        using (w)
        {
            w.Scenes.Register(new SceneRecipe("LevelSelection").Step("a", _ => new SceneObject("Selection")).Step("b", _ => { }));
            var screen = new SceneObject(w, "LoadingScreen");
            screen.SetActive(false);
            var loading = new SceneObject(w, "Loading").AddComponent<Loading>(l => l.loading = screen);
            var menu = new SceneObject(w, "Menu").AddComponent<UiAll>();
            Assert.Same(loading, Loading.Instance);
            menu.playBtn();
            Assert.True(screen.ActiveSelf);
            for (int i = 0; i < 5; i++) w.Step(Dt);
            Assert.Equal("LevelSelection", w.Scenes.ActiveScene.Name);
            // The old scene's loading screen is gone with it; none is left in the slot.
            Assert.Null(Loading.Instance);
        }
    }
}
