using System.Numerics;
using Pebblewick.Content.City;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Mission;
using Pebblewick.Game.Progression;

namespace Pebblewick.Content.Gameplay;

/// <summary>
/// The gameplay scene's environment loader: the City comes in as an added scene behind a
/// progress bar, then the level starts. Its panel is its own canvas, above the HUD, and modal.
/// </summary>
public static class EnvironmentLoading
{
    public const string ObjectName = "EnvironmentSceneLoadManager";
    public static readonly string[] Environments = [CityScene.Name];

    /// <summary>
    /// The loader and its panel: the player's body stays still until the City is in, the HUD
    /// input treats the panel as modal, and the level's intro (when it has one) starts after the level.
    /// </summary>
    public static EnvironmentSceneLoadManager Build(GameplayBuild b)
    {
        var canvas = HudKit.Canvas("EnvironmentLoadingCanvas", 20);
        var panel = HudKit.Stretch(canvas, "Loading");
        HudKit.Fill(panel, new Color(0.03f, 0.04f, 0.07f, 1f), catches: true);
        var centre = new Vector2(0.5f, 0.5f);
        HudKit.Label(panel, "Title", "ENTERING THE CITY", 72f, HudKit.Ink, centre, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1200f, 90f));
        var bar = FrontEnd.FrontEndKit.Bar(panel, new Vector2(0f, 10f));
        var percent = HudKit.Label(panel, "Percent", "0%", 48f, HudKit.Ink, centre, new Vector2(0.5f, 0f), new Vector2(0f, 86f), new Vector2(400f, 60f));
        var loader = new SceneObject(ObjectName).AddComponent<EnvironmentSceneLoadManager>(m =>
        {
            m.sceneName = Environments;
            m.Loading = panel;
            m.LoadingSlider = bar;
            m.LoadingText = percent;
            m.HoldWhileLoading = b.Player.GetComponent<RigidBody>();
        });
        var intro = b.Intro;
        if (intro != null) loader.OnEnvironmentReady.Bind(intro, intro.init);
        // The scene is still being built, so its objects are found through its own roots.
        foreach (var root in b.Scene.RootObjects)
        {
            var hudInput = root.GetComponentInChildren<GameplayHudInput>(includeInactive: true);
            if (hudInput != null) hudInput.EnvironmentLoading = panel;
        }
        new SceneObject("PlayerCameraSettings").AddComponent<PlayerCameraSettings>();
        return loader;
    }
}
