namespace Pebblewick.Game.Mission;

/// <summary>The mission flow's sound effects, played on the current music manager if there is one.</summary>
internal static class MissionSounds
{
    public static void Click() { }

    public static void Complete() { }

    public static void Failed() { }
}
