/*
 * Dresses the pool that BuildPond has already made solid. BuildPoolLook lays darker patches on the
 * floor, a coping on the walls and glints just over the water, and hangs the splash component on
 * the water object, fed by the emitter that Spray makes. The boxes added here get no colliders, so
 * they leave the pool's physics as it was.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Rendering;

namespace Pebblewick.Content.City;

/// <summary>
/// The pool's look: the floor darkens toward the middle as if deeper, a pale coping rims the
/// walls and a few bright glints drift over the surface.
/// </summary>
public sealed partial class CityBuilder
{
    private void BuildPoolLook(Transform g, SceneObject water, Vector3 floor, Vector2 inner, float rim, float top)
    {
        // The floor vector marks the floor's upper face. This patch tops out 9 mm above it and the
        // next, smaller one at 13 mm, so the darker middle is not buried.
        Box("PoolDeep", g, new Vector3(floor.X, floor.Y + 0.004f, floor.Z), new Vector3(inner.X * 0.78f, 0.01f, inner.Y * 0.78f), _p.PoolDeep, Layers.Water, false);
        Box("PoolDeepest", g, new Vector3(floor.X, floor.Y + 0.008f, floor.Z), new Vector3(inner.X * 0.5f, 0.01f, inner.Y * 0.5f), _p.PoolDeepest, Layers.Water, false);
        // The coping is 0.8 + 0.24 = 1.04 m wide, overhanging the wall by 0.12 m on both sides.
        float w = rim + 0.24f;
        float hx = inner.X / 2f + rim / 2f, hz = inner.Y / 2f + rim / 2f;
        float y = top + 0.04f;
        Box("Coping", g, new Vector3(floor.X, y, floor.Z - hz), new Vector3(inner.X + rim * 2f + 0.24f, 0.08f, w), _p.Coping, Layers.Ground, false);
        Box("Coping", g, new Vector3(floor.X, y, floor.Z + hz), new Vector3(inner.X + rim * 2f + 0.24f, 0.08f, w), _p.Coping, Layers.Ground, false);
        Box("Coping", g, new Vector3(floor.X - hx, y, floor.Z), new Vector3(w, 0.08f, inner.Y), _p.Coping, Layers.Ground, false);
        Box("Coping", g, new Vector3(floor.X + hx, y, floor.Z), new Vector3(w, 0.08f, inner.Y), _p.Coping, Layers.Ground, false);
        // With top at 1.65 this is 1.61, one centimetre above the drawn water's upper face at
        // 1.60, which keeps the glints clear of it.
        float surface = top - 0.04f;

        water.AddComponent<WaterSplashes>(w =>
        {
            // Parented to the pool's group and not to the water, whose flattened scale a child
            // would inherit.
            w.Spray = Spray(g);
            w.SurfaceY = surface;
        });

        var glints = new SceneObject("Glints", g);
        var glintMaterial = new Material("Glint", new Color(0.95f, 0.98f, 1f, 0.7f)) { Emission = new Color(0.8f, 0.85f, 0.9f) };
        var parts = new Transform[7];
        for (int i = 0; i < parts.Length; i++)
            parts[i] = Box("Glint", glints.Transform, new Vector3(floor.X, surface + 0.005f, floor.Z), new Vector3(1f, 0.01f, 0.12f), glintMaterial, Layers.Water, false).Transform;
        glints.AddComponent<WaterGlints>(wg =>
        {
            wg.Glints = parts;
            wg.Material = glintMaterial;
            wg.Centre = new Vector3(floor.X, surface + 0.005f, floor.Z);
            // Takes 0.6 m off each side around Centre; a glint is 1 m long, so it reaches 0.5 m
            // from its middle.
            wg.Area = inner - new Vector2(1.2f);
        });
    }

    /// <summary>White spray thrown up and falling back: the splashes of bodies moving in the pool.</summary>
    private static ParticleSystem Spray(Transform parent)
    {
        var o = new SceneObject("PoolSpray", parent);
        // Turns the emitter's forward axis straight up. The second vector must not be parallel to
        // the first, hence Z.
        o.Transform.Rotation = Mathx.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        return o.AddComponent<ParticleSystem>(p =>
        {
            // With no autoplay, no loop and a zero rate, the system throws nothing until it is
            // told to.
            p.PlayOnAwake = false;
            p.Looping = false;
            p.RateOverTime = 0f;
            p.MaxParticles = 300;
            p.Shape = ParticleShape.Cone;
            p.ConeAngleDegrees = 35f;
            p.ShapeRadius = 0.7f;
            p.StartSpeed = new FloatRange(1.6f, 3.8f);
            p.StartLifetime = new FloatRange(0.45f, 0.8f);
            p.StartSize = new FloatRange(0.08f, 0.2f);
            p.StartColor = new Color(0.88f, 0.95f, 1f, 0.9f);
            p.GravityModifier = 1f;
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.SizeOverLifetime = FloatCurve.Linear(1f, 0.4f);
            p.Material = new Material("PoolSpray", Color.White) { Emission = new Color(0.3f, 0.38f, 0.45f) };
        });
    }
}
