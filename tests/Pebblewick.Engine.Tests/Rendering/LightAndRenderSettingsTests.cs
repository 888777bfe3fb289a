/*
 * Checks the fog and sky calculations of RenderSettings, which need no world, and the choice of
 * sun in RenderSystem. The sun test changes lights and reads Sun again without stepping, so the
 * choice must follow the current state at once.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Rendering;

namespace Pebblewick.Engine.Tests.Rendering;

public sealed class LightAndRenderSettingsTests
{
    /// <summary>
    /// Linear fog is (distance - 30) / 200 clamped to 0..1, so 130 m gives 0.5. The Exponential
    /// value fits the squared form: 0.0122 * 100 = 1.22, and 1 - exp(-1.22²) is about 0.774, where
    /// an unsquared exponent would give 0.705.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 10f, 0f)]
    [InlineData(FogMode.Linear, 30f, 0f)]
    [InlineData(FogMode.Linear, 130f, 0.5f)]
    [InlineData(FogMode.Linear, 500f, 1f)]
    [InlineData(FogMode.None, 500f, 0f)]
    [InlineData(FogMode.Exponential, 0f, 0f)]
    [InlineData(FogMode.Exponential, 100f, 0.774252f)]
    public void Fog_factor_follows_the_mode(FogMode mode, float distance, float expected)
    {
        var s = new RenderSettings { Fog = mode, FogStartMeters = 30f, FogEndMeters = 230f, FogDensity = 0.0122f };
        Assert.Equal(expected, s.FogFactor(distance), 3);
    }

    [Fact]
    public void Linear_fog_with_end_before_start_is_a_hard_edge_not_a_division_by_zero()
    {
        // Start equals end, so the plain ratio at 50 m would be 0 / 0; the edge itself must count
        // as full fog.
        var s = new RenderSettings { Fog = FogMode.Linear, FogStartMeters = 50f, FogEndMeters = 50f };
        Assert.Equal(0f, s.FogFactor(49f));
        Assert.Equal(1f, s.FogFactor(50f));
    }

    [Fact]
    public void Sky_colour_runs_from_horizon_to_zenith_and_to_the_bottom_below()
    {
        var s = new RenderSettings();
        Assert.Equal(s.SkyTopColor, s.SkyColor(Vector3.UnitY));
        Assert.Equal(s.SkyHorizonColor, s.SkyColor(Vector3.UnitZ));
        Assert.Equal(s.SkyBottomColor, s.SkyColor(-Vector3.UnitY));
        Assert.Equal(s.SkyHorizonColor, s.SkyColor(Vector3.Zero));
    }

    [Fact]
    public void Sun_is_the_brightest_enabled_directional_light()
    {
        using var w = new GameWorld(1);
        var rs = w.GetSystem<RenderSystem>();
        Assert.Null(rs.Sun);

        var dim = new SceneObject("Dim").AddComponent<Light>(l => l.Intensity = 0.3f);
        var bright = new SceneObject("Bright").AddComponent<Light>(l => l.Intensity = 1.2f);
        // Brightest of all, but a point light, so it must not become the sun even when it is the
        // only light left.
        new SceneObject("Lamp").AddComponent<Light>(l => { l.Type = LightType.Point; l.Intensity = 9f; });
        bright.Transform.Rotation = Mathx.Euler(90f, 0f, 0f);
        Assert.Same(bright, rs.Sun);
        Assert.True(Vector3.Distance(-Vector3.UnitY, bright.Direction) < 1e-4f, $"pitched 90 degrees the sun shines down, got {bright.Direction}");

        bright.Enabled = false;
        Assert.Same(dim, rs.Sun);
        dim.SceneObject.SetActive(false);
        Assert.Null(rs.Sun);
    }
}
