using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Progression;

/// <summary>The splash: after a wait it opens the main menu, keeping the front end's sound object playing across the change.</summary>
public class Splash : Behaviour
{
    public const string MainMenuSceneName = "MainMenu";
    /// <summary>Seconds of game time before the main menu.</summary>
    public float WaitSeconds = 8f;

    public SceneObject? sound;

    protected override void Start() => Invoke(Next, WaitSeconds);

    public void Next()
    {
        CancelInvoke();
        if (sound != null && !sound.IsDestroyed) SceneObject.KeepAcrossScenes(sound);
        World.Scenes.LoadScene(MainMenuSceneName);
    }
}
