using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Tweens;

/// <summary>Steps the playing tweens once a frame, after the late updates and before UI layout.</summary>
public sealed class TweenSystem : WorldSystem
{
    private readonly List<Tween> _playing = new();
    private readonly List<Tween> _stepping = new();

    public override int Order => SystemOrder.Tweens;

    internal void Add(Tween t)
    {
        if (!_playing.Contains(t)) _playing.Add(t);
    }

    internal void Remove(Tween t) => _playing.Remove(t);

    protected internal override void LateEffects()
    {
        if (_playing.Count == 0) return;
        var clock = World.Clock;
        // A completion callback may restart or stop other tweens; step a copy of the list.
        _stepping.Clear();
        _stepping.AddRange(_playing);
        for (int i = 0; i < _stepping.Count; i++)
        {
            var t = _stepping[i];
            if (!_playing.Contains(t)) continue;
            bool keep;
            try { keep = t.Advance(clock.DeltaTime, clock.UnscaledDeltaTime); }
            catch (Exception e)
            {
                World.Log.Error($"Tween '{t.Id}' on '{t.Name}' threw {e.GetType().Name}: {e.Message}", t.SceneObject);
                keep = false;
            }
            if (!keep && !t.IsPlaying) _playing.Remove(t);
        }
        // The copy must not keep finished tweens (and the objects they move) alive until the next pass.
        _stepping.Clear();
    }
}
