namespace Pebblewick.Engine.Animation;

// State behaviours: enter, update and exit calls, gathered during evaluation and sent after it.
public sealed partial class AnimationController
{
    /// <summary>The first state behaviour of the type on any state (this controller's own copy).</summary>
    public T? GetBehaviour<T>() where T : StateBehaviour
    {
        EnsureDefinition();
        foreach (var layer in _behaviours)
            foreach (var state in layer)
                foreach (var b in state)
                    if (b is T t) return t;
        return null;
    }

    private void DispatchBehaviours()
    {
        // Updates go to states that were neither entered nor left in this evaluation.
        for (int li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            QueueUpdate(li, l.Current, l.CurrentTime);
            if (l.InFade) QueueUpdate(li, l.Next, l.NextTime);
        }
        // Calls may set parameters or cross-fade, which act on the next evaluation; they may also queue more calls.
        for (int i = 0; i < _calls.Count; i++)
        {
            var call = _calls[i];
            var list = _behaviours[call.Layer][call.State];
            for (int b = 0; b < list.Length; b++)
            {
                try
                {
                    switch (call.Kind)
                    {
                        case CallKind.Enter: list[b].OnStateEnter(this, call.Info, call.Layer); break;
                        case CallKind.Update: list[b].OnStateUpdate(this, call.Info, call.Layer); break;
                        default: list[b].OnStateExit(this, call.Info, call.Layer); break;
                    }
                }
                catch (Exception e)
                {
                    World.ReportException(this, $"{call.Kind} of state behaviour {list[b].GetType().Name}", e);
                }
            }
        }
        _calls.Clear();
    }

    private void QueueUpdate(int li, int state, float time)
    {
        if (_behaviours[li][state].Length == 0) return;
        for (int i = 0; i < _calls.Count; i++)
            if (_calls[i].Layer == li && _calls[i].State == state) return;
        _calls.Add(new BehaviourCall(CallKind.Update, li, state, Info(li, state, time)));
    }
}
