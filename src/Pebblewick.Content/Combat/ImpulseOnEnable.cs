using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;

namespace Pebblewick.Content.Combat;

/// <summary>Shakes the camera each time its object comes on (an explosion).</summary>
public sealed class ImpulseOnEnable : Behaviour
{
    public ImpulseSource? Source;

    protected override void OnEnable() => Source?.GenerateImpulse();
}
