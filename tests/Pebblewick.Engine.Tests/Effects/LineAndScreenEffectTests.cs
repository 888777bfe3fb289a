/*
 * Checks line renderers, post-process volumes, the radial blur pass and the screen fader through
 * the values they report, without looking at drawn output. Each test opens a TestWorld first,
 * because scene objects created without naming a world are expected to register with that world's
 * RenderSystem. Components are then configured and read back directly. No test here steps the
 * world, so property changes have to take effect at once.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Rendering;
using Pebblewick.Engine.Tests.Core;

namespace Pebblewick.Engine.Tests.Effects;

public class LineAndScreenEffectTests
{
    [Fact]
    public void LinePointsWidthsAndSharedMaterialAlpha()
    {
        using var f = new TestWorld();
        var shared = new Material("path", Color.White) { Unlit = true };
        shared.SetFloat("_Alpha", 0.5f);
        var a = new SceneObject("PathLine").AddComponent<LineRenderer>();
        var b = new SceneObject("Other").AddComponent<LineRenderer>();
        a.Material = shared; b.Material = shared;
        a.StartWidth = 2f; a.EndWidth = 0f;
        a.Alignment = LineAlignment.TransformZ;
        a.TextureMode = LineTextureMode.Tile;
        // The two legs measure 3 and 4, which gives the length of 7. The width halfway along lies
        // midway between 2 and 0, so it is 1.
        a.SetPositions([new Vector3(0, 0, 0), new Vector3(3, 0, 0), new Vector3(3, 0, 4)]);
        Assert.Equal(3, a.PositionCount);
        Assert.Equal(7f, a.Length(), 4);
        Assert.Equal(1f, a.WidthAt(0.5f));
        Assert.False(a.CastShadows);
        // Both gradient ends are opaque, so the 0.5 read back comes from the material's _Alpha
        // being multiplied in.
        a.ColorGradient = Gradient.Between(Color.Red, Color.Blue);
        Assert.Equal(0.5f, a.ColorAt(0f).A, 5);
        shared.SetFloat("_Alpha", 0f);          // one write fades every line on the material
        Assert.Equal(0f, a.ColorAt(0.3f).A);
        Assert.Equal(0f, b.ColorAt(0.3f).A);
        // Shrinking to one point makes index 1 invalid. Index 2 held (3, 0, 4) before, so growing
        // again shows whether old points leak through.
        a.PositionCount = 1;
        Assert.Throws<ArgumentOutOfRangeException>(() => a.GetPosition(1));
        a.PositionCount = 4;                    // new points start at zero, not at stale values
        Assert.Equal(Vector3.Zero, a.GetPosition(2));
        Assert.Equal([a, b], f.World.GetSystem<RenderSystem>().Lines);
    }

    [Fact]
    public void LocalSpaceLinePointsFollowTheTransform()
    {
        using var f = new TestWorld();
        var l = new SceneObject("l").AddComponent<LineRenderer>();
        l.UseWorldSpace = false;
        l.Transform.Position = new Vector3(0f, 1f, 0f);
        // Index 1 is set without raising PositionCount, so a new line has to start with at least
        // two points.
        l.SetPosition(1, new Vector3(0f, 0f, 2f));
        Assert.Equal(new Vector3(0f, 1f, 2f), l.GetWorldPosition(1));
    }

    [Fact]
    public void OverrideProfileWinsUntilClearedAndPriorityPicksTheVolume()
    {
        using var f = new TestWorld();
        var render = f.World.GetSystem<RenderSystem>();
        var day = new PostProcessProfile("day");
        var cut = new PostProcessProfile("cutscene");
        cut.Vignette.Enabled = true; cut.Vignette.Intensity = 0.4f;
        var v = new SceneObject("volume").AddComponent<PostProcessVolume>();
        v.Profile = day;
        Assert.Same(day, render.ActivePostProcess);
        v.OverrideProfile = cut;
        Assert.Same(cut, render.ActivePostProcess);
        v.OverrideProfile = null;
        Assert.Same(day, render.ActivePostProcess);
        var high = new SceneObject("high").AddComponent<PostProcessVolume>();
        high.Profile = new PostProcessProfile("high");
        // Priority 5 must outrank the first volume's default. Disabling the winner then hands the
        // choice back without a step.
        high.Priority = 5f;
        Assert.Same(high.Profile, render.ActivePostProcess);
        high.Enabled = false;
        Assert.Same(day, render.ActivePostProcess);
    }

    [Fact]
    public void RadialBlurReadsItsMaterialAndTheFaderClampsAlpha()
    {
        using var f = new TestWorld();
        var m = new Material("blur", Color.White);
        var blur = new SceneObject("cam").AddComponent<RadialBlurPass>();
        Assert.Equal(0f, blur.Amount);
        blur.Material = m;
        m.SetFloat("_EffectAmount", 0.5f);
        // The material holds a float, while the pass reports a whole number of samples.
        m.SetFloat("_Samples", 6f);
        Assert.Equal((0.5f, 6), (blur.Amount, blur.Samples));
        var fader = new SceneObject("fade").AddComponent<ScreenFader>();
        fader.Alpha = 2f;
        Assert.Equal(1f, fader.Alpha);
        Assert.Contains(fader, f.World.GetSystem<RenderSystem>().ScreenFaders);
        Assert.Contains(blur, f.World.GetSystem<RenderSystem>().RadialBlurs);
    }
}
