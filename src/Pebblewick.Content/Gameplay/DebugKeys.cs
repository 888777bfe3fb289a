/*
 * Finds the robot controller once at start, then polls the keyboard every frame; without a
 * controller only the shake key still acts, and without a camera manager that press is dropped.
 */
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Game.Mission;
using Pebblewick.Game.Player;

namespace Pebblewick.Content.Gameplay;

/// <summary>Development keys on the player: F toggles flight, G shakes the camera.</summary>
public sealed class DebugKeys : Behaviour
{
    private RobotCharacterController? _controller;

    protected override void Start() => _controller = GetComponent<RobotCharacterController>();

    protected override void Update()
    {
        if (_controller != null && Input.GetKeyDown(KeyCode.F)) _controller.Fly = !_controller.Fly;
        if (Input.GetKeyDown(KeyCode.G)) CameraManager.Instance?.Shake();
    }
}
