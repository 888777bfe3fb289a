using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;

namespace Pebblewick.Game.Mission;

/// <summary>
/// Shows the panel and HUD buttons only while what they do can happen: the main-menu buttons
/// while the build has a main-menu scene, Skip while a mission runs (not in free roam). A
/// button that could only log a line is not offered; it appears as soon as it would work.
/// </summary>
public class ButtonAvailability : Behaviour
{
    public Button[] MainMenuButtons = [];
    public Button? SkipButton;

    protected override void Update()
    {
        bool menu = World.Scenes.Exists(UIManager.MainMenuSceneName);
        for (int i = 0; i < MainMenuButtons.Length; i++) Show(MainMenuButtons[i], menu);
        var current = ActivityManager.Instance?.CurrentActivity;
        Show(SkipButton, current != null && !current.IsDestroyed);
    }

    private static void Show(Button? button, bool shown)
    {
        if (button == null || button.IsDestroyed || button.SceneObject.ActiveSelf == shown) return;
        button.SceneObject.SetActive(shown);
    }
}
