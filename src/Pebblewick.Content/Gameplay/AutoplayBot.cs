using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;

namespace Pebblewick.Content.Gameplay;

/// <summary>
/// Plays the game through the same controls a player uses: a scripted input source fed from
/// a small plan of moves. Used by the host's autoplay option and by playthrough tests.
/// </summary>
public static class AutoplayBot
{
    /// <summary>Walks up the street, breaks into a run, jumps, turns, looks around and takes a short flight.</summary>
    public static ScriptedInputSource Attach(GameWorld world)
    {
        var s = ScriptedInputSource.AttachTo(world);
        s.AxisFor(InputNames.Vertical, 1f, 0.5f, 12f)
         .TapButtonAt(2.5f, InputNames.Run)
         .TapButtonAt(4.0f, InputNames.Jump)
         .AxisFor(InputNames.Horizontal, 0.3f, 6f, 0.8f)
         .AxisFor(InputNames.Horizontal, -0.3f, 8f, 0.8f)
         .TapKeyAt(6.5f, KeyCode.F)
         .TapKeyAt(9.0f, KeyCode.F)
         .TapButtonAt(11f, InputNames.Jump);
        for (int i = 0; i < 20; i++) s.AxisDeltaAt(1f + i * 0.05f, InputNames.MouseY, 0.02f);
        return s;
    }
}
