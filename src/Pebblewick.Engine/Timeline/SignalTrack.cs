namespace Pebblewick.Engine.Timeline;

/// <summary>
/// Invokes each marker's hook once when played time passes it: in the frame whose advance
/// goes from before the marker to on or after it. After a jump (setting the time, or playing
/// from a time other than 0) the window starts at the time jumped to, inclusive, so a marker
/// exactly there fires; markers jumped over fire only when <see cref="SignalMarker.Retroactive"/>.
/// Manual evaluation fires nothing.
/// </summary>
public sealed class SignalTrack : TrackAsset
{
    private readonly List<SignalMarker> _markers = new();

    public SignalTrack(string name = "Signals") : base(name) { }

    public SignalMarker AddSignal(float time, string name = "Signal")
    {
        var m = new SignalMarker(time, name);
        _markers.Add(m);
        return m;
    }

    public override float End
    {
        get
        {
            float end = base.End;
            for (int i = 0; i < _markers.Count; i++) end = MathF.Max(end, _markers[i].Time);
            return end;
        }
    }

    protected internal override TrackMixer CreateMixer() => new SignalMixer(_markers);

    private sealed class SignalMixer : TrackMixer
    {
        private readonly SignalMarker[] _markers;
        private readonly bool[] _emitted;

        public SignalMixer(List<SignalMarker> markers)
        {
            _markers = markers.ToArray();
            // Earlier markers first within a frame; equal times keep their authored order.
            var keys = new float[_markers.Length];
            for (int i = 0; i < keys.Length; i++) keys[i] = _markers[i].Time;
            var order = new int[_markers.Length];
            for (int i = 0; i < order.Length; i++) order[i] = i;
            Array.Sort(order, (a, b) => keys[a] != keys[b] ? keys[a].CompareTo(keys[b]) : a.CompareTo(b));
            var sorted = new SignalMarker[_markers.Length];
            for (int i = 0; i < order.Length; i++) sorted[i] = _markers[order[i]];
            _markers = sorted;
            _emitted = new bool[_markers.Length];
        }

        protected internal override void ProcessFrame(object? binding)
        {
            var player = Player;
            if (!player.SignalsLive) return;
            float now = Time;
            float prev = player.WindowPrevious;
            float jump = player.WindowJump;
            bool wrapped = player.WindowWrapped;
            bool jumped = !float.IsNaN(jump);
            for (int i = 0; i < _markers.Length; i++)
            {
                var m = _markers[i];
                float t = m.Time;
                bool fire;
                if (jumped)
                {
                    fire = wrapped ? t >= jump || t <= now : t >= jump && t <= now;
                    if (!fire && m.Retroactive && t < jump && (float.IsNaN(prev) || t > prev)) fire = true;
                }
                else if (wrapped) fire = t > prev || t <= now;
                else fire = t > prev && t <= now;
                if (!fire || (m.EmitOnce && _emitted[i])) continue;
                _emitted[i] = true;
                m.Hook.Invoke();
            }
        }
    }
}
