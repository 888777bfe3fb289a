using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Cutscenes;

/// <summary>
/// The gameplay scene without levels, playing the three cutscenes in turn ("--scene
/// CutsceneTest"; "--level n" starts with cutscene n: 0 the robot's arrival, 1 the convoy,
/// 2 the finale).
/// </summary>
public static class CutsceneTestScene
{
    public const string Name = "CutsceneTest";
    public const string ReelName = "Cutscene reel";

    public static void Register(SceneManager scenes)
        => scenes.Register(GameplayScene.Recipe(Name, levels: false).Step("cutscenes", Build));

    /// <summary>The three cutscenes, in reel order.</summary>
    public static CutsceneStage[] BuildCutscenes(GameplayBuild b) =>
    [
        RobotArrivalCutscene.Build(b),
        ConvoyCutscene.Build(b),
        FinaleCutscene.Build(b),
    ];

    private static void Build(GameplayBuild b)
    {
        var stages = BuildCutscenes(b);
        var controllers = new TimelineController[stages.Length];
        for (int i = 0; i < stages.Length; i++) controllers[i] = stages[i].Controller;
        int first = b.Launch?.TakeLevel() ?? 0;
        new SceneObject(ReelName).AddComponent<CutsceneReel>(r =>
        {
            r.Cutscenes = controllers;
            r.StartIndex = first;
        });
    }
}
