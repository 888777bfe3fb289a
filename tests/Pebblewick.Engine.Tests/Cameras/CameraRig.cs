/*
 * Builds the scene pieces that the camera tests share. Neither method takes a world, so the tests
 * create theirs before calling in, and they step it afterwards to let the brain pick among the
 * still cameras by priority.
 */
using System.Numerics;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Tests.Cameras;

/// <summary>A brain with its output camera, and still virtual cameras placed by hand.</summary>
internal static class CameraRig
{
    public static CameraBrain Brain(BrainUpdateMethod method = BrainUpdateMethod.LateUpdate)
    {
        var o = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        o.AddComponent<Camera>();
        var brain = o.AddComponent<CameraBrain>();
        brain.UpdateMethod = method;
        return brain;
    }

    public static VirtualCamera Still(string name, Vector3 position, int priority, float fieldOfView = 60f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        // Follow and LookAt stay unset, so the shot keeps the position given above.
        var cam = o.AddComponent<VirtualCamera>();
        cam.Priority = priority;
        cam.FieldOfView = fieldOfView;
        return cam;
    }
}
