/*
 * Loads the showcase scene without a window and checks its parts: rendering, camera, layout,
 * effects, panel and sound. Most tests get their world from LoadShowcase, step it to let time
 * pass, then read the render, UI or audio state. Button presses go through Click, which sends
 * pointer input to the UI system as a player's would arrive.
 */
using System.Numerics;
using Pebblewick.Content.Scenes;
using Pebblewick.Content.Showcase;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Rendering;
using Pebblewick.Engine.UI;

namespace Pebblewick.Content.Tests.Showcase;

public sealed class ShowcaseSceneTests
{
    /// <summary>
    /// The sink is added before the scene loads, so errors logged while it is being built are
    /// caught too. The caller owns the world and disposes it.
    /// </summary>
    private static GameWorld LoadShowcase(CaptureSink capture, int seed = 1)
    {
        var w = new GameWorld(seed);
        w.Log.AddSink(capture);
        ContentScenes.Register(w.Scenes);
        w.Scenes.LoadNow(ShowcaseScene.Name);
        return w;
    }

    [Fact]
    public void Builds_a_lit_city_block_without_errors()
    {
        var capture = new CaptureSink();
        using var w = LoadShowcase(capture);
        w.StepFrames(30);

        Assert.Empty(capture.MessagesAt(LogLevel.Error));
        var rs = w.GetSystem<RenderSystem>();
        Assert.InRange(rs.Renderers.Count, 300, 3000);
        // The three channels are summed, so a dim glow is not enough: 0.5, 0.4 and 0.3 make 1.2
        // and pass, 0.3 each make 0.9 and do not.
        Assert.Contains(rs.Renderers, r => r.Material!.Emission.R + r.Material.Emission.G + r.Material.Emission.B > 1f);
        Assert.Contains(rs.Renderers, r => r.Material!.Transparent);
        Assert.All(rs.Renderers, r => Assert.NotNull(r.Material));
        var sun = rs.Sun;
        Assert.NotNull(sun);
        Assert.True(sun!.Direction.Y < -0.3f, "the sun shines downward");
        Assert.NotEqual(FogMode.None, rs.Settings.Fog);
    }

    [Fact]
    public void Main_camera_looks_down_the_street_with_the_marker_on_the_right()
    {
        var capture = new CaptureSink();
        using var w = LoadShowcase(capture);
        w.StepFrames(1);

        var cam = Camera.Main;
        Assert.NotNull(cam);
        Assert.Equal(Tags.MainCamera, cam!.SceneObject.Tag);
        var marker = w.Find("Right marker");
        var left = w.Find("Left block");
        Assert.NotNull(marker);
        Assert.NotNull(left);
        var (mp, markerInFront) = cam.WorldToScreenPoint(marker!.Transform.Position);
        var (lp, leftInFront) = cam.WorldToScreenPoint(left!.Transform.Position);
        // A point behind the camera can still project to a plausible screen position, so the sides
        // mean nothing until both are in front.
        Assert.True(markerInFront && leftInFront);
        Assert.True(mp.X > cam.PixelSize.X * 0.5f, "the +X marker is right of centre");
        Assert.True(lp.X < cam.PixelSize.X * 0.5f, "the -X block is left of centre");
    }

    [Fact]
    public void Camera_drifts_forward_and_the_layout_is_the_same_for_a_seed()
    {
        var c1 = new CaptureSink();
        using var a = LoadShowcase(c1, seed: 5);
        var start = Camera.Main!.Transform.Position;
        a.StepSeconds(2f);
        var moved = Camera.Main!.Transform.Position;
        // More than 2 units in 2 seconds, so the drift must average over 1 unit per second.
        Assert.True(moved.Z > start.Z + 2f, $"camera moved from {start} to {moved}");
        var layoutA = Layout(a);

        var c2 = new CaptureSink();
        using var b = LoadShowcase(c2, seed: 5);
        // The first world has run for 2 seconds and this one has not stepped at all, so the wall
        // sizes must be settled by loading and must not change with time.
        Assert.Equal(layoutA, Layout(b));
    }

    /// <summary>
    /// Takes the world scale of each "Walls" renderer in the render system's order, so a changed
    /// order fails the comparison as a changed size does.
    /// </summary>
    private static List<Vector3> Layout(GameWorld w)
    {
        // Two worlds are alive at once in the layout test, so the one being read is made the
        // current one first.
        w.MakeCurrent();
        var list = new List<Vector3>();
        foreach (var r in w.GetSystem<RenderSystem>().Renderers)
            if (r.Name == "Walls") list.Add(r.Transform.LossyScale);
        return list;
    }

