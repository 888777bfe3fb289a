using System.Numerics;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;

namespace Pebblewick.Content.Combat;

/// <summary>
/// A scripted player's look hand for the weapon showcases: it turns the camera with look deltas,
/// as a mouse would, a few degrees a frame until the screen's centre is on <see cref="Target"/>.
/// </summary>
public sealed class AimingHand : Behaviour
{
    public ScriptedInputSource? Hands;
    public Transform? Target;
    /// <summary>The point aimed at, above the target's feet.</summary>
    public Vector3 Offset = new(0f, 1.1f, 0f);
    /// <summary>Seconds after the start before the hand begins to turn.</summary>
    public float StartSeconds = 0.8f;
    /// <summary>Look units per degree of error, and the most per frame.</summary>
    public float Gain = 0.35f;
    public float MaxPerFrame = 3f;

    private float _elapsed;

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        var cam = Camera.Main;
        if (Hands == null || cam == null || Target == null || Target.SceneObject.IsDestroyed || _elapsed < StartSeconds) return;
        var to = Target.Position + Offset - cam.Transform.Position;
        var fwd = cam.Transform.Forward;
        float yaw = Wrap(Heading(to) - Heading(fwd));
        float pitch = Elevation(to) - Elevation(fwd);
        if (MathF.Abs(yaw) > 0.2f) Hands.AddAxisDelta(InputNames.MouseX, Math.Clamp(yaw * Gain, -MaxPerFrame, MaxPerFrame));
        if (MathF.Abs(pitch) > 0.2f) Hands.AddAxisDelta(InputNames.MouseY, Math.Clamp(pitch * Gain, -MaxPerFrame, MaxPerFrame));
    }

    private static float Heading(Vector3 d) => MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
    private static float Elevation(Vector3 d) => MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
    private static float Wrap(float a) => a > 180f ? a - 360f : a < -180f ? a + 360f : a;
}
