/*
 * Turns main-menu presses into a scene load, a link opening or a volume change. Play goes through
 * the stored Loading screen, which ignores presses while a load runs. The link operations take
 * their address from the world's ProductLinks service and share OpenLink, which hands it to the
 * ILinkOpener only after ProductLinks.Checked accepts it.
 */
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Progression;

/// <summary>The main menu's button operations: play, the product's web pages, and sound on or off for this run only.</summary>
public class UiAll : Behaviour
{
    public const string LevelSelectionSceneName = "LevelSelection";
    public const string RateUsLog = "Rate Us";
    public const string PrivacyPolicyLog = "Privacy Policy";
    public const string MoreGamesLog = "More Games";

    public void playBtn()
    {
        var loading = Loading.Instance;
        if (loading == null) World.Log.Warning("No loading screen in this scene; the level selection cannot open.", SceneObject);
        else loading.LoadingScreen(LevelSelectionSceneName);
    }

    public void RateUs()
    {
        OpenLink(Links?.StorePage);
        // Logged even when the link was refused or no opener exists.
        World.Log.Info(RateUsLog, SceneObject);
    }

    public void PrivacyPolicy()
    {
        OpenLink(Links?.PrivacyPolicy);
        World.Log.Info(PrivacyPolicyLog, SceneObject);
    }

    public void MoreGames()
    {
        OpenLink(Links?.PublisherPage);
        World.Log.Info(MoreGamesLog, SceneObject);
    }

    /// <summary>
    /// Leaves Prefs untouched, so Volume.Start puts the saved switch back when it next runs.
    /// </summary>
    public void VolumeOn() => AudioSettings.Volume = 1f;

    public void VolumeOff() => AudioSettings.Volume = 0f;

    private ProductLinks? Links => World.GetService<ProductLinks>();

    private void OpenLink(string? address)
    {
        // Without a ProductLinks service the address is null, which Checked rejects like a
        // malformed one.
        var uri = ProductLinks.Checked(address);
        if (uri == null)
        {
            World.Log.Warning($"Link refused: '{address}' is not an https address.", SceneObject);
            return;
        }
        var opener = World.GetService<ILinkOpener>();
        if (opener == null) World.Log.Warning($"No way to open links here; not opening {uri.AbsoluteUri}.", SceneObject);
        else opener.Open(uri);
    }
}
