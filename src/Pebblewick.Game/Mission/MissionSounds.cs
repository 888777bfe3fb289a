using Pebblewick.Game.Progression;

namespace Pebblewick.Game.Mission;

/// <summary>The mission flow's sound effects on the current music manager; without one they are silent.</summary>
internal static class MissionSounds
{
    public static void Click() => MusicManager.TryPlayClick();

    public static void Complete() => MusicManager.TryPlayComplete();

    public static void Failed() => MusicManager.TryPlayFailed();
}
