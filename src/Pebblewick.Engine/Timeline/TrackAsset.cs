using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Timeline;

/// <summary>
/// A track of a timeline: its clips, and the kind of object it drives. Every track is one
/// output of its timeline, named by its stream name, which a player binds to a scene object.
/// </summary>
public abstract class TrackAsset
{
    private readonly List<TimelineClip> _clips = new();

    protected TrackAsset(string name) => Name = name;

    public string Name { get; set; }

    /// <summary>The name the track's output is bound by ("Player", "Camera"...).</summary>
    public string StreamName => Name;

    /// <summary>A muted track is left out of playback.</summary>
    public bool Muted;

    public IReadOnlyList<TimelineClip> Clips => _clips;

    /// <summary>Type of object the track drives, or null when it takes no binding.</summary>
    public virtual Type? BindingType => null;

    /// <summary>Latest time the track has content at.</summary>
    public virtual float End
    {
        get
        {
            float end = 0f;
            for (int i = 0; i < _clips.Count; i++) end = MathF.Max(end, _clips[i].End);
            return end;
        }
    }

    public TimelineClip AddClip(TimelineClip clip)
    {
        _clips.Add(clip);
        return clip;
    }

    public TimelineClip AddClip(float start, float duration, ClipAsset? asset = null, string? displayName = null)
        => AddClip(new TimelineClip(start, duration, asset, displayName));

    /// <summary>A fresh mixer for one playback graph.</summary>
    protected internal abstract TrackMixer CreateMixer();

    /// <summary>
    /// Turns an object offered as this track's binding into the kind it drives: a scene object
    /// offered to a component track gives its component, a component offered to a scene-object
    /// track gives its object. Returns false when the object cannot serve.
    /// </summary>
    internal bool TryResolveBinding(object? offered, out object? resolved)
    {
        resolved = offered;
        var type = BindingType;
        if (offered == null || type == null || type.IsInstanceOfType(offered)) return true;
        if (offered is SceneObject so && typeof(Component).IsAssignableFrom(type))
        {
            foreach (var c in so.Components)
            {
                if (!c.IsDestroyed && type.IsInstanceOfType(c)) { resolved = c; return true; }
            }
        }
        else if (offered is Component comp && type == typeof(SceneObject))
        {
            resolved = comp.SceneObject;
            return true;
        }
        else if (offered is Component sibling && typeof(Component).IsAssignableFrom(type))
        {
            return TryResolveBinding(sibling.SceneObject, out resolved);
        }
        resolved = null;
        return false;
    }
}

/// <summary>A track that drives objects of type <typeparamref name="TBinding"/>.</summary>
public abstract class TrackAsset<TBinding> : TrackAsset where TBinding : class
{
    protected TrackAsset(string name) : base(name) { }

    public override Type? BindingType => typeof(TBinding);
}
