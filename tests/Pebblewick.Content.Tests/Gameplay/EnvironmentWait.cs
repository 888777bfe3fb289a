using Pebblewick.Engine.Core;
using Pebblewick.Game.Progression;

namespace Pebblewick.Content.Tests.Gameplay;

/// <summary>Steps a world until the gameplay scene's environment (the City) is in place and the level has started.</summary>
internal static class EnvironmentWait
{
    public static void StepUntilEnvironment(this GameWorld w, float seconds = 5f)
    {
        for (int i = 0; i < (int)(seconds * 60f); i++)
        {
            var loader = EnvironmentSceneLoadManager.Instance;
            if (loader != null && loader.EnvironmentReady) return;
            w.Step(1f / 60f);
        }
        throw new InvalidOperationException("The environment scene did not load.");
    }
}
