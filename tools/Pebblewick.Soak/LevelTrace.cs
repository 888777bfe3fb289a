using System.Globalization;
using Pebblewick.Game.Core;

namespace Pebblewick.Soak;

/// <summary>
/// One level played by the bot for a stretch of game time, as a list of game events: the log
/// lines and, once a second, where the player and the camera are. The same seed must give the
/// same list, run after run and process after process.
/// </summary>
public static class LevelTrace
{
    public static List<string> Run(int level, int seed, float seconds)
    {
        using var game = new HeadlessGame(seed, level);
        game.StartGameplay();
        int frames = (int)MathF.Round(seconds / HeadlessGame.FrameSeconds);
        int perSecond = (int)MathF.Round(1f / HeadlessGame.FrameSeconds);
        for (int i = 1; i <= frames; i++)
        {
            game.Step();
            if (i % perSecond != 0) continue;
            var player = GameManager.Instance?.Player;
            if (player == null) { game.Events.Note($"{i} no player"); continue; }
            var p = player.Transform.Position;
            game.Events.Note(string.Create(CultureInfo.InvariantCulture, $"{i} player {p.X:F3} {p.Y:F3} {p.Z:F3}"));
        }
        return [.. game.Events.Lines];
    }
}
