namespace Pebblewick.Engine.Animation;

// Clip events: gathered over the time each state played, then sent to the object's receivers.
public sealed partial class AnimationController
{
    private void CollectEvents(ControllerState s, float from, float to, float weight, bool fresh)
    {
        if (weight <= 0f || to <= from) return;
        // An event is due once playback reaches its time; a just-entered state also owns its start.
        const float Tolerance = 1e-5f;
        from = fresh ? from - Tolerance : from + Tolerance;
        to += Tolerance;
        switch (s.Motion)
        {
            case AnimationClip clip: CollectClipEvents(clip, from, to); break;
            case BlendTree tree when tree.Count > 0:
                Span<float> w = stackalloc float[tree.Count];
                TreeWeights(s, tree, w);
                for (int i = 0; i < tree.Count; i++)
                    if (w[i] > 0f) CollectClipEvents(tree.Clip(i), from, to);
                break;
        }
    }

    /// <summary>Events whose time lies in [from, to) of normalised time; once per loop for looping clips.</summary>
    private void CollectClipEvents(AnimationClip clip, float from, float to)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            float e = events[i].Time / clip.Length;
            if (!clip.Loop)
            {
                if (e >= from && e < to) _events.Add(new PendingEvent(clip, i));
                continue;
            }
            // A very long step crosses several loops; a few repeats are enough. Loops start at 0, so an
            // event at the very end (e = 1) belongs to the end of the first loop, not to its start.
            float k = MathF.Max(0f, MathF.Ceiling(from - e));
            for (int n = 0; n < 4 && k + e < to; n++, k++) _events.Add(new PendingEvent(clip, i));
        }
    }

    private void DispatchEvents()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var pending = _events[i];
            var ev = pending.Clip.Events[pending.Index];
            bool received = false;
            var components = SceneObject.Components;
            for (int c = 0; c < components.Count; c++)
            {
                var comp = components[c];
                if (comp.Destroyed) continue;
                var call = AnimationEventReceivers.For(comp.GetType(), ev.FunctionName);
                if (call == null) continue;
                received = true;
                try { call(comp, ev.StringParameter); }
                catch (Exception e) { World.ReportException(comp, $"Animation event {ev.FunctionName}", e); }
            }
            if (!received) WarnOnce(ev.FunctionName, $"Animation event '{ev.FunctionName}' of clip '{pending.Clip.Name}' has no receiver on '{SceneObject.Name}'");
        }
        _events.Clear();
    }

    private void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>();
        if (_warned.Add(key)) World.Log.Warning(message, SceneObject);
    }
}
