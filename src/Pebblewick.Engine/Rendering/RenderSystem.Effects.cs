/*
 * Keeps the registries of effect objects a world has to draw, one list per kind, filled and
 * emptied through the internal add and remove methods. Particles, lines, blurs and faders are
 * exposed as lists, while the volumes stay private and are reduced to one winning profile. List
 * order is registration order, which also settles ties between volumes.
 */
using Pebblewick.Engine.Effects;

namespace Pebblewick.Engine.Rendering;

/// <summary>The effects there are to draw: particles, lines, post-processing, screen passes.</summary>
public sealed partial class RenderSystem
{
    private readonly List<ParticleSystem> _particleSystems = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<PostProcessVolume> _volumes = new();
    private readonly List<RadialBlurPass> _blurs = new();
    private readonly List<ScreenFader> _faders = new();

    /// <summary>
    /// A live view, not a snapshot: adding or removing an entry while a caller enumerates it with
    /// foreach makes the enumeration throw.
    /// </summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;
    public IReadOnlyList<LineRenderer> Lines => _lines;
    public IReadOnlyList<RadialBlurPass> RadialBlurs => _blurs;
    public IReadOnlyList<ScreenFader> ScreenFaders => _faders;

    /// <summary>The profile of the enabled volume with the highest priority (the later one on a tie), or none.</summary>
    public PostProcessProfile? ActivePostProcess
    {
        get
        {
            PostProcessVolume? best = null;
            // Weight only admits a volume and does not scale anything here. With priorities 1, 5,
            // 5 the third wins, because >= lets a later equal replace an earlier one.
            foreach (var v in _volumes)
                if (v.ActiveProfile != null && v.Weight > 0f && (best == null || v.Priority >= best.Priority)) best = v;
            return best?.ActiveProfile;
        }
    }

    /// <summary>
    /// The check keeps a repeated add from listing an object twice, so one remove is enough;
    /// removing an absent object does nothing.
    /// </summary>
    internal void AddParticles(ParticleSystem p) { if (!_particleSystems.Contains(p)) _particleSystems.Add(p); }
    internal void RemoveParticles(ParticleSystem p) => _particleSystems.Remove(p);
    internal void AddLine(LineRenderer l) { if (!_lines.Contains(l)) _lines.Add(l); }
    internal void RemoveLine(LineRenderer l) => _lines.Remove(l);
    internal void AddVolume(PostProcessVolume v) { if (!_volumes.Contains(v)) _volumes.Add(v); }
    internal void RemoveVolume(PostProcessVolume v) => _volumes.Remove(v);
    internal void AddBlur(RadialBlurPass b) { if (!_blurs.Contains(b)) _blurs.Add(b); }
    internal void RemoveBlur(RadialBlurPass b) => _blurs.Remove(b);
    internal void AddFader(ScreenFader f) { if (!_faders.Contains(f)) _faders.Add(f); }
    internal void RemoveFader(ScreenFader f) => _faders.Remove(f);
}
