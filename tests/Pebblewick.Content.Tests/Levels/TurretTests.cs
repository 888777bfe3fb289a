/*
 * Builds each kind of turret with 150 health, sets off a blast beside it and checks that the
 * health has dropped. The turret gets its frames before the blast is made, and the blast gets its
 * own before the health is read.
 */
using System.Numerics;
using Pebblewick.Content.Combat;
using Pebblewick.Content.Enemies;
using Pebblewick.Content.Levels;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Combat;
using Pebblewick.Tests.Shared;

namespace Pebblewick.Content.Tests.Levels;

/// <summary>A destroyable turret takes the blast (the charged shot's and the dragon's) as soldiers do.</summary>
public sealed class TurretTests
{
    [Theory]
    [InlineData("cannon")]
    [InlineData("street gun")]
    public void ABlastBesideATurretHurtsIt(string kind)
    {
        using var t = new TestWorld(3);
        t.World.GetSystem<AudioSystem>().Backend = new RecordingAudioBackend();
        var fight = CityEnemies.Fight("Fight");
        var at = new Vector3(0f, 10f, 0f);
        var body = kind == "cannon" ? CityEnemies.Cannon("Cannon", at) : CityEnemies.StreetGun("Gun", at);
        var turret = LevelKit.Turret(new SceneObject("Turrets"), fight, body, health: 150f);
        t.StepFrames();

        var blast = new SceneObject("Blast");
        // Two units to the side and one up from the turret's base, so the blast has to reach it
        // across a gap.
        blast.Transform.Position = at + new Vector3(2f, 1f, 0f);
        blast.AddComponent<BlastDamage>(b => b.DamageLayer = CombatEffects.BlastMask);
        t.StepFrames();

        // Any loss passes; the amount of damage is not checked here.
        Assert.True(turret.GetComponent<Health>()!.health < 150f);
    }
}
