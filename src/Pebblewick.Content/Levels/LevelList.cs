using Pebblewick.Content.Gameplay;
using Pebblewick.Content.Story;
using Pebblewick.Game.Mission;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Content.Levels;

/// <summary>The built levels in play order, two chapters of five; each is its plan and its recipe.</summary>
public static class LevelList
{
    public const int PerChapter = 5;

    private static readonly (GameplayLevels.Plan Plan, Action<LevelKit> Build)[] s_levels =
    [
        (Level0PlazaBeacon.Plan, Level0PlazaBeacon.Build),
        (Level1ParkGate.Plan, Level1ParkGate.Build),
        (Level2ShieldBreaker.Plan, Level2ShieldBreaker.Build),
        (Level3ConvoyBreak.Plan, Level3ConvoyBreak.Build),
        (Level4Rooftops.Plan, Level4Rooftops.Build),
        (Level5HoldThePlaza.Plan, Level5HoldThePlaza.Build),
        (Level6Crossfire.Plan, Level6Crossfire.Build),
        (Level7Escort.Plan, Level7Escort.Build),
        (Level8JunctionAmbush.Plan, Level8JunctionAmbush.Build),
        (Level9Finale.Plan, Level9Finale.Build),
    ];

    public static GameplayLevels.Plan[] Plans { get; } = Array.ConvertAll(s_levels, l => l.Plan);

    /// <summary>The chapter (from 1) a level belongs to.</summary>
    public static int Chapter(int level) => level / PerChapter + 1;

    /// <summary>Every level's object under <paramref name="root"/>, each switched off until the activity manager starts it.</summary>
    public static ActivityData[] Build(GameplayBuild b, StoryUi.Parts story, Transform root, out Game.Mission.Intro.SceneManager? intro)
    {
        var entries = new ActivityData[s_levels.Length];
        for (int i = 0; i < s_levels.Length; i++)
        {
            var kit = new LevelKit(b, story, s_levels[i].Plan, root);
            s_levels[i].Build(kit);
            entries[i] = new ActivityData(s_levels[i].Plan.LevelIndex, kit.Activity);
        }
        intro = story.Intro;
        return entries;
    }
}
