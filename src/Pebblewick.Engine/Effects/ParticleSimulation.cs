/*
 * Keeps a list of particle systems that need stepping: they join through Add when they play or
 * emit, and LateEffects drops one once its Simulate returns false or throws.
 */
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Effects;

/// <summary>Steps the particle systems that are playing or have live particles, after the cameras move.</summary>
public sealed class ParticleSimulation : WorldSystem
{
    private readonly List<ParticleSystem> _active = new();
    private int _systemCounter;

    public override int Order => SystemOrder.Particles;

    /// <summary>
    /// Drawn when a system without a fixed RandomSeed first seeds itself, so changing that order
    /// changes its random draws.
    /// </summary>
    internal int NextSystemIndex() => ++_systemCounter;

    internal void Add(ParticleSystem p)
    {
        if (!_active.Contains(p)) _active.Add(p);
    }

    internal void Remove(ParticleSystem p) => _active.Remove(p);

    protected internal override void LateEffects()
    {
        var clock = World.Clock;
        // Runs backwards so that RemoveAt shifts only entries already stepped.
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var p = _active[i];
            bool keep;
            try { keep = p.Simulate(clock.DeltaTime, clock.UnscaledDeltaTime); }
            catch (Exception e)
            {
                World.Log.Error($"Particles on '{p.Name}' failed: {e.Message}", p.SceneObject);
                keep = false;
            }
            if (!keep && i < _active.Count && _active[i] == p) _active.RemoveAt(i);
        }
    }
}
