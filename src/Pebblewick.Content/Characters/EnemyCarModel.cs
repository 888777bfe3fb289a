/*
 * Builds the enemy car from primitive shapes and hands back the transforms a caller needs to drive
 * it: the cannon's muzzle as the result and four wheel pivots through the out parameter. Body
 * panels and the gunner hang under a root named EnemyCarModel, while the wheels hang directly
 * under the car transform beside that root. Offsets are measured from the body centre with +Z
 * forward, and RoofHeight sets the level of the turret ring and gunner. Materials come from a
 * Palette created on first use and held in s_palette.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Rendering;
using static Pebblewick.Content.Characters.ModelKit;

namespace Pebblewick.Content.Characters;

/// <summary>
/// The enemy's armed vehicle: a dark armoured four-by-four with a bull bar, red running
/// lights and a turret ring on the roof where a gunner robot sits behind its plasma cannon.
/// </summary>
public static class EnemyCarModel
{
    public const string Name = "EnemyCarModel";
    public const string Muzzle = "Muzzle";

    private sealed class Palette
    {
        public readonly Material Paint = new("EnemyCarPaint", Color.FromHex(0x3A2F33));
        public readonly Material Armour = new("EnemyCarArmour", Color.FromHex(0x545A63));
        public readonly Material Dark = new("EnemyCarDark", Color.FromHex(0x1A1C20));
        public readonly Material Glass = new("EnemyCarGlass", Color.FromHex(0x2A3440)) { Emission = new Color(0.02f, 0.04f, 0.06f) };
        public readonly Material Stripe = new("EnemyCarStripe", Color.FromHex(0xC8322C)) { Emission = new Color(0.3f, 0.03f, 0.02f) };
        /// <summary>
        /// Shared by both headlamps, the tail bar and the gunner's core, so a change of colour or
        /// glow shows on all four.
        /// </summary>
        public readonly Material Lamp = new("EnemyCarLamp", Color.FromHex(0xFF4030)) { Emission = new Color(2.6f, 0.3f, 0.2f) };
        public readonly Material Tyre = new("EnemyCarTyre", Color.FromHex(0x16171A));
        public readonly Material Hub = new("EnemyCarHub", Color.FromHex(0x8A9099));
        public readonly Material Gunner = new("EnemyGunnerPlate", Color.FromHex(0x4A505C));
        public readonly Material Visor = new("EnemyGunnerVisor", Color.FromHex(0xFF3B30)) { Emission = new Color(2.4f, 0.35f, 0.2f) };
        public readonly Material Coil = new("EnemyGunnerCoil", Color.FromHex(0x9AE8FF)) { Emission = new Color(0.8f, 2f, 2.6f) };
    }

    private static readonly WorldStatic<Palette?> s_palette = new(null);

    /// <summary>
    /// Fills the slot on the first read and returns the same palette afterwards, so cars built
    /// later reuse its materials.
    /// </summary>
    private static Palette P => s_palette.Value ??= new Palette();

    /// <summary>Height of the roof above the car's origin (the body centre).</summary>
    public const float RoofHeight = 0.75f;

    /// <summary>
    /// Builds the body under <paramref name="car"/> (its origin at the body centre, wheels below),
    /// returns the cannon's mouth; <paramref name="wheels"/> gets the four wheel pivots, front left first.
    /// </summary>
    public static Transform Build(Transform car, out Transform[] wheels)
    {
        var p = P;
        var root = new SceneObject(Name, car).Transform;
        Part(root, "Chassis", PrimitiveShape.Cube, new Vector3(0f, -0.25f, 0f), new Vector3(1.9f, 0.3f, 4.3f), p.Dark);
        Part(root, "Body", PrimitiveShape.Cube, new Vector3(0f, 0.05f, 0f), new Vector3(2f, 0.5f, 4.2f), p.Paint);
        // The top is at 0.52 + 0.23 = 0.75, which is RoofHeight. That constant is not computed
        // from this box, so change the two together or the turret will sink or float.
        Part(root, "Cabin", PrimitiveShape.Cube, new Vector3(0f, 0.52f, -0.3f), new Vector3(1.8f, 0.46f, 2.4f), p.Paint);
        // The cabin's front face is at -0.3 + 1.2 = 0.9, and the pane spans 0.9 to 0.94, so it
        // sits directly on that face.
        Part(root, "Windscreen", PrimitiveShape.Cube, new Vector3(0f, 0.52f, 0.92f), new Vector3(1.62f, 0.36f, 0.04f), p.Glass);
        Part(root, "SideGlassL", PrimitiveShape.Cube, new Vector3(-0.91f, 0.54f, -0.3f), new Vector3(0.03f, 0.3f, 2f), p.Glass);
        Part(root, "SideGlassR", PrimitiveShape.Cube, new Vector3(0.91f, 0.54f, -0.3f), new Vector3(0.03f, 0.3f, 2f), p.Glass);
        Part(root, "Bonnet", PrimitiveShape.Cube, new Vector3(0f, 0.33f, 1.55f), new Vector3(1.9f, 0.1f, 1.1f), p.Armour);
        // The body's side is at x -1 and the strip spans -1.015 to -0.995: partly sunk, so it
        // leaves no gap, yet standing clear of the paint. StripeR mirrors it.
        Part(root, "StripeL", PrimitiveShape.Cube, new Vector3(-1.005f, 0.05f, 0f), new Vector3(0.02f, 0.12f, 3.9f), p.Stripe);
        Part(root, "StripeR", PrimitiveShape.Cube, new Vector3(1.005f, 0.05f, 0f), new Vector3(0.02f, 0.12f, 3.9f), p.Stripe);
        Part(root, "BullBar", PrimitiveShape.Cube, new Vector3(0f, -0.05f, 2.22f), new Vector3(1.7f, 0.45f, 0.12f), p.Dark);
        // A cylinder's length runs along its Y, so a quarter turn about Z lays this 1.7 bar across
        // the car.
        Part(root, "BullBarTop", PrimitiveShape.Cylinder, new Vector3(0f, 0.2f, 2.25f), new Vector3(0, 0, 90f), new Vector3(0.1f, 1.7f, 0.1f), p.Armour);
        Part(root, "LampL", PrimitiveShape.Cube, new Vector3(-0.7f, 0.12f, 2.11f), new Vector3(0.3f, 0.08f, 0.04f), p.Lamp);
        Part(root, "LampR", PrimitiveShape.Cube, new Vector3(0.7f, 0.12f, 2.11f), new Vector3(0.3f, 0.08f, 0.04f), p.Lamp);
        Part(root, "Tail", PrimitiveShape.Cube, new Vector3(0f, 0.12f, -2.11f), new Vector3(1.6f, 0.08f, 0.04f), p.Lamp);

        // The turret ring and its gunner: a squat robot torso behind a short plasma cannon.
        Part(root, "TurretRing", PrimitiveShape.Cylinder, new Vector3(0f, RoofHeight + 0.06f, -0.4f), new Vector3(1.1f, 0.12f, 1.1f), p.Armour);
        // The gunner has its own transform so that torso, cannon and muzzle share one frame;
        // turning or moving it carries them all together.
        var gunner = new SceneObject("Gunner", root).Transform;
        // The height of 0.87 is the top of the turret ring, whose centre is at 0.81 and whose half
        // thickness is 0.06.
        gunner.LocalPosition = new Vector3(0f, RoofHeight + 0.12f, -0.45f);
        Part(gunner, "Torso", PrimitiveShape.Cube, new Vector3(0f, 0.32f, 0f), new Vector3(0.62f, 0.5f, 0.42f), p.Gunner);
        Part(gunner, "Core", PrimitiveShape.Sphere, new Vector3(0f, 0.34f, 0.22f), new Vector3(0.14f, 0.14f, 0.06f), p.Lamp);
        Part(gunner, "Head", PrimitiveShape.Cube, new Vector3(0f, 0.72f, 0f), new Vector3(0.3f, 0.24f, 0.3f), p.Gunner);
        Part(gunner, "Visor", PrimitiveShape.Cube, new Vector3(0f, 0.74f, 0.16f), new Vector3(0.24f, 0.05f, 0.03f), p.Visor);
        Part(gunner, "ShoulderL", PrimitiveShape.Sphere, new Vector3(-0.38f, 0.5f, 0f), new Vector3(0.26f), p.Gunner);
        Part(gunner, "ShoulderR", PrimitiveShape.Sphere, new Vector3(0.38f, 0.5f, 0f), new Vector3(0.26f), p.Gunner);
        Part(gunner, "Cannon", PrimitiveShape.Cylinder, new Vector3(0.38f, 0.45f, 0.45f), new Vector3(90f, 0f, 0f), new Vector3(0.16f, 0.8f, 0.16f), p.Dark);
        Part(gunner, "CoilA", PrimitiveShape.Cylinder, new Vector3(0.38f, 0.45f, 0.3f), new Vector3(90f, 0f, 0f), new Vector3(0.2f, 0.05f, 0.2f), p.Coil);
        Part(gunner, "CoilB", PrimitiveShape.Cylinder, new Vector3(0.38f, 0.45f, 0.55f), new Vector3(90f, 0f, 0f), new Vector3(0.2f, 0.05f, 0.2f), p.Coil);
        var muzzle = new SceneObject(Muzzle, gunner).Transform;
        // The barrel is 0.8 long and centred at z 0.45, so it ends at 0.85. The muzzle lies on the
        // same axis, 0.05 beyond that end, and must be moved along with the cannon.
        muzzle.LocalPosition = new Vector3(0.38f, 0.45f, 0.9f);

        wheels = new Transform[4];
        // Read xs and zs as pairs: front left, front right, rear left, rear right. Callers rely on
        // this order in the wheels array, so keep both lists in step.
        float[] xs = [-0.95f, 0.95f, -0.95f, 0.95f];
        float[] zs = [1.35f, 1.35f, -1.35f, -1.35f];
        for (int k = 0; k < 4; k++)
        {
            // The controller spins and steers the pivot; the tyre lies on its side under it.
            var wheel = new SceneObject("Wheel", car).Transform;
            wheel.LocalPosition = new Vector3(xs[k], -0.35f, zs[k]);
            var tyre = new SceneObject("Tyre", wheel).Transform;
            // The quarter turn points the cylinder's axis along X, the axle direction. It is set
            // on the tyre and not on the pivot, so a rotation written to the pivot does not undo
            // it.
            tyre.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            tyre.SceneObject.AddComponent<MeshRenderer>(r =>
            {
                r.Shape = PrimitiveShape.Cylinder;
                r.Material = p.Tyre;
                // Diameter, width, diameter in the tyre's own frame. With a radius of 0.41 and
                // pivots at -0.35, the tyres reach 0.76 below the car's origin.
                r.Size = new Vector3(0.82f, 0.36f, 0.82f);
            });
            // As a child of the tyre it inherits the quarter turn and needs none of its own. It is
            // 0.02 wider than the tyre, so a disc shows on both faces.
            Part(tyre, "Hub", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.46f, 0.38f, 0.46f), p.Hub);
            wheels[k] = wheel;
        }
        return muzzle;
    }
}
