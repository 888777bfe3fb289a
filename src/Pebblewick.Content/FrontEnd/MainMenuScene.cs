/*
 * Builds the main menu on one canvas and wires its buttons to what they do. Register only files a
 * recipe; when its single step runs, Build makes the widgets and the UiAll and Volume components,
 * gathers them in a Parts and hands that to Bind, which attaches the click handlers. The order
 * matters, because Bind and the Volume initializer read fields that must already be filled.
 */
using System.Numerics;
using Pebblewick.Content.Audio;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Mission;
using Pebblewick.Game.Progression;

namespace Pebblewick.Content.FrontEnd;

/// <summary>
/// The main menu: Play (the level selection, through the loading screen), the persistent
/// sound switch, Settings and Quit, and the store, privacy and publisher links underneath.
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// SettingsScreen.MainMenuSceneName repeats this string and its Back loads the scene by it, so
    /// the two must change together.
    /// </summary>
    public const string Name = "MainMenu";
    public const string SoundOnLabel = "SOUND: ON", SoundOffLabel = "SOUND: OFF";

    public sealed class Parts
    {
        public Button Play = null!, SoundOn = null!, SoundOff = null!, Settings = null!, Quit = null!;
        public Button RateUs = null!, Privacy = null!, MoreGames = null!;
        public Volume Volume = null!;
        public UiAll Menu = null!;
        public Loading Loading = null!;
    }

    /// <summary>
    /// Set as Build's last step, so a reader gets null or a fully wired menu, not a half-filled
    /// Parts.
    /// </summary>
    private static readonly WorldStatic<Parts?> s_last = new(null);

    /// <summary>The parts of the menu built last in this world (tests press its buttons).</summary>
    public static Parts? Last => s_last.Value;

    public static void Register(SceneManager scenes) => scenes.Register(new SceneRecipe(Name).Step("menu", _ => Build()));

    private static void Build()
    {
        MusicManagerObject.Ensure();
        Levels.SaveDataObject.Ensure();
        var p = new Parts();
        var canvas = FrontEndKit.Screen("MainMenuCanvas");
        HudKit.Label(canvas, "Name", "PEBBLEWICK", 150f, new Color(1f, 0.78f, 0.42f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(1700f, 190f));
        p.Menu = canvas.AddComponent<UiAll>();

        // Offsets grow downward from the top edge: rows 130 apart with buttons 100 high leave gaps
        // of 30.
        var top = new Vector2(0.5f, 0f);
        var size = new Vector2(520f, 100f);
        p.Play = HudKit.Button(canvas, "Play", "PLAY", top, top, new Vector2(0f, 330f), size, primary: true, fontSize: 48f);
        p.SoundOn = HudKit.Button(canvas, "SoundOn", SoundOnLabel, top, top, new Vector2(0f, 460f), size);
        // Shares SoundOn's place and size, so the pair looks like one switch and only one of them
        // should be active at a time.
        p.SoundOff = HudKit.Button(canvas, "SoundOff", SoundOffLabel, top, top, new Vector2(0f, 460f), size);
        p.Settings = HudKit.Button(canvas, "Settings", "SETTINGS", top, top, new Vector2(0f, 590f), size);
        p.Quit = HudKit.Button(canvas, "Quit", "QUIT", top, top, new Vector2(0f, 720f), size);

        var bottom = new Vector2(0.5f, 1f);
        var small = new Vector2(340f, 72f);
        p.RateUs = HudKit.Button(canvas, "RateUs", "RATE US", bottom, bottom, new Vector2(-380f, -60f), small, fontSize: 30f);
        p.Privacy = HudKit.Button(canvas, "Privacy", "PRIVACY POLICY", bottom, bottom, new Vector2(0f, -60f), small, fontSize: 30f);
        p.MoreGames = HudKit.Button(canvas, "MoreGames", "MORE GAMES", bottom, bottom, new Vector2(380f, -60f), small, fontSize: 30f);

        p.Volume = canvas.AddComponent<Volume>(v =>
        {
            v.OnBtn = p.SoundOn.SceneObject;
            v.OffBtn = p.SoundOff.SceneObject;
        });
        p.Loading = FrontEndKit.LoadingScreen(canvas);
        Bind(p);
        FrontEndKit.FocusFirst(canvas, p.Play);
        s_last.Value = p;
    }

    private static void Bind(Parts p)
    {
        var menu = p.Menu;
        var volume = p.Volume;
        var on = p.SoundOn;
        var off = p.SoundOff;
        p.Play.OnClick.Bind(menu, () => { MusicManager.TryPlayClick(); menu.playBtn(); });
        // The switch shows the state it changes to at once; Volume itself sets the buttons only when it starts.
        on.OnClick.Bind(volume, () => { volume.VolumeOff(); Swap(on, off); });
        // Sound is turned on before the click is asked for; the handler that turns it off plays no
        // click.
        off.OnClick.Bind(volume, () => { volume.VolumeOn(); MusicManager.TryPlayClick(); Swap(off, on); });
        p.Settings.OnClick.Bind(menu, () => { MusicManager.TryPlayClick(); menu.World.Scenes.LoadScene(SettingsScene.Name); });
        p.Quit.OnClick.Bind(menu, () => Quit(menu));
        p.RateUs.OnClick.Bind(menu, menu.RateUs);
        p.Privacy.OnClick.Bind(menu, menu.PrivacyPolicy);
        p.MoreGames.OnClick.Bind(menu, menu.MoreGames);
    }

    /// <summary>
    /// Pressing SOUND: ON comes here with from = on and to = off: the pressed button is hidden and
    /// its twin appears in the same place. Nothing else here would move the focus off the hidden
    /// button, so the last step is what lets a keyboard or pad press the switch again.
    /// </summary>
    private static void Swap(Button from, Button to)
    {
        from.SceneObject.SetActive(false);
        to.SceneObject.SetActive(true);
        to.World.GetSystem<UISystem>().Focused = to;
    }

    private static void Quit(UiAll menu)
    {
        // Without the service the press only logs a warning. With it, Request just sets a flag,
        // and closing is left to the host.
        var quit = menu.World.GetService<QuitRequest>();
        if (quit == null) menu.World.Log.Warning("Quit is not available here.", menu.SceneObject);
        else quit.Request();
    }
}
