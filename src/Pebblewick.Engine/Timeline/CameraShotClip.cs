using Pebblewick.Engine.Cameras;

namespace Pebblewick.Engine.Timeline;

/// <summary>A shot of a <see cref="CameraTrack"/>: the virtual camera shown while the clip plays.</summary>
public sealed class CameraShotClip : ClipAsset
{
    public VirtualCamera? Camera;
}
