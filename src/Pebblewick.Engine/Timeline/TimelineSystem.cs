using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Timeline;

/// <summary>
/// Advances every enabled <see cref="TimelinePlayer"/> once a frame, after updates and
/// routines and before animation, so what a timeline sets (controller states, poses, the
/// live camera) is taken up by animation and the camera brain in the same frame.
/// </summary>
public sealed class TimelineSystem : WorldSystem
{
    private readonly List<TimelinePlayer?> _players = new();
    private bool _holes;

    /// <summary>Before the animation system in the after-routines phase.</summary>
    public override int Order => SystemOrder.Timeline;

    internal void Register(TimelinePlayer player) => _players.Add(player);

    internal void Unregister(TimelinePlayer player)
    {
        int i = _players.IndexOf(player);
        if (i < 0) return;
        _players[i] = null;
        _holes = true;
    }

    protected internal override void AfterRoutines()
    {
        var clock = World.Clock;
        // Players switched on during the pass start next frame.
        int n = _players.Count;
        for (int i = 0; i < n; i++)
        {
            var p = _players[i];
            if (p == null) continue;
            try
            {
                p.Tick(p.UpdateMode == TimelineUpdateMode.UnscaledGameTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
            }
            catch (Exception e)
            {
                World.Log.Error($"Timeline player '{p.Name}' failed: {e.Message}", p.SceneObject);
            }
        }
        if (_holes)
        {
            _players.RemoveAll(static p => p == null);
            _holes = false;
        }
    }
}
