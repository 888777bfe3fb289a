/*
 * Checks that a camera's centre ray starts at the camera and passes through the pixel at the
 * whole-number halves of the screen size, by working out the same direction by hand.
 */
using System.Numerics;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Tests.Core;

namespace Pebblewick.Engine.Tests.Cameras;

public class ScreenRayTests
{
    [Theory]
    [InlineData(1280, 720, 640, 360)]
    [InlineData(1281, 721, 640, 360)] // odd sizes: integer halves, a hair left of and above the true centre
    [InlineData(1919, 1079, 959, 539)]
    public void ScreenCentreRayGoesThroughTheIntegerHalfPixel(int w, int h, int px, int py)
    {
        using var f = new TestWorld();
        var o = new SceneObject("cam");
        o.Transform.Position = new Vector3(1, 2, 3);
        // The quarter turn makes forward +X and screen left +Z, which the last checks depend on.
        o.Transform.Rotation = Mathx.Euler(0, 90, 0);
        var cam = o.AddComponent<Camera>();
        cam.PixelSize = new Vector2(w, h);
        cam.FieldOfView = 60f;

        var (origin, dir) = cam.ScreenCenterRay();
        Assert.Equal(new Vector3(1, 2, 3), origin);
        float tan = MathF.Tan(30f * Mathx.Deg2Rad);
        // At 1281 by 721 this gives x = -1/1281 and y = 1/721, just left of and above the centre.
        // The field of view is vertical, so only x is scaled by w / h.
        float ndcX = px / (float)w * 2f - 1f;
        float ndcY = 1f - py / (float)h * 2f;
        var local = Vector3.Normalize(new Vector3(ndcX * tan * w / h, ndcY * tan, 1f));
        var expected = Vector3.Transform(local, o.Transform.Rotation);
        Assert.Equal(expected.X, dir.X, 5);
        Assert.Equal(expected.Y, dir.Y, 5);
        Assert.Equal(expected.Z, dir.Z, 5);
        if (w % 2 == 0 && h % 2 == 0) Assert.Equal(1f, dir.X, 5); // exactly forward (+X here)
        else Assert.True(dir.Y > 0f && dir.Z > 0f); // above and left of forward
    }
}
