using System.Collections;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Cutscenes;

/// <summary>
/// Plays a scene's cutscenes one after another for viewing, starting with a chosen one, with a
/// pause between them; before each it clears the stage of the other cutscenes' cast.
/// </summary>
public sealed class CutsceneReel : Behaviour
{
    public TimelineController[] Cutscenes = Array.Empty<TimelineController>();
    public int StartIndex;
    /// <summary>Seconds before the first cutscene (the screen fades in from the load first).</summary>
    public float FirstDelaySeconds = 2.5f;
    /// <summary>Seconds of gameplay between two cutscenes.</summary>
    public float GapSeconds = 3f;

    /// <summary>The cutscene playing or played last.</summary>
    public int Current { get; private set; } = -1;

    protected override void Start()
    {
        if (Cutscenes.Length > 0) StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        yield return new WaitForSeconds(FirstDelaySeconds);
        int i = Math.Clamp(StartIndex, 0, Cutscenes.Length - 1);
        while (true)
        {
            ClearStage(i);
            Current = i;
            Cutscenes[i].Play();
            var manager = TimelineManager.Instance;
            if (manager == null) yield break;
            yield return new WaitUntil(() => manager.IsTimelinePlaying);
            yield return new WaitWhile(() => manager.IsTimelinePlaying);
            yield return new WaitForSeconds(GapSeconds);
            i = (i + 1) % Cutscenes.Length;
        }
    }

    private void ClearStage(int playing)
    {
        for (int c = 0; c < Cutscenes.Length; c++)
        {
            if (c == playing) continue;
            var events = Cutscenes[c].GetComponentInChildren<TimelineEvents>(includeInactive: true);
            if (events == null) continue;
            foreach (var h in events.OtherCharacters)
                if (h.IsAlive()) h.SceneObject.SetActive(false);
        }
    }
}
