using System.Collections;
using System.Globalization;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;

namespace Pebblewick.Game.Core;

/// <summary>
/// Fires its hook after a countdown started from another hook. With a label, the label shows the
/// seconds left as a whole number while it counts; the countdown runs in game time, so it
/// halts while the game is paused.
/// </summary>
public class DelayTriggerEvent : Behaviour
{
    public EventHook Events = new();
    public Text? TimerText;

    public void TriggerEvent(float time) => StartRoutine(TimerText == null ? Wait(time) : Countdown(time));

    private IEnumerator Wait(float time)
    {
        yield return WaitForSeconds.Of(time);
        Events.Invoke();
    }

    private IEnumerator Countdown(float time)
    {
        var label = TimerText!;
        float counter = time;
        int shown = int.MinValue;
        while (MathF.Abs(counter) > 1e-6f)
        {
            label.SceneObject.SetActive(true);
            counter = Mathx.MoveTowards(counter, 0f, Time.DeltaTime);
            // Rounded as "F0" formats (halves to even); the text is rebuilt only when the number changes.
            int whole = (int)MathF.Round(counter, MidpointRounding.ToEven);
            if (whole != shown)
            {
                shown = whole;
                label.Value = whole.ToString(CultureInfo.InvariantCulture);
            }
            yield return null;
        }
        label.SceneObject.SetActive(false);
        Events.Invoke();
    }
}
