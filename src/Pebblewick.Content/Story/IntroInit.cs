using Pebblewick.Engine.Core;
using Pebblewick.Game.Core;
using IntroSceneManager = Pebblewick.Game.Mission.Intro.SceneManager;

namespace Pebblewick.Content.Story;

/// <summary>Joins the intro's init to the scene's init broadcast when the scene wakes.</summary>
public sealed class IntroInit : Behaviour
{
    public IntroSceneManager? Intro;

    protected override void Awake()
    {
        if (Intro != null) GameManager.JoinInitBroadcast(Intro.init);
    }
}
