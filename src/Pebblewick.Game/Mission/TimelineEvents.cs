using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Mission;

/// <summary>
/// The start and end steps of a cutscene, run when this component is switched on and off
/// (the cutscene's timeline keeps its object active while it plays).
/// </summary>
public class TimelineEvents : Behaviour
{
    /// <summary>The object holding the cutscene's cameras.</summary>
    public SceneObject? Cameras;
    /// <summary>Characters handed to the timeline for the cutscene and taken back after it.</summary>
    public TimelineHandler[] OtherCharacters = Array.Empty<TimelineHandler>();
    public EventHook OnTimelineStart = new();
    public EventHook OnTimelineEnd = new();

    protected override void OnEnable()
    {
        Cameras?.SetActive(true);
        SetControlsInteractable(false);
        HandOver(true);
        TimelineManager.Instance?.isTimeLine(true);
        OnTimelineStart.Invoke();
    }

    protected override void OnDisable()
    {
        if (Cameras != null && !Cameras.IsDestroyed) Cameras.SetActive(false);
        SetControlsInteractable(true);
        HandOver(false);
        var manager = TimelineManager.Instance;
        manager?.SkipButtonHandler(false);
        manager?.isTimeLine(false);
        OnTimelineEnd.Invoke();
        CameraManager.Instance?.CameraResetBack();
    }

    private void HandOver(bool on)
    {
        for (int i = 0; i < OtherCharacters.Length; i++)
        {
            var c = OtherCharacters[i];
            if (c != null && !c.IsDestroyed) c.IsTimeLine(on);
        }
    }

    private static void SetControlsInteractable(bool value)
    {
        var group = UIManager.Instance?.ControlsGroup;
        if (group != null) group.Interactable = value;
    }
}
