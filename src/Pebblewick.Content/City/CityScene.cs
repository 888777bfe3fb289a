/*
 * Registers the City as a scene recipe whose steps set up the daylight, build the city objects and
 * install the navigation mesh. The last two steps read the same static layout, and the light and
 * navigation steps reach their systems through the current world.
 */
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Navigation;
using Pebblewick.Engine.Rendering;

namespace Pebblewick.Content.City;

/// <summary>The City environment: streets, blocks, lights, its navigation mesh and its daylight.</summary>
public static class CityScene
{
    public const string Name = "City";

    /// <summary>
    /// Shared by BuildCity and BuildNavigation: give only one of them a different layout and agents
    /// would path through walls.
    /// </summary>
    public static readonly CityLayout Layout = new();

    public static void Register(SceneManager scenes)
        => scenes.Register(new SceneRecipe(Name)
            .Step("light", _ => BuildLight())
            .Step("city", _ => BuildCity())
            .Step("navigation", _ => BuildNavigation()));

    public static void BuildLight()
    {
        var settings = World.GetSystem<RenderSystem>().Settings;
        settings.AmbientColor = new Color(0.08f, 0.085f, 0.10f);
        settings.HemisphereSkyColor = new Color(0.26f, 0.30f, 0.38f);
        settings.HemisphereGroundColor = new Color(0.13f, 0.12f, 0.10f);
        settings.FogColor = new Color(0.70f, 0.76f, 0.84f);
        settings.FogStartMeters = 60f;
        settings.FogEndMeters = 340f;
        settings.SkyTopColor = new Color(0.25f, 0.46f, 0.80f);
        settings.SkyHorizonColor = new Color(0.78f, 0.84f, 0.92f);
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(48f, -35f, 0f);
        sun.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Color = new Color(1f, 0.95f, 0.86f); l.Intensity = 0.85f; });
    }

    public static SceneObject BuildCity() => new CityBuilder(Layout).Build();

    /// <summary>
    /// Needs only Layout, not the objects BuildCity made, so a change to the geometry there does
    /// not reach the mesh.
    /// </summary>
    public static void BuildNavigation() => World.GetSystem<NavigationSystem>().SetMesh(CityNavMesh.Build(Layout));

    private static GameWorld World => GameWorld.Current;
}
