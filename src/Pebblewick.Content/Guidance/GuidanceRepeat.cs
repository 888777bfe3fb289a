using Pebblewick.Engine.Core;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Guidance;

/// <summary>Asks for the guidance line every frame after a first delay; the path manager draws it whenever the previous one has faded.</summary>
public sealed class GuidanceRepeat : Behaviour
{
    /// <summary>Seconds after the start (the load fade clears first).</summary>
    public float FirstDelaySeconds = 1.5f;

    private float _elapsed;

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        if (_elapsed >= FirstDelaySeconds) PathManager.Instance?.FindPath();
    }
}
