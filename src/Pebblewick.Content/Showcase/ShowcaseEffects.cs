/*
 * Builds three decorative effects for a street scene, all under one "Effects" root object. Build
 * runs once from top to bottom and keeps no state: each effect gets its own scene object, is
 * placed and turned, then receives components whose settings are filled in by a callback. After
 * that the components animate themselves, so nothing here updates per frame. All three objects
 * share the same turn, which points their local Z axis straight up.
 */
using System.Numerics;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Rendering;

namespace Pebblewick.Content.Showcase;

/// <summary>The showcase's moving parts: steam from a manhole, a spark fountain and a glowing route ribbon on the road.</summary>
internal static class ShowcaseEffects
{
    public const string SteamName = "Manhole steam";
    public const string SparksName = "Sparks";
    public const string RibbonName = "Route ribbon";

    public static void Build(Scene scene)
    {
        var root = new SceneObject("Effects");

        var steam = new SceneObject(SteamName, root.Transform);
        steam.Transform.Position = new Vector3(-2.2f, 0.05f, 24f);
        // Turns local Z to world up, so the cone opens upwards instead of along the street.
        steam.Transform.Rotation = Mathx.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        steam.AddComponent<ParticleSystem>(p =>
        {
            p.Shape = ParticleShape.Cone;
            p.ConeAngleDegrees = 12f;
            p.ShapeRadius = 0.4f;
            // At 28 particles a second living 2.2 to 3.4 seconds, about 78 are alive at once (28 x
            // 2.8); raising either value raises that load.
            p.RateOverTime = 28f;
            p.StartLifetime = new FloatRange(2.2f, 3.4f);
            p.StartSpeed = new FloatRange(0.8f, 1.6f);
            p.StartSize = new FloatRange(1.2f, 2f);
            p.StartColor = new Color(0.95f, 0.95f, 1f, 0.9f);
            // Negative gravity makes the steam keep drifting up instead of falling back.
            p.GravityModifier = -0.02f;
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.SizeOverLifetime = FloatCurve.Linear(0.6f, 2.2f);
            // Alpha starts and ends at zero, so puffs neither pop in nor vanish abruptly; the peak
            // comes at 15% of the lifetime.
            p.ColorOverLifetime = new Gradient(
                [new GradientColorKey(Color.White, 0f), new GradientColorKey(new Color(0.85f, 0.8f, 0.85f), 1f)],
                [new GradientAlphaKey(0f, 0f), new GradientAlphaKey(0.85f, 0.15f), new GradientAlphaKey(0f, 1f)]);
            p.Material = new Material("Steam", Color.White);
        });
        // The steam hisses: soft filtered noise, looping, placed in the street.
        steam.AddComponent<AudioSource>(a =>
        {
            // Worked from the inside out: noise is generated, low-passed, then turned down. The
            // fixed seed gives the same hiss on each run.
            a.Clip = Synth.Clip("Steam hiss", Synth.Gain(Synth.LowPass(Synth.Noise(2f, 0.5f, seed: 7), 1800f), 0.35f));
            a.Loop = true;
            a.PlayOnAwake = true;
            a.SpatialBlend = 1f;
            a.MinDistance = 3f;
            a.MaxDistance = 50f;
        });

        var sparks = new SceneObject(SparksName, root.Transform);
        sparks.Transform.Position = new Vector3(5.6f, 0.3f, 34f);
        sparks.Transform.Rotation = Mathx.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        sparks.AddComponent<ParticleSystem>(p =>
        {
            p.Shape = ParticleShape.Cone;
            p.ConeAngleDegrees = 28f;
            p.ShapeRadius = 0.05f;
            p.RateOverTime = 70f;
            p.StartLifetime = new FloatRange(0.6f, 1.1f);
            p.StartSpeed = new FloatRange(4f, 7f);
            p.StartSize = new FloatRange(0.08f, 0.16f);
            p.StartColor = new Color(1f, 0.75f, 0.3f);
            p.StartColorAlt = new Color(1f, 0.45f, 0.15f);
            // Nearly full gravity bends the sparks over into a fountain, unlike the steam.
            p.GravityModifier = 0.9f;
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.RenderMode = ParticleRenderMode.Stretched;
            p.VelocityScale = 0.06f;
            p.ColorOverLifetime = new Gradient(
                [new GradientColorKey(Color.White, 0f), new GradientColorKey(new Color(1f, 0.4f, 0.1f), 1f)],
                [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
            p.Material = new Material("Spark", Color.White) { Emission = new Color(2f, 1.2f, 0.4f) };
        });

        // A route drawn flat on the road, the way a guidance line leads to an objective.
        var ribbon = new SceneObject(RibbonName, root.Transform);
        // With TransformZ alignment the ribbon faces along local Z, so this turn lays it flat on
        // the road.
        ribbon.Transform.Rotation = Mathx.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        ribbon.AddComponent<LineRenderer>(l =>
        {
            l.Alignment = LineAlignment.TransformZ;
            l.StartWidth = 0.7f;
            l.EndWidth = 0.35f;
            l.ColorGradient = new Gradient(
                [new GradientColorKey(new Color(0.3f, 0.95f, 1f), 0f), new GradientColorKey(new Color(0.5f, 0.6f, 1f), 1f)],
                [new GradientAlphaKey(0.9f, 0f), new GradientAlphaKey(0.15f, 1f)]);
            l.Material = new Material("Route", Color.White) { Emission = new Color(0.4f, 1.4f, 1.6f) };
            const int points = 24;
            l.PositionCount = points;
            for (int i = 0; i < points; i++)
            {
                // Dividing by 23 rather than 24 makes t reach exactly 1 at the last point; the
                // float literal also avoids integer division.
                float t = i / (points - 1f);
                // The sine covers three quarters of a turn: x goes from 1.2 to 3.4 at t = 1/3,
                // back to 1.2 at 2/3 and ends at -1, while z runs from 4 to 60. The 0.07 height
                // keeps the ribbon just above y = 0.
                l.SetPosition(i, new Vector3(1.2f + 2.2f * MathF.Sin(t * MathF.PI * 1.5f), 0.07f, 4f + t * 56f));
            }
        });
    }
}
