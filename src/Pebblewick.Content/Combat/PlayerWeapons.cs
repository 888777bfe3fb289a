using System.Numerics;
using Pebblewick.Content.Characters;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Rendering;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Mission;
using static Pebblewick.Content.Combat.EffectParts;

namespace Pebblewick.Content.Combat;

/// <summary>
/// The robot body's gun and plasma blast in the gameplay scene: the weapon on the robot model,
/// its tracer, muzzle flash and impacts, the charge glow in its hand, the player's plasma bolt
/// whose impact blasts everything near it, the camera's radial blur, and the HUD's heat meter
/// and blast ring fed from it.
/// </summary>
public static class PlayerWeapons
{
    /// <summary>What the blast's centre-screen aim stops on.</summary>
    public static readonly LayerMask AimMask = LayerMask.Of(Layers.Enemy, Layers.Vehicle, Layers.Obstacle, Layers.Ground, Layers.Props, Layers.Character);

    public static RobotFire? Wire(GameplayBuild b)
    {
        var robot = b.Player.Transform.Find(RobotModel.Name);
        var hand = robot?.FindDeep("RightHand");
        if (robot == null || hand == null) return null;
        var camera = b.Brain.Transform;
        var fx = CombatEffects.Get();
        var sounds = CombatSounds.Get();
        var kit = Kit.Get();

        var muzzle = new SceneObject("GunMuzzle", hand) { Layer = Layers.Effects };
        muzzle.Transform.LocalPosition = new Vector3(0f, -0.12f, 0.08f);
        var flash = MuzzleFlash(muzzle);
        var tracer = Tracer();
        var far = new SceneObject("GunFarPoint", camera);
        far.Transform.LocalPosition = new Vector3(0f, 0f, 100f);
        var glow = fx.ChargeGlow(muzzle.Transform, 5f);

        var blurPass = camera.SceneObject.AddComponent<RadialBlurPass>(p => p.Material = new Material("RadialBlur", Color.White));
        var blur = camera.SceneObject.AddComponent<RadialBlur>(r => { r.blurMaterial = blurPass; r.blurAMount = 0f; });

        var bolt = new Template("PlayerPlasmaBolt", o =>
        {
            o.Layer = Layers.Projectile;
            Glow(o.Transform, "Orb", PrimitiveShape.Sphere, new Vector3(0.5f), kit.Plasma);
            Glow(o.Transform, "Core", PrimitiveShape.Sphere, new Vector3(0.24f), kit.Core);
            Lamp(o, new Color(0.4f, 0.9f, 1f), 2.5f, 6f);
            o.AddComponent<Bullet>(x =>
            {
                x.layerMask = AimMask;
                x.HitParticle = kit.Impact;
            });
        });
        // One profile for the robot and the flying form, so they share the gun's clock and the blast's countdown.
        var profile = new FireScriptAble
        {
            FireSound = Pebblewick.Engine.Audio.SoundKit.Shot(41),
            HitImapactParticle = fx.Sparks,
            Bullet = bolt,
            Plasma = fx.Trail,
            BlastSound = sounds.BoltLaunch,
            hitlayer = AimMask,
        };
        var gun = AddWeapon(robot, profile, flash, tracer, far.Transform, muzzle.Transform, glow);
        var weapons = new List<RobotFire> { gun };
        var jet = b.Player.Transform.Find(JetModel.Name);
        var nose = jet?.FindDeep("NoseTip");
        if (jet != null && nose != null)
        {
            var jetMuzzle = new SceneObject("JetMuzzle", nose) { Layer = Layers.Effects };
            var jetGlow = fx.ChargeGlow(jetMuzzle.Transform, 5f);
            weapons.Add(AddWeapon(jet, profile, MuzzleFlash(jetMuzzle), Tracer(), far.Transform, jetMuzzle.Transform, jetGlow));
        }
        var carWeapon = WireCannon(b, camera, fx);
        if (carWeapon != null) weapons.Add(carWeapon);
        // On the player object, not a body, so it runs whichever body is shown.
        b.Player.SceneObject.AddComponent<WeaponHudFeed>(f =>
        {
            f.Weapons = weapons.ToArray();
            f.Heat = Meter(b.UI, "Heat");
            f.Charge = Meter(b.UI, "Charge");
        });
        camera.SceneObject.AddComponent<ChargeBlur>(c =>
        {
            c.Blur = blur;
            c.Weapons = weapons.ToArray();
        });
        AddCrosshair(b);
        WireDragon(b, fx, sounds, kit);
        return gun;
    }

