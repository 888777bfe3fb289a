using Pebblewick.Desktop.Host;

namespace Pebblewick.Desktop.Tests;

public class WindowFitTests
{
    // Requested size; monitor at (mx, my) of mw × mh; expected size and top-left corner.
    [Theory]
    [InlineData(1280, 720, 0, 0, 1920, 1080, 1280, 720, 320, 180)] // fits: centred
    [InlineData(2560, 1440, 0, 0, 1366, 768, 1365, 768, 0, 0)] // saved on a bigger screen: shrunk, same shape
    [InlineData(320, 99999, 0, 0, 1920, 1080, 1280, 720, 320, 180)] // no window anyone chose: the default
    [InlineData(99999, 99999, 0, 0, 1920, 1080, 1080, 1080, 420, 0)]
    [InlineData(1280, 720, 1920, 0, 1280, 720, 1280, 720, 1920, 0)] // on a second monitor to the right
    [InlineData(1280, 720, 0, 0, 800, 600, 800, 450, 0, 75)]
    public void TheWindowAlwaysFitsTheMonitorItOpensOn(int w, int h, int mx, int my, int mw, int mh, int ew, int eh, int ex, int ey)
    {
        var fit = WindowFit.Fit(w, h, mx, my, mw, mh);
        Assert.Equal((ew, eh, ex, ey), fit);
        Assert.True(fit.X >= mx && fit.Y >= my && fit.X + fit.Width <= mx + mw && fit.Y + fit.Height <= my + mh);
    }

    [Fact]
    public void WithoutMonitorSizesTheRequestIsOnlyBroughtIntoRange()
    {
        Assert.Equal((4096, 2000, -1, -1), WindowFit.Fit(4096, 2000, 0, 0, 0, 0));
        Assert.Equal((1280, 720, -1, -1), WindowFit.Fit(320, 99999, 0, 0, 0, 0));
    }
}
