using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Cameras;

/// <summary>
/// The world's camera rig: the virtual cameras that are active, the brains, and the shakes in
/// progress. Brains run after the late updates, or in each physics step when their update
/// method says so.
/// </summary>
public sealed class CameraSystem : WorldSystem
{
    private readonly List<VirtualCamera> _cameras = new();
    private readonly List<CameraBrain> _brains = new();
    private readonly List<CameraImpulse> _impulses = new();
    private int _stamp;
    private int _pass;

    /// <summary>Runs after the physics step inside each fixed step.</summary>
    public override int Order => SystemOrder.Cameras;

    /// <summary>Active virtual cameras, in order of activation.</summary>
    public IReadOnlyList<VirtualCamera> Cameras => _cameras;

    /// <summary>Shakes still playing.</summary>
    public int ActiveImpulseCount => _impulses.Count;

    internal int Pass => _pass;

    internal void Register(VirtualCamera cam)
    {
        cam.ActivationStamp = ++_stamp;
        if (cam.Registered) return;
        cam.Registered = true;
        _cameras.Add(cam);
    }

    internal void Unregister(VirtualCamera cam)
    {
        if (!cam.Registered) return;
        cam.Registered = false;
        cam.IsLive = false;
        _cameras.Remove(cam);
    }

    internal void Register(CameraBrain brain)
    {
        if (!_brains.Contains(brain)) _brains.Add(brain);
    }

    internal void Unregister(CameraBrain brain) => _brains.Remove(brain);

    /// <summary>The camera a brain shows: highest priority; on a tie, the most recently activated.</summary>
    public VirtualCamera? FindLiveCamera()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp)) best = c;
        }
        return best;
    }

    internal void AddImpulse(in CameraImpulse impulse)
    {
        if (impulse.Duration > 0f && impulse.Amplitude != 0f) _impulses.Add(impulse);
    }

    /// <summary>Sum of the shakes on the channels at a point: position offset in camera axes and pitch/yaw/roll in degrees.</summary>
    /// <summary>Camera shake on or off for every listener, whenever it was made (a player setting).</summary>
    public bool ShakeEnabled = true;

    public (Vector3 Offset, Vector3 Euler) SampleImpulses(Vector3 at, int channelMask)
    {
        if (!ShakeEnabled) return (Vector3.Zero, Vector3.Zero);
        double now = World.Clock.Time;
        var offset = Vector3.Zero;
        var euler = Vector3.Zero;
        for (int i = 0; i < _impulses.Count; i++)
        {
            var im = _impulses[i];
            if ((im.Channel & channelMask) == 0) continue;
            float gain = im.Amplitude * im.Envelope(now) * im.DistanceGain(at);
            if (gain == 0f) continue;
            float t = (float)(now - im.StartTime);
            offset += im.Signal.SamplePosition(t) * gain;
            euler += im.Signal.SampleRotation(t) * gain;
        }
        return (offset, euler);
    }

    protected internal override void FixedStep() => RunBrains(fixedStep: true);

    protected internal override void AfterLateUpdate() => RunBrains(fixedStep: false);

    protected internal override void EndFrame()
    {
        double now = World.Clock.Time;
        for (int i = _impulses.Count - 1; i >= 0; i--)
            if (_impulses[i].IsOver(now)) _impulses.RemoveAt(i);
    }

    private void RunBrains(bool fixedStep)
    {
        _pass++;
        float dt = World.Clock.DeltaTime;
        for (int i = 0; i < _brains.Count; i++)
        {
            var b = _brains[i];
            if ((b.UpdateMethod == BrainUpdateMethod.FixedUpdate) != fixedStep) continue;
            try { b.ManualUpdate(b.IgnoreTimeScale ? World.Clock.UnscaledDeltaTime : dt); }
            catch (Exception e) { World.Log.Error($"Camera brain on '{b.Name}' failed: {e.Message}", b.SceneObject); }
        }
    }

    /// <summary>Updates a camera once per pass, however many brains show it.</summary>
    internal void UpdateCamera(VirtualCamera cam, float deltaTime)
    {
        if (cam.LastUpdatePass == _pass) return;
        // A camera that was not being shown has no damping history worth keeping.
        bool snap = !cam.IsLive;
        cam.LastUpdatePass = _pass;
        cam.UpdateState(deltaTime, snap, this);
    }
}
