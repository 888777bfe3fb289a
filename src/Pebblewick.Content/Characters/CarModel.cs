/*
 * Builds the sports car from primitive shapes under a single root. The body parts and roof cannon
 * hang on a shell bone, which CarAnimator moves, while the four wheels hang directly on the root,
 * so they stay put when the shell rolls or bobs. Build returns the root and hands out the wheel
 * pivots for the caller to steer. Materials come from one palette, made on first use and reused by
 * later builds.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Rendering;
using static Pebblewick.Content.Characters.ModelKit;

namespace Pebblewick.Content.Characters;

/// <summary>The robot's road form: a low orange sports car with a roof cannon and four steered wheels.</summary>
public static class CarModel
{
    public const string Name = "Car";
    /// <summary>The body shell bone that rolls and bobs on its springs.</summary>
    public const string Shell = "CarShell";
    /// <summary>
    /// Serves as both the axle height and half the tyre's diameter, so the tyres touch the root's
    /// origin plane at any value.
    /// </summary>
    public const float WheelRadius = 0.36f;

    private sealed class Palette
    {
        public readonly Material Paint = new("CarPaint", Color.FromHex(0xF07A1E)) { Emission = new Color(0.06f, 0.02f, 0f) };
        public readonly Material White = new("CarWhite", Color.FromHex(0xE8ECF1));
        public readonly Material Dark = new("CarDark", Color.FromHex(0x252A34));
        public readonly Material Glass = new("CarGlass", Color.FromHex(0x3C6E8F)) { Emission = new Color(0.05f, 0.15f, 0.25f) };
        public readonly Material Tyre = new("CarTyre", Color.FromHex(0x1A1C20));
        public readonly Material Hub = new("CarHub", Color.FromHex(0xC9CED6));
        public readonly Material Head = new("CarHeadlight", Color.FromHex(0xFFF6D8)) { Emission = new Color(2.2f, 2.1f, 1.6f) };
        public readonly Material Tail = new("CarTaillight", Color.FromHex(0xFF3030)) { Emission = new Color(2f, 0.2f, 0.2f) };
        public readonly Material Core = new("CarCore", Color.FromHex(0x7CF5FF)) { Emission = new Color(0.7f, 2.2f, 2.6f) };
    }

    private static readonly WorldStatic<Palette?> s_palette = new(null);

    /// <summary>
    /// Fills the slot on first use and returns the stored palette afterwards.
    /// </summary>
    private static Palette P => s_palette.Value ??= new Palette();

    /// <summary>Builds the car under <paramref name="parent"/>, wheels on the parent's origin plane, facing +Z. Returns the model root; <paramref name="wheels"/> gets the four steering pivots.</summary>
    public static Transform Build(Transform parent, out Transform[] wheels)
    {
        var p = P;
        var root = new SceneObject(Name, parent).Transform;
        // Other body positions are relative to this bone, 0.62 above the ground. The chassis
        // underside, for example, is at 0.62 - 0.12 - 0.11 = 0.39.
        var shell = Bone(root, Shell, new Vector3(0f, 0.62f, 0f));
        Part(shell, "Chassis", PrimitiveShape.Cube, new Vector3(0f, -0.12f, 0f), new Vector3(1.7f, 0.22f, 3.6f), p.Dark);
        Part(shell, "Body", PrimitiveShape.Cube, new Vector3(0f, 0.08f, -0.1f), new Vector3(1.78f, 0.34f, 3.3f), p.Paint);
        Part(shell, "Bonnet", PrimitiveShape.Wedge, new Vector3(0f, 0.06f, 1.45f), new Vector3(0f, 0f, 0f), new Vector3(1.74f, 0.3f, 0.75f), p.Paint);
        // Rests on the body, whose top is at 0.08 + 0.17 = 0.25; the stripe runs from 0.25 to
        // 0.27. The cabin starts at the same height, so a change to the body's height affects
        // both.
        Part(shell, "Stripe", PrimitiveShape.Cube, new Vector3(0f, 0.26f, 0.2f), new Vector3(0.34f, 0.02f, 2.6f), p.White);
        Part(shell, "Cabin", PrimitiveShape.Cube, new Vector3(0f, 0.45f, -0.35f), new Vector3(1.42f, 0.4f, 1.5f), p.Paint);
        // The negative angle leans the top of the glass back towards the cabin. The rear window
        // uses a positive angle to lean forward for the same reason.
        Part(shell, "Windscreen", PrimitiveShape.Cube, new Vector3(0f, 0.44f, 0.42f), new Vector3(-35f, 0f, 0f), new Vector3(1.32f, 0.42f, 0.05f), p.Glass);
        Part(shell, "RearWindow", PrimitiveShape.Cube, new Vector3(0f, 0.44f, -1.12f), new Vector3(30f, 0f, 0f), new Vector3(1.28f, 0.36f, 0.05f), p.Glass);
        foreach (float side in new[] { -1f, 1f })
        {
            string s = side < 0f ? "L" : "R";
            // The cabin wall is at 0.71 and the glass spans 0.71 to 0.73, so it lies just outside
            // the paint.
            Part(shell, "SideWindow" + s, PrimitiveShape.Cube, new Vector3(side * 0.72f, 0.47f, -0.35f), new Vector3(0.02f, 0.26f, 1.2f), p.Glass);
            Part(shell, "Headlight" + s, PrimitiveShape.Cube, new Vector3(side * 0.6f, 0.1f, 1.8f), new Vector3(0.38f, 0.1f, 0.05f), p.Head);
            Part(shell, "Taillight" + s, PrimitiveShape.Cube, new Vector3(side * 0.62f, 0.14f, -1.76f), new Vector3(0.4f, 0.1f, 0.05f), p.Tail);
            // Sits at the same x and z as the wheel centres set further down (0.86 and 1.15), so
            // the arches and wheels must be moved together.
            Part(shell, "Arch" + s + "F", PrimitiveShape.Cube, new Vector3(side * 0.86f, 0.02f, 1.15f), new Vector3(0.14f, 0.22f, 0.95f), p.Dark);
            Part(shell, "Arch" + s + "B", PrimitiveShape.Cube, new Vector3(side * 0.86f, 0.02f, -1.15f), new Vector3(0.14f, 0.22f, 0.95f), p.Dark);
        }
        Part(shell, "Spoiler", PrimitiveShape.Cube, new Vector3(0f, 0.55f, -1.72f), new Vector3(1.6f, 0.05f, 0.3f), p.Dark);
        Part(shell, "SpoilerPostL", PrimitiveShape.Cube, new Vector3(-0.55f, 0.38f, -1.7f), new Vector3(0.06f, 0.3f, 0.12f), p.Dark);
        Part(shell, "SpoilerPostR", PrimitiveShape.Cube, new Vector3(0.55f, 0.38f, -1.7f), new Vector3(0.06f, 0.3f, 0.12f), p.Dark);
        // The roof cannon.
        var turret = Bone(shell, "CarTurret", new Vector3(0f, 0.68f, -0.4f));
        // The base reaches down to 0.68 - 0.07 = 0.61, slightly into the cabin, whose roof is at
        // 0.65, so no gap shows beneath it.
        Part(turret, "TurretBase", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.6f, 0.14f, 0.6f), p.Dark);
        // Turned 90 degrees about X to point the cylinder forward. It spans z = 0.05 to 0.95, and
        // the muzzle ball at 0.96 covers its end.
        Part(turret, "Barrel", PrimitiveShape.Cylinder, new Vector3(0f, 0.08f, 0.5f), new Vector3(90f, 0f, 0f), new Vector3(0.12f, 0.9f, 0.12f), p.White);
        Part(turret, "Muzzle", PrimitiveShape.Sphere, new Vector3(0f, 0.08f, 0.96f), new Vector3(0.13f), p.Core);

        wheels = new Transform[4];
        // The order sets the meaning of each index in wheels: 0 front left, 1 front right, 2 rear
        // left, 3 rear right.
        Vector3[] at = [new(-0.86f, WheelRadius, 1.15f), new(0.86f, WheelRadius, 1.15f), new(-0.86f, WheelRadius, -1.15f), new(0.86f, WheelRadius, -1.15f)];
        for (int i = 0; i < 4; i++)
        {
            // Steering pivot, then the spinning tyre as its first child, then the drawn parts.
            var wheel = Bone(root, "Wheel" + i, at[i]);
            // A separate bone at the same centre keeps rolling apart from steering, so a caller
            // can set either rotation without undoing the other.
            var tyre = Bone(wheel, "Tyre" + i, Vector3.Zero);
            // Turned 90 degrees about Z so that the cylinder's axis becomes the axle. Its Y size
            // of 0.3 is then the tyre's width, and X and Z are its diameter of 0.72.
            Part(tyre, "Rubber" + i, PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0f, 0f, 90f), new Vector3(WheelRadius * 2f, 0.3f, WheelRadius * 2f), p.Tyre);
            float side = at[i].X < 0f ? -1f : 1f;
            // Placed on the side facing away from the car. The tyre's wall is at 0.15 and the hub
            // spans 0.145 to 0.175, so it is sunk in slightly and still visible.
            Part(tyre, "Hub" + i, PrimitiveShape.Cylinder, new Vector3(side * 0.16f, 0f, 0f), new Vector3(0f, 0f, 90f), new Vector3(0.4f, 0.03f, 0.4f), p.Hub);
            // Reaches 0.185, beyond the hub's face at 0.175, and is longer than the hub is wide.
            // As a bar on a round wheel, it makes the rolling visible.
            Part(tyre, "Spoke" + i, PrimitiveShape.Cube, new Vector3(side * 0.17f, 0f, 0f), new Vector3(0.03f, 0.5f, 0.08f), p.Dark);
            wheels[i] = wheel;
        }
        return root;
    }
}
