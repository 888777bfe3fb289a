using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;

namespace Pebblewick.Content.Combat;

/// <summary>
/// The player's hit flash: a red rim round the screen that fades and switches itself off,
/// so the next hit can switch it on again; with a buzz, so it is not told by colour alone.
/// </summary>
public sealed class ScreenHitFlash : Behaviour
{
    public Image? Rim;
    public AudioSource? Source;
    public AudioClip? Clip;
    public float Seconds = 0.35f;
    public float PeakAlpha = 0.55f;

    private float _t;

    protected override void OnEnable()
    {
        _t = 0f;
        if (Source != null && Clip != null) Source.PlayOneShot(Clip);
    }

    protected override void Update()
    {
        _t += Time.DeltaTime;
        if (Rim != null)
        {
            var c = Rim.Color;
            Rim.Color = new Color(c.R, c.G, c.B, PeakAlpha * (1f - Mathx.Clamp01(_t / Seconds)));
        }
        if (_t >= Seconds) SceneObject.SetActive(false);
    }
}