    /// <summary>What a body's automatic fire shoots at: enemies and their vehicles.</summary>
    public static readonly LayerMask AutoAimMask = LayerMask.Of(Layers.Enemy, Layers.Vehicle);

    /// <summary>A body's weapon run by <paramref name="profile"/>, firing from the gameplay camera.</summary>
    private static RobotFire AddWeapon(Transform body, FireScriptAble profile, ParticleSystem flash, LineRenderer tracer, Transform far, Transform launch, SceneObject? glow)
    {
        if (body.SceneObject.GetComponent<Pebblewick.Engine.Audio.AudioSource>() == null)
            body.SceneObject.AddComponent<Pebblewick.Engine.Audio.AudioSource>(a => a.Volume = 0.7f);
        return body.SceneObject.AddComponent<RobotFire>(g =>
        {
            g.RobotData = profile;
            g.MuzzleFlash = flash;
            g.TargetPosition = far;
            g.Line = tracer;
            g.BulletPos = launch;
            g.BulletEndPositionTarget = far;
            g.RechargeParticle = glow;
            g.AutoAim = AutoAimMask;
        });
    }

    /// <summary>The crosshair among the HUD's indicators, so it fades with them.</summary>
    private static void AddCrosshair(GameplayBuild b)
    {
        var group = b.UI?.HUDIndicatorGroup?.SceneObject;
        if (group == null) return;
        var root = HudKit.Element(group, "Crosshair", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 80f));
        var ticks = new RectTransform[4];
        var images = new List<Image>();
        for (int i = 0; i < 4; i++)
        {
            var size = i < 2 ? new Vector2(5f, 16f) : new Vector2(16f, 5f);
            var tick = HudKit.Element(root, "Tick", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
            images.Add(HudKit.Fill(tick, Color.White));
            ticks[i] = tick.GetComponent<RectTransform>()!;
        }
        var mark = HudKit.Element(root, "OnEnemy", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(12f, 12f));
        images.Add(HudKit.Fill(mark, Color.White, ImageShape.Circle));
        root.AddComponent<Crosshair>(c =>
        {
            c.Ticks = ticks;
            c.OnEnemyMark = mark;
            c.Tinted = images.ToArray();
            c.Layers = AimMask;
            c.Self = b.Player.Transform;
        });
    }

    /// <summary>The vehicle body's roof cannon: the turret turns toward a point ahead of the camera; tracer and flash at the barrel.</summary>
    private static RobotFire? WireCannon(GameplayBuild b, Transform camera, CombatEffects fx)
    {
        var car = b.Player.Transform.Find(CarModel.Name);
        var turret = car?.FindDeep("CarTurret");
        if (car == null || turret == null) return null;
        var muzzle = new SceneObject("CannonMuzzle", turret) { Layer = Layers.Effects };
        muzzle.Transform.LocalPosition = new Vector3(0f, 0.08f, 0.98f);
        // The barrel's aim point glides to what the crosshair is on, so the turret swings onto the target.
        var aim = new SceneObject("CannonAim");
        aim.Transform.Position = car.Position + car.Forward * 40f;
        car.SceneObject.AddComponent<Shooting>(s =>
        {
            s.TargetPoint = aim.Transform;
            s.ShootingMask = AimMask;
        });
        var flash = MuzzleFlash(muzzle);
        car.SceneObject.AddComponent<Pebblewick.Engine.Audio.AudioSource>(a => a.Volume = 0.7f);
        car.SceneObject.AddComponent<CarFire>(c =>
        {
            c.Line = Tracer();
            c.FireSound = Pebblewick.Engine.Audio.SoundKit.Shot(43);
            c.MuzzleFlash = flash;
            c.HitImapactParticle = fx.Sparks;
            c.mainCamera = camera;
            c.TargetFollow = aim.Transform;
            c.Cannon = turret;
        });
        // The cannon's shells hurt soldiers; its gun-only profile is what hurts vehicles and robots.
        var profile = new CarFireScriptAble { HitImapactParticle = fx.Sparks };
        return AddWeapon(car, profile, flash, Tracer(), aim.Transform, muzzle.Transform, null);
    }

