using System.Numerics;
using Pebblewick.Content.City;
using Pebblewick.Content.Gameplay;
using Pebblewick.Content.Story;

namespace Pebblewick.Content.Levels;

/// <summary>
/// Level 0, "Plaza Beacon": the intro presents the robot, the commander briefs it and the
/// engineer sends it off; the focus shot shows the beacon and the guidance line leads up the
/// street to the plaza; at the beacon three roaming soldiers come out from round the column
/// to stop it; the action button at the beacon lights it.
/// </summary>
public static class Level0PlazaBeacon
{
    private static CityLayout L => CityScene.Layout;
    private static float PlazaZ => (L.Block(2, 2).Min.Y + L.Block(2, 2).Max.Y) / 2f;

    public static readonly GameplayLevels.Plan Plan = new(0, "Plaza Beacon",
        GameplayScene.StartPosition, 0f,
        new Vector3(GameplayScene.StartPosition.X, 0f, PlazaZ), new Vector3(14f, 3f, 14f),
        new Vector3(GameplayScene.StartPosition.X + 4f, 6f, PlazaZ - 30f), GameplayLevels.LandmarkBeacon, 0f, 150);

    public static void Build(LevelKit k)
    {
        var target = k.ActionTarget();
        var focus = k.FocusShot(null);
        // Start, intro, briefing, send-off, focus shot, task and prompts: the story's script.
        LevelZeroStory.Build(k.Story, k.Level, k.Activity, focus, target.Trigger, target.Button);

        // At the beacon the plaza's guard comes out from round the column to stop the robot
        // lighting it. The button does not wait for them yet: it will once the player's gun is in
        // (the button shown by the fight's OnDiedAll rather than by arriving).
        var guard = k.Group("Plaza guard", target.Trigger.OnTriggerEnterEvent);
        var fight = k.Fight(guard, "Plaza fight");
        var plaza = (L.Block(2, 2).Min + L.Block(2, 2).Max) / 2f;
        LevelKit.Roamers(guard, fight, new Vector3(plaza.X, CityLayout.KerbHeight, plaza.Y + 8f), 3, 5f);
    }
}
