/*
 * Builds the characters and test behaviours that the animation tests run on. The character fixture
 * owns a test world, builds the humanoid rig first and only then adds the controller, so the bones
 * are in place when the controller arrives. The behaviours either record their calls in public
 * fields or set a bool on the controller; a test steps the world and then reads the result.
 * Disposing the fixture disposes its world.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Tests.Animation;

/// <summary>Builds a humanoid character with a controller in a fresh world.</summary>
public sealed class CharacterFixture : IDisposable
{
    public CharacterFixture(AnimationControllerDefinition? definition, Action<AnimationController>? setup = null)
    {
        Harness = new TestWorld(1);
        Hero = new SceneObject(World, "Hero");
        RigBuilder.Humanoid(Hero.Transform);
        // The definition is assigned before setup runs, so setup can build on it or replace it.
        Controller = Hero.AddComponent<AnimationController>(c =>
        {
            c.Definition = definition;
            setup?.Invoke(c);
        });
    }

    public TestWorld Harness { get; }
    public GameWorld World => Harness.World;
    public CaptureSink Capture => Harness.Capture;
    public SceneObject Hero { get; }
    public AnimationController Controller { get; }

    /// <summary>
    /// Meant for bones the avatar can find: the null-forgiving operator hides a failed lookup until
    /// the result is used.
    /// </summary>
    public Transform Bone(HumanBone b) => Controller.GetBoneTransform(b)!;

    public void Dispose() => Harness.Dispose();

    /// <summary>A clip that holds one bone at a fixed Euler offset.</summary>
    public static KeyframeClip Hold(string name, HumanBone bone, float xDegrees, float length = 1f, bool loop = true)
    {
        var clip = new KeyframeClip(name, length, loop);
        // One key at time 0 is enough for a held pose, as there is no second key to move toward.
        clip.Rotation(bone, (0f, new Vector3(xDegrees, 0f, 0f)));
        return clip;
    }
}

/// <summary>Records state behaviour calls as "Enter:State" etc.</summary>
public sealed class JournalBehaviour : StateBehaviour
{
    public List<string>? Journal;

    public override void OnStateEnter(AnimationController controller, AnimationStateInfo stateInfo, int layerIndex) => Journal?.Add("Enter:" + stateInfo.Name);
    public override void OnStateUpdate(AnimationController controller, AnimationStateInfo stateInfo, int layerIndex) => Journal?.Add("Update:" + stateInfo.Name);
    public override void OnStateExit(AnimationController controller, AnimationStateInfo stateInfo, int layerIndex) => Journal?.Add("Exit:" + stateInfo.Name);

    /// <summary>
    /// Returns the same instance, so the object a test configured is the one that receives the
    /// calls.
    /// </summary>
    protected internal override StateBehaviour Clone() => this;
}

/// <summary>Sets a bool on enter, update and exit, as scene state behaviours do.</summary>
public sealed class SetBoolBehaviour : StateBehaviour
{
    public string BoolString = "";
    public bool BoolEnterValue, BoolUpdate, BoolExitValue;

    public override void OnStateEnter(AnimationController controller, AnimationStateInfo stateInfo, int layerIndex) => controller.SetBool(BoolString, BoolEnterValue);
    public override void OnStateUpdate(AnimationController controller, AnimationStateInfo stateInfo, int layerIndex) => controller.SetBool(BoolString, BoolUpdate);
    public override void OnStateExit(AnimationController controller, AnimationStateInfo stateInfo, int layerIndex) => controller.SetBool(BoolString, BoolExitValue);
}

/// <summary>Receives animation events by name.</summary>
public sealed class EventReceiver : Behaviour
{
    public List<string> Received = new();

    /// <summary>
    /// The frame count after the '@' lets a test check when an event came, not only in which order.
    /// </summary>
    public void Step(string foot) => Received.Add($"Step({foot})@{World.Clock.FrameCount}");

    public void shot(string s) => Received.Add("shot:" + s);
}

/// <summary>Takes root motion itself.</summary>
public sealed class RootMotionTaker : Behaviour
{
    public AnimationController? Controller;
    public Vector3 Total;
    public int Calls;

    protected internal override void OnAnimatorMove()
    {
        Calls++;
        // Controller must be assigned before the first call, because the delta is read from it.
        Total += Controller!.DeltaPosition;
    }
}
