using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Cutscenes;

/// <summary>Fades the letterbox bars in while a cutscene plays and out after it.</summary>
public sealed class CutsceneBars : Behaviour
{
    public CanvasGroup? Bars;
    /// <summary>Alpha per second.</summary>
    public float Speed = 3f;

    protected override void Update()
    {
        if (Bars == null) return;
        bool on = TimelineManager.Instance is { IsTimelinePlaying: true };
        Bars.Alpha = Mathx.MoveTowards(Bars.Alpha, on ? 1f : 0f, Speed * Time.UnscaledDeltaTime);
    }
}
