using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Rendering;
using static Pebblewick.Content.Characters.ModelKit;

namespace Pebblewick.Content.Characters;

/// <summary>
/// Faces and hands for the characters who speak: eyes with pupils, brows, nose and mouth sized
/// to read in a close conversation shot, and fingers on the finger bones so a grip shows.
/// </summary>
internal static class StoryFaces
{
    private sealed class Palette
    {
        public readonly Material EyeWhite = new("StoryEyeWhite", Color.FromHex(0xF4F1EA));
        public readonly Material Pupil = new("StoryPupil", Color.FromHex(0x1C1612));
        public readonly Material Mouth = new("StoryMouth", Color.FromHex(0x7A2C2A));
    }

    private static readonly WorldStatic<Palette?> s_palette = new(null);

    private static Palette P => s_palette.Value ??= new Palette();

    /// <summary>A face on the head bone; <paramref name="brows"/> is the brow (and hair) colour.</summary>
    public static void Face(Transform head, Material skin, Material brows)
    {
        var p = P;
        Part(head, "Neck", PrimitiveShape.Cylinder, new Vector3(0f, -0.03f, -0.005f), new Vector3(0.1f, 0.14f, 0.1f), skin);
        Part(head, "Face", PrimitiveShape.Sphere, new Vector3(0f, 0.12f, 0.005f), new Vector3(0.21f, 0.25f, 0.22f), skin);
        foreach (var side in new[] { -1f, 1f })
        {
            string s = side < 0f ? "Left" : "Right";
            Part(head, s + "Eye", PrimitiveShape.Sphere, new Vector3(side * 0.045f, 0.14f, 0.092f), new Vector3(0.048f, 0.04f, 0.03f), p.EyeWhite);
            Part(head, s + "Pupil", PrimitiveShape.Sphere, new Vector3(side * 0.043f, 0.139f, 0.106f), new Vector3(0.024f, 0.026f, 0.012f), p.Pupil);
            Part(head, s + "Brow", PrimitiveShape.Cube, new Vector3(side * 0.047f, 0.176f, 0.1f), new Vector3(0f, 0f, side * -8f), new Vector3(0.062f, 0.014f, 0.016f), brows);
            Part(head, s + "Ear", PrimitiveShape.Sphere, new Vector3(side * 0.105f, 0.125f, 0f), new Vector3(0.025f, 0.055f, 0.04f), skin);
        }
        Part(head, "Nose", PrimitiveShape.Sphere, new Vector3(0f, 0.112f, 0.112f), new Vector3(0.034f, 0.052f, 0.04f), skin);
        Part(head, "Mouth", PrimitiveShape.Cube, new Vector3(0f, 0.066f, 0.1f), new Vector3(0.064f, 0.013f, 0.012f), p.Mouth);
    }

    /// <summary>Hand, fingers and thumb on the humanoid's hand bones, in the glove or skin material.</summary>
    public static void Hands(Transform root, Material hand)
    {
        foreach (var s in new[] { "Left", "Right" })
        {
            Part(root.FindDeep(s + "Hand")!, s + "Palm", PrimitiveShape.Cube, new Vector3(0f, -0.04f, 0f), new Vector3(0.07f, 0.08f, 0.035f), hand);
            var fingers = root.FindDeep(s + "Fingers");
            if (fingers != null) Part(fingers, s + "FingerBlock", PrimitiveShape.Cube, new Vector3(0f, -0.025f, 0f), new Vector3(0.065f, 0.06f, 0.03f), hand);
            var thumb = root.FindDeep(s + "Thumb");
            if (thumb != null) Part(thumb, s + "ThumbTip", PrimitiveShape.Capsule, new Vector3(0f, -0.02f, 0f), new Vector3(0.022f, 0.05f, 0.022f), hand);
        }
    }
}
