using Splashbrawl.Platform.Hosting;

namespace Splashbrawl.Platform.Tests;

public class WindowPlacementTests
{
    [Theory]
    [InlineData(1920, 1080, 1f, 540, 960)]     // fits as it is
    [InlineData(3840, 2160, 2f, 1080, 1920)]   // a HiDPI screen gets the same size in points, twice the pixels
    [InlineData(2560, 1440, 1.5f, 729, 1296)]  // 1.5 × would be 1440 tall: shrunk to 90 % of the screen
    [InlineData(1280, 720, 1f, 405, 720)]      // a handheld: shrunk, but never below the minimum
    [InlineData(1280, 800, 1f, 405, 720)]
    [InlineData(0, 0, float.NaN, 540, 960)]    // nothing known about the monitor
    public void The_first_window_scales_with_the_screen_and_keeps_9_by_16(int mw, int mh, float dpi, int w, int h)
    {
        var (fw, fh) = WindowPlacement.FirstSize(mw, mh, dpi);
        Assert.Equal((w, h), (fw, fh));
    }

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(1900, 50, true)]    // mostly off to the right, but the title bar's left part is on
    [InlineData(2500, 100, true)]   // on the second monitor
    [InlineData(5000, 100, false)]  // a monitor that is gone
    [InlineData(100, -50, false)]   // title bar above the top edge
    [InlineData(-700, 100, false)]
    public void A_remembered_place_counts_only_while_its_title_bar_is_on_a_monitor(int x, int y, bool on)
    {
        ReadOnlySpan<PixelRect> monitors = [new PixelRect(0, 0, 1920, 1080), new PixelRect(1920, 0, 2560, 1440)];
        Assert.Equal(on, WindowPlacement.IsOnAMonitor(x, y, 540, monitors));
    }

    [Fact]
    public void Centring_uses_the_monitor_it_is_given()
    {
        Assert.Equal((1920 + 1010, 240), WindowPlacement.Centred(new PixelRect(1920, 0, 2560, 1440), 540, 960));
        Assert.Equal((-100, 0), WindowPlacement.Centred(new PixelRect(0, 0, 340, 600), 540, 960));
    }
}
