/*
 * Tests how ButtonEventsAssign lends one shared action button to an interaction spot. AssignEvents
 * shows the button and makes the spot its sole listener; a press runs the spot's own event, then
 * its conditional if one is set, and hides the button again. The tests drive this directly,
 * through ButtonInvoker, or by moving a player body in and out of a TriggerEvents volume. The
 * scene's journal records which listeners fired and in what order.
 */
using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Core;
using Pebblewick.Game.Mission;

namespace Pebblewick.Game.Tests.Core;

public class TriggersButtonTests
{
    /// <summary>
    /// The button starts hidden, so a test that finds it active knows that AssignEvents showed it.
    /// </summary>
    private static Button HiddenButton(GameWorld w)
    {
        var o = new SceneObject(w, "ActionButton");
        var b = o.AddComponent<Button>();
        o.SetActive(false);
        return b;
    }

    [Fact]
    public void AssignShowsTheButtonReplacesItsListenersAndFiresOncePerAssignment()
    {
        using var s = new TriggersScene();
        var button = HiddenButton(s.World);
        // Must be gone after AssignEvents; the listener count of 1 and the missing journal entry
        // both check that.
        button.OnClick.AddListener(s.Note("old listener"));
        var assign = s.Volume.AddComponent<ButtonEventsAssign>(a => a.Button = button);
        assign.OnButtonClick.AddListener(s.Note("click"));
        var cond = new SceneObject(s.World, "Cond").AddComponent<ConditionalTriggerEvents>();
        cond.OnTriggerEvent.AddListener(s.Note("cond"));
        assign.AddConditionalEvent(cond);
        var press = s.Volume.AddComponent<ButtonInvoker>(i => i.Button = button);

        assign.AssignEvents();
        Assert.True(button.SceneObject.ActiveSelf);
        Assert.Equal(1, button.OnClick.Count);

        press.OnClickInvokeButtton();
        Assert.Equal(["click", "cond"], s.Journal);
        Assert.False(button.SceneObject.ActiveSelf);
        // The first press used up the assignment, so a second one without re-arming adds nothing
        // to the journal.
        press.OnClickInvokeButtton();
        Assert.Equal(["click", "cond"], s.Journal);

        // Re-armed; without its conditional this time.
        assign.RemoveConditionalEvent();
        assign.AssignEvents();
        assign.AssignEvents(); // arming twice still leaves one listener
        Assert.True(button.SceneObject.ActiveSelf);
        // Two presses after arming twice still add one "click", and no "cond" because the
        // conditional was removed.
        press.OnClickInvokeButtton();
        press.OnClickInvokeButtton();
        Assert.Equal(["click", "cond", "click"], s.Journal);
    }

    [Fact]
    public void WithoutAButtonOfItsOwnTheHudActionButtonIsTakenAndKept()
    {
        using var s = new TriggersScene();
        var hudButton = new SceneObject(s.World, "ActionButton").AddComponent<Button>();
        var ui = new SceneObject(s.World, "UIManager").AddComponent<UIManager>(u =>
        {
            u.InitFromGameManager = false;
            u.ActionButton = hudButton;
        });
        // The UIManager needs this step to start and hide its button, so that AssignEvents has
        // something to show.
        s.World.Step(TriggersScene.Dt);
        Assert.False(hudButton.SceneObject.ActiveSelf); // the HUD starts with it hidden
        var assign = new SceneObject(s.World, "Spot").AddComponent<ButtonEventsAssign>();
        assign.OnButtonClick.AddListener(s.Note("click"));

        assign.AssignEvents();
        // The assigner had no button, so it took the HUD's and stored it in its own field. Later
        // calls use that field and do not ask the HUD again.
        Assert.Same(hudButton, assign.Button);
        Assert.True(hudButton.SceneObject.ActiveSelf);
        hudButton.OnClick.Invoke();
        Assert.Equal(["click"], s.Journal);

        // The button it took stays its own, even when the HUD's changes.
        ui.ActionButton = new SceneObject(s.World, "Other").AddComponent<Button>();
        assign.AssignEvents();
        Assert.Same(hudButton, assign.Button);
        hudButton.OnClick.Invoke();
        Assert.Equal(["click", "click"], s.Journal);
    }

    [Fact]
    public void TheLastSpotToArmTheButtonOwnsIt()
    {
        using var s = new TriggersScene();
        var button = HiddenButton(s.World);
        var door = new SceneObject(s.World, "Door").AddComponent<ButtonEventsAssign>(a => a.Button = button);
        door.OnButtonClick.AddListener(s.Note("door"));
        var lever = new SceneObject(s.World, "Lever").AddComponent<ButtonEventsAssign>(a => a.Button = button);
        lever.OnButtonClick.AddListener(s.Note("lever"));
        door.AssignEvents();
        // Both spots share one button. Arming replaces the listeners instead of adding to them, so
        // the door's action must not run on the lever's press.
        lever.AssignEvents();
        button.OnClick.Invoke();
        Assert.Equal(["lever"], s.Journal);
    }

    /// <summary>The interaction spot: entering shows the button, pressing fires once, leaving hides it without firing.</summary>
    [Fact]
    public void AVolumeArmsTheButtonOnEnterAndHidesItOnExit()
    {
        using var s = new TriggersScene();
        var button = HiddenButton(s.World);
        var spot = s.Volume.AddComponent<TriggerEvents>();
        var assign = s.Volume.AddComponent<ButtonEventsAssign>(a => a.Button = button);
        // Entering the volume arms the button. Hiding it on exit needs no binding here, as
        // TriggerEvents finds the assigner on its own object.
        spot.OnTriggerEnterEvent.Bind(assign, assign.AssignEvents);
        assign.OnButtonClick.AddListener(s.Note("used"));
        var player = s.Body("Player", Tags.Player);
        // These frames run with the player still outside, so the hidden button shows that nothing
        // arms it before an entry.
        s.World.StepFrames(3, TriggersScene.Dt);
        Assert.False(button.SceneObject.ActiveSelf);

        s.Enter(player);
        Assert.True(button.SceneObject.ActiveSelf);
        s.Leave(player);
        Assert.False(button.SceneObject.ActiveSelf);
        // Leaving hides the button without counting as a press.
        Assert.Empty(s.Journal);

        s.Enter(player);
        Assert.True(button.SceneObject.ActiveSelf);
        button.OnClick.Invoke();
        Assert.Equal(["used"], s.Journal);
        Assert.False(button.SceneObject.ActiveSelf);
        // The press already hid the button, so this exit must cope with a hidden one and fire
        // nothing.
        s.Leave(player);
        Assert.False(button.SceneObject.ActiveSelf);
        Assert.Equal(["used"], s.Journal);
    }

    [Fact]
    public void APressAfterTheAssignerIsDestroyedDoesNothing()
    {
        using var s = new TriggersScene();
        var button = HiddenButton(s.World);
        var assign = new SceneObject(s.World, "Spot").AddComponent<ButtonEventsAssign>(a => a.Button = button);
        assign.OnButtonClick.AddListener(s.Note("click"));
        assign.AssignEvents();
        SceneObject.Destroy(assign.SceneObject);
        // The step completes the destruction before the press. The button outlives the spot and
        // may still hold its listener, which must then do nothing.
        s.World.Step(TriggersScene.Dt);
        button.OnClick.Invoke();
        Assert.Empty(s.Journal);
    }
}
