using System.Numerics;
using Pebblewick.Content.Characters;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Animation.IK;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Pebblewick.Engine.Rendering;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Story;

/// <summary>
/// The characters who speak and act, and the props their hands take hold of. Each character
/// carries the story controller, a full-body IK for its hands, finger posers, a head look at
/// the camera and one action per animation state it performs.
/// </summary>
public static class StoryCast
{
    public const string CommanderName = "Commander Vale";
    public const string EngineerName = "Juno";
    public const string ScoutName = "Tobias";

    /// <summary>One character and its actions by state name.</summary>
    public sealed class Actor
    {
        public SceneObject Root = null!;
        public HumanoidBehavior Behavior = null!;
        public AnimationController Animator = null!;
        public FullBodyIK Body = null!;
        public HandPoser LeftPoser = null!, RightPoser = null!;
        public readonly Dictionary<string, ActionTrigger> Actions = new(StringComparer.Ordinal);

        public ActionTrigger this[string state] => Actions[state];

        /// <summary>An action of this character; optional setup for marks and IK.</summary>
        public ActionTrigger Add(string name, string state, Action<ActionTrigger>? setup = null)
        {
            var o = new SceneObject("Action " + name, Root.Transform);
            var a = o.AddComponent<ActionTrigger>(t =>
            {
                t.ActionToPerform = state;
                t.Behavior = Behavior;
                setup?.Invoke(t);
            });
            Actions[name] = a;
            return a;
        }
    }

