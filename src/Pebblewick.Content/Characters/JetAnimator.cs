using System.Numerics;
using Pebblewick.Engine.Animation;

namespace Pebblewick.Content.Characters;

/// <summary>The jet's own controller: the hull banks into turns, dips its nose at speed and bobs gently in a hover.</summary>
public static class JetAnimator
{
    public static AnimationControllerDefinition Create()
    {
        var d = new AnimationControllerDefinition("Jet").AddFloat("Forward").AddFloat("Turn").AddBool("Fly", true);
        var bankLeft = Hover("BankLeft", 38f, 0f);
        var level = Hover("Level", 0f, 0f);
        var bankRight = Hover("BankRight", -38f, 0f);
        var diveLeft = Hover("DiveLeft", 30f, 8f);
        var dive = Hover("Dive", 0f, 8f);
        var diveRight = Hover("DiveRight", -30f, 8f);
        var flight = new BlendTree("Flight", BlendTreeKind.Freeform2D, "Turn", "Forward")
            .Add(bankLeft, -1f, 0f).Add(level, 0f, 0f).Add(bankRight, 1f, 0f)
            .Add(diveLeft, -1f, 1f).Add(dive, 0f, 1f).Add(diveRight, 1f, 1f);
        d.BaseLayer.AddState("Flying", flight);
        d.BaseLayer.DefaultState = "Flying";
        d.Freeze();
        return d;
    }

    /// <summary>A two-second hover bob at a fixed roll and pitch of the hull, degrees.</summary>
    private static KeyframeClip Hover(string name, float roll, float pitch)
    {
        var clip = new KeyframeClip(name, 2f, loop: true);
        clip.Rotation(JetModel.Hull, KeyInterpolation.Smooth, (0f, new Vector3(pitch, 0f, roll)), (1f, new Vector3(pitch + 2f, 0f, roll * 0.9f)), (2f, new Vector3(pitch, 0f, roll)));
        clip.Position(JetModel.Hull, KeyInterpolation.Smooth, (0f, Vector3.Zero), (1f, new Vector3(0f, 0.08f, 0f)), (2f, Vector3.Zero));
        return clip;
    }
}
