using Pebblewick.Engine.Core;
using Pebblewick.Game.Spawning;

namespace Pebblewick.Content.Levels;

/// <summary>
/// Timed waves of a fight: <see cref="Begin"/> releases the first; each next one comes after
/// <see cref="Interval"/> seconds, or as soon as every wave out so far is down, whichever is
/// first; <see cref="OnAllDown"/> fires once every wave has been released and beaten.
/// </summary>
public sealed class WaveSchedule : Behaviour
{
    /// <summary>Each wave's group (switched off until its turn) and its fight.</summary>
    public SceneObject[] Waves = [];
    public SpawnerLocations[] Fights = [];
    public float Interval = 30f;
    public EventHook OnAllDown = new();

    private int _released;
    private float _clock;
    private bool _running, _done;

    /// <summary>Waves released so far.</summary>
    public int Released => _released;

    public void Begin()
    {
        if (_running || _done) return;
        _running = true;
        for (int i = 0; i < Fights.Length; i++) Fights[i].OnDiedAll.Bind(this, WaveDown);
        ReleaseNext();
    }

    protected override void Update()
    {
        if (!_running || _released >= Waves.Length) return;
        _clock += Time.DeltaTime;
        if (_clock >= Interval) ReleaseNext();
    }

    private void ReleaseNext()
    {
        _clock = 0f;
        if (_released < Waves.Length) Waves[_released++].SetActive(true);
    }

    private void WaveDown()
    {
        if (_done) return;
        for (int i = 0; i < _released; i++)
            if (Fights[i].AISpawnList.Count > 0) return;
        if (_released < Waves.Length)
        {
            ReleaseNext();
            return;
        }
        _done = true;
        _running = false;
        OnAllDown.Invoke();
    }
}
