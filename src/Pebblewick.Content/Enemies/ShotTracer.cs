using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Rendering;

namespace Pebblewick.Content.Enemies;

/// <summary>
/// The glowing streak of one rifle shot, flying from the muzzle to where the shot goes. One
/// per soldier, reused for every shot, so firing makes no objects.
/// </summary>
public sealed class ShotTracer : Behaviour
{
    /// <summary>Flight speed, m/s: slow enough to follow with the eye.</summary>
    public float Speed = 45f;
    private MeshRenderer? _renderer;
    private Vector3 _from, _to;
    private float _time, _duration;

    public bool Flying { get; private set; }

    public Vector3 End => _to;

    protected override void Awake()
    {
        _renderer = GetComponent<MeshRenderer>();
        if (_renderer != null) _renderer.Enabled = false;
    }

    public void Fire(Vector3 from, Vector3 to)
    {
        _from = from;
        _to = to;
        _time = 0f;
        _duration = MathF.Max(Vector3.Distance(from, to) / MathF.Max(Speed, 1f), 0.02f);
        Transform.SetPositionAndRotation(from, Mathx.LookRotation(to - from, Vector3.UnitY));
        Flying = true;
        if (_renderer != null) _renderer.Enabled = true;
    }

    protected override void Update()
    {
        if (!Flying) return;
        _time += Time.DeltaTime;
        if (_time >= _duration)
        {
            Flying = false;
            if (_renderer != null) _renderer.Enabled = false;
            return;
        }
        Transform.Position = Vector3.Lerp(_from, _to, _time / _duration);
    }
}
