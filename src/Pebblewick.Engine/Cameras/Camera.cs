using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Cameras;

public enum CameraClearMode { Sky, SolidColor }

/// <summary>
/// The output camera: the view the host draws. Its pose is its transform's; a camera brain
/// may drive it from virtual cameras.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly WorldSlot<Camera> s_main = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.1f;
    public float FarClip = 1000f;
    public CameraClearMode ClearMode = CameraClearMode.Sky;
    public Color BackgroundColor = new(0.19f, 0.30f, 0.47f);
    /// <summary>Layers this camera draws.</summary>
    public LayerMask CullingMask = LayerMask.Everything;

    /// <summary>Size of the screen it draws to, in pixels; the host keeps it current.</summary>
    public Vector2 PixelSize = new(1280f, 720f);

    /// <summary>The camera tagged "MainCamera", else the first camera found.</summary>
    public static Camera? Main
    {
        get
        {
            var stored = s_main.Stored;
            if (stored != null && stored.IsActiveAndEnabled) return stored;
            var tagged = GameWorld.Current.FindWithTag(Tags.MainCamera)?.GetComponent<Camera>();
            s_main.Stored = tagged ?? GameWorld.Current.FindFirst<Camera>();
            return s_main.Stored;
        }
    }

    /// <summary>Screen width in whole pixels.</summary>
    public int PixelWidth => (int)PixelSize.X;

    /// <summary>Screen height in whole pixels.</summary>
    public int PixelHeight => (int)PixelSize.Y;

    public float Aspect => PixelSize.Y > 0f ? PixelSize.X / PixelSize.Y : 16f / 9f;

    /// <summary>World-space ray through a pixel (origin top-left, y down).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel)
    {
        float ndcX = pixel.X / MathF.Max(1f, PixelSize.X) * 2f - 1f;
        float ndcY = 1f - pixel.Y / MathF.Max(1f, PixelSize.Y) * 2f;
        float tanHalf = MathF.Tan(FieldOfView * Mathx.Deg2Rad * 0.5f);
        var local = new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
        var dir = Vector3.Normalize(Transform.TransformDirection(local));
        return (Transform.Position, dir);
    }

    /// <summary>The ray through the screen's centre pixel, (width / 2, height / 2) in whole pixels.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenCenterRay() => ScreenPointToRay(new Vector2(PixelWidth / 2, PixelHeight / 2));

    /// <summary>Pixel position of a world point, and whether it is in front of the camera.</summary>
    public (Vector2 Pixel, bool InFront) WorldToScreenPoint(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        if (local.Z <= 1e-4f) return (Vector2.Zero, false);
        float tanHalf = MathF.Tan(FieldOfView * Mathx.Deg2Rad * 0.5f);
        float ndcX = local.X / (local.Z * tanHalf * Aspect);
        float ndcY = local.Y / (local.Z * tanHalf);
        return (new Vector2((ndcX + 1f) * 0.5f * PixelSize.X, (1f - ndcY) * 0.5f * PixelSize.Y), true);
    }
}
