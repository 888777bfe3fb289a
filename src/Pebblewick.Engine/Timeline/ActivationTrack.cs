using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Timeline;

/// <summary>What an activation track leaves its object as when the timeline stops.</summary>
public enum PostPlaybackState
{
    /// <summary>Back to how it was when the timeline first drove it.</summary>
    Revert,
    Active,
    Inactive,
    /// <summary>As the last evaluated frame left it.</summary>
    LeaveAsIs,
}

/// <summary>Keeps its bound scene object active exactly while the time lies inside one of its clips.</summary>
public sealed class ActivationTrack : TrackAsset<SceneObject>
{
    public ActivationTrack(string name = "Activation") : base(name) { }

    public PostPlaybackState PostPlaybackState = PostPlaybackState.Revert;

    protected internal override TrackMixer CreateMixer() => new ActivationMixer(this);

    private sealed class ActivationMixer : TrackMixer<SceneObject>
    {
        private readonly ActivationTrack _track;
        private SceneObject? _driven;
        private bool _wasActive;

        public ActivationMixer(ActivationTrack track) => _track = track;

        protected override void ProcessFrame(SceneObject? target)
        {
            if (target == null) return;
            if (!ReferenceEquals(target, _driven))
            {
                // A rebinding hands the previous object back before taking the new one.
                Finish();
                _driven = target;
                _wasActive = target.ActiveSelf;
            }
            bool on = false;
            for (int i = 0; i < InputCount; i++)
            {
                if (IsInputActive(i)) { on = true; break; }
            }
            target.SetActive(on);
        }

        protected override void OnGraphStop(SceneObject? target) => Finish();

        private void Finish()
        {
            var o = _driven;
            _driven = null;
            if (o == null || o.IsDestroyed) return;
            switch (_track.PostPlaybackState)
            {
                case PostPlaybackState.Revert: o.SetActive(_wasActive); break;
                case PostPlaybackState.Active: o.SetActive(true); break;
                case PostPlaybackState.Inactive: o.SetActive(false); break;
            }
        }
    }
}
