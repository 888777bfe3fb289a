using System.Globalization;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Persistence;

namespace Pebblewick.Game.Progression;

/// <summary>The persistent sound switch: "Volume" 0 (or absent) plays sound, anything else mutes the whole game.</summary>
public class Volume : Behaviour
{
    public const string VolumeKey = "Volume";

    /// <summary>Shown while the sound is on.</summary>
    public SceneObject? OnBtn;
    /// <summary>Shown while the sound is muted.</summary>
    public SceneObject? OffBtn;

    protected override void Start()
    {
        int stored = Prefs.GetInt(VolumeKey);
        bool muted = stored != 0;
        AudioSettings.Volume = muted ? 0f : 1f;
        OnBtn?.SetActive(!muted);
        OffBtn?.SetActive(muted);
        World.Log.Info(stored.ToString(CultureInfo.InvariantCulture), SceneObject);
    }

    public void VolumeOn()
    {
        AudioSettings.Volume = 1f;
        Prefs.SetInt(VolumeKey, 0);
    }

    public void VolumeOff()
    {
        Prefs.SetInt(VolumeKey, 1);
        AudioSettings.Volume = 0f;
    }
}
