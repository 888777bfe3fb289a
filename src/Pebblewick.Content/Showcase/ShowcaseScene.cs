/*
 * Assembles the showcase street entirely from code, as a recipe of build steps that Register hands
 * to the scene manager. The ground, building and prop steps place primitives through Box and Shape
 * and take their materials from one shared palette, created on first use. Building sizes, walls
 * and windows come from a generator seeded by the world, while the other positions here are fixed
 * numbers built around the street's half width. The panel step counts mesh renderers, so it has to
 * stay behind the steps that create them.
 */
using System.Numerics;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Rendering;

namespace Pebblewick.Content.Showcase;

/// <summary>
/// A city block at dusk that shows what the host can draw: a lit, fogged street of buildings
/// with glowing windows and lamps, steam and sparks, a route ribbon, a UI panel and a slowly
/// drifting camera.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    /// <summary>Street runs along +Z; buildings line both sides.</summary>
    public const float StreetHalfWidthMeters = 7f;
    /// <summary>
    /// Limits where a building may begin, not where it ends: one starting just short of 160 still
    /// gets its full width.
    /// </summary>
    public const float BlockLengthMeters = 160f;
    /// <summary>
    /// Has to agree with the sidewalk boxes in BuildGround, whose centre 0.08 plus half of 0.16
    /// gives this height; lamps and trees stand on it.
    /// </summary>
    public const float SidewalkTopMeters = 0.16f;

    public static void Register(SceneManager scenes)
        => scenes.Register(new SceneRecipe(Name)
            .Step("environment", BuildEnvironment)
            .Step("ground", BuildGround)
            .Step("buildings", BuildBuildings)
            .Step("street props", BuildProps)
            .Step("effects", ShowcaseEffects.Build)
            .Step("camera", BuildCamera)
            .Step("panel", ShowcasePanel.Build)
            .Step("touch controls", BuildTouchControls));

    internal sealed class Palette
    {
        public readonly Material Ground = new("Ground", Color.FromHex(0x4a5a3c));
        public readonly Material Road = new("Road", Color.FromHex(0x2c2e33));
        public readonly Material Sidewalk = new("Sidewalk", Color.FromHex(0x8d8a84));
        public readonly Material Stripe = new("Stripe", Color.FromHex(0xe8d890)) { Emission = new Color(0.25f, 0.22f, 0.10f) };
        /// <summary>
        /// Order matters: besides the random pick for buildings, the tower core and the street
        /// props take entries by fixed index, so reordering recolours them and removing one can put
        /// index 4 out of range.
        /// </summary>
        public readonly Material[] Walls =
        [
            new("Brick", Color.FromHex(0x9c5b45)),
            new("Concrete", Color.FromHex(0xa7a49d)),
            new("Teal", Color.FromHex(0x4f7f86)),
            new("Sand", Color.FromHex(0xc7ad7f)),
            new("Slate", Color.FromHex(0x5d6574)),
        ];
        public readonly Material Roof = new("Roof", Color.FromHex(0x3b3f46));
        public readonly Material WindowWarm = new("WindowWarm", Color.FromHex(0xffd27a)) { Emission = new Color(1.6f, 1.1f, 0.45f) };
        public readonly Material WindowCool = new("WindowCool", Color.FromHex(0x9fe7ff)) { Emission = new Color(0.45f, 1.2f, 1.6f) };
        public readonly Material WindowDark = new("WindowDark", Color.FromHex(0x1d2430));
        public readonly Material Neon = new("Neon", Color.FromHex(0xff4fb0)) { Emission = new Color(2.2f, 0.35f, 1.3f) };
        public readonly Material LampPost = new("LampPost", Color.FromHex(0x30343a));
        public readonly Material LampHead = new("LampHead", Color.FromHex(0xfff1c0)) { Emission = new Color(2.4f, 2.0f, 1.2f) };
        public readonly Material Tree = new("Tree", Color.FromHex(0x3f7a3a));
        public readonly Material Trunk = new("Trunk", Color.FromHex(0x5a4030));
        public readonly Material Glass = new("Glass", new Color(0.55f, 0.8f, 0.95f, 0.35f));
        public readonly Material Marker = new("Marker", Color.FromHex(0xd8342c)) { Emission = new Color(0.5f, 0.05f, 0.03f) };
    }

    private static readonly WorldStatic<Palette?> s_palette = new(null);

    /// <summary>
    /// The first read creates the palette and stores it, so the build steps share one set of
    /// materials instead of making their own.
    /// </summary>
    internal static Palette Materials => s_palette.Value ??= new Palette();

    private static void BuildEnvironment(Scene scene)
    {
        // These settings belong to the world's render system, not to an object of this scene.
        // Linear fog from 25 to 190 m is half strength at 107.5 m and complete well before the
        // camera's 400 m far clip, which hides the far ends of the ground and road.
        var rs = scene.World.GetSystem<RenderSystem>().Settings;
        rs.AmbientColor = new Color(0.16f, 0.15f, 0.20f);
        rs.HemisphereSkyColor = new Color(0.36f, 0.38f, 0.55f);
        rs.HemisphereGroundColor = new Color(0.20f, 0.15f, 0.12f);
        rs.Fog = FogMode.Linear;
        rs.FogColor = new Color(0.78f, 0.62f, 0.60f);
        rs.FogStartMeters = 25f;
        rs.FogEndMeters = 190f;
        rs.SkyTopColor = new Color(0.18f, 0.24f, 0.50f);
        rs.SkyHorizonColor = new Color(0.95f, 0.66f, 0.52f);
        rs.SkyBottomColor = new Color(0.35f, 0.30f, 0.32f);

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(38f, -50f, 0f);
        sun.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Color = new Color(1f, 0.82f, 0.66f); l.Intensity = 1.15f; });
    }

    private static void BuildGround(Scene scene)
    {
        var m = Materials;
        var root = new SceneObject("Ground");
        // Top faces are staggered so that overlapping slabs don't flicker: grass at 0, road at
        // 0.02, cross road at 0.03, stripes at 0.04, sidewalks at 0.16. Of these boxes, only the
        // grass goes on the Ground layer.
        Box(root.Transform, "Grass", new Vector3(0f, -0.05f, 60f), new Vector3(400f, 0.1f, 400f), m.Ground, castShadows: false).SceneObject.Layer = Layers.Ground;
        Box(root.Transform, "Road", new Vector3(0f, 0.0f, 60f), new Vector3(StreetHalfWidthMeters * 2f, 0.04f, 360f), m.Road, castShadows: false);
        Box(root.Transform, "Cross road", new Vector3(0f, 0.01f, 70f), new Vector3(360f, 0.04f, 12f), m.Road, castShadows: false);
        for (int side = -1; side <= 1; side += 2)
            Box(root.Transform, "Sidewalk", new Vector3(side * (StreetHalfWidthMeters + 2f), 0.08f, 60f), new Vector3(4f, 0.16f, 360f), m.Sidewalk, castShadows: false);
        for (int i = 0; i < 36; i++)
            Box(root.Transform, "Stripe", new Vector3(0f, 0.03f, -20f + i * 6f), new Vector3(0.25f, 0.02f, 2.6f), m.Stripe, castShadows: false);
    }

    private static void BuildBuildings(Scene scene)
    {
        var m = Materials;
        // Derived from the world's seed, so the same seed gives the same street. Both sides and
        // all window rolls share this one sequence; an added or removed draw changes everything
        // built after it.
        var rng = new GameRandom(scene.World.Random.Seed * 7919 + 17);
        var root = new SceneObject("Buildings");
        int n = 0;
        for (int side = -1; side <= 1; side += 2)
        {
            float z = -10f;
            while (z < BlockLengthMeters)
            {
                // Drawn before the crossing test, so a skipped spot also uses up three numbers.
                float depth = rng.Range(10f, 16f);
                float width = rng.Range(9f, 15f);
                float height = rng.Range(8f, 34f);
                // Keeps buildings from starting in the crossing: a near edge strictly between 60
                // and 80 jumps to 80 and draws again. At exactly 80 the test fails, so the loop
                // moves on.
                if (z > 60f && z < 80f) { z = 80f; continue; }
                // Puts the street face at the sidewalk's outer edge whatever the depth: 12 m deep
                // on the right gives a centre of 17, and 17 - 6 = 11 = 7 + 4.
                float x = side * (StreetHalfWidthMeters + 4f + depth * 0.5f);
                var wall = m.Walls[rng.Range(0, m.Walls.Length)];
                BuildBuilding(root.Transform, $"Building {n++}", new Vector3(x, 0f, z + width * 0.5f), new Vector3(depth, height, width), side, wall, rng);
                z += width + rng.Range(1f, 3f);
            }
        }
        // A glass tower on the right, past the crossing, is a landmark while looking down the street.
        var tower = Box(root.Transform, "Glass tower", new Vector3(StreetHalfWidthMeters + 14f, 30f, 90f), new Vector3(14f, 60f, 14f), m.Glass, castShadows: true);
        tower.SceneObject.Name = "Glass tower";
        // Stands inside the glass box, 8 m wide within 14 and 56 m high within 60, so it shows
        // through the translucent shell.
        Box(root.Transform, "Tower core", new Vector3(StreetHalfWidthMeters + 14f, 28f, 90f), new Vector3(8f, 56f, 8f), m.Walls[4], castShadows: false);
    }

    /// <summary>
    /// The foot is the centre of the base, and pieces are placed relative to it. Size X is the
    /// depth away from the street, Z the width along it. The side is -1 or 1; its negative points
    /// at the street and picks the face that gets windows and sign.
    /// </summary>
    private static void BuildBuilding(Transform parent, string name, Vector3 foot, Vector3 size, int side, Material wall, GameRandom rng)
    {
        var m = Materials;
        var b = new SceneObject(name, parent);
        b.Transform.Position = foot;
        Box(b.Transform, "Walls", new Vector3(0f, size.Y * 0.5f, 0f), size, wall, castShadows: true);
        Box(b.Transform, "Roof", new Vector3(0f, size.Y + 0.25f, 0f), new Vector3(size.X + 0.4f, 0.5f, size.Z + 0.4f), m.Roof, castShadows: false);
        // Window rows on the street face: lit or dark panes, one box per row segment.
        float faceX = -side * (size.X * 0.5f + 0.06f);
        // A 20 m wall gives 6 - 1 = 5 rows; an 8 m wall gives 1, raised to 2.
        int floors = Math.Max(2, (int)(size.Y / 3.2f) - 1);
        int columns = Math.Max(2, (int)(size.Z / 3f));
        for (int f = 0; f < floors; f++)
        {
            float y = 2.6f + f * 3.2f;
            // Guards the two-row minimum on low walls: at 7 m the second row, at 5.8, would pass
            // the 5.5 limit.
            if (y > size.Y - 1.5f) break;
            for (int c = 0; c < columns; c++)
            {
                // Centres each pane in an equal share of the width: 12 m with 4 columns gives
                // -4.5, -1.5, 1.5 and 4.5. A pane fills 60% of its share, here 1.8 m.
                float zc = -size.Z * 0.5f + (c + 0.5f) * size.Z / columns;
                float roll = rng.Value;
                // One roll decides both limits, so about 42% of panes are warm, 13% cool and the
                // rest dark.
                var mat = roll < 0.42f ? m.WindowWarm : roll < 0.55f ? m.WindowCool : m.WindowDark;
                Box(b.Transform, "Window", new Vector3(faceX, y, zc), new Vector3(0.1f, 1.6f, size.Z / columns * 0.6f), mat, castShadows: false);
            }
        }
        // The sign's height, 3.8 to 4.6, fits between the first two window rows, and the factor
        // 1.02 moves it outward so it stands proud of the panes.
        if (rng.Value < 0.35f)
            Box(b.Transform, "Neon sign", new Vector3(faceX * 1.02f, 4.2f, 0f), new Vector3(0.25f, 0.8f, MathF.Min(6f, size.Z * 0.5f)), m.Neon, castShadows: false);
    }

    private static void BuildProps(Scene scene)
    {
        var m = Materials;
        var root = new SceneObject("Street props");
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 9; i++)
            {
                // Lamps stand every 18 m from -5 to 139, and each tree 9 m further on, midway to
                // the next lamp.
                float z = -5f + i * 18f;
                var lamp = new SceneObject("Lamp", root.Transform);
                lamp.Transform.Position = new Vector3(side * (StreetHalfWidthMeters + 0.8f), SidewalkTopMeters, z);
                Shape(lamp.Transform, "Post", PrimitiveShape.Cylinder, new Vector3(0f, 2.5f, 0f), new Vector3(0.18f, 5f, 0.18f), m.LampPost, true);
                // The negative side turns the arm towards the road, so a right-hand lamp at x 7.8
                // holds its head at 6.6, just over the roadway.
                Box(lamp.Transform, "Arm", new Vector3(-side * 0.6f, 5f, 0f), new Vector3(1.3f, 0.12f, 0.12f), m.LampPost, false);
                // Despite its name, this is a glowing mesh; no Light component is added.
                Shape(lamp.Transform, "Light", PrimitiveShape.Sphere, new Vector3(-side * 1.2f, 4.85f, 0f), new Vector3(0.45f, 0.45f, 0.45f), m.LampHead, false);

                var tree = new SceneObject("Tree", root.Transform);
                tree.Transform.Position = new Vector3(side * (StreetHalfWidthMeters + 2.6f), SidewalkTopMeters, z + 9f);
                Shape(tree.Transform, "Trunk", PrimitiveShape.Cylinder, new Vector3(0f, 1.2f, 0f), new Vector3(0.3f, 2.4f, 0.3f), m.Trunk, true);
                Shape(tree.Transform, "Crown", PrimitiveShape.Sphere, new Vector3(0f, 3.3f, 0f), new Vector3(2.6f, 2.8f, 2.6f), m.Tree, true);
            }
        }
        // A red marker cone on the right of the street (+X) makes the picture's handedness obvious.
        Shape(root.Transform, "Right marker", PrimitiveShape.Cone, new Vector3(4f, 0.9f, 14f), new Vector3(1.2f, 1.8f, 1.2f), m.Marker, true);
        // Here and below, y is half the height, which puts the base at street level.
        Shape(root.Transform, "Left block", PrimitiveShape.Cube, new Vector3(-4f, 0.6f, 16f), new Vector3(1.2f, 1.2f, 1.2f), m.Walls[2], true);
        Shape(root.Transform, "Capsule", PrimitiveShape.Capsule, new Vector3(-1.5f, 1f, 20f), new Vector3(0.8f, 2f, 0.8f), m.Walls[3], true);
        Shape(root.Transform, "Wedge", PrimitiveShape.Wedge, new Vector3(1.8f, 0.5f, 22f), new Vector3(2f, 1f, 2f), m.Walls[0], true);
    }

    private static void BuildCamera(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        cam.Transform.Position = new Vector3(0f, 6f, -8f);
        cam.Transform.Rotation = Mathx.Euler(12f, 0f, 0f);
        cam.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.FarClip = 400f; c.ClearMode = CameraClearMode.Sky; });
        cam.AddComponent<ShowcaseCameraDrift>();
        cam.AddComponent<Pebblewick.Engine.Audio.AudioListener>();
    }

    /// <summary>A stick to steer the camera, a drag area to look around and a jump button, on screen.</summary>
    private static void BuildTouchControls(Scene scene)
    {
        var input = scene.World.GetSystem<InputSystem>();
        // The touch source belongs to the world's input system and may already be there, so it is
        // reused rather than added twice.
        var touch = input.GetSource<TouchControls>();
        if (touch == null)
        {
            touch = new TouchControls();
            input.AddSource(touch);
        }
        // Clears earlier controls so that they don't pile up when the scene is built again. The
        // loop walks a copy because Remove changes the collection.
        foreach (var c in touch.Controls.ToArray()) touch.Remove(c);
        // Covers the right half of a 1920 by 1080 layout. The jump button lies within this area,
        // and the stick is on the left.
        touch.Add(new TouchDragArea { Rect = new TouchRect(960f, 0f, 960f, 1080f), AnchorX = 1f });
        touch.Add(new TouchJoystick { Rect = new TouchRect(60f, 640f, 380f, 380f), AnchorX = 0f, Radius = 120f });
        touch.Add(new TouchButton { Rect = new TouchRect(1660f, 820f, 190f, 190f), AnchorX = 1f, ButtonName = InputNames.Jump, Label = "Jump" });
    }

    private static MeshRenderer Box(Transform parent, string name, Vector3 localPosition, Vector3 size, Material material, bool castShadows)
        => Shape(parent, name, PrimitiveShape.Cube, localPosition, size, material, castShadows);

    /// <summary>
    /// Size goes into the local scale, which children would inherit. Buildings, lamps and trees
    /// therefore hang their pieces on an unscaled parent object, and nothing is parented to a piece
    /// itself.
    /// </summary>
    private static MeshRenderer Shape(Transform parent, string name, PrimitiveShape shape, Vector3 localPosition, Vector3 size, Material material, bool castShadows)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = size;
        return o.AddComponent<MeshRenderer>(r => { r.Shape = shape; r.Material = material; r.CastShadows = castShadows; });
    }
}
