using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Progression;

namespace Pebblewick.Content.Audio;

/// <summary>
/// The music manager's object: a flat (2D) audio source and a <see cref="MusicManager"/> with
/// the click and mission jingles. Once started it survives scene switches.
/// </summary>
public static class MusicManagerObject
{
    public const string Name = "MusicManager";

    public static readonly Template Template = new(Name, Build);

    private static void Build(SceneObject root)
    {
        root.AddComponent<AudioSource>(a =>
        {
            a.SpatialBlend = 0f;
            a.PlayOnAwake = false;
        });
        root.AddComponent<MusicManager>(m =>
        {
            m.Onclick = GameSounds.Click();
            m.OnComplete = GameSounds.MissionComplete();
            m.OnFailed = GameSounds.MissionFailed();
        });
    }

    /// <summary>A new music manager in the active scene; it becomes the one that plays.</summary>
    public static MusicManager Create() => Template.Instantiate().GetComponent<MusicManager>()!;

    /// <summary>
    /// The music manager already alive (kept from an earlier scene), or a new one when there is
    /// none. Scenes call this rather than <see cref="Create"/>, so reloading a scene does not
    /// pile up one kept music manager per load.
    /// </summary>
    public static MusicManager Ensure() => MusicManager.instance ?? Create();
}
