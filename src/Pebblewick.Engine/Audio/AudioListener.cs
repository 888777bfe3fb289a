using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Audio;

/// <summary>The ears of the scene, usually on the camera: 3D sounds fall off and pan relative to it.</summary>
public sealed class AudioListener : Behaviour
{
    protected internal override void OnEnable() => World.GetSystem<AudioSystem>().AddListener(this);

    protected internal override void OnDisable() => World.GetSystem<AudioSystem>().RemoveListener(this);
}
