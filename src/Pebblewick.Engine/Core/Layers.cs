/*
 * Defines the layers and tags by which objects are grouped and filtered. A layer is an index from
 * 0 to 31, and LayerMask holds a set of them as one bit each, tested with Contains. Layers turns
 * names into those indices through a table built once, while Tags holds plain strings of the kind
 * GameWorld.FindWithTag compares.
 */
namespace Pebblewick.Engine.Core;

/// <summary>A 32-bit set of layers that filters queries and cameras.</summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>
    /// All 32 bits set, which a signed int reads as -1.
    /// </summary>
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    /// <summary>Every layer that rays hit by default: all but "Ignore Raycast".</summary>
    public static readonly LayerMask DefaultRaycast = new(~(1 << Layers.IgnoreRaycast));

    /// <summary>
    /// C# uses only the low five bits of a shift count, so without the range check 32 would be
    /// taken for layer 0.
    /// </summary>
    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public static LayerMask Of(params int[] layers)
    {
        // Ground and Water give 8 | 16 = 24; no arguments give the empty set.
        int v = 0;
        foreach (var l in layers) v |= 1 << l;
        return new LayerMask(v);
    }

    public static implicit operator int(LayerMask m) => m.Value;
    /// <summary>
    /// The number is read as a set of bits, not as a layer index: 3 means layers 0 and 1.
    /// </summary>
    public static implicit operator LayerMask(int v) => new(v);
}

/// <summary>The 32 named layers of the game.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Ground = 3;
    public const int Water = 4;
    public const int UI = 5;
    public const int Player = 6;
    public const int Enemy = 7;
    public const int Projectile = 8;
    public const int Obstacle = 9;
    public const int Vehicle = 10;
    public const int Trigger = 11;
    public const int Character = 12;
    public const int Effects = 13;
    public const int Cinematic = 14;
    public const int Props = 15;

    private static readonly string[] s_names = BuildNames();

    private static string[] BuildNames()
    {
        var n = new string[32];
        n[Default] = "Default";
        n[TransparentFX] = "TransparentFX";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[Ground] = "Ground";
        n[Water] = "Water";
        n[UI] = "UI";
        n[Player] = "Player";
        n[Enemy] = "Enemy";
        n[Projectile] = "Projectile";
        n[Obstacle] = "Obstacle";
        n[Vehicle] = "Vehicle";
        n[Trigger] = "Trigger";
        n[Character] = "Character";
        n[Effects] = "Effects";
        n[Cinematic] = "Cinematic";
        n[Props] = "Props";
        for (int i = 0; i < 32; i++) n[i] ??= "";
        return n;
    }

    /// <summary>Index of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        // The match is exact, case included, and goes by the table's text: "Ignore Raycast" has a
        // space that the constant's name lacks.
        for (int i = 0; i < 32; i++)
            if (s_names[i] == name) return i;
        return -1;
    }
}

public static class Tags
{
    public const string Untagged = "Untagged";
    public const string Player = "Player";
    public const string MainCamera = "MainCamera";
    public const string Enemy = "Enemy";
}
