using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Timeline;

/// <summary>
/// Makes its shots live on the bound <see cref="CameraBrain"/> whatever the priorities say:
/// inside a clip the brain shows that clip's virtual camera; where two clips overlap it mixes
/// from the earlier to the later by the later clip's weight, and a lone clip blending in or out
/// mixes with the camera the brain would show otherwise. Outside every clip, and when the
/// timeline stops, the brain goes back to its own choice.
/// </summary>
public sealed class CameraTrack : TrackAsset<CameraBrain>
{
    public CameraTrack(string name = "Camera") : base(name) { }

    public TimelineClip AddShot(float start, float duration, VirtualCamera camera)
        => AddClip(start, duration, new CameraShotClip { Camera = camera }, camera.Name);

    protected internal override TrackMixer CreateMixer() => new Mixer();

    private sealed class Mixer : TrackMixer<CameraBrain>
    {
        private CameraBrain? _driven;

        protected override void ProcessFrame(CameraBrain? brain)
        {
            if (brain == null) return;
            VirtualCamera? a = null, b = null;
            float wb = 0f;
            for (int i = 0; i < InputCount; i++)
            {
                float w = GetInputWeight(i);
                if (w <= 0f || GetAsset<CameraShotClip>(i)?.Camera is not { } cam || !cam.IsAlive() || !cam.IsActiveAndEnabled) continue;
                // The last two shots in effect; the later one mixes over the earlier.
                a = b;
                b = cam; wb = w;
            }
            if (b == null)
            {
                Release();
                return;
            }
            if (!ReferenceEquals(brain, _driven)) Release();
            _driven = brain;
            if (a != null) brain.SetOverride(a, b, wb);
            else if (wb < 1f && brain.ActiveVirtualCamera is { } own && own != b) brain.SetOverride(own, b, wb);
            else brain.SetOverride(b);
        }

        protected override void OnGraphStop(CameraBrain? brain) => Release();

        private void Release()
        {
            if (_driven.IsAlive()) _driven.ClearOverride();
            _driven = null;
        }
    }
}