    [Fact]
    public void Effects_emit_and_the_panel_button_switches_the_steam()
    {
        var capture = new CaptureSink();
        using var w = LoadShowcase(capture);
        var ui = w.GetSystem<UISystem>();
        // Set before stepping, so the panel is laid out for this size when the button's rectangle
        // is read further down.
        ui.ScreenSize = new Vector2(1920f, 1080f);
        w.StepSeconds(1f);

        var rs = w.GetSystem<RenderSystem>();
        Assert.Contains(rs.ParticleSystems, p => p.Name == "Sparks" && p.ParticleCount > 10);
        var steam = Assert.Single(rs.ParticleSystems, p => p.Name == "Manhole steam");
        Assert.True(steam.IsEmitting);
        var ribbon = Assert.Single(rs.Lines);
        Assert.True(ribbon.PositionCount >= 2 && ribbon.Length() > 40f);

        var canvas = Assert.Single(ui.Canvases);
        var texts = new List<string>();
        // Reads what the canvas draws, not the components, so a label that exists but is not drawn
        // would be missed here.
        foreach (var item in canvas.DrawItems) if (item.Kind == UIDrawKind.Text) texts.Add(item.Text!);
        Assert.Contains("Pebblewick showcase", texts);
        Assert.Contains(texts, t => t.StartsWith("Energy ", StringComparison.Ordinal));
        Assert.Contains(ShowcasePanel.ButtonLabelOn, texts);

        // Taken once and used for both clicks, so the button has to stay in place when its label
        // changes.
        var button = w.Find("Steam button")!.GetComponent<RectTransform>()!.ScreenRect;
        Click(w, button.Center);
        Assert.False(steam.IsEmitting);
        // The label is the button's first child; another child put before it would break this
        // lookup.
        Assert.Equal(ShowcasePanel.ButtonLabelOff, w.Find("Steam button")!.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.Value);
        Click(w, button.Center);
        Assert.True(steam.IsEmitting);
        Assert.Empty(capture.MessagesAt(LogLevel.Error));
    }

    [Fact]
    public void Energy_bar_fills_and_drains_within_its_range()
    {
        var capture = new CaptureSink();
        using var w = LoadShowcase(capture);
        var fill = w.Find("Energy fill")!.GetComponent<Image>()!;
        // Each starts at the opposite end of the range, so the samples pull them apart.
        float min = 1f, max = 0f;
        // 420 steps of a sixtieth make 7 seconds, and the bar has to reach both its low and its
        // high end within them.
        for (int i = 0; i < 60 * 7; i++)
        {
            w.Step(1f / 60f);
            min = MathF.Min(min, fill.FillAmount);
            max = MathF.Max(max, fill.FillAmount);
        }
        Assert.InRange(min, 0.07f, 0.15f);
        Assert.InRange(max, 0.95f, 1f);
    }

    [Fact]
    public void Steam_hisses_on_the_left_and_the_button_clicks_and_silences_it()
    {
        var capture = new CaptureSink();
        // Built by hand because the recording backend must be in place before the scene loads and
        // starts its sounds, and LoadShowcase leaves no room for that.
        using var w = new GameWorld(1);
        w.Log.AddSink(capture);
        var audio = new RecordingAudioBackend();
        w.SetService<IAudioBackend>(audio);
        ContentScenes.Register(w.Scenes);
        w.Scenes.LoadNow(ShowcaseScene.Name);
        var ui = w.GetSystem<UISystem>();
        ui.ScreenSize = new Vector2(1920f, 1080f);
        w.StepFrames(10);

        // The looping hiss must be the only sound playing before the click.
        var hiss = Assert.Single(audio.Live);
        Assert.Equal("Steam hiss", hiss.Clip);
        Assert.True(hiss.Parameters.Loop);
        Assert.True(hiss.Parameters.Pan < 0f, $"the steam is left of the camera, pan {hiss.Parameters.Pan}");

        Click(w, w.Find("Steam button")!.GetComponent<RectTransform>()!.ScreenRect.Center);
        // Started is searched for the click's own sound under any other clip name, while Live
        // shows that the hiss has stopped.
        Assert.Contains(audio.Started, p => p.Clip != "Steam hiss");
        Assert.DoesNotContain(audio.Live, p => p.Clip == "Steam hiss");
        Assert.Empty(capture.MessagesAt(LogLevel.Error));
    }

    /// <summary>
    /// Press and release each get a step of their own, so the UI sees the pointer go down and then
    /// up. A click therefore moves the world on by two steps.
    /// </summary>
    private static void Click(GameWorld w, Vector2 at)
    {
        var ui = w.GetSystem<UISystem>();
        ui.SubmitPointer(at, true);
        w.Step(1f / 60f);
        ui.SubmitPointer(at, false);
        w.Step(1f / 60f);
    }
}
