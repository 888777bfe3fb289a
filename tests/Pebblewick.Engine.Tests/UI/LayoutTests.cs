/*
 * Checks the geometry of the canvas UI from anchors to final draw items. Some tests call the
 * calculations directly (ComputeRect, ComputeScaleFactor, BreakLines) with plain numbers. The rest
 * build a small canvas, step one frame so that layout runs and the draw list is filled, and then
 * compare the items' rectangles, colours and texts. Coordinates have their origin at the top left,
 * with y growing downward.
 */
using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Tests.Core;
using Pebblewick.Engine.UI;

namespace Pebblewick.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Size is the anchor span plus sizeDelta. Position is the point in the anchor span picked by
    /// the pivot, plus anchoredPos, minus pivot times size. For the stretched case the width is
    /// 1000 - 40 = 960 and x is 100 + 500 - 0.5 * 960 = 120.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPos, sizeDelta -> rect in a 1000x500 parent at (100, 50)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 500f, 250f, 200f, 100f)]   // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 50f, 60f, 110f, 70f, 50f, 60f)]                  // top-left pinned
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 50f, 60f, 1040f, 470f, 50f, 60f)]              // bottom-right pinned
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 120f, 60f, 960f, 480f)]            // stretched, inset 20/10
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 80f, 100f, 470f, 1000f, 80f)]               // bottom bar
    [InlineData(0.25f, 0f, 0.75f, 1f, 0f, 0f, 5f, 0f, 0f, 0f, 355f, 50f, 500f, 500f)]             // middle column, left pivot
    public void AnchorsPivotAndOffsetsGiveTheRect(float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY,
        float posX, float posY, float sdX, float sdY, float x, float y, float w, float h)
    {
        using var f = new TestWorld();
        var o = new SceneObject("e");
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = new(aMinX, aMinY); rt.AnchorMax = new(aMaxX, aMaxY); rt.Pivot = new(pX, pY);
        rt.AnchoredPosition = new(posX, posY); rt.SizeDelta = new(sdX, sdY);
        var r = rt.ComputeRect(new UIRect(100f, 50f, 1000f, 500f));
        Assert.Equal(new UIRect(x, y, w, h), r);
    }

    [Fact]
    public void ScaleGrowsTheRectAboutThePivot()
    {
        using var f = new TestWorld();
        var rt = new SceneObject("e").AddComponent<RectTransform>();
        // Anchored at the parent's centre with a top-left pivot, the corner stays at (500, 250)
        // while the size goes from 100 x 40 to 200 x 20.
        rt.Place(new(0.5f, 0.5f), new(0f, 0f), Vector2.Zero, new(100f, 40f));
        rt.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);
        Assert.Equal(new UIRect(500f, 250f, 200f, 20f), rt.ComputeRect(new UIRect(0f, 0f, 1000f, 500f)));
    }

    /// <summary>
    /// The expected values are ratios to a 1920 x 1080 reference: match 0 takes the width ratio and
    /// match 1 the height ratio. Between them the blend is done on logarithms, so 2 and 1 at 0.5
    /// give the square root of 2 and not 1.5.
    /// </summary>
    [Theory]
    [InlineData(1920f, 1080f, 0.5f, 1f)]
    [InlineData(960f, 540f, 0f, 0.5f)]
    [InlineData(1280f, 1080f, 0f, 2f / 3f)]   // width match: narrower screen shrinks
    [InlineData(1280f, 1080f, 1f, 1f)]        // height match: same height keeps scale
    [InlineData(3840f, 1080f, 0.5f, 1.41421356f)] // log blend of 2 and 1
    public void CanvasScaleFollowsTheScreen(float sw, float sh, float match, float expected)
    {
        using var f = new TestWorld();
        var c = UITestKit.MakeCanvas(f.World);
        c.MatchWidthOrHeight = match;
        Assert.Equal(expected, c.ComputeScaleFactor(new Vector2(sw, sh)), 4);
    }

    [Fact]
    public void DrawListIsInScreenPixelsWithGroupAlphaMultiplied()
    {
        using var f = new TestWorld();
        var c = UITestKit.MakeCanvas(f.World);
        c.MatchWidthOrHeight = 0f;
        f.World.GetSystem<UISystem>().ScreenSize = new Vector2(960f, 540f); // half scale
        // The panel has no graphic of its own, so the image is the only draw item expected.
        var panel = UITestKit.Box(c.SceneObject, "panel", 100f, 100f, 400f, 200f);
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var img = UITestKit.Box(panel, "img", 10f, 10f, 100f, 50f).AddComponent<Image>();
        img.Color = new Color(1f, 0f, 0f, 0.8f);
        f.World.Step(1f / 60f);

        var items = c.DrawItems.ToArray();
        var item = Assert.Single(items);
        // Offsets add up before scaling: (100 + 10) * 0.5 = 55, and the 100 x 50 box becomes 50 x
        // 25.
        Assert.Equal(new UIRect(55f, 55f, 50f, 25f), item.Rect);
        Assert.Equal(new Vector2(55f, 55f), item.Pivot);   // top-left pivot of the test boxes
        // The image's alpha of 0.8 times the group's 0.5.
        Assert.Equal(0.4f, item.Color.A, 5);
        Assert.Same(img, item.Source);
    }

    /// <summary>
    /// The bar is 200 x 50 at (100, 200). A quarter filled from the right is 50 wide and starts at
    /// 100 + 150 = 250; half from the bottom starts at 200 + 25 = 225. Radial fill leaves the
    /// rectangle whole.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 100f, 200f, 50f, 50f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 250f, 200f, 50f, 50f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 100f, 225f, 200f, 25f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.5f, 100f, 200f, 200f, 25f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 1.7f, 100f, 200f, 200f, 50f)] // clamped to full
    [InlineData(FillMethod.Radial360, FillOrigin.RadialTop, 0.3f, 100f, 200f, 200f, 50f)] // host cuts the pie
    public void FillCutsTheVisiblePart(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        using var f = new TestWorld();
        var c = UITestKit.MakeCanvas(f.World);
        var img = UITestKit.Box(c.SceneObject, "bar", 100f, 200f, 200f, 50f).AddComponent<Image>();
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        f.World.Step(1f / 60f);
        var item = Assert.Single(c.DrawItems.ToArray());
        Assert.Equal(new UIRect(x, y, w, h), item.Rect);
        // ElementRect keeps the uncut box, so the drawing side still knows the full size when Rect
        // has been cut.
        Assert.Equal(new UIRect(100f, 200f, 200f, 50f), item.ElementRect);
        Assert.Equal(Mathx.Clamp01(amount), item.FillAmount);
    }

    [Fact]
    public void EmptyFillDrawsNothingAndFillAmountIsClamped()
    {
        using var f = new TestWorld();
        var c = UITestKit.MakeCanvas(f.World);
        var img = UITestKit.Box(c.SceneObject, "bar", 0f, 0f, 200f, 50f).AddComponent<Image>();
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = -0.5f;
        // The setter clamps, so the property never reads back the negative value.
        Assert.Equal(0f, img.FillAmount);
        f.World.Step(1f / 60f);
        // Radial fill normally emits the whole rectangle, so an amount of zero has to be left out
        // of the draw list explicitly.
        Assert.Equal(0, c.DrawItemCount);
    }

    [Fact]
    public void SliderValueClampsAndDrivesTheFillAnchor()
    {
        using var f = new TestWorld();
        var c = UITestKit.MakeCanvas(f.World);
        var bar = UITestKit.Box(c.SceneObject, "slider", 0f, 0f, 400f, 20f);
        // The fill is stretched over the bar, so its right anchor alone decides how much of the
        // bar it covers.
        var fill = new SceneObject(f.World, "fill", bar.Transform).AddComponent<RectTransform>().Stretch();
        fill.SceneObject.AddComponent<Image>();
        var s = bar.AddComponent<Slider>();
        s.FillRect = fill;
        float? seen = null;
        s.ValueChanged += v => seen = v;
        s.Value = 0.45f;
        // Anchor and event are both updated inside the Value setter, before any frame is stepped.
        Assert.Equal(0.45f, fill.AnchorMax.X, 5);
        Assert.Equal(0.45f, seen);
        // The range has not been changed yet, and its upper limit is 1.
        s.Value = 3f;
        Assert.Equal(1f, s.Value);
        // The range has to be widened first, otherwise 25 would be clamped to 1. A quarter of the
        // 400 px bar is then 100 px.
        s.MinValue = 0f; s.MaxValue = 100f; s.Value = 25f;
        f.World.Step(1f / 60f);
        Assert.Equal(new UIRect(0f, 0f, 100f, 20f), fill.ScreenRect);
    }

    [Fact]
    public void TextWrapsAtSpacesAndAlignsVertically()
    {
        using var f = new TestWorld();
        var c = UITestKit.MakeCanvas(f.World);
        // 20 px font: 11 px per character, a 120 px box holds 10 characters.
        var t = UITestKit.Box(c.SceneObject, "t", 0f, 0f, 120f, 100f).AddComponent<Text>();
        t.FontSize = 20f;
        t.Alignment = TextAlignment.LowerCenter;
        t.Value = "the quick brown fox\njumps";
        f.World.Step(1f / 60f);
        var items = c.DrawItems.ToArray();
        // "the quick" has 9 characters and another word would exceed 10, so the line breaks there;
        // the newline forces the last break.
        Assert.Equal(["the quick", "brown fox", "jumps"], items.Select(i => i.Text!).ToArray());
        // Lines are 24 px high at this font size. Lower alignment puts the three-line block at the
        // bottom, so it starts at 100 - 72 = 28.
        Assert.Equal(100f - 3 * 24f, items[0].Rect.Y, 3);
        Assert.Equal(100f - 24f, items[2].Rect.Y, 3);
        // Each item spans the full box width, not the width of its text, so horizontal centring is
        // left to whoever draws it.
        Assert.All(items, i => Assert.Equal(120f, i.Rect.Width));
        Assert.Equal(5 * 20f * Text.CharWidthFactor, Text.MeasureWidth("jumps", 20f), 4);
    }
}

public class TextWrapTests
{
    /// <summary>
    /// A word longer than the limit stays whole on its own line. Blank lines are kept, the double
    /// space at a break leaves no empty piece, and empty text still yields one empty line.
    /// </summary>
    [Theory]
    [InlineData("short", 10, new[] { "short" })]
    [InlineData("a b c d e f", 3, new[] { "a b", "c d", "e f" })]
    [InlineData("unbreakableword next", 5, new[] { "unbreakableword", "next" })]
    [InlineData("one\n\ntwo  three", 5, new[] { "one", "", "two", "three" })]
    [InlineData("", 5, new[] { "" })]
    public void BreaksAtSpacesAndNewlines(string text, int maxChars, string[] expected)
    {
        var lines = new List<string>();
        // A width of exactly maxChars advances at font size 10.
        Pebblewick.Engine.UI.Text.BreakLines(text, maxChars * 10f * Pebblewick.Engine.UI.Text.CharWidthFactor, 10f, lines);
        Assert.Equal(expected, lines);
    }
}
