using Pebblewick.Engine.Core;
using Pebblewick.Game.Progression;

namespace Pebblewick.Content.FrontEnd;

/// <summary>
/// Keeps the buttons of levels this build does not have locked whatever "UnlockLevel" says,
/// so no button leads into a City without a mission. Runs after the selection's own unlock.
/// </summary>
public sealed class UnbuiltLevels : Behaviour
{
    public LevelSelection? Selection;
    /// <summary>Levels from this index on are not built.</summary>
    public int BuiltCount;

    protected override void OnEnable()
    {
        if (Selection == null) return;
        var buttons = Selection.levelButttons;
        for (int i = Math.Max(0, BuiltCount); i < buttons.Length; i++) buttons[i].Interactable = false;
    }
}
