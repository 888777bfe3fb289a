using System.Numerics;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Progression;

namespace Pebblewick.Content.FrontEnd;

/// <summary>The splash: the game's name over the night city while the menu music starts; the main menu follows after eight seconds, or at any press.</summary>
public static class SplashScene
{
    public const string Name = "Splash";
    public const string MusicName = "FrontEndMusic";

    public static void Register(SceneManager scenes) => scenes.Register(new SceneRecipe(Name).Step("splash", _ => Build()));

    private static void Build()
    {
        var canvas = FrontEndKit.Screen("SplashCanvas");
        HudKit.Label(canvas, "Name", "PEBBLEWICK", 180f, new Color(1f, 0.78f, 0.42f), FrontEndKit.Centre, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(1800f, 220f));
        HudKit.Label(canvas, "Tagline", "ONE ROBOT. ONE CITY. TEN MISSIONS.", 44f, HudKit.Muted, FrontEndKit.Centre, new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(1600f, 60f));
        HudKit.Label(canvas, "Hint", "PRESS ANY KEY", 32f, new Color(0.75f, 0.8f, 0.9f, 0.8f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(800f, 50f));

        var splash = canvas.AddComponent<Splash>(s => s.sound = Music());
        // The whole screen is one button: a click, Enter or the pad's A goes straight on.
        var skipArea = HudKit.Stretch(canvas, "Skip");
        HudKit.Fill(skipArea, Color.Clear, catches: true);
        var skip = skipArea.AddComponent<Button>();
        skip.Colors = new ColorTints { Normal = Color.White, Highlighted = Color.White, Pressed = Color.White, Disabled = Color.White };
        skip.OnClick.Bind(splash, splash.Next);
        FrontEndKit.FocusFirst(canvas, skip);
        canvas.AddComponent<CancelAction>().OnCancel.Bind(splash, splash.Next);
        canvas.AddComponent<AnyKeyAction>().OnPressed.Bind(splash, splash.Next);
    }

    /// <summary>The menus' music object, which the splash keeps playing into the scenes that follow.</summary>
    private static SceneObject Music()
    {
        var o = new SceneObject(MusicName);
        o.AddComponent<AudioSource>(a =>
        {
            a.Clip = FrontEndMusic.Loop();
            a.Loop = true;
            a.Group = AudioGroup.Music;
            a.SpatialBlend = 0f;
            a.Volume = 0.6f;
            a.PlayOnAwake = true;
        });
        return o;
    }
}