    /// <summary>A character standing at <paramref name="at"/> facing <paramref name="yaw"/> degrees.</summary>
    public static Actor Character(Transform parent, string name, Vector3 at, float yaw, Func<Transform, Transform> model, string modelName)
    {
        var a = new Actor();
        var o = a.Root = new SceneObject(name, parent) { Layer = Layers.Character };
        o.Transform.SetPositionAndRotation(at, Mathx.Euler(0f, yaw, 0f));
        var root = model(o.Transform);
        o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.28f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); });
        a.Animator = o.AddComponent<AnimationController>(c =>
        {
            c.Definition = StoryAnimator.Create();
            c.Avatar = Avatar.Humanoid(modelName, modelName);
        });
        a.Body = o.AddComponent<FullBodyIK>();
        a.LeftPoser = root.FindDeep("LeftHand")!.SceneObject.AddComponent<HandPoser>(p => p.Enabled = false);
        a.RightPoser = root.FindDeep("RightHand")!.SceneObject.AddComponent<HandPoser>(p => p.Enabled = false);
        o.AddComponent<LookAtIK>(l =>
        {
            l.HeadWeight = 0.9f;
            l.BodyWeight = 0.2f;
        });
        o.AddComponent<LookAtIKHandler>();
        o.AddComponent<LookAtMainCamera>();
        a.Behavior = o.AddComponent<HumanoidBehavior>(h => h.CharacterName = name);
        return a;
    }

    /// <summary>A finger pose for a closed grip: fingers and thumb curled round a bar.</summary>
    public static Transform GripPose(Transform parent, string side)
    {
        var pose = new SceneObject(side + "GripPose", parent).Transform;
        var fingers = new SceneObject(side + "Fingers", pose).Transform;
        fingers.LocalRotation = Mathx.Euler(-75f, 0f, 0f);
        var thumb = new SceneObject(side + "Thumb", pose).Transform;
        thumb.LocalRotation = Mathx.Euler(-40f, 0f, side == "Left" ? -30f : 30f);
        return pose;
    }

    /// <summary>
    /// Hand targets on a prop and the switch that puts a character's hands (and closed fingers)
    /// on them. <paramref name="left"/> and <paramref name="right"/> are in the prop's frame.
    /// </summary>
    public static StateIK Grip(SceneObject prop, Actor actor, Vector3 left, Vector3 right)
    {
        var holder = new SceneObject("Grip " + actor.Root.Name, prop.Transform);
        var l = new SceneObject("LeftHandTarget", holder.Transform).Transform;
        l.LocalPosition = left;
        var r = new SceneObject("RightHandTarget", holder.Transform).Transform;
        r.LocalPosition = right;
        return holder.AddComponent<StateIK>(k =>
        {
            k.Body = actor.Body;
            k.LeftHand = l;
            k.RightHand = r;
            k.LeftHandPoser = actor.LeftPoser;
            k.RightHandPoser = actor.RightPoser;
            k.LeftHandPoseTransForm = GripPose(holder.Transform, "Left");
            k.RightHandPoseTransfrom = GripPose(holder.Transform, "Right");
        });
    }

    /// <summary>A tall supply crate with a banded lid, its floor at <paramref name="at"/>; its +z face is the front.</summary>
    public static SceneObject Crate(Transform parent, Vector3 at, float yaw, float height = 1f)
    {
        var wood = new Material("CrateWood", Color.FromHex(0x9A6B3C));
        var band = new Material("CrateBand", Color.FromHex(0x3E4248));
        var mark = new Material("CrateMark", Color.FromHex(0x4ED8F0)) { Emission = new Color(0.2f, 0.8f, 1f) };
        var size = new Vector3(0.8f, height, 0.6f);
        var o = new SceneObject("Supply crate", parent) { Layer = Layers.Props };
        o.Transform.SetPositionAndRotation(at, Mathx.Euler(0f, yaw, 0f));
        o.AddComponent<BoxCollider>(b => { b.Size = size; b.Center = new Vector3(0f, height / 2f, 0f); });
        o.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Cube; r.Size = size; r.Offset = new Vector3(0f, height / 2f, 0f); r.Material = wood; });
        Piece(o, "Band", PrimitiveShape.Cube, new Vector3(0f, height * 0.45f, 0f), new Vector3(0.82f, 0.08f, 0.62f), band);
        Piece(o, "Lid edge", PrimitiveShape.Cube, new Vector3(0f, height - 0.02f, 0f), new Vector3(0.84f, 0.04f, 0.64f), band);
        Piece(o, "Mark", PrimitiveShape.Cube, new Vector3(0f, height * 0.62f, 0.305f), new Vector3(0.3f, 0.16f, 0.01f), mark);
        return o;
    }

    /// <summary>A steel railing along the kerb: two posts and a bar at hand height, running along its local x.</summary>
    public static SceneObject Rail(Transform parent, Vector3 at, float yaw, float length = 2.4f, float height = 1.05f)
    {
        var steel = new Material("RailSteel", Color.FromHex(0x8C98A6));
        var o = new SceneObject("Railing", parent) { Layer = Layers.Props };
        o.Transform.SetPositionAndRotation(at, Mathx.Euler(0f, yaw, 0f));
        o.AddComponent<BoxCollider>(b => { b.Size = new Vector3(length, height, 0.08f); b.Center = new Vector3(0f, height / 2f, 0f); });
        Piece(o, "Bar", PrimitiveShape.Cylinder, new Vector3(0f, height, 0f), new Vector3(0.06f, length, 0.06f), steel, new Vector3(0f, 0f, 90f));
        Piece(o, "Mid bar", PrimitiveShape.Cylinder, new Vector3(0f, height * 0.5f, 0f), new Vector3(0.04f, length, 0.04f), steel, new Vector3(0f, 0f, 90f));
        foreach (var x in new[] { -length / 2f, length / 2f })
            Piece(o, "Post", PrimitiveShape.Cylinder, new Vector3(x, height / 2f, 0f), new Vector3(0.07f, height, 0.07f), steel);
        return o;
    }

    private static void Piece(SceneObject parent, string name, PrimitiveShape shape, Vector3 at, Vector3 size, Material m, Vector3 euler = default)
    {
        var o = new SceneObject(name, parent.Transform) { Layer = parent.Layer };
        o.Transform.SetLocalPositionAndRotation(at, Mathx.Euler(euler.X, euler.Y, euler.Z));
        o.AddComponent<MeshRenderer>(r => { r.Shape = shape; r.Size = size; r.Material = m; });
    }
}
