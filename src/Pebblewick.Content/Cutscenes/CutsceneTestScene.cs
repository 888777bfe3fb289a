using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Cutscenes;

/// <summary>
/// The gameplay scene without levels, playing the three cutscenes in turn: "--scene
/// CutsceneTest" starts with the robot's arrival, "CutsceneConvoy" with the convoy and
/// "CutsceneFinale" with the finale.
/// </summary>
public static class CutsceneTestScene
{
    public const string Name = "CutsceneTest";
    public const string ReelName = "Cutscene reel";

    /// <summary>The viewing scenes by the cutscene they start with.</summary>
    public static readonly string[] Names = [Name, "CutsceneConvoy", "CutsceneFinale"];

    public static void Register(SceneManager scenes)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            int first = i;
            scenes.Register(GameplayScene.Recipe(Names[i], levels: false).Step("cutscenes", b => Build(b, first)));
        }
    }

    /// <summary>The three cutscenes, in reel order.</summary>
    public static CutsceneStage[] BuildCutscenes(GameplayBuild b) =>
    [
        RobotArrivalCutscene.Build(b),
        ConvoyCutscene.Build(b),
        FinaleCutscene.Build(b),
    ];

    private static void Build(GameplayBuild b, int first)
    {
        var stages = BuildCutscenes(b);
        var controllers = new TimelineController[stages.Length];
        for (int i = 0; i < stages.Length; i++) controllers[i] = stages[i].Controller;
        new SceneObject(ReelName).AddComponent<CutsceneReel>(r =>
        {
            r.Cutscenes = controllers;
            r.StartIndex = first;
        });
    }
}
