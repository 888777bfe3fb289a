/*
 * Builds the bodies the vehicle tests drive on and around: a ground slab, box buildings and a car
 * with collider, rigid body and controller. Each builder places its object in the given world and
 * returns it, with the walkable surface at height 0.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Pebblewick.Engine.Vehicles;

namespace Pebblewick.Engine.Tests.Vehicles;

public static class VehicleRig
{
    public static SceneObject Ground(GameWorld w, float size = 400f)
    {
        var g = new SceneObject(w, "Ground");
        // The slab is 1 unit thick, so a centre at -0.5 puts its top at y = 0.
        g.Transform.Position = new Vector3(0f, -0.5f, 0f);
        g.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return g;
    }

    public static SceneObject Building(GameWorld w, Vector2 minXZ, Vector2 maxXZ, float height = 12f)
    {
        var b = new SceneObject(w, "Building");
        // The corners are XZ pairs, so c.Y holds the world Z of the centre.
        var c = (minXZ + maxXZ) * 0.5f;
        b.Transform.Position = new Vector3(c.X, height * 0.5f, c.Y);
        b.AddComponent<BoxCollider>().Size = new Vector3(maxXZ.X - minXZ.X, height, maxXZ.Y - minXZ.Y);
        return b;
    }

    public static CarController Car(GameWorld w, Vector3 position, float yawDegrees = 0f, string name = "Car")
    {
        var o = new SceneObject(w, name);
        o.Transform.SetPositionAndRotation(position, Mathx.Euler(0f, yawDegrees, 0f));
        o.AddComponent<BoxCollider>().Size = new Vector3(1.9f, 0.9f, 4.2f);
        o.AddComponent<RigidBody>().Mass = 1200f;
        return o.AddComponent<CarController>();
    }

    public static float Yaw(CarController car) => Mathx.ToEuler(car.Transform.Rotation).Y;
}
