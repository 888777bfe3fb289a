using Pebblewick.Engine.Core;
using Pebblewick.Engine.Rendering;

namespace Pebblewick.Content.City;

/// <summary>The City's shared materials: few of them, so the host can batch the whole city.</summary>
public sealed class CityPalette
{
    public readonly Material Road = new("Road", Color.FromHex(0x3A3D42));
    public readonly Material Pavement = new("Pavement", Color.FromHex(0x9C9A94));
    public readonly Material Kerb = new("Kerb", Color.FromHex(0xB8B5AE));
    public readonly Material Marking = new("Marking", Color.FromHex(0xE8E4D8)) { Emission = new Color(0.08f, 0.08f, 0.07f) };
    public readonly Material Grass = new("Grass", Color.FromHex(0x5E8C3A));
    public readonly Material Path = new("Path", Color.FromHex(0xC2B280));
    public readonly Material Plaza = new("Plaza", Color.FromHex(0x9E9482));
    public readonly Material PlazaInlay = new("PlazaInlay", Color.FromHex(0x8F7F6A));
    // The surface lets the tiles and whatever wades in show through; depth comes from the floor going darker.
    public readonly Material Water = new("Water", new Color(0.12f, 0.36f, 0.52f, 0.55f)) { Emission = new Color(0.02f, 0.05f, 0.08f) };
    public readonly Material PoolDeep = new("PoolDeep", Color.FromHex(0x255A6E));
    public readonly Material PoolDeepest = new("PoolDeepest", Color.FromHex(0x163E50));
    public readonly Material Coping = new("Coping", Color.FromHex(0xD9D4C8));
    public readonly Material Roof = new("Roof", Color.FromHex(0x4A4845));
    // Lit windows are dim glass with warm light behind: most of their brightness is their own, so sunlit facades do not blow out.
    public readonly Material WindowLit = new("WindowLit", Color.FromHex(0x8C7A58)) { Emission = new Color(0.34f, 0.26f, 0.13f) };
    public readonly Material WindowDark = new("WindowDark", Color.FromHex(0x2E3B4A)) { Emission = new Color(0.02f, 0.04f, 0.07f) };
    public readonly Material Trunk = new("Trunk", Color.FromHex(0x6B4B2E));
    public readonly Material Leaves = new("Leaves", Color.FromHex(0x3F7D3A));
    public readonly Material LeavesLight = new("LeavesLight", Color.FromHex(0x6AA84F));
    public readonly Material Pole = new("Pole", Color.FromHex(0x2F3236));
    public readonly Material Lamp = new("Lamp", Color.FromHex(0xFFF2C6)) { Emission = new Color(2.2f, 1.9f, 1.2f) };
    public readonly Material Bench = new("Bench", Color.FromHex(0x8A5A3C));
    public readonly Material Stone = new("Stone", Color.FromHex(0xA7A29A));
    public readonly Material PoolTile = new("PoolTile", Color.FromHex(0x3E7C8C));
    public readonly Material Beacon = new("Beacon", Color.FromHex(0x66E0FF)) { Emission = new Color(0.4f, 1.6f, 2.2f) };
    public readonly Material[] Facades = Array.ConvertAll(CityLayout.FacadeColours, c => new Material("Facade", c));
    public readonly Material[] Cars =
    [
        new("CarRed", Color.FromHex(0xB83A3A)), new("CarBlue", Color.FromHex(0x2F5DA8)),
        new("CarWhite", Color.FromHex(0xC8CCD0)), new("CarYellow", Color.FromHex(0xE0B43A)),
    ];
    // Rooftops: parapet concrete, plant and tank metal, the tanks' staves, huts and their doors.
    public readonly Material Parapet = new("Parapet", Color.FromHex(0x8C8780));
    public readonly Material RoofMetal = new("RoofMetal", Color.FromHex(0x9AA3A8));
    public readonly Material TankWood = new("TankWood", Color.FromHex(0x7A5636));
    public readonly Material Hut = new("RoofHut", Color.FromHex(0x6E6A64));
    public readonly Material Door = new("RoofDoor", Color.FromHex(0x3B4652));
    public readonly Material Planter = new("Planter", Color.FromHex(0x7D5A44));
    public readonly Material AerialLight = new("AerialLight", Color.FromHex(0xFF4A3A)) { Emission = new Color(1.2f, 0.2f, 0.15f) };
    public readonly Material Glass = new("Glass", Color.FromHex(0x1E2A36)) { Emission = new Color(0.03f, 0.05f, 0.08f) };
}
