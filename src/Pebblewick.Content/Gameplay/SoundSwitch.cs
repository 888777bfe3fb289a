/*
 * Keeps the sound choice in Prefs and derives both the volume and the label from it, at start and
 * after each toggle.
 */
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Persistence;
using Pebblewick.Engine.UI;

namespace Pebblewick.Content.Gameplay;

/// <summary>The settings card's sound switch: the persistent "Volume" key, 0 for sound on, anything else muted.</summary>
public sealed class SoundSwitch : Behaviour
{
    public const string Key = "Volume";
    public const string OnLabel = "SOUND: ON";
    public const string OffLabel = "SOUND: OFF";

    public Text? Label;

    public bool Muted => Prefs.GetInt(Key) != 0;

    protected override void Start() => Apply();

    public void Toggle()
    {
        // A stored 0 becomes 1, and any other value becomes 0; Apply then reads the new value
        // back.
        Prefs.SetInt(Key, Muted ? 0 : 1);
        Apply();
    }

    private void Apply()
    {
        bool muted = Muted;
        AudioSettings.Volume = muted ? 0f : 1f;
        if (Label != null) Label.Value = muted ? OffLabel : OnLabel;
    }
}
