/*
 * Compares the roofs built in the free-roam city with the city layout they come from. One test
 * walks the scene tree and checks the named props on each building for colliders and variety. The
 * other works from the layout alone and casts rays down onto each roof and outward from its
 * middle.
 */
using System.Numerics;
using Pebblewick.Content.City;
using Pebblewick.Content.Tests.Gameplay;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Pebblewick.Engine.Rendering;
using Xunit;

namespace Pebblewick.Content.Tests.City;

public class RooftopTests
{
    /// <summary>
    /// Props are matched by exact name and other children are skipped, so a new solid prop is
    /// checked only once its name is added here.
    /// </summary>
    private static readonly string[] s_solidNames = ["Parapet", "StairHut", "TankStand", "WaterTank", "PlantBox", "Vent", "AerialBase", "Aerial", "Planter", "GardenBench"];

    /// <summary>
    /// Collects the buildings with an explicit stack rather than recursion. The result does not
    /// follow the layout's order, so compare only the count or treat each building alone.
    /// </summary>
    private static List<Transform> Buildings(GameWorld world)
    {
        var list = new List<Transform>();
        var stack = new Stack<Transform>();
        stack.Push(world.Find("City")!.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.SceneObject.Name == "Building") list.Add(t);
            for (int i = 0; i < t.ChildCount; i++) stack.Push(t.GetChild(i));
        }
        return list;
    }

    private static IEnumerable<Building> LaidOut() => CityScene.Layout.Blocks.SelectMany(b => b.Buildings);

    private static float RoofTop(Building b) => CityLayout.KerbHeight + b.Height + 0.6f;

    [Fact]
    public void RooftopPropsThatLookSolidAreSolidAndVaryByBuilding()
    {
        using var s = new FreeRoamScene();
        var buildings = Buildings(s.World);
        Assert.Equal(LaidOut().Count(), buildings.Count);
        var looks = new HashSet<string>();
        foreach (var b in buildings)
        {
            var names = new List<string>();
            for (int i = 0; i < b.ChildCount; i++)
            {
                var part = b.GetChild(i).SceneObject;
                if (!s_solidNames.Contains(part.Name)) continue;
                names.Add(part.Name);
                Assert.True(part.GetComponent<Collider>() != null, $"{part.Name} has no collider");
            }
            Assert.Equal(4, names.Count(n => n == "Parapet"));
            // Sorting makes the same props in another child order count as one look, while repeats
            // stay in: one Vent and two Vents are different looks.
            names.Sort(StringComparer.Ordinal);
            looks.Add(string.Join(",", names));
        }
        // Not one roof copied everywhere: several different sets of features.
        Assert.True(looks.Count >= 5, $"only {looks.Count} different roofs");
    }

    [Fact]
    public void EveryRoofHasAClearMiddleAndAParapetAtItsEdge()
    {
        using var s = new FreeRoamScene();
        foreach (var b in LaidOut())
        {
            float top = RoofTop(b);
            var above = new Vector3(b.Centre.X, top + 8f, b.Centre.Y);
            Assert.True(Physics.Raycast(above, -Vector3.UnitY, out var hit, 20f), $"nothing under the roof at {b.Centre}");
            // A prop standing in the middle would stop the ray higher up and fail this range,
            // which is how the middle is shown to be clear.
            Assert.InRange(hit.Point.Y, top - 0.05f, top + 0.05f);

            // From the middle, at waist height, walking to any side meets the parapet before the drop.
            var waist = new Vector3(b.Centre.X, top + 0.5f, b.Centre.Y);
            foreach (var dir in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
            {
                // The dot product picks the size along the ray: X for the X directions, the
                // layout's Y for the Z directions. A size of 20 gives 20 / 2 + 0.3 = 10.3, so the
                // ray is 10.4 long and must hit within 10.31.
                float edge = MathF.Abs(Vector3.Dot(dir, new Vector3(b.Size.X, 0f, b.Size.Y))) / 2f + 0.3f;
                Assert.True(Physics.Raycast(waist, dir, out var wall, edge + 0.1f), $"no cover toward {dir} on the roof at {b.Centre}");
                Assert.True(wall.Distance <= edge + 0.01f);
            }
        }
    }
}
