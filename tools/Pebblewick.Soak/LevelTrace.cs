using System.Globalization;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Core;

namespace Pebblewick.Soak;

/// <summary>
/// One level played by the bot for a stretch of game time, as a list of game events: the log
/// lines and, once a second, where the player is and every object's place folded into one number. The same seed must give the
/// same list, run after run and process after process.
/// </summary>
public static class LevelTrace
{
    /// <summary>Every object's place folded into one number: any object that moves differently changes it.</summary>
    public static double WorldState(GameWorld world)
    {
        double sum = 0;
        int n = 0;
        void Walk(Transform t)
        {
            var q = t.Position;
            n++;
            sum += (q.X * 1.0 + q.Y * 3.0 + q.Z * 7.0) * (1 + n % 13);
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        foreach (var scene in world.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects) Walk(root.Transform);
        return sum;
    }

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
            game.Events.Note(string.Create(CultureInfo.InvariantCulture, $"{i} player {p.X:F3} {p.Y:F3} {p.Z:F3} world {WorldState(game.World):F3}"));
        }
        return [.. game.Events.Lines];
    }
}
