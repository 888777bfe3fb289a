/*
 * Assembles City enemies at run time from scene objects, primitive shapes and game components,
 * keeping no state of its own beyond one set of materials per world. Roamers and Patroller both go
 * through Soldier, which instantiates a template and enrols the result in a fight made beforehand
 * with Fight; Patroller also needs a circuit from Circuit or BlockCircuit. Cannon and StreetGun
 * build their own bodies, then share Muzzle for the flash and Gun for the firing. VehicleWave
 * leaves its cars inactive until SpawnCars is called on the component it returns.
 */
using System.Numerics;
using Pebblewick.Content.City;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Navigation;
using Pebblewick.Engine.Physics;
using Pebblewick.Engine.Rendering;
using Pebblewick.Engine.Vehicles;
using Pebblewick.Game.Combat;
using Pebblewick.Game.Core;
using Pebblewick.Game.Enemies;
using Pebblewick.Game.Spawning;

namespace Pebblewick.Content.Enemies;

/// <summary>
/// Enemy pieces placed in the City: roaming soldiers round a point, patrol circuits on the
/// pavements, a rooftop cannon and a street gun, and a wave of enemy cars.
/// </summary>
public static class CityEnemies
{
    /// <summary>
    /// Materials for the guns and cars, kept in one object so that the parts of many enemies refer
    /// to the same instances.
    /// </summary>
    private sealed class Looks
    {
        public readonly Material Steel = new("TurretSteel", Color.FromHex(0x3B4046));
        public readonly Material Dark = new("TurretDark", Color.FromHex(0x1C1E21));
        public readonly Material Lamp = new("TurretLamp", Color.FromHex(0xFF3B2F)) { Emission = new Color(2.4f, 0.25f, 0.1f) };
        public readonly Material Flash = new("TurretFlash", Color.White) { Emission = new Color(1.2f, 2.6f, 3.2f) };
        public readonly Material Paint = new("EnemyCarPaint", Color.FromHex(0x2A2A2E));
        public readonly Material Stripe = new("EnemyCarStripe", Color.FromHex(0xD2261C)) { Emission = new Color(0.5f, 0.03f, 0f) };
        public readonly Material Glass = new("EnemyCarGlass", Color.FromHex(0x20303C));
        public readonly Material Tyre = new("EnemyCarTyre", Color.FromHex(0x151515));
    }

    /// <summary>
    /// Null until the first gun or car is built. Being a WorldStatic, the set belongs to one world,
    /// and another world makes its own.
    /// </summary>
    private static readonly WorldStatic<Looks?> s_looks = new(null);

    private static Looks L => s_looks.Value ??= new Looks();

    /// <summary>A fight that soldiers report their deaths to.</summary>
    public static SpawnerLocations Fight(string name, int targetArea = 10)
        => new SceneObject(name).AddComponent<SpawnerLocations>(s => s.TargetArea = targetArea);

    /// <summary>Roaming soldiers on a ring round <paramref name="centre"/>, each on the nearest point of the mesh.</summary>
    public static List<SceneObject> Roamers(SpawnerLocations fight, Vector3 centre, int count, float radius, float startAngle = 0f)
    {
        // A count of zero gives an empty list: the loop, and with it the division by count, never
        // runs.
        var list = new List<SceneObject>(count);
        for (int i = 0; i < count; i++)
        {
            // Even steps round the circle, with 0 degrees on +Z and 90 on +X. Five soldiers from
            // -60 stand at -60, 12, 84, 156 and 228 degrees.
            float a = (startAngle + 360f * i / count) * Mathx.Deg2Rad;
            var at = centre + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * radius;
            // The search reaches 20 m from the ring point. When it finds no mesh, the soldier is
            // placed at the unadjusted ring point, at the height of the centre.
            if (NavMesh.SamplePosition(at, out var hit, 20f, NavMesh.AllAreas)) at = hit.Position;
            list.Add(Soldier(SoldierTemplates.Roamer, fight, at));
        }
        return list;
    }

    /// <summary>
    /// Puts one soldier in the world and ties it to the fight in both directions: its Health gets
    /// the fight as counter, and the fight lists the soldier. With a null fight neither link is
    /// made.
    /// </summary>
    public static SceneObject Soldier(Template template, SpawnerLocations? fight, Vector3 at)
    {
        var o = template.Instantiate(at, Quaternion.Identity);
        if (fight != null)
        {
            // The template must carry a Health component, because the result is used without a
            // null check.
            o.GetComponent<Health>()!.counter = fight;
            fight.AISpawnList.Add(o);
        }
        return o;
    }

