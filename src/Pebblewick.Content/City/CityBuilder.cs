/*
 * Turns a CityLayout into scene objects: streets first, then each block by its kind, then lamps,
 * parked cars, traffic and the boundary. Box and Shape draw a part, and wrapping the call in Solid
 * gives it a collider, so an unwrapped part is scenery that bodies pass through. Layout points are
 * Vector2, whose Y becomes world Z. The methods share the palette, the root set at the start of
 * Build, and one random sequence, so the order of the steps decides what the City looks like.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Pebblewick.Engine.Rendering;

namespace Pebblewick.Content.City;

/// <summary>Builds the City's scene objects from its layout.</summary>
public sealed partial class CityBuilder
{
    private readonly CityLayout _layout;
    private readonly CityPalette _p = new();
    /// <summary>
    /// One sequence feeds windows, trees and parked cars in build order. An extra draw anywhere
    /// shifts the results after it, so new random detail is better given its own generator, as
    /// BuildRooftop does.
    /// </summary>
    private readonly Random _rng;
    /// <summary>
    /// Null until Build sets it; Group reads it, so no building step may run earlier.
    /// </summary>
    private Transform _root = null!;

    public CityBuilder(CityLayout layout, int seed = 11)
    {
        _layout = layout;
        _rng = new Random(seed);
    }

    public CityPalette Palette => _p;

    /// <summary>Creates the whole City under one root object named "City".</summary>
    public SceneObject Build()
    {
        // A second call on the same builder makes another root and carries on with the same random
        // sequence, so its windows, trees and cars differ from the first.
        var root = new SceneObject("City");
        _root = root.Transform;
        BuildStreets();
        foreach (var block in _layout.Blocks) BuildBlock(block);
        BuildStreetLights();
        BuildParkedCars();
        Traffic.Build(_layout, _p);
        CityBounds.Build(_layout, _root);
        return root;
    }

    // ---- Primitives ----------------------------------------------------------------------

    private SceneObject Box(string name, Transform parent, Vector3 centre, Vector3 size, Material m, int layer = Layers.Default, bool shadows = true)
        => Shape(name, parent, PrimitiveShape.Cube, centre, size, Quaternion.Identity, m, layer, shadows);

    /// <summary>
    /// The size becomes the object's scale, so the meshes are one unit across, and a child of a
    /// drawn part would be stretched with it. That is why trees, lamps and cars are bare objects
    /// holding their parts side by side. The centre is local to the parent.
    /// </summary>
    private SceneObject Shape(string name, Transform parent, PrimitiveShape shape, Vector3 centre, Vector3 size, Quaternion rotation, Material m, int layer = Layers.Default, bool shadows = true)
    {
        var o = new SceneObject(name, parent) { Layer = layer };
        o.Transform.LocalPosition = centre;
        o.Transform.LocalRotation = rotation;
        o.Transform.LocalScale = size;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = shape;
            r.Material = m;
            r.CastShadows = shadows;
        });
        return o;
    }

    /// <summary>Makes a built part solid (a box of its drawn size), or a trigger volume.</summary>
    private static SceneObject Solid(SceneObject o, bool trigger = false)
    {
        // Reads the shape back from the renderer, so the part has to be drawn first. Colliders
        // take the object's scale: the beacon, scaled to 2, gets a radius of 0.5 * 2 = 1.
        // Cylinders fall to the box branch, so poles and trunks collide with square corners.
        if (o.GetComponent<MeshRenderer>()?.Shape == PrimitiveShape.Sphere) o.AddComponent<SphereCollider>(c => { c.Radius = 0.5f; c.IsTrigger = trigger; });
        else o.AddComponent<BoxCollider>(c => c.IsTrigger = trigger);
        return o;
    }

    /// <summary>
    /// Stays at the root's origin without scale, so parts placed in a group can use City
    /// coordinates directly.
    /// </summary>
    private Transform Group(string name)
    {
        var g = new SceneObject(name, _root);
        return g.Transform;
    }

    // ---- Streets -------------------------------------------------------------------------

    private void BuildStreets()
    {
        var streets = Group("Streets");
        // The slab runs 20 m past the extent on each side and its upper face is at y = 0, the
        // level that other heights count from. CityBounds.HalfSize repeats the 40, so the two must
        // change together.
        float ext = _layout.Extent;
        // One road slab under everything; blocks stand on it with their kerbs.
        Solid(Box("Road", streets, new Vector3(0, -0.25f, 0), new Vector3(ext + 40f, 0.5f, ext + 40f), _p.Road, Layers.Ground, shadows: false));

        float w = _layout.StreetWidth;
        // Streets lie on both outer sides as well as between blocks, so there is one more than
        // there are columns: three columns give streets 0 to 3.
        for (int i = 0; i <= _layout.Columns; i++)
        {
            float x = _layout.StreetCentre(i);
            Dashes(streets, new Vector3(x, 0.005f, 0), alongZ: true, ext);
        }
        for (int j = 0; j <= _layout.Rows; j++)
        {
            float z = _layout.StreetCentre(j);
            Dashes(streets, new Vector3(0, 0.005f, z), alongZ: false, ext);
        }
        // Zebra crossings next to the plaza's corners.
        var plaza = _layout.Blocks.First(b => b.Kind == BlockKind.Plaza);
        // Six stripes, 1.2 m apart, start 6 m in from the plaza's lower X edge and end at 12 m.
        // Each stops 2 m short of the street's sides. The layout needs a plaza, since First throws
        // when nothing matches.
        for (int k = 0; k < 6; k++)
        {
            float x = plaza.Min.X + 6f + k * 1.2f;
            Box("Crossing", streets, new Vector3(x, 0.006f, plaza.Min.Y - w / 2f), new Vector3(0.6f, 0.01f, w - 4f), _p.Marking, Layers.Ground, false);
            Box("Crossing", streets, new Vector3(x, 0.006f, plaza.Max.Y + w / 2f), new Vector3(0.6f, 0.01f, w - 4f), _p.Marking, Layers.Ground, false);
        }
    }

    private void Dashes(Transform parent, Vector3 centre, bool alongZ, float length)
    {
        const float dash = 3f, gap = 3f;
        // Here s is the near end of a dash, not its middle. For a length of 100 it runs from -48
        // to 42 in steps of 6, which makes 16 dashes before junctions are left out.
        for (float s = -length / 2f + 2f; s < length / 2f - 2f; s += dash + gap)
        {
            // Leave the crossings clear.
            var pos = alongZ ? new Vector3(centre.X, centre.Y, s + dash / 2f) : new Vector3(s + dash / 2f, centre.Y, centre.Z);
            // The dash's middle decides, so a dash is dropped or kept whole and may reach up to
            // half its length into a junction.
            if (InJunction(pos)) continue;
            var size = alongZ ? new Vector3(0.2f, 0.01f, dash) : new Vector3(dash, 0.01f, 0.2f);
            Box("Marking", parent, pos, size, _p.Marking, Layers.Ground, false);
        }
    }

    /// <summary>
    /// A junction is where a street along Z meets one along X, so the point must lie within half a
    /// street width of a centre line on both axes. On a plain stretch of street just one of the
    /// flags is set.
    /// </summary>
    private bool InJunction(Vector3 p)
    {
        float half = _layout.StreetWidth / 2f;
        bool onX = false, onZ = false;
        for (int i = 0; i <= _layout.Columns; i++) if (MathF.Abs(p.X - _layout.StreetCentre(i)) < half) onX = true;
        for (int j = 0; j <= _layout.Rows; j++) if (MathF.Abs(p.Z - _layout.StreetCentre(j)) < half) onZ = true;
        return onX && onZ;
    }

    // ---- Blocks --------------------------------------------------------------------------

    private void BuildBlock(CityBlock b)
    {
        var g = Group($"Block {b.Column},{b.Row}");
        float pw = _layout.PavementWidth;
        float kh = CityLayout.KerbHeight;
        var centre = (b.Min + b.Max) / 2f;
        var size = b.Max - b.Min;
        // Pavement ring with its kerb, as one raised slab around the block.
        Solid(Box("Pavement", g, new Vector3(centre.X, kh / 2f, centre.Y), new Vector3(size.X + pw * 2f, kh, size.Y + pw * 2f), _p.Pavement, Layers.Ground, false));
        // Drawn 0.15 m past the pavement on each side but given no collider, so the solid edge is
        // the pavement's.
        Box("Kerb", g, new Vector3(centre.X, kh / 2f + 0.005f, centre.Y), new Vector3(size.X + pw * 2f + 0.3f, kh - 0.01f, size.Y + pw * 2f + 0.3f), _p.Kerb, Layers.Ground, false);

        // A block of a kind not listed here keeps its bare pavement slab.
        switch (b.Kind)
        {
            case BlockKind.Buildings:
                foreach (var bld in b.Buildings) BuildBuilding(g, bld);
                break;
            case BlockKind.Plaza:
                BuildPlaza(g, b);
                break;
            case BlockKind.Park:
                BuildPark(g, b);
                break;
            case BlockKind.Water:
                BuildPond(g, b);
                break;
        }
    }

    private void BuildBuilding(Transform parent, Building b)
    {
        float kh = CityLayout.KerbHeight;
        var g = new SceneObject("Building", parent).Transform;
        var baseY = kh;
        // The remainder wraps large palette numbers: with 4 facades, palette 5 picks facade 1. A
        // negative number would give a negative index and throw.
        var facade = _p.Facades[b.Palette % _p.Facades.Length];
        Solid(Box("Walls", g, new Vector3(b.Centre.X, baseY + b.Height / 2f, b.Centre.Y), new Vector3(b.Size.X, b.Height, b.Size.Y), facade, Layers.Obstacle));
        // The slab is 0.6 m thick and overhangs the walls by 0.3 m on each side. BuildRooftop
        // receives its upper face as the height and adds the same 0.6 m to the footprint, so the
        // parapets line up with the slab's edge.
        Solid(Box("Roof", g, new Vector3(b.Centre.X, baseY + b.Height + 0.3f, b.Centre.Y), new Vector3(b.Size.X + 0.6f, 0.6f, b.Size.Y + 0.6f), _p.Roof, Layers.Obstacle));
        BuildRooftop(g, b, baseY + b.Height + 0.6f);

        // Window bands: one per storey on each face, lit or dark.
        const float storey = 3.4f;
        // A height of 20 gives 18 / 3.4 = 5.29, cut to 5 storeys; the top band then ends about 3.5
        // m below the wall top. Very low buildings still get one storey.
        int floors = Math.Max(1, (int)((b.Height - 2f) / storey));
        for (int f = 0; f < floors; f++)
        {
            float y = baseY + 2.2f + f * storey;
            // The draw is skipped for an unlit building, and the one for the +Z face is skipped
            // when lit is false. A storey thus uses one, two or three numbers, and changing Lit on
            // one building alters what is drawn after it.
            bool lit = b.Lit && _rng.NextDouble() < 0.55;
            var m = lit ? _p.WindowLit : _p.WindowDark;
            Box("Windows", g, new Vector3(b.Centre.X, y, b.Centre.Y - b.Size.Y / 2f - 0.03f), new Vector3(b.Size.X * 0.86f, 1.3f, 0.06f), m, Layers.Default, false);
            Box("Windows", g, new Vector3(b.Centre.X, y, b.Centre.Y + b.Size.Y / 2f + 0.03f), new Vector3(b.Size.X * 0.86f, 1.3f, 0.06f), lit && _rng.NextDouble() < 0.7 ? _p.WindowLit : _p.WindowDark, Layers.Default, false);
            Box("Windows", g, new Vector3(b.Centre.X - b.Size.X / 2f - 0.03f, y, b.Centre.Y), new Vector3(0.06f, 1.3f, b.Size.Y * 0.86f), m, Layers.Default, false);
            // This face has its own even chance and does not follow lit.
            Box("Windows", g, new Vector3(b.Centre.X + b.Size.X / 2f + 0.03f, y, b.Centre.Y), new Vector3(0.06f, 1.3f, b.Size.Y * 0.86f), _rng.NextDouble() < 0.5 ? _p.WindowLit : _p.WindowDark, Layers.Default, false);
        }
        // A shop front at street level.
        Box("ShopFront", g, new Vector3(b.Centre.X, baseY + 1.2f, b.Centre.Y - b.Size.Y / 2f - 0.04f), new Vector3(b.Size.X * 0.6f, 2.2f, 0.08f), _p.Glass, Layers.Default, false);
    }

    private void BuildPlaza(Transform g, CityBlock b)
    {
        float kh = CityLayout.KerbHeight;
        var c = (b.Min + b.Max) / 2f;
        var size = b.Max - b.Min;
        Box("PlazaFloor", g, new Vector3(c.X, kh + 0.02f, c.Y), new Vector3(size.X, 0.04f, size.Y), _p.Plaza, Layers.Ground, false);
        Box("Inlay", g, new Vector3(c.X, kh + 0.045f, c.Y), new Vector3(size.X * 0.6f, 0.01f, 1.2f), _p.PlazaInlay, Layers.Ground, false);
        Box("Inlay", g, new Vector3(c.X, kh + 0.045f, c.Y), new Vector3(1.2f, 0.01f, size.Y * 0.6f), _p.PlazaInlay, Layers.Ground, false);
        // The landmark: a stepped plinth with a glowing beacon on a column.
        var landmark = new SceneObject("Landmark", g);
        landmark.Transform.LocalPosition = new Vector3(c.X, kh, c.Y);
        // Heights count from the landmark's own origin on the pavement, and each piece starts
        // where the last one ends: plinth 0 to 0.8, step to 1.4, column to 8.6. The beacon spans
        // 8.4 to 10.4, so it sits 0.2 m into the column.
        Solid(Shape("Plinth", landmark.Transform, PrimitiveShape.Cylinder, new Vector3(0, 0.4f, 0), new Vector3(8f, 0.8f, 8f), Quaternion.Identity, _p.Stone, Layers.Obstacle));
        Solid(Shape("Step", landmark.Transform, PrimitiveShape.Cylinder, new Vector3(0, 1.1f, 0), new Vector3(5f, 0.6f, 5f), Quaternion.Identity, _p.Stone, Layers.Obstacle));
        Solid(Shape("Column", landmark.Transform, PrimitiveShape.Cylinder, new Vector3(0, 5f, 0), new Vector3(1.2f, 7.2f, 1.2f), Quaternion.Identity, _p.Stone, Layers.Obstacle));
        Solid(Shape("Beacon", landmark.Transform, PrimitiveShape.Sphere, new Vector3(0, 9.4f, 0), new Vector3(2f), Quaternion.Identity, _p.Beacon, Layers.Obstacle, false));
        // Benches around it.
        for (int i = 0; i < 4; i++)
        {
            // The benches stand on the diagonals, clear of the inlay strips along the axes. The
            // first, at 45 degrees, is about 6.4 m from the middle in both X and Z.
            float a = i * MathF.PI / 2f + MathF.PI / 4f;
            var p = new Vector3(c.X + MathF.Cos(a) * 9f, kh + 0.25f, c.Y + MathF.Sin(a) * 9f);
            // Turning by -a points the bench's long side outward along the angle it was placed at.
            Solid(Shape("Bench", g, PrimitiveShape.Cube, p, new Vector3(2.4f, 0.5f, 0.7f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a), _p.Bench, Layers.Props));
        }
    }

    private void BuildPark(Transform g, CityBlock b)
    {
        float kh = CityLayout.KerbHeight;
        var c = (b.Min + b.Max) / 2f;
        var size = b.Max - b.Min;
        Solid(Box("Lawn", g, new Vector3(c.X, kh + 0.03f, c.Y), new Vector3(size.X, 0.06f, size.Y), _p.Grass, Layers.Ground, false));
        Box("Footpath", g, new Vector3(c.X, kh + 0.065f, c.Y), new Vector3(size.X, 0.01f, 3f), _p.Path, Layers.Ground, false);
        Box("Footpath", g, new Vector3(c.X, kh + 0.065f, c.Y), new Vector3(3f, 0.01f, size.Y), _p.Path, Layers.Ground, false);
        foreach (var t in b.Trees)
        {
            // Each tree takes three numbers from the shared sequence: height, crown radius and
            // leaf colour. Adding a tree to the layout therefore changes later trees and the
            // parked cars.
            float h = 3f + (float)_rng.NextDouble() * 2.5f;
            var tree = new SceneObject("Tree", g);
            tree.Transform.LocalPosition = new Vector3(t.X, kh, t.Y);
            Solid(Shape("Trunk", tree.Transform, PrimitiveShape.Cylinder, new Vector3(0, h / 2f, 0), new Vector3(0.45f, h, 0.45f), Quaternion.Identity, _p.Trunk, Layers.Obstacle));
            float r = 2.4f + (float)_rng.NextDouble() * 1.4f;
            // The crown dips a quarter of r below the trunk's top, so no gap shows: with h = 4 and
            // r = 3 it starts at 3.25. It has no collider, so bodies pass through the leaves.
            Shape("Crown", tree.Transform, PrimitiveShape.Sphere, new Vector3(0, h + r * 0.6f, 0), new Vector3(r * 2f, r * 1.7f, r * 2f), Quaternion.Identity, _rng.NextDouble() < 0.5 ? _p.Leaves : _p.LeavesLight, Layers.Default);
        }
    }

    /// <summary>Floor height of the raised pool: high enough that nothing of the ground lies within a footstep probe below it.</summary>
    public const float PoolFloorHeight = 1.3f;

    private void BuildPond(Transform g, CityBlock b)
    {
        float kh = CityLayout.KerbHeight;
        var c = (b.Min + b.Max) / 2f;
        var size = b.Max - b.Min;
        Solid(Box("Lawn", g, new Vector3(c.X, kh + 0.03f, c.Y), new Vector3(size.X, 0.06f, size.Y), _p.Grass, Layers.Ground, false));
        // A raised pool to wade in: its floor is on the water layer, so steps in it splash.
        var inner = size * 0.62f;
        const float rim = 0.8f;
        // The rim stands 0.35 m above the pool floor, at 1.65. The walls are centred at half this
        // height, so they rise from road level through pavement and lawn.
        float top = PoolFloorHeight + 0.35f;
        Solid(Box("PoolFloor", g, new Vector3(c.X, PoolFloorHeight - 0.1f, c.Y), new Vector3(inner.X, 0.2f, inner.Y), _p.PoolTile, Layers.Water, false));
        // The two walls along X are longer by the rim at both ends and fill the corners; the two
        // along Z fit between them.
        Solid(Box("PoolWall", g, new Vector3(c.X, top / 2f, c.Y - inner.Y / 2f - rim / 2f), new Vector3(inner.X + rim * 2f, top, rim), _p.Stone, Layers.Ground));
        Solid(Box("PoolWall", g, new Vector3(c.X, top / 2f, c.Y + inner.Y / 2f + rim / 2f), new Vector3(inner.X + rim * 2f, top, rim), _p.Stone, Layers.Ground));
        Solid(Box("PoolWall", g, new Vector3(c.X - inner.X / 2f - rim / 2f, top / 2f, c.Y), new Vector3(rim, top, inner.Y), _p.Stone, Layers.Ground));
        Solid(Box("PoolWall", g, new Vector3(c.X + inner.X / 2f + rim / 2f, top / 2f, c.Y), new Vector3(rim, top, inner.Y), _p.Stone, Layers.Ground));
        // The water volume from the floor up: steps inside it splash; the surface is drawn at its top.
        var water = Box("Water", g, new Vector3(c.X, top - 0.08f, c.Y), new Vector3(inner.X, 0.06f, inner.Y), _p.Water, Layers.Water, false);
        // The collider's size is multiplied by the object's scale, so 14 on a 0.06 m sheet makes a
        // volume 0.84 m high, from 1.15 to 1.99. It thus reaches below the floor at 1.3 and over
        // the rim. Changing the sheet's thickness changes this height too.
        water.AddComponent<BoxCollider>(col => { col.IsTrigger = true; col.Size = new Vector3(1f, 14f, 1f); });
        BuildPoolLook(g, water, new Vector3(c.X, PoolFloorHeight, c.Y), inner, rim, top);
    }

    // ---- Street furniture ----------------------------------------------------------------

    private void BuildStreetLights()
    {
        var g = Group("StreetLights");
        float kh = CityLayout.KerbHeight;
        foreach (var b in _layout.Blocks)
        {
            // A lamp at each corner of the pavement ring, leaning over the road.
            float pw = _layout.PavementWidth * 0.7f;
            // The offset is 0.7 of the pavement's width, so the lamps stand on the raised slab,
            // and their origin is set at kerb height to match.
            Vector2[] corners = [new(b.Min.X - pw, b.Min.Y - pw), new(b.Max.X + pw, b.Min.Y - pw), new(b.Min.X - pw, b.Max.Y + pw), new(b.Max.X + pw, b.Max.Y + pw)];
            foreach (var corner in corners)
            {
                var lamp = new SceneObject("StreetLight", g);
                lamp.Transform.LocalPosition = new Vector3(corner.X, kh, corner.Y);
                Solid(Shape("Pole", lamp.Transform, PrimitiveShape.Cylinder, new Vector3(0, 3f, 0), new Vector3(0.18f, 6f, 0.18f), Quaternion.Identity, _p.Pole, Layers.Props));
                Solid(Box("Head", lamp.Transform, new Vector3(0, 6.05f, 0), new Vector3(0.7f, 0.2f, 0.7f), _p.Pole, Layers.Props, false));
                // Its lower face is at 5.84, below the head's at 5.95, so the bulb shows from the
                // street.
                Box("Bulb", lamp.Transform, new Vector3(0, 5.9f, 0), new Vector3(0.5f, 0.12f, 0.5f), _p.Lamp, Layers.Default, false);
            }
        }
    }

    private void BuildParkedCars()
    {
        var g = Group("ParkedCars");
        for (int i = 0; i <= _layout.Columns; i++)
        {
            // Cars stand on the +X side of each street; a body 1.8 m wide centred 1.6 m in leaves
            // 0.7 m to the street's edge.
            float x = _layout.StreetCentre(i) + _layout.StreetWidth / 2f - 1.6f;
            for (int j = 0; j < _layout.Rows; j++)
            {
                // Leaves about 45 places in 100 empty. An empty place uses one random number, a
                // filled one three.
                if (_rng.NextDouble() < 0.45) continue;
                // Column 0 serves for each street because just the row's Z is needed, and i runs
                // one past the last column.
                var bmin = _layout.BlockMin(0, j);
                // Keeps the car's middle 6 m from both ends of the block: a block of 40 gives
                // offsets from 6 to 34. Blocks need to be at least 12 m long for this range to
                // hold.
                float z = bmin.Y + 6f + (float)_rng.NextDouble() * (_layout.BlockSize - 12f);
                ParkedCar(g, new Vector3(x, 0f, z), _p.Cars[_rng.Next(_p.Cars.Length)]);
            }
        }
    }

    private void ParkedCar(Transform parent, Vector3 at, Material paint)
    {
        var car = new SceneObject("ParkedCar", parent);
        car.Transform.LocalPosition = at;
        Solid(Box("Body", car.Transform, new Vector3(0, 0.55f, 0), new Vector3(1.8f, 0.7f, 4.2f), paint, Layers.Obstacle));
        Solid(Box("Cabin", car.Transform, new Vector3(0, 1.15f, -0.2f), new Vector3(1.6f, 0.55f, 2.2f), _p.Glass, Layers.Obstacle));
        for (int k = 0; k < 4; k++)
        {
            // The side alternates with k and the end changes after two, giving the four corners. A
            // wheel 0.7 m across centred at 0.35 just touches the road, and the quarter turn about
            // Z lays its axle across the car.
            float sx = k % 2 == 0 ? -0.85f : 0.85f;
            float sz = k < 2 ? 1.35f : -1.35f;
            Shape("Wheel", car.Transform, PrimitiveShape.Cylinder, new Vector3(sx, 0.35f, sz), new Vector3(0.7f, 0.3f, 0.7f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), _p.Pole, Layers.Default, false);
        }
    }
}
