/*
 * Checks how pointer and keyboard input reaches buttons and sliders, by driving the UISystem
 * inside a TestWorld. UITestKit builds canvases at one unit per screen pixel, so element positions
 * compare directly with pointer positions. Submitted input is followed by a World.Step before its
 * effect is asserted; UITestKit.Click does this for both press and release. Elements created later
 * lie over earlier siblings, and several tests depend on that build order.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Tests.Core;
using Pebblewick.Engine.UI;

namespace Pebblewick.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// Lies in a default 200 by 80 button at (100, 100), which covers x 100 to 300 and y 100 to
    /// 180, and also in one at (120, 120). Moving those buttons can take this point off its target.
    /// </summary>
    private static readonly Vector2 Inside = new(150f, 140f);

    [Fact]
    public void OnlyTheTopmostOverlappingButtonIsClicked()
    {
        using var f = new TestWorld();
        var c = UITestKit.MakeCanvas(f.World);
        var below = UITestKit.MakeButton(c.SceneObject, "below", 100f, 100f);
        var above = UITestKit.MakeButton(c.SceneObject, "above", 120f, 120f);
        var log = new List<string>();
        below.OnClick.AddListener(() => log.Add("below"));
        above.OnClick.AddListener(() => log.Add("above"));
        f.World.Step(1f / 60f);

        UITestKit.Click(f.World, Inside);
        UITestKit.Click(f.World, new Vector2(105f, 105f)); // only the lower one is there
        Assert.Equal(["above", "below"], log);
    }

    [Fact]
    public void AHigherCanvasWinsOverALaterSiblingOnALowerCanvas()
    {
        using var f = new TestWorld();
        var top = UITestKit.MakeCanvas(f.World, sortOrder: 5, name: "top");
        var low = UITestKit.MakeCanvas(f.World, sortOrder: 0, name: "low");
        // The winning canvas is created first, so creation order alone would put b in front; the
        // sort order of 5 against 0 has to decide.
        var a = UITestKit.MakeButton(top.SceneObject, "a", 100f, 100f);
        var b = UITestKit.MakeButton(low.SceneObject, "b", 100f, 100f);
        int ca = 0, cb = 0;
        a.OnClick.AddListener(() => ca++);
        b.OnClick.AddListener(() => cb++);
        f.World.Step(1f / 60f);
        UITestKit.Click(f.World, Inside);
        Assert.Equal((1, 0), (ca, cb));
        Assert.Equal(["low", "top"], f.World.GetSystem<UISystem>().Canvases.Select(x => x.Name).ToArray());
    }

    /// <summary>
    /// Ways to keep a button from being clicked, applied one per run in the switch below. All but
    /// Inactive leave something in place that absorbs the press.
    /// </summary>
    public enum Blocker { NonInteractableButton, NonInteractableGroupAbove, TransparentBlockingCover, ButtonDisabled, Inactive }

    [Theory]
    [InlineData(Blocker.NonInteractableButton)]
    [InlineData(Blocker.NonInteractableGroupAbove)]
    [InlineData(Blocker.TransparentBlockingCover)]
    [InlineData(Blocker.ButtonDisabled)]
    [InlineData(Blocker.Inactive)]
    public void ButtonsThatMayNotBePressedGetNothingAndDoNotPassThePressOn(Blocker blocker)
    {
        using var f = new TestWorld();
        var c = UITestKit.MakeCanvas(f.World);
        var under = UITestKit.MakeButton(c.SceneObject, "under", 100f, 100f);
        // The panel has no Image, so it draws nothing itself and serves as the parent through
        // which the group and inactive cases reach the button. Created after "under", it puts
        // "button" over it at the same spot.
        var panel = UITestKit.Box(c.SceneObject, "panel", 0f, 0f, 1920f, 1080f);
        var group = panel.AddComponent<CanvasGroup>();
        var button = UITestKit.MakeButton(panel, "button", 100f, 100f);
        int clicks = 0, underClicks = 0;
        button.OnClick.AddListener(() => clicks++);
        under.OnClick.AddListener(() => underClicks++);
        switch (blocker)
        {
            case Blocker.NonInteractableButton: button.Interactable = false; break;
            case Blocker.NonInteractableGroupAbove: group.Interactable = false; break;
            case Blocker.TransparentBlockingCover:
                {
                    // A full-screen cover at alpha 0 that still blocks input, drawn over the button.
                    var cover = UITestKit.Box(c.SceneObject, "cover", 0f, 0f, 1920f, 1080f);
                    var cg = cover.AddComponent<CanvasGroup>();
                    cg.Alpha = 0f;
                    cg.BlocksRaycasts = true;
                    cover.AddComponent<Image>().Color = Color.Black;
                    break;
                }
            // Switches off the Button component but leaves the Image on the same object, which
            // still catches the press.
            case Blocker.ButtonDisabled: button.Enabled = false; break;
            case Blocker.Inactive: panel.SetActive(false); break;
        }
        f.World.Step(1f / 60f);
        UITestKit.Click(f.World, Inside);
        Assert.Equal(0, clicks);
        // The inactive panel is gone from the screen, so only then does the press reach what is under it.
        Assert.Equal(blocker == Blocker.Inactive ? 1 : 0, underClicks);
    }

    [Fact]
    public void AGroupThatStopsBlockingLetsThePointerThroughAndAlphaAloneDoesNotStopAButton()
    {
        using var f = new TestWorld();
        var c = UITestKit.MakeCanvas(f.World);
        var button = UITestKit.MakeButton(c.SceneObject, "button", 100f, 100f);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var cover = UITestKit.Box(c.SceneObject, "cover", 0f, 0f, 1920f, 1080f);
        var cg = cover.AddComponent<CanvasGroup>();
        cover.AddComponent<Image>();
        // The cover is a later, full-screen sibling with an Image, so it lies over the button.
        // Clearing BlocksRaycasts on its group lets the click fall through.
        cg.BlocksRaycasts = false;
        f.World.Step(1f / 60f);
        UITestKit.Click(f.World, Inside);
        Assert.Equal(1, clicks);

        // A faded but interactable group keeps its buttons working (the HUD fades without losing input).
        var hud = UITestKit.Box(c.SceneObject, "hud", 0f, 0f, 1920f, 1080f);
        hud.AddComponent<CanvasGroup>().Alpha = 0f;
        var faded = UITestKit.MakeButton(hud, "faded", 600f, 600f);
        int fadedClicks = 0;
        faded.OnClick.AddListener(() => fadedClicks++);
        f.World.Step(1f / 60f);
        UITestKit.Click(f.World, new Vector2(650f, 650f));
        Assert.Equal(1, fadedClicks);
        // Alpha 0 drops the button from the draw list although it has just taken a click, so hit
        // testing must not depend on the draw items.
        Assert.DoesNotContain(c.DrawItems.ToArray(), i => i.Source?.SceneObject == faded.SceneObject);
    }

    [Fact]
    public void AClickNeedsPressAndReleaseOnTheSameButton()
    {
        using var f = new TestWorld();
        var c = UITestKit.MakeCanvas(f.World);
        var a = UITestKit.MakeButton(c.SceneObject, "a", 100f, 100f);
        var b = UITestKit.MakeButton(c.SceneObject, "b", 500f, 100f);
        int ca = 0, cb = 0;
        a.OnClick.AddListener(() => ca++);
        b.OnClick.AddListener(() => cb++);
        var ui = f.World.GetSystem<UISystem>();
        f.World.Step(1f / 60f);
        ui.SubmitPointer(Inside, true);
        f.World.Step(1f / 60f);
        Assert.Equal(SelectionState.Pressed, a.State);
        // x 550 is inside b, which spans 500 to 700. The release away from a cancels its click,
        // and b gets none because the press did not start there; it is merely hovered, hence
        // Highlighted.
        ui.SubmitPointer(new Vector2(550f, 140f), false);
        f.World.Step(1f / 60f);
        Assert.Equal((0, 0), (ca, cb));
        Assert.Equal(SelectionState.Highlighted, b.State);
    }

    [Fact]
    public void ButtonTintFollowsItsState()
    {
        using var f = new TestWorld();
        var c = UITestKit.MakeCanvas(f.World);
        var o = UITestKit.Box(c.SceneObject, "a", 100f, 100f, 200f, 80f);
        var a = o.AddComponent<Button>();
        o.AddComponent<Image>();                 // the graphic may come after the button
        a.Colors.Disabled = new Color(1f, 1f, 1f, 0.25f);
        a.Interactable = false;
        f.World.Step(1f / 60f);
        // Draw item 0 belongs to the single Image on this canvas. Its alpha follows the Disabled
        // tint, and both reads come after a step that carries the button's new state into the draw
        // item.
        Assert.Equal(0.25f, c.GetDrawItem(0).Color.A, 5);
        a.Interactable = true;
        f.World.Step(1f / 60f);
        Assert.Equal(1f, c.GetDrawItem(0).Color.A, 5);
    }

    [Fact]
    public void ReplacingListenersLeavesOnlyTheNewOneAndInvokeActsLikeAPress()
    {
        using var f = new TestWorld();
        var c = UITestKit.MakeCanvas(f.World);
        var b = UITestKit.MakeButton(c.SceneObject, "b", 100f, 100f);
        var log = new List<string>();
        // Kept in a variable because RemoveListener needs the same delegate to find it; a second
        // lambda with the same body would not match.
        Action first = () => log.Add("first");
        b.OnClick.AddListener(first);
        b.OnClick.AddListener(() => log.Add("second"));
        b.OnClick.RemoveListener(first);
        b.OnClick.Invoke();
        b.OnClick.RemoveAllListeners();
        b.OnClick.AddListener(() => log.Add("third"));
        b.OnClick.Invoke();
        f.World.Step(1f / 60f);
        UITestKit.Click(f.World, Inside);
        // The first Invoke logs "second", since "first" was removed. The next logs "third" from
        // the refilled list, and the real click logs "third" again.
        Assert.Equal(["second", "third", "third"], log);
    }

    [Fact]
    public void AListenerThatReplacesTheListenersMidClickDoesNotRunTheNewOnesUntilTheNextClick()
    {
        using var f = new TestWorld();
        var b = new SceneObject("b").AddComponent<Button>();
        var log = new List<string>();
        // Clears and refills the list while it is being invoked. The running Invoke must finish
        // with the listeners it started with, so the second one still runs although removed, and
        // the new one waits for the next Invoke.
        b.OnClick.AddListener(() =>
        {
            log.Add("once");
            b.OnClick.RemoveAllListeners();
            b.OnClick.AddListener(() => log.Add("later"));
        });
        b.OnClick.AddListener(() => log.Add("second of first call"));
        b.OnClick.Invoke();
        b.OnClick.Invoke();
        Assert.Equal(["once", "second of first call", "later"], log);
    }

    [Fact]
    public void KeyboardFocusMovesBetweenButtonsAndSubmitActivates()
    {
        using var f = new TestWorld();
        var c = UITestKit.MakeCanvas(f.World);
        var top = UITestKit.MakeButton(c.SceneObject, "top", 100f, 100f);
        var middle = UITestKit.MakeButton(c.SceneObject, "middle", 100f, 300f);
        var off = UITestKit.MakeButton(c.SceneObject, "off", 100f, 500f);
        var right = UITestKit.MakeButton(c.SceneObject, "right", 600f, 300f);
        off.Interactable = false;
        var log = new List<string>();
        foreach (var b in new[] { top, middle, off, right }) { var n = b.Name; b.OnClick.AddListener(() => log.Add(n)); }
        var ui = f.World.GetSystem<UISystem>();
        f.World.Step(1f / 60f);

        void Nav(UINavigation n) { ui.SubmitNavigation(n); f.World.Step(1f / 60f); }
        Nav(UINavigation.Down);            // first move focuses the first button in reading order
        Assert.Same(top, ui.Focused);
        Nav(UINavigation.Down);
        Assert.Same(middle, ui.Focused);
        Nav(UINavigation.Down);            // the only button below is not interactable
        Assert.Same(middle, ui.Focused);
        Nav(UINavigation.Right);
        Nav(UINavigation.Submit);
        // Both flags arrive in one frame and the move is applied before the submit: focus goes
        // from "right" to "middle", and "middle" is activated. The other order would log "right"
        // twice.
        Nav(UINavigation.Left | UINavigation.Submit);
        Assert.Equal(["right", "middle"], log);
        Assert.Equal(SelectionState.Highlighted, middle.State);
    }
}

public class SliderInputTests
{
    [Fact]
    public void DraggingSetsTheValueAndKeysStepAFocusedSlider()
    {
        using var f = new TestWorld();
        var c = UITestKit.MakeCanvas(f.World);
        // The slider spans x 100 to 500, so a pointer at x stands for (x - 100) / 400 of the
        // range: x 200 gives 0.25, and 0.25 of 10 is 2.5.
        var o = UITestKit.Box(c.SceneObject, "volume", 100f, 100f, 400f, 40f);
        o.AddComponent<Image>();
        var s = o.AddComponent<Slider>();
        s.MaxValue = 10f;
        var ui = f.World.GetSystem<UISystem>();
        f.World.Step(1f / 60f);
        ui.SubmitPointer(new Vector2(200f, 120f), true);    // a quarter along
        f.World.Step(1f / 60f);
        Assert.Equal(2.5f, s.Value, 4);
        // Still held down, so the drag goes on although x 900 is far outside the slider, and the
        // value stops at MaxValue.
        ui.SubmitPointer(new Vector2(900f, 120f), true);    // dragged past the end
        f.World.Step(1f / 60f);
        Assert.Equal(10f, s.Value);
        ui.SubmitPointer(new Vector2(900f, 120f), false);
        f.World.Step(1f / 60f);
        Assert.Same(s, ui.Focused);
        // On the focused slider, Left lowers the value, here from 10 to 9, where between buttons
        // it would move the focus.
        ui.SubmitNavigation(UINavigation.Left);
        f.World.Step(1f / 60f);
        Assert.Equal(9f, s.Value, 4);
        s.Interactable = false;
        // x 100 is the left end, which would pull the value down to 0 if the slider still took
        // input.
        ui.SubmitPointer(new Vector2(100f, 120f), true);
        f.World.Step(1f / 60f);
        Assert.Equal(9f, s.Value, 4);
    }
}
