using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Core;

/// <summary>Turns named animation events (clip events carrying a string) into hooks.</summary>
public class AnimationEventTriggers : Behaviour
{
    public AnimationEvents[] AnimationCallBacks = [];

    /// <summary>Fires the first entry named exactly <paramref name="str"/>; later entries of that name never fire.</summary>
    public void EventTrigger(string str)
    {
        var entries = AnimationCallBacks;
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            if (e == null || !string.Equals(e.EventCallBack, str, StringComparison.Ordinal)) continue;
            e.OnEventCallBack.Invoke();
            return;
        }
    }
}
