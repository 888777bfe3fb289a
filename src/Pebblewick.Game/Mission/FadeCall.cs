using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Mission;

/// <summary>A screen fade that scene data starts from a hook, with its own mode, speed and wait.</summary>
public class FadeCall : Behaviour
{
    public FadingMode Mode = FadingMode.FadeOut;
    /// <summary>Alpha per second.</summary>
    public float Speed = 1f;
    /// <summary>Seconds the cover holds its starting alpha before fading.</summary>
    public float wait = 1f;

    public void Fade() => Fading.Instance?.DoFading(Mode, Speed, wait);
}
