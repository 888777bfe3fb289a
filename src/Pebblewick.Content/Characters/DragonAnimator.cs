using Pebblewick.Engine.Animation;

namespace Pebblewick.Content.Characters;

/// <summary>
/// The dragon's own controller: slow deep wing beats while hovering, quicker shallow ones in
/// forward flight, a swaying tail and a nodding head; wings folded when it does not fly.
/// </summary>
public static class DragonAnimator
{
    private static readonly BoneChannel[] s_channels =
    [
        new(DragonModel.WingLeft), new(DragonModel.WingRight),
        new(DragonModel.WingTipLeft), new(DragonModel.WingTipRight),
        new(DragonModel.Body, ChannelKind.Both), new(DragonModel.Neck), new(DragonModel.Jaw),
        new(DragonModel.Tail + "0"), new(DragonModel.Tail + "1"), new(DragonModel.Tail + "2"), new(DragonModel.Tail + "3"),
    ];

    private const int WingL = 0, WingR = 1, TipL = 2, TipR = 3, Body = 4, Neck = 5, Jaw = 6, Tail0 = 7;

    public static AnimationControllerDefinition Create()
    {
        var d = new AnimationControllerDefinition("Dragon")
            .AddFloat("Forward").AddFloat("Turn").AddBool("Fly", true);
        var layer = d.BaseLayer;
        var hover = new DelegateClip("Hover", 0.95f, true, s_channels, static (float t, ref PoseWriter p) => Beat(t, ref p, 55f, 0.12f, 0f));
        var glide = new DelegateClip("Cruise", 0.6f, true, s_channels, static (float t, ref PoseWriter p) => Beat(t, ref p, 32f, 0.05f, 12f));
        layer.AddState("Flying", new BlendTree("Flight", BlendTreeKind.Simple1D, "Forward").Add(hover, 0f).Add(glide, 1f));
        var folded = KeyframeClip.StaticPose("Folded",
            (DragonModel.WingLeft, new(0f, 50f, -35f)), (DragonModel.WingRight, new(0f, -50f, 35f)),
            (DragonModel.WingTipLeft, new(0f, 80f, 0f)), (DragonModel.WingTipRight, new(0f, -80f, 0f)));
        layer.AddState("Perched", folded);
        layer.DefaultState = "Flying";
        layer.FindState("Flying")!.AddTransition("Perched").IfNot("Fly").Over(0.4f);
        layer.FindState("Perched")!.AddTransition("Flying").If("Fly").Over(0.3f);
        d.Freeze();
        return d;
    }

    /// <summary>
    /// One wing stroke per cycle: the arms sweep forward on the down-stroke and back on the
    /// up-stroke, the tips lag the arms and fold back as the wing rises, and the body rises on
    /// the down-stroke.
    /// </summary>
    private static void Beat(float t, ref PoseWriter p, float amplitude, float lift, float pitch)
    {
        float phase = t * MathF.Tau;
        float s = MathF.Sin(phase);
        float c = MathF.Cos(phase);
        float tip = MathF.Sin(phase - 0.7f);
        // Positive c is the up-stroke (the flap angle rising).
        float sweep = 0.2f * amplitude * c;
        float fold = 0.5f * amplitude * MathF.Max(0f, MathF.Cos(phase - 0.5f));
        p.SetEulerOffset(WingL, 0f, -sweep, -amplitude * s);
        p.SetEulerOffset(WingR, 0f, sweep, amplitude * s);
        p.SetEulerOffset(TipL, 0f, -fold, -0.6f * amplitude * tip);
        p.SetEulerOffset(TipR, 0f, fold, 0.6f * amplitude * tip);
        p.SetEulerOffset(Body, pitch, 0f, 0f);
        p.SetPositionOffset(Body, new System.Numerics.Vector3(0f, -lift * s, 0f));
        p.SetEulerOffset(Neck, -4f * s - pitch * 0.5f, 0f, 0f);
        p.SetEulerOffset(Jaw, 6f + 4f * MathF.Sin(phase * 0.5f), 0f, 0f);
        for (int i = 0; i < DragonModel.TailBones; i++)
            p.SetEulerOffset(Tail0 + i, 3f * MathF.Sin(phase + i * 0.8f), 9f * MathF.Sin(phase * 0.5f + i * 0.9f), 0f);
    }
}
