using System.Numerics;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Game.Combat;

namespace Pebblewick.Content.Combat;

/// <summary>
/// One scene per body's weapon, played by scripted hands on the keys and the look: the robot's
/// gun on a soldier, its blast on a group of three, the car's cannon on an armed vehicle, the
/// dragon's bolts on a soldier, the flying form's gun on a soldier.
/// </summary>
public static class WeaponShowcases
{
    public const string Gun = "WeaponGun";
    public const string Blast = "WeaponBlast";
    public const string Cannon = "WeaponCannon";
    public const string Dragon = "WeaponDragon";
    public const string Jet = "WeaponJet";

    public static void Register(SceneManager scenes)
    {
        scenes.Register(GameplayScene.Recipe(Gun).Step("range", b => GunRange(b)));
        scenes.Register(GameplayScene.Recipe(Blast).Step("range", b => BlastRange(b)));
        scenes.Register(GameplayScene.Recipe(Cannon).Step("range", b => CannonRange(b)));
        scenes.Register(GameplayScene.Recipe(Dragon).Step("range", b => DragonRange(b)));
        scenes.Register(GameplayScene.Recipe(Jet).Step("range", b => JetRange(b)));
    }

    private static Vector3 Ahead(float right, float metres) => GameplayScene.StartPosition + new Vector3(right, 0f, metres);

    /// <summary>A hardened soldier up the street, so it stands through a burst; the fire key held from 1.8 s.</summary>
    private static void GunRange(GameplayBuild b)
    {
        var soldier = EnemyKit.Soldier(null, Ahead(1.5f, 9f), 180f, null);
        soldier.health = 2000f;
        var hands = Hands(b, soldier.Transform, new Vector3(0f, 1.1f, 0f));
        hands.HoldKey(FireScriptAble.FireKey, 1.8f, 4f);
    }

    /// <summary>Three soldiers together; the blast key held for a full charge from 1 s.</summary>
    private static void BlastRange(GameplayBuild b)
    {
        Health? middle = null;
        for (int i = 0; i < 3; i++)
        {
            var s = EnemyKit.Soldier(null, Ahead(-3f - 1.4f + 1.4f * i, 18f + 0.5f * (i % 2)), 180f, null);
            if (i == 1) middle = s;
        }
        var hands = Hands(b, middle!.Transform, new Vector3(0f, 1f, 0f));
        hands.HoldKey(FireScriptAble.BlastKey, 1f, 5.3f);
    }

    /// <summary>An armed vehicle coming down the street; the car body on key 3, its cannon held from 2.5 s.</summary>
    private static void CannonRange(GameplayBuild b)
    {
        var car = EnemyKit.Vehicle(null, Ahead(-2f, 45f), 180f, b.Player.Transform);
        var hands = Hands(b, car.Transform, new Vector3(0f, 0.6f, 0f));
        hands.TapKeyAt(0.5f, KeyCode.Alpha1 + 2);
        hands.HoldKey(FireScriptAble.FireKey, 2.5f, 6f);
    }

    /// <summary>A soldier up the street; the dragon body on key 4, a fire bolt on each press from 2.5 s.</summary>
    private static void DragonRange(GameplayBuild b)
    {
        var soldier = EnemyKit.Soldier(null, Ahead(3.5f, 12f), 180f, null);
        var hands = Hands(b, soldier.Transform, new Vector3(0f, 1f, 0f));
        hands.TapKeyAt(0.5f, KeyCode.Alpha1 + 3);
        for (int i = 0; i < 4; i++) hands.TapKeyAt(2.5f + 0.7f * i, DragonFire.FireKey);
    }

    /// <summary>A hardened soldier up the street; the flying form on key 2, its gun held from 2.5 s.</summary>
    private static void JetRange(GameplayBuild b)
    {
        var soldier = EnemyKit.Soldier(null, Ahead(2f, 12f), 180f, null);
        soldier.health = 2000f;
        var hands = Hands(b, soldier.Transform, new Vector3(0f, 1f, 0f));
        hands.TapKeyAt(0.5f, KeyCode.Alpha1 + 1);
        hands.HoldKey(FireScriptAble.FireKey, 2.5f, 4f);
    }

    private static ScriptedInputSource Hands(GameplayBuild b, Transform target, Vector3 offset)
    {
        var hands = ScriptedInputSource.AttachTo(b.Scene.World);
        new SceneObject("AimingHand").AddComponent<AimingHand>(a =>
        {
            a.Hands = hands;
            a.Target = target;
            a.Offset = offset;
        });
        return hands;
    }
}