    /// <summary>A circuit of markers at the given points.</summary>
    public static WaypointGroup Circuit(string name, params Vector3[] points)
    {
        var o = new SceneObject(name);
        var group = o.AddComponent<WaypointGroup>();
        for (int i = 0; i < points.Length; i++)
        {
            // Each marker is a child of the group object, so it moves with the circuit; its
            // position is then set in world space. The order of the points becomes the order of
            // the list.
            var m = new SceneObject(name + "Point" + i, o.Transform);
            m.Transform.Position = points[i];
            group.wayPoints.Add(m.Transform);
        }
        return group;
    }

    /// <summary>A patrolling soldier that starts on the first marker of its circuit.</summary>
    public static SceneObject Patroller(WaypointGroup circuit, SpawnerLocations? fight)
    {
        // The circuit needs at least one marker, since the first is read without a check.
        var o = Soldier(SoldierTemplates.Patroller, fight, circuit.wayPoints[0].Position);
        o.GetComponent<AIController>()!.waypointgroup = circuit;
        return o;
    }

    /// <summary>The pavement loop round one City block, a metre in from the kerb.</summary>
    public static WaypointGroup BlockCircuit(string name, CityLayout layout, int column, int row)
    {
        // The block's bounds are two-dimensional: their Y is the world's Z, and the height comes
        // from the kerb alone.
        var b = layout.Block(column, row);
        float inset = 1.5f, y = CityLayout.KerbHeight;
        // The corners follow the perimeter, so neighbouring markers share a side and no leg cuts
        // across the block. A block spanning 0 to 40 on X gets markers at 1.5 and 38.5.
        return Circuit(name,
            new Vector3(b.Min.X + inset, y, b.Min.Y + inset), new Vector3(b.Max.X - inset, y, b.Min.Y + inset),
            new Vector3(b.Max.X - inset, y, b.Max.Y - inset), new Vector3(b.Min.X + inset, y, b.Max.Y - inset));
    }

