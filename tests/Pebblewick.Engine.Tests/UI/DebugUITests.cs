/*
 * Tests the immediate-mode debug UI, where rows exist only while code calls for them. DebugPanel
 * issues its rows in each Update, and the tests step the world, read the resulting draw items and
 * click at positions taken from them. They cover row order, click reporting, and whether a press
 * reaches the canvas underneath.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Tests.Core;
using Pebblewick.Engine.UI;

namespace Pebblewick.Engine.Tests.UI;

public sealed class DebugPanel : Behaviour
{
    public int Counter;
    public List<string> Pressed = new();

    protected internal override void Update()
    {
        DebugUI.Begin(20f, 40f, 300f);
        DebugUI.Label("Counter: " + Counter);
        // This row is conditional, so the buttons below it shift by one row once the counter is
        // positive.
        if (Counter > 0) DebugUI.Label("Positive");
        // The counter changes after its label was issued, so the new number appears in the next
        // frame.
        if (DebugUI.Button("Add")) { Counter++; Pressed.Add("Add"); }
        if (DebugUI.Button("Reset")) { Counter = 0; Pressed.Add("Reset"); }
        DebugUI.End();
    }
}

public class DebugUITests
{
    /// <summary>
    /// Keeps only the text items, in draw order, so the result reads as the captions from top to
    /// bottom.
    /// </summary>
    private static string[] Texts(UISystem ui) => ui.DebugDrawItems.ToArray().Where(i => i.Kind == UIDrawKind.Text).Select(i => i.Text!).ToArray();

    [Fact]
    public void RowsStackDownwardInCallOrderAndButtonsReportClicks()
    {
        using var f = new TestWorld();
        var panel = new SceneObject("p").AddComponent<DebugPanel>();
        var ui = f.World.GetSystem<UISystem>();
        f.World.Step(1f / 60f);
        Assert.Equal(["Counter: 0", "Add", "Reset"], Texts(ui));
        var rows = ui.DebugDrawItems.ToArray().Where(i => i.Kind == UIDrawKind.Text).Select(i => i.Rect).ToArray();
        Assert.Equal(40f, rows[0].Y);
        // Rows start at the y given to Begin, and each lies one row height plus one spacing below
        // the last.
        float step = DebugUIState.RowHeight + DebugUIState.Spacing;
        Assert.Equal([40f, 40f + step, 40f + 2 * step], rows.Select(r => r.Y).ToArray());
        Assert.All(rows, r => Assert.Equal(20f, r.X));

        var add = rows[1].Center;
        UITestKit.Click(f.World, add);
        Assert.Equal(1, panel.Counter);
        f.World.Step(1f / 60f);
        // The extra label pushes the buttons down one row.
        Assert.Equal(["Counter: 1", "Positive", "Add", "Reset"], Texts(ui));
        // Reset has moved, so its position is read again; it is the last text drawn.
        var reset = ui.DebugDrawItems.ToArray().Last(i => i.Kind == UIDrawKind.Text).Rect.Center;
        UITestKit.Click(f.World, reset);
        Assert.Equal(["Add", "Reset"], panel.Pressed);
        Assert.Equal(0, panel.Counter);
    }

    [Fact]
    public void DebugRowsVanishWhenNoLongerCalledAndPressesOverThemSkipTheCanvas()
    {
        using var f = new TestWorld();
        var c = UITestKit.MakeCanvas(f.World);
        // The button covers the full canvas, so a press on a debug row also lies over it.
        var b = UITestKit.MakeButton(c.SceneObject, "b", 0f, 0f, 1920f, 1080f);
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        var panel = new SceneObject("p").AddComponent<DebugPanel>();
        f.World.Step(1f / 60f);
        // Item 0 is the counter label, and item 1 lies in the Add row.
        var add = f.World.GetSystem<UISystem>().DebugDrawItems[1].Rect.Center;
        UITestKit.Click(f.World, add);
        Assert.Equal((1, 0), (panel.Counter, clicks));
        panel.Enabled = false;
        f.World.StepFrames(3);
        Assert.Equal(0, f.World.GetSystem<UISystem>().DebugDrawItems.Length);
        // The same point now reaches the canvas button, as no debug row covers it any more.
        UITestKit.Click(f.World, add);
        Assert.Equal(1, clicks);
    }
}
