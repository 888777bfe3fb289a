/*
 * Pins down three trigger and animation behaviours that are easy to break. A volume looks up its
 * button assigner at each exit, a look-at volume turns the looker starting from the volume's own
 * rotation, and an animator state clears a named bool when it is left. The first two tests move
 * bodies or time in a TriggersScene, and the third builds a small controller with two states.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Core;

namespace Pebblewick.Game.Tests.Core;

public class TriggerFaultTests
{
    [Fact]
    public void LeavingLooksForTheButtonAssignerOnTheVolumeEachTime()
    {
        using var s = new TriggersScene();
        var trigger = s.Volume.AddComponent<TriggerEvents>();
        var player = s.Body("Player", Tags.Player);
        s.World.StepFrames(2, TriggersScene.Dt);
        // The first visit happens with no assigner on the volume, so the exit finds none.
        // Remembering that result would make the second exit fail to hide the button.
        s.Enter(player);
        s.Leave(player);

        // An assigner added after the first exit is still found by the next one.
        var button = new SceneObject(s.World, "Action").AddComponent<Button>();
        var assign = s.Volume.AddComponent<ButtonEventsAssign>(a => a.Button = button);
        trigger.OnTriggerEnterEvent.AddListener(assign.AssignEvents);
        s.Enter(player);
        Assert.True(button.SceneObject.ActiveSelf);
        s.Leave(player);
        Assert.False(button.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ALookerTurnsFromTheVolumesRotationNotItsOwn()
    {
        using var s = new TriggersScene();
        s.Volume.Transform.Rotation = Mathx.Euler(0f, 0f, 0f);
        var volume = s.Volume.AddComponent<LookAtTrigger>();
        var looker = new SceneObject(s.World, "Guard").Transform;
        looker.Rotation = Mathx.Euler(0f, -120f, 0f);
        var target = new SceneObject(s.World, "Arrival").Transform;
        target.Position = s.Volume.Transform.Position + new Vector3(5f, 0f, 0f); // heading 90 from the volume

        // At 5 ms frames the turn goes half way: from the volume's 0 toward 90.
        s.World.Step(0.005f);
        volume.LookAt(target, looker);
        // Half way from 0 to 90 is 45. Starting from the looker's own -120 would give 165 by the
        // shorter way round, so the two cases cannot be confused.
        Assert.Equal(45f, looker.EulerAngles.Y, 1);
    }

    [Fact]
    public void LeavingAStateClearsTheExitBool()
    {
        var def = new AnimationControllerDefinition("Flags").AddBool("Aim").AddTrigger("go");
        def.BaseLayer.AddState("Idle", null);
        def.BaseLayer.AddState("Shoot", new KeyframeClip("Shoot", 0.2f, loop: false).Rotation(HumanBone.Spine, (0f, new Vector3(10f, 0f, 0f))))
            .AddBehaviour(new m_AnimatorExitBool { BoolString = "Aim" });
        // Zero-length transitions keep the two states from blending, so the state name changes at
        // once and the exit is not spread over frames.
        def.BaseLayer.States[0].AddTransition("Shoot").If("go").Over(0f);
        def.BaseLayer.States[1].AddTransition("Idle").AtExitTime(1f).Over(0f);
        using var w = new GameWorld(1);
        var hero = new SceneObject(w, "Hero");
        RigBuilder.Humanoid(hero.Transform);
        var c = hero.AddComponent<AnimationController>(a => a.Definition = def);
        w.Step(0.05f);

        c.SetTrigger("go");
        w.Step(0.05f);
        Assert.Equal("Shoot", c.GetCurrentStateName());
        // Set only after Shoot is current; the check one step later shows that staying in the
        // state does not clear the bool.
        c.SetBool("Aim", true);
        w.Step(0.05f);
        Assert.True(c.GetBool("Aim"));
        // Half a second is well past the 0.2 s clip, so the exit-time transition to Idle has fired
        // and the exit behaviour has run.
        w.StepFrames(10, 0.05f);
        Assert.Equal("Idle", c.GetCurrentStateName());
        Assert.False(c.GetBool("Aim"));
    }
}
