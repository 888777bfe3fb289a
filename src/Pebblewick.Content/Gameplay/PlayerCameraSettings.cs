/*
 * Polls the settings version in LateUpdate and, when it moves, compares each value with the last
 * one applied, so an unrelated settings change does not rewrite the cameras.
 */
using Pebblewick.Content.FrontEnd;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;

namespace Pebblewick.Content.Gameplay;

/// <summary>Puts the player's field of view and camera-shake choice on the gameplay cameras, and again whenever the settings change.</summary>
public sealed class PlayerCameraSettings : Behaviour
{
    private IGameSettings? _settings;
    /// <summary>
    /// NaN differs from every number, so the first pass writes the field of view.
    /// </summary>
    private float _fov = float.NaN;
    /// <summary>
    /// Neither 0 nor 1, so the first pass also sets the shake.
    /// </summary>
    private int _shake = -1;

    protected override void Start() => _settings = World.GetService<IGameSettings>();

    protected override void LateUpdate()
    {
        if (_settings == null || _settings.Version == _version) return;
        _version = _settings.Version;
        var v = _settings.Current;
        if (v.FieldOfView != _fov)
        {
            _fov = v.FieldOfView;
            foreach (var orbit in World.FindAll<OrbitCamera>()) orbit.FieldOfView = _fov;
        }
        int shake = v.CameraShake ? 1 : 0;
        if (shake != _shake)
        {
            _shake = shake;
            World.GetSystem<CameraSystem>().ShakeEnabled = v.CameraShake;
        }
    }

    private int _version = -1;
}
