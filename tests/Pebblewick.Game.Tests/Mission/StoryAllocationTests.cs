/*
 * Runs the same conversation twice on a StoryScene and counts the bytes allocated over sixty
 * frames of the second run, expecting zero. The first run carries the character to its mark, so it
 * is put back at the origin to have a glide left while measuring. The checks after the count show
 * that the glide, the hand hold, the conversation and the head look were really active, without
 * which a zero would prove little.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Animation.IK;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Mission;
using Camera = Pebblewick.Engine.Cameras.Camera;

namespace Pebblewick.Game.Tests.Mission;

public class StoryAllocationTests
{
    /// <summary>
    /// Steady frames of a scene in conversation, once its sentence is typed out, allocate nothing:
    /// an open box, a character gliding onto its mark with its hands held by IK, a prop following
    /// a bone and a head look fading.
    /// </summary>
    [Fact]
    public void SteadyFramesOfAConversationWithActionsAllocateNothing()
    {
        using var s = new StoryScene();
        var ally = new SceneObject(s.World, "Ally");
        RigBuilder.Humanoid(ally.Transform);
        var animator = ally.AddComponent<AnimationController>(a => { a.Definition = StoryScene.ActorDefinition(); a.Avatar = Avatar.Humanoid("Ally"); });
        var body = ally.AddComponent<FullBodyIK>();
        var behavior = ally.AddComponent<HumanoidBehavior>(h => h.CharacterName = "Ally");
        var look = ally.AddComponent<LookAtIK>();
        var camera = new SceneObject(s.World, "Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 1.6f, -4f);
        ally.AddComponent<LookAtIKHandler>(h => h.camera = camera);
        var holder = new SceneObject(s.World, "Crate");
        var left = new SceneObject(s.World, "L", holder.Transform).Transform;
        left.Position = new Vector3(-0.2f, 1f, 0.4f);
        var right = new SceneObject(s.World, "R", holder.Transform).Transform;
        right.Position = new Vector3(0.2f, 1f, 0.4f);
        var ik = holder.AddComponent<StateIK>(k => { k.Body = body; k.LeftHand = left; k.RightHand = right; });
        var mark = new SceneObject(s.World, "Mark");
        mark.Transform.Position = new Vector3(0f, 0f, 40f);
        // The mark is 40 units away so that the glide is still moving during the measured second,
        // yet it completes within the 2.5 s of the first run.
        var walk = s.Action(ally, "Grip", a => { a.Ik = ik; a.TeleportPosition = mark.Transform; a.Lerp = true; a.LerpSpeed = 0.01f; });
        var radio = new SceneObject(s.World, "Radio").AddComponent<TransformPositionLerp>(f => { f.m_Animator = animator; f.BoneToFollow = HumanBone.RightHand; });
        s.Step(2);
        radio.StartLerp(true);

        // A first run of the same conversation warms every path up.
        s.Dialogue.StartDialogue(s.Conversation(new Dialogue("Steady now.", walk), new Dialogue("Next.")));
        s.StepSeconds(2.5f);
        Assert.True(walk.IsOnMark);
        // Left on its mark, the character would have nothing to glide in the second run.
        ally.Transform.Position = Vector3.Zero;
        s.Dialogue.StartDialogue(s.Conversation(new Dialogue("Steady now.", walk), new Dialogue("Next.")));
        // Half a second is enough to type out the eleven characters, so typing falls outside the
        // measured frames.
        s.StepSeconds(0.5f);
        Assert.Equal("Steady now.", s.SentenceText.Value);
        Assert.False(walk.IsOnMark);
        float z = ally.Transform.Position.Z;
        using var before = AllocationWindow.Start();
        s.Step(60);
        // The count is read into a local before any assertion, so that nothing the assertions
        // allocate is included.
        long allocated = before.Bytes;
        Assert.Equal(0, allocated);
        Assert.True(ally.Transform.Position.Z > z, "the character was still gliding while measuring");
        Assert.Equal(1f, body.LeftHandEffector.PositionWeight);
        Assert.True(s.Dialogue.IsDialoging);
        Assert.Same(behavior, walk.Behavior);
        Assert.True(look.Weight > 0f);
    }
}
