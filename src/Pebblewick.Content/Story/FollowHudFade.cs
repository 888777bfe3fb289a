using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Story;

/// <summary>Fades a story control (the info button) with the HUD's indicators, so it goes when the game takes over.</summary>
public sealed class FollowHudFade : Behaviour
{
    public CanvasGroup? Group;

    protected override void Update()
    {
        var hud = UIManager.Instance?.HUDIndicatorGroup;
        if (Group == null || hud == null) return;
        Group.Alpha = hud.Alpha;
        Group.Interactable = hud.Alpha > 0.5f;
    }
}
