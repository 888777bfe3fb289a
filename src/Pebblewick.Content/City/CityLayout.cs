using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Content.City;

public enum BlockKind { Buildings, Plaza, Park, Water }

/// <summary>A building footprint: centre on the ground, size, height and look.</summary>
public readonly record struct Building(Vector2 Centre, Vector2 Size, float Height, int Palette, bool Lit);

/// <summary>One block of the street grid, between the pavements.</summary>
public sealed record CityBlock(int Column, int Row, Vector2 Min, Vector2 Max, BlockKind Kind, IReadOnlyList<Building> Buildings, IReadOnlyList<Vector2> Trees);

/// <summary>
/// The City as data: a grid of blocks separated by streets, with buildings, a plaza, a park
/// and a pond. Geometry, colliders and the navigation mesh are all made from this one layout.
/// Ground is at y = 0 for roads; pavements and blocks stand on a kerb.
/// </summary>
public sealed class CityLayout
{
    public const float KerbHeight = 0.15f;

    public int Columns { get; }
    public int Rows { get; }
    public float BlockSize { get; }
    public float StreetWidth { get; }
    public float PavementWidth { get; }
    public IReadOnlyList<CityBlock> Blocks { get; }

    /// <summary>Full extent on x and z, centred on the origin.</summary>
    public float Extent => Columns * BlockSize + (Columns + 1) * StreetWidth;

    public CityLayout(int seed = 7, int columns = 5, int rows = 5, float blockSize = 40f, float streetWidth = 14f, float pavementWidth = 3f)
    {
        Columns = columns;
        Rows = rows;
        BlockSize = blockSize;
        StreetWidth = streetWidth;
        PavementWidth = pavementWidth;
        var rng = new Random(seed);
        var blocks = new List<CityBlock>();
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                var min = BlockMin(c, r);
                var max = min + new Vector2(blockSize);
                var kind = KindOf(c, r);
                var buildings = kind == BlockKind.Buildings ? MakeBuildings(rng, min, max) : (IReadOnlyList<Building>)Array.Empty<Building>();
                var trees = kind == BlockKind.Park ? MakeTrees(rng, min, max) : Array.Empty<Vector2>();
                blocks.Add(new CityBlock(c, r, min, max, kind, buildings, trees));
            }
        }
        Blocks = blocks;
    }

    private BlockKind KindOf(int c, int r)
    {
        int mc = Columns / 2, mr = Rows / 2;
        if (c == mc && r == mr) return BlockKind.Plaza;
        if (c == mc + 1 && r == mr) return BlockKind.Park;
        if (c == mc - 1 && r == mr + 1) return BlockKind.Water;
        return BlockKind.Buildings;
    }

    /// <summary>Lower corner (x, z) of a block's inner area.</summary>
    public Vector2 BlockMin(int column, int row)
    {
        float start = -Extent / 2f + StreetWidth;
        return new Vector2(start + column * (BlockSize + StreetWidth), start + row * (BlockSize + StreetWidth));
    }

    /// <summary>Centre line of the street west of a column (x), or south of a row (z).</summary>
    public float StreetCentre(int index) => -Extent / 2f + StreetWidth / 2f + index * (BlockSize + StreetWidth);

    private static List<Building> MakeBuildings(Random rng, Vector2 min, Vector2 max)
    {
        // Split the block into a 2 x 2 grid of lots and leave some lots open as courtyards.
        var list = new List<Building>();
        var size = max - min;
        const float gap = 2f;
        for (int i = 0; i < 2; i++)
        {
            for (int j = 0; j < 2; j++)
            {
                if (rng.NextDouble() < 0.12) continue;
                var lotMin = min + new Vector2(i * size.X / 2f, j * size.Y / 2f) + new Vector2(gap);
                var lotSize = size / 2f - new Vector2(gap * 2f);
                float w = lotSize.X * (0.7f + 0.3f * (float)rng.NextDouble());
                float d = lotSize.Y * (0.7f + 0.3f * (float)rng.NextDouble());
                // Buildings sit toward the street side of their lot.
                float cx = i == 0 ? lotMin.X + w / 2f : lotMin.X + lotSize.X - w / 2f;
                float cz = j == 0 ? lotMin.Y + d / 2f : lotMin.Y + lotSize.Y - d / 2f;
                float h = 8f + (float)Math.Pow(rng.NextDouble(), 1.6) * 38f;
                list.Add(new Building(new Vector2(cx, cz), new Vector2(w, d), h, rng.Next(0, 6), rng.NextDouble() < 0.85));
            }
        }
        return list;
    }

    private static Vector2[] MakeTrees(Random rng, Vector2 min, Vector2 max)
    {
        var trees = new List<Vector2>();
        for (int k = 0; k < 60 && trees.Count < 18; k++)
        {
            var p = new Vector2(min.X + 3f + (float)rng.NextDouble() * (max.X - min.X - 6f), min.Y + 3f + (float)rng.NextDouble() * (max.Y - min.Y - 6f));
            // Keep the footpath crossing the park free.
            if (MathF.Abs(p.X - (min.X + max.X) / 2f) < 3f || MathF.Abs(p.Y - (min.Y + max.Y) / 2f) < 3f) continue;
            bool clash = false;
            foreach (var t in trees) if (Vector2.Distance(t, p) < 5f) { clash = true; break; }
            if (!clash) trees.Add(p);
        }
        return trees.ToArray();
    }

    /// <summary>A point on the middle of the street west of column c, at a fraction along the city's z.</summary>
    public Vector3 StreetPoint(int column, float z) => new(StreetCentre(column), 0f, z);

    public CityBlock Block(int column, int row) => Blocks[row * Columns + column];

    public static readonly Color[] FacadeColours =
    [
        Color.FromHex(0xA8754F), Color.FromHex(0x5E7196), Color.FromHex(0xB89B6A),
        Color.FromHex(0x4F6D7A), Color.FromHex(0xA9A197), Color.FromHex(0x8A5A4E),
    ];
}
