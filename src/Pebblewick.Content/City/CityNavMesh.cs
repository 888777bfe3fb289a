/*
 * Turns the layout into a navigation mesh in one pass: ground rectangles for the road and the
 * raised blocks, boxes for what stands on them, then one Build call once all of it has been added.
 */
using System.Numerics;
using Pebblewick.Engine.Navigation;

namespace Pebblewick.Content.City;

/// <summary>The City's navigation mesh, built from the same layout as its geometry.</summary>
public static class CityNavMesh
{
    public static NavMeshData Build(CityLayout layout, float agentRadius = 0.45f)
    {
        var b = new NavMeshBuilder { AgentRadius = agentRadius };
        // The road sheet reaches 10 m past the outer streets: the default Extent is 5 * 40 + 6 *
        // 14 = 284, so half is 152.
        float half = layout.Extent / 2f + 10f;
        b.AddGroundRect(new Vector2(-half, -half), new Vector2(half, half), 0f);
        float pw = layout.PavementWidth;
        float kh = CityLayout.KerbHeight;
        foreach (var block in layout.Blocks)
        {
            b.AddGroundRect(block.Min - new Vector2(pw), block.Max + new Vector2(pw), kh);
            // Boxes are placed by their centre, so half the height is added to the kerb to stand
            // the base on it.
            foreach (var bld in block.Buildings)
                b.AddBox(new Vector3(bld.Centre.X, kh + bld.Height / 2f, bld.Centre.Y), new Vector3(bld.Size.X, bld.Height, bld.Size.Y));
            foreach (var t in block.Trees)
                b.AddBox(new Vector3(t.X, kh + 2f, t.Y), new Vector3(0.6f, 4f, 0.6f));
            var c = (block.Min + block.Max) / 2f;
            var size = block.Max - block.Min;
            switch (block.Kind)
            {
                case BlockKind.Plaza:
                    b.AddBox(new Vector3(c.X, kh + 2f, c.Y), new Vector3(8f, 4f, 8f));
                    break;
                case BlockKind.Water:
                    b.AddBox(new Vector3(c.X, kh + 1f, c.Y), new Vector3(size.X * 0.72f, 2f, size.Y * 0.72f));
                    break;
            }
        }
        return b.Build();
    }
}