    /// <summary>A cannon on a post whose barrel follows the player's chest and fires plasma while the player is near.</summary>
    public static SceneObject Cannon(string name, Vector3 at, float range = 55f)
    {
        var l = L;
        var o = new SceneObject(name) { Layer = Layers.Obstacle };
        o.Transform.Position = at;
        // The box is 2.4 high and centred at 1.2, so its bottom lies at the object's origin and
        // the given position is where the cannon stands.
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.2f, 2.4f, 1.2f); c.Center = new Vector3(0f, 1.2f, 0f); });
        // A tall post, so bolts leave the barrel clear of the roof they stand on.
        Part(o.Transform, "Base", PrimitiveShape.Cylinder, new Vector3(0f, 1.1f, 0f), new Vector3(1.3f, 2.2f, 1.3f), l.Steel);
        // The barrel parts hang from their own pivot, so aiming can turn them while the base and
        // the collider stay put.
        var pivot = new SceneObject("Barrel", o.Transform);
        pivot.Transform.LocalPosition = new Vector3(0f, 2.6f, 0f);
        Part(pivot.Transform, "Housing", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(1f, 0.8f, 1f), l.Steel);
        Part(pivot.Transform, "Tube", PrimitiveShape.Cube, new Vector3(0f, 0f, 0.9f), new Vector3(0.28f, 0.28f, 1.6f), l.Dark);
        Part(pivot.Transform, "Eye", PrimitiveShape.Sphere, new Vector3(0f, 0.3f, 0.3f), new Vector3(0.16f), l.Lamp);
        // The tube is 1.6 long about 0.9 and ends at 1.7; the muzzle sits 0.1 beyond it, so bolts
        // start outside the barrel.
        var muzzle = Muzzle(pivot.Transform, new Vector3(0f, 0f, 1.8f), l.Flash);
        // The target is read from the game manager once, while the cannon is built. The manager
        // and its PlasmaTarget must therefore be set first, or the cannon is given a null target.
        o.AddComponent<CannonLookAt>(c =>
        {
            c.Cannon = pivot.Transform;
            c.TargetPosition = GameManager.Instance?.PlasmaTarget;
        });
        Gun(o, muzzle, range, 2.2f);
        return o;
    }

    /// <summary>A gun turned at the game manager's look-at point, on a pedestal in the street.</summary>
    public static SceneObject StreetGun(string name, Vector3 at, float range = 45f, float interval = 1.4f)
    {
        var l = L;
        var o = new SceneObject(name) { Layer = Layers.Obstacle };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.9f, 1.6f, 0.9f); c.Center = new Vector3(0f, 0.8f, 0f); });
        Part(o.Transform, "Pedestal", PrimitiveShape.Cube, new Vector3(0f, 0.75f, 0f), new Vector3(0.8f, 1.5f, 0.8f), l.Steel);
        var head = new SceneObject("GunHead", o.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 1.8f, 0f);
        Part(head.Transform, "Body", PrimitiveShape.Cube, Vector3.Zero, new Vector3(0.6f, 0.45f, 0.8f), l.Steel);
        // The 90 degree turn about X lays the cylinder's long axis along Z. Each barrel then runs
        // from 0.25 to 1.15, just short of the muzzle at 1.2.
        Part(head.Transform, "BarrelL", PrimitiveShape.Cylinder, new Vector3(-0.14f, 0f, 0.7f), new Vector3(90f, 0f, 0f), new Vector3(0.09f, 0.9f, 0.09f), l.Dark);
        Part(head.Transform, "BarrelR", PrimitiveShape.Cylinder, new Vector3(0.14f, 0f, 0.7f), new Vector3(90f, 0f, 0f), new Vector3(0.09f, 0.9f, 0.09f), l.Dark);
        Part(head.Transform, "Eye", PrimitiveShape.Sphere, new Vector3(0f, 0.25f, 0.2f), new Vector3(0.12f), l.Lamp);
        var muzzle = Muzzle(head.Transform, new Vector3(0f, 0f, 1.2f), l.Flash);
        // Placed on the head rather than the root, so that the pedestal and its collider are not
        // what turns.
        head.AddComponent<GunLookAt>();
        // The gun sits on the root, so its bolts know the pedestal as their own.
        Gun(o, muzzle, range, interval);
        return o;
    }

    /// <summary>
    /// Makes the point that bolts leave from and puts the flash's particle system on the same
    /// object. Gun relies on this pairing, as it fetches the particles back from the returned
    /// transform.
    /// </summary>
    private static Transform Muzzle(Transform parent, Vector3 at, Material flash)
    {
        var m = new SceneObject("Muzzle", parent);
        m.Transform.LocalPosition = at;
        m.AddComponent<ParticleSystem>(p =>
        {
            // No play on awake, no looping and a zero rate leave the burst of 10 as the only
            // emission, so the flash shows only when something plays it.
            p.PlayOnAwake = false;
            p.Looping = false;
            p.DurationSeconds = 0.12f;
            p.RateOverTime = 0f;
            p.Bursts.Add(new ParticleBurst(0f, 10));
            p.Shape = ParticleShape.Cone;
            p.ConeAngleDegrees = 25f;
            p.ShapeRadius = 0.05f;
            p.StartLifetime = new FloatRange(0.08f, 0.14f);
            p.StartSpeed = new FloatRange(2f, 6f);
            p.StartSize = new FloatRange(0.3f, 0.55f);
            p.StartColor = new Color(0.6f, 0.95f, 1f);
            // Room for two full bursts; particles live 0.14 s at most.
            p.MaxParticles = 20;
            p.Material = flash;
        });
        return m.Transform;
    }

    /// <summary>
    /// Gives a finished body its sound, its weapon and the timing of its shots. Both turret kinds
    /// come here, differing only in range and interval.
    /// </summary>
    private static void Gun(SceneObject o, Transform muzzle, float range, float interval)
    {
        o.AddComponent<Pebblewick.Engine.Audio.AudioSource>(a => a.SpatialBlend = 1f);
        // Added before the volley, which needs a reference to this gun.
        var gun = o.AddComponent<AIFire>(g =>
        {
            g.muzzle = muzzle.SceneObject.GetComponent<ParticleSystem>();
            g.Bullet = SoldierTemplates.PlasmaBolt;
            g.BulletPos = muzzle;
            g.Plasma = SoldierTemplates.PlasmaTrail;
        });
        // The volley works the gun: a first delay of 1, then the caller's interval, within the
        // caller's range.
        o.AddComponent<AimedVolley>(v =>
        {
            v.Gun = gun;
            v.WhileAiming = false;
            v.Range = range;
            v.FirstDelay = 1f;
            v.Interval = interval;
        });
    }

    /// <summary>
    /// A wave of enemy cars waiting inactive at <paramref name="garage"/>, released by
    /// <see cref="AIReferenceAssign.SpawnCars"/>; each chases the player once out, and its death counts it off.
    /// </summary>
    public static AIReferenceAssign VehicleWave(string name, Vector3 garage, float yaw, int cars)
    {
        var l = L;
        var list = new SceneObject[cars];
        var root = new SceneObject(name + "Cars").Transform;
        // Despite its name this is a rotation, used both to lay out the queue and to head the
        // cars.
        var forward = Mathx.Euler(0f, yaw, 0f);
        for (int i = 0; i < cars; i++)
        {
            var car = new SceneObject("EnemyCar" + i, root) { Layer = Layers.Vehicle };
            // Cars queue behind the first, 7 m apart along their own heading. With a yaw of 180
            // and three cars, the local offsets 0, -7 and -14 become 0, +7 and +14 on world Z.
            // Bodies 4.3 m long leave gaps of 2.7 m.
            car.Transform.SetPositionAndRotation(garage + Vector3.Transform(new Vector3(0f, 0.6f, -7f * i), forward), forward);
            car.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.9f, 0.8f, 4.3f); c.Center = new Vector3(0f, 0.3f, 0f); });
            car.AddComponent<RigidBody>(b => b.Mass = 1200f);
            var controller = car.AddComponent<CarController>(c =>
            {
                c.GroundMask = LayerMask.Of(Layers.Ground);
                c.TopSpeed = 16f;
            });
            Part(car.Transform, "Hull", PrimitiveShape.Cube, new Vector3(0f, 0.1f, 0f), new Vector3(1.9f, 0.65f, 4.3f), l.Paint);
            Part(car.Transform, "Cabin", PrimitiveShape.Cube, new Vector3(0f, 0.65f, -0.3f), new Vector3(1.6f, 0.5f, 2f), l.Glass);
            Part(car.Transform, "Stripe", PrimitiveShape.Cube, new Vector3(0f, 0.44f, 0f), new Vector3(0.4f, 0.02f, 4.32f), l.Stripe);
            Part(car.Transform, "RoofGun", PrimitiveShape.Cube, new Vector3(0f, 1.05f, 0.3f), new Vector3(0.22f, 0.22f, 1.2f), l.Stripe);
            for (int k = 0; k < 4; k++)
            {
                // Two objects per wheel: the controller is given the outer one, while the inner
                // one keeps the fixed quarter turn that lays the cylinder on its side. On a single
                // object, a rotation written to the wheel would overwrite that turn.
                var wheel = new SceneObject("Wheel", car.Transform);
                var tyre = new SceneObject("Tyre", wheel.Transform);
                tyre.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                tyre.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Cylinder; r.Material = l.Tyre; r.Size = new Vector3(0.72f, 0.3f, 0.72f); });
                controller.SetWheelVisual(k, wheel.Transform);
            }
            car.AddComponent<CarAIDriver>(d =>
            {
                d.CruiseSpeed = 12f;
                d.CornerSpeed = 5f;
                d.ChaseStopDistance = 9f;
                d.ObstacleMask = LayerMask.Of(Layers.Obstacle, Layers.Vehicle, Layers.Props);
                d.SetMode(0);
            });
            var mode = car.AddComponent<ChangeAIMode>();
            var health = car.AddComponent<CarHealth>(h => h.objRCC = car);
            // Ties the car's death to the counter on the same car, so each car reports its own
            // loss.
            health.OnDie.AddListener(mode.CarCount);
            // Switched off only after its parts, components and listener are in place, so the car
            // is complete when it is released.
            car.SetActive(false);
            list[i] = car;
        }
        // The wave's component sits on an object of its own, not on the cars' root. Both counters
        // start at the number of cars and must match the length of the list.
        return new SceneObject(name).AddComponent<AIReferenceAssign>(a =>
        {
            a.CarAI = list;
            a.indexer = cars;
            a.carsLeftP = cars;
        });
    }

    /// <summary>
    /// Shorthand for parts that need no rotation.
    /// </summary>
    private static void Part(Transform parent, string name, PrimitiveShape shape, Vector3 at, Vector3 size, Material m)
        => Part(parent, name, shape, at, Vector3.Zero, size, m);

    /// <summary>
    /// The one place where turret and car parts are handed to the model kit.
    /// </summary>
    private static void Part(Transform parent, string name, PrimitiveShape shape, Vector3 at, Vector3 euler, Vector3 size, Material m)
        => Characters.ModelKit.Part(parent, name, shape, at, euler, size, m);
}
