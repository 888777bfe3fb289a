using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Game.Core;

/// <summary>A trigger volume whose lookers turn to face whoever of a listed tag arrives, then fire a hook.</summary>
public class LookAtTrigger : Behaviour
{
    /// <summary>Turn rate factor per second of the slerp toward the arrival; at 10 ms frames or longer the turn is complete.</summary>
    private const float TurnRate = 100f;

    public List<string> TriggerTags = new() { Tags.Player };
    public List<Transform> Looker = new();
    public EventHook OnTriggerEnterEvent = new();
    public EventHook OnTriggerExitEvent = new();

    protected override void OnTriggerEnter(Collider other)
    {
        for (int i = 0; i < TriggerTags.Count; i++)
        {
            if (!TagFilter.Matches(other, TriggerTags[i])) continue;
            for (int j = 0; j < Looker.Count; j++) LookAt(other.Transform, Looker[j]);
            OnTriggerEnterEvent.Invoke();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        for (int i = 0; i < TriggerTags.Count; i++)
            if (TagFilter.Matches(other, TriggerTags[i])) OnTriggerExitEvent.Invoke();
    }

    /// <summary>
    /// Turns <paramref name="looker"/> toward the heading from this volume (not from the looker)
    /// to <paramref name="t"/>, starting from the volume's own rotation.
    /// </summary>
    public void LookAt(Transform? t, Transform? looker)
    {
        if (t == null || looker == null || t.SceneObject.IsDestroyed || looker.SceneObject.IsDestroyed) return;
        var target = CustomMethodes.HeadingLook(t.Position - Transform.Position);
        float k = Mathx.Clamp01(Time.DeltaTime * TurnRate);
        looker.Rotation = System.Numerics.Quaternion.Slerp(Transform.Rotation, target, k);
    }
}
