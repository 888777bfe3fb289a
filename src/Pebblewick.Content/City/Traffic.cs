/*
 * Puts a few cars on closed rectangular circuits along the street centre lines. Build turns each
 * set of street indices into four junctions, makes waypoint objects from them, and hands these to
 * the AI driver it adds to a new car. Car assembles the physics body, the controller and the
 * visible parts, so the driver is added to an object that already has its controller.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Pebblewick.Engine.Rendering;
using Pebblewick.Engine.Vehicles;

namespace Pebblewick.Content.City;

/// <summary>Cars that drive loops round the City's blocks, so the streets are not empty.</summary>
public static class Traffic
{
    /// <summary>Adds one car per loop; each loop goes round the junctions of a rectangle of blocks.</summary>
    public static void Build(CityLayout layout, CityPalette palette)
    {
        // Indices count streets, not blocks, so they run from 0 to Columns or Rows inclusive. They
        // are fixed for the default 5 x 5 grid, where street 5 is the outer one at 135; a smaller
        // grid would put junctions outside the city.
        var root = new SceneObject("Traffic").Transform;
        (int c0, int r0, int c1, int r1)[] loops = [(0, 0, 2, 2), (3, 1, 5, 4), (1, 3, 3, 5)];
        for (int i = 0; i < loops.Length; i++)
        {
            var (c0, r0, c1, r1) = loops[i];
            var corners = new[]
            {
                Junction(layout, c0, r0), Junction(layout, c1, r0), Junction(layout, c1, r1), Junction(layout, c0, r1),
            };
            // The car starts between the first two corners facing the second, so the loop
            // begins there: no U-turn on a narrow street.
            var waypoints = new List<Transform>();
            // Runs from 1 to 4 and wraps, giving corners 1, 2, 3, 0: the corner behind the car
            // comes last.
            for (int k = 1; k <= corners.Length; k++)
            {
                var p = corners[k % corners.Length];
                var wp = new SceneObject("Waypoint", root);
                wp.Transform.Position = p;
                waypoints.Add(wp.Transform);
            }
            // For the first loop this is halfway from (-135, -135) to (-27, -135), so x = -81. The
            // first side runs toward +x in every loop, hence the yaw of 90; reordering the corners
            // means changing it too.
            var start = Vector3.Lerp(corners[0], corners[1], 0.5f);
            var car = Car(root, start, 90f, palette.Cars[i % palette.Cars.Length], palette);
            car.AddComponent<CarAIDriver>(d =>
            {
                d.Waypoints = waypoints;
                d.LoopWaypoints = true;
                d.CruiseSpeed = 10f;
                d.CornerSpeed = 4.5f;
                d.WaypointReachDistance = 3f;
                d.UseNavigation = false; // junction to junction is a straight street
                d.ObstacleMask = LayerMask.Of(Layers.Obstacle, Layers.Vehicle, Layers.Player, Layers.Props);
                d.SetMode(0);
            });
        }
    }

    private static Vector3 Junction(CityLayout layout, int column, int row) => new(layout.StreetCentre(column), 0.1f, layout.StreetCentre(row));

    private static SceneObject Car(Transform parent, Vector3 at, float yaw, Material paint, CityPalette p)
    {
        var car = new SceneObject("TrafficCar", parent) { Layer = Layers.Vehicle };
        // With the junction height of 0.1 the origin starts at y = 0.7, leaving the collider's
        // underside, 0.05 below it, clear of the road.
        car.Transform.SetPositionAndRotation(at + Vector3.UnitY * 0.6f, Mathx.Euler(0f, yaw, 0f));
        car.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.8f, 0.7f, 4.2f); c.Center = new Vector3(0f, 0.3f, 0f); });
        car.AddComponent<RigidBody>(b => b.Mass = 1200f);
        var controller = car.AddComponent<CarController>(c =>
        {
            c.GroundMask = LayerMask.Of(Layers.Ground);
            c.TopSpeed = 14f;
        });
        // These parts only draw; the single box collider above gives the car its shape in physics.
        // Local +z is the front, where the lamp strip sits.
        Part(car.Transform, PrimitiveShape.Cube, new Vector3(0, 0.05f, 0), new Vector3(1.8f, 0.6f, 4.2f), paint);
        Part(car.Transform, PrimitiveShape.Cube, new Vector3(0, 0.6f, -0.2f), new Vector3(1.6f, 0.55f, 2.2f), p.Glass);
        Part(car.Transform, PrimitiveShape.Cube, new Vector3(0, 0.2f, 2.12f), new Vector3(1.4f, 0.15f, 0.05f), p.Lamp);
        for (int k = 0; k < 4; k++)
        {
            // The controller spins and steers the pivot; the tyre lies on its side under it.
            var wheel = new SceneObject("Wheel", car.Transform);
            // The quarter turn about z lays the cylinder's axis along the axle. It is kept on the
            // child because rotation written to the pivot would overwrite it.
            var tyre = new SceneObject("Tyre", wheel.Transform);
            tyre.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            tyre.AddComponent<MeshRenderer>(r =>
            {
                r.Shape = PrimitiveShape.Cylinder;
                r.Material = p.Pole;
                r.Size = new Vector3(0.7f, 0.3f, 0.7f);
            });
            controller.SetWheelVisual(k, wheel.Transform);
        }
        return car;
    }

    /// <summary>
    /// Scale goes on the part's own object, so the car's root stays unscaled and the wheels are not
    /// stretched.
    /// </summary>
    private static void Part(Transform parent, PrimitiveShape shape, Vector3 at, Vector3 size, Material m)
    {
        var o = new SceneObject("Body", parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
        o.AddComponent<MeshRenderer>(r => { r.Shape = shape; r.Material = m; });
    }
}
