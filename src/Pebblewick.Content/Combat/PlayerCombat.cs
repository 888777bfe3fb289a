/*
 * Gives the player object its health and connects it to the HUD, the hit and death effects and the
 * end of the level. Wire is the entry point: it finds the meter, builds both effects switched off,
 * hands them to PlayerHealth, binds death and then passes the same build on to PlayerWeapons. It
 * doesn't check for earlier wiring, so call it once per build.
 */
using System.Numerics;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Combat;

/// <summary>
/// The player's side of the fight in the gameplay scene: health on the player object, the HUD's
/// health meter driven by it, a red rim flash on every hit, sparks and smoke at death, and the
/// death bound to failing the level.
/// </summary>
public static class PlayerCombat
{
    public const string HitFlashName = "HitFlash";

    public static PlayerHealth Wire(GameplayBuild b)
    {
        var player = b.Player.SceneObject;
        var sounds = CombatSounds.Get();
        // Reuses a source already on the player, so the hurt sound plays through it and no second
        // one is added.
        var audio = player.GetComponent<AudioSource>() ?? player.AddComponent<AudioSource>();
        var health = player.AddComponent<PlayerHealth>(h =>
        {
            h.HealthMeter = HealthMeter(b.UI);
            // Taken from the meter just assigned, so the order matters; with no meter found, both
            // stay null.
            h.HealthSlider = h.HealthMeter?.Fill;
            h.HitEffect = HitFlash(audio, sounds.PlayerHurt);
            h.DieEffect = DieEffect(player.Transform, sounds.PowerDown);
        });
        health.OnDie.Bind(health, health.LevelFailed);
        // The result is ignored: it is null when the robot body or its hand is missing, and the
        // health wiring still stands.
        PlayerWeapons.Wire(b);
        return health;
    }

    /// <summary>The HUD's health meter, found by name among the indicators.</summary>
    private static HudMeter? HealthMeter(UIManager? ui)
    {
        // Needs an indicator named exactly "Health"; renaming it, or having no UI, yields null
        // instead of an error.
        var group = ui?.HUDIndicatorGroup;
        if (group == null) return null;
        foreach (var m in group.GetComponentsInChildren<HudMeter>(true))
            if (m.SceneObject.Name == "Health") return m;
        return null;
    }

    /// <summary>
    /// Inside a 1920 by 1080 layout the bands leave a clear area of 1740 by 940. The canvas order
    /// of 5 compares with -1 for the enemy bars.
    /// </summary>
    private static SceneObject HitFlash(AudioSource audio, AudioClip clip)
    {
        var canvas = HudKit.Canvas(HitFlashName, 5);
        // A clear middle, so only the rim reddens: four bands round the screen edge.
        var edges = new (Vector2 Anchor, Vector2 Pivot, Vector2 Size)[]
        {
            (new(0.5f, 0f), new(0.5f, 0f), new(1920f, 70f)),
            (new(0.5f, 1f), new(0.5f, 1f), new(1920f, 70f)),
            (new(0f, 0.5f), new(0f, 0.5f), new(90f, 1080f)),
            (new(1f, 0.5f), new(1f, 0.5f), new(90f, 1080f)),
        };
        var flashImages = new List<ScreenHitFlash>();
        foreach (var (anchor, pivot, size) in edges)
        {
            var band = HudKit.Element(canvas, "Rim", anchor, pivot, Vector2.Zero, size);
            var image = HudKit.Fill(band, new Color(0.9f, 0.08f, 0.05f, 0f));
            // All four flashes sit on the canvas itself, not on their bands, so switching that one
            // object on starts them together.
            flashImages.Add(canvas.AddComponent<ScreenHitFlash>(f => f.Rim = image));
        }
        // Just the first flash gets the sound, so a hit is heard once and not four times.
        flashImages[0].Source = audio;
        flashImages[0].Clip = clip;
        canvas.SetActive(false);
        return canvas;
    }

    /// <summary>
    /// Sparks, smoke and sound share one root, so a single activation brings on the whole effect.
    /// It is a child of the player, one unit above its origin.
    /// </summary>
    private static SceneObject DieEffect(Transform player, AudioClip clip)
    {
        var o = new SceneObject("DieEffect", player) { Layer = Layers.Effects };
        o.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        o.AddComponent<ParticleSystem>(p =>
        {
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.5f;
            p.RateOverTime = 40f;
            p.StartLifetime = new FloatRange(0.15f, 0.35f);
            p.StartSpeed = new FloatRange(2f, 5f);
            p.StartSize = new FloatRange(0.05f, 0.1f);
            p.StartColor = new Color(0.7f, 0.95f, 1f);
            p.RenderMode = ParticleRenderMode.Stretched;
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.Material = new Pebblewick.Engine.Rendering.Material("DeathSparks", Color.White) { Emission = new Color(1f, 2f, 3f), Unlit = true };
        });
        var smoke = new SceneObject("Smoke", o.Transform);
        smoke.AddComponent<ParticleSystem>(p =>
        {
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.4f;
            p.RateOverTime = 12f;
            p.StartLifetime = new FloatRange(1.2f, 2f);
            p.StartSpeed = new FloatRange(0.6f, 1.2f);
            p.StartSize = new FloatRange(0.4f, 0.7f);
            p.StartColor = new Color(0.2f, 0.2f, 0.22f, 0.8f);
            // Negative gravity makes the smoke drift upward.
            p.GravityModifier = -0.05f;
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.SizeOverLifetime = FloatCurve.Linear(0.6f, 2f);
            p.Material = new Pebblewick.Engine.Rendering.Material("DeathSmoke", Color.White);
        });
        EffectParts.Sound(o, clip);
        o.SetActive(false);
        return o;
    }
}
