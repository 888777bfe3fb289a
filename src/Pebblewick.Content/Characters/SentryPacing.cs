using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Player;

namespace Pebblewick.Content.Characters;

/// <summary>
/// Walks a humanoid up and down between two points with a pause at each end, through its
/// controller's <see cref="CharacterController.Move"/>, for characters that stand guard.
/// </summary>
public sealed class SentryPacing : Behaviour
{
    public Vector3 PointA;
    public Vector3 PointB;
    /// <summary>Move amount handed to the controller: 0.5 walks, 1 runs.</summary>
    public float Pace = 0.5f;
    /// <summary>Seconds spent at each end before turning back.</summary>
    public float PauseSeconds = 2.5f;
    /// <summary>Distance at which a point counts as reached, units.</summary>
    public float ArriveDistance = 0.6f;
    private CharacterController? _controller;
    private bool _towardB = true;
    private float _pauseLeft;

    protected override void Start() => _controller = GetComponent<CharacterController>();

    protected override void FixedUpdate()
    {
        if (_controller == null) return;
        var target = _towardB ? PointB : PointA;
        var d = target - Transform.Position;
        d.Y = 0f;
        if (_pauseLeft > 0f)
        {
            _pauseLeft -= Time.DeltaTime;
            _controller.Move(Vector3.Zero, false);
            return;
        }
        if (d.Length() < ArriveDistance)
        {
            _towardB = !_towardB;
            _pauseLeft = PauseSeconds;
            _controller.Move(Vector3.Zero, false);
            return;
        }
        _controller.Move(Vector3.Normalize(d) * Pace, false);
    }
}