    /// <summary>The dragon body's fire bolts from its jaw; each bursts into a blast where it lands.</summary>
    private static void WireDragon(GameplayBuild b, CombatEffects fx, CombatSounds sounds, Kit kit)
    {
        var dragon = b.Player.Transform.Find(DragonModel.Name);
        var jaw = dragon?.FindDeep(DragonModel.Jaw);
        if (dragon == null || jaw == null) return;
        var mouth = new SceneObject("FireMouth", jaw);
        mouth.Transform.LocalPosition = new Vector3(0f, 0f, 0.3f);
        var bolt = new Template("DragonFireBolt", o =>
        {
            o.Layer = Layers.Projectile;
            Glow(o.Transform, "Flame", PrimitiveShape.Sphere, new Vector3(0.6f), kit.Fire);
            Glow(o.Transform, "Core", PrimitiveShape.Sphere, new Vector3(0.3f), kit.Core);
            Lamp(o, new Color(1f, 0.55f, 0.2f), 3f, 7f);
            Sound(o, sounds.BoltLaunch, 0.9f);
            o.AddComponent<DragonBullet>(x =>
            {
                x.BulletSpeed = 3f;
                x.layerMask = AimMask;
                x.HitParticle = kit.Impact;
            });
        });
        dragon.SceneObject.AddComponent<DragonFire>(d =>
        {
            d.Bullet = bolt;
            d.BulletPos = mouth.Transform;
            d.Plasma = fx.Trail;
            d.hitlayer = AimMask;
        });
    }

    private static HudMeter? Meter(UIManager? ui, string name)
    {
        var group = ui?.HUDIndicatorGroup;
        if (group == null) return null;
        foreach (var m in group.GetComponentsInChildren<HudMeter>(true))
            if (m.SceneObject.Name == name) return m;
        return null;
    }

    private static ParticleSystem MuzzleFlash(SceneObject muzzle)
        => muzzle.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.Looping = false;
            p.DurationSeconds = 0.05f;
            p.RateOverTime = 0f;
            p.Bursts.Add(new ParticleBurst(0f, 6));
            p.Shape = ParticleShape.Cone;
            p.ConeAngleDegrees = 20f;
            p.ShapeRadius = 0.02f;
            p.StartLifetime = new FloatRange(0.04f, 0.08f);
            p.StartSpeed = new FloatRange(2f, 5f);
            p.StartSize = new FloatRange(0.12f, 0.24f);
            p.StartColor = new Color(1f, 0.85f, 0.4f);
            p.Material = Kit.Get().Flash;
        });

    private static LineRenderer Tracer()
    {
        var o = new SceneObject("GunTracer") { Layer = Layers.Effects };
        return o.AddComponent<LineRenderer>(l =>
        {
            l.PositionCount = 2;
            l.StartWidth = 0.06f;
            l.EndWidth = 0.02f;
            l.ColorGradient = new Gradient(
                [new GradientColorKey(new Color(1f, 0.95f, 0.7f), 0f), new GradientColorKey(new Color(1f, 0.6f, 0.2f), 1f)],
                [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.3f, 1f)]);
            l.Material = Kit.Get().Tracer;
        });
    }

    /// <summary>The player's own effect materials and the impact that blasts the enemies round it, made once per world.</summary>
    private sealed class Kit
    {
        private static readonly WorldStatic<Kit?> s_kit = new(null);

        public static Kit Get() => s_kit.Value ??= new Kit();

        public readonly Material Plasma = new("PlayerPlasma", new Color(0.4f, 0.9f, 1f)) { Emission = new Color(0.8f, 2.4f, 3.2f), Unlit = true };
        public readonly Material Core = new("PlayerPlasmaCore", Color.White) { Emission = new Color(3f, 3.2f, 3.4f), Unlit = true };
        public readonly Material Flash = new("MuzzleFlash", Color.White) { Emission = new Color(3f, 2.4f, 1.2f), Unlit = true };
        public readonly Material Tracer = new("Tracer", Color.White) { Emission = new Color(2.6f, 2.2f, 1.2f), Unlit = true };
        public readonly Material Fire = new("DragonFlame", new Color(1f, 0.5f, 0.15f)) { Emission = new Color(3.2f, 1.3f, 0.3f), Unlit = true };

        /// <summary>The bolt's impact: the explosion, strong enough to finish a group of soldiers.</summary>
        public readonly Template Impact = new("PlasmaBlast", o =>
        {
            var blast = CombatEffects.Get().Explosion.Instantiate(o.Transform);
            blast.GetComponent<BlastDamage>()!.Damage = BlastDamageAmount;
        });
    }

    /// <summary>Damage of the blast's impact to every enemy within 5 m.</summary>
    public const float BlastDamageAmount = 100f;
}
