using Splashbrawl.Platform.Hosting;

namespace Splashbrawl.Platform.Tests.Hosting;

public class WindowPlacementTests
{
    [Theory]
    [InlineData(1920, 1080, 1f, 540, 960)]     // fits as it is
    [InlineData(3840, 2160, 2f, 1080, 1920)]   // a HiDPI screen gets the same size in points, twice the pixels
    [InlineData(2560, 1440, 1.5f, 729, 1296)]  // 1.5 × would be 1440 tall: shrunk to 90 % of the screen
    [InlineData(1080, 1920, 1f, 540, 960)]     // a portrait monitor
    [InlineData(600, 1000, 1f, 506, 900)]      // a small portrait screen: shrunk to 90 %
    [InlineData(300, 500, 1f, 360, 640)]       // never below the portrait minimum
    [InlineData(0, 0, float.NaN, 540, 960)]    // nothing known about the monitor
    public void The_first_window_scales_with_the_screen_and_keeps_9_by_16(int mw, int mh, float dpi, int w, int h)
    {
        var (fw, fh) = WindowPlacement.FirstSize(mw, mh, dpi);
        Assert.Equal((w, h), (fw, fh));
    }

    [Theory]
    [InlineData(1280, 800, null, 948, 533, true)]     // a handheld's screen: borderless at its size (the window to go back to)
    [InlineData(1280, 720, null, 853, 480, true)]
    [InlineData(1920, 1080, null, 1280, 720, false)]  // 16:9, two thirds of the height, centred
    [InlineData(2560, 1440, null, 1707, 960, false)]
    [InlineData(3440, 1440, null, 1707, 960, false)]  // an ultra-wide monitor still gets 16:9
    [InlineData(1080, 1920, null, 540, 960, false)]   // a portrait monitor keeps 9:16
    [InlineData(1920, 1080, "1", 1280, 720, true)]    // SteamDeck=1 fills the screen whatever its size
    [InlineData(1920, 1080, "0", 1280, 720, false)]
    [InlineData(1080, 1920, "1", 540, 960, true)]
    public void The_first_window_fits_the_monitor_and_a_handheld_opens_borderless(int mw, int mh, string? steamDeck, int w, int h, bool fullscreen)
    {
        var first = WindowPlacement.First(mw, mh, 1f, steamDeck == "1");
        Assert.Equal(new FirstWindow(w, h, fullscreen), first);
    }

    [Theory]
    [InlineData(2560, 1440, 1920, 1016, 1806, 1016)]  // a stored window from a larger monitor: shrunk, same shape
    [InlineData(540, 960, 1920, 1016, 540, 960)]      // fits: unchanged
    [InlineData(1080, 1920, 1280, 736, 414, 736)]     // a tall window on a small landscape screen
    [InlineData(4000, 400, 1280, 736, 1280, 128)]     // never below the minimum of its shape (640 x 360)
    [InlineData(800, 600, 0, 0, 800, 600)]            // nothing known about the monitor
    public void A_window_larger_than_the_usable_area_shrinks_keeping_its_shape(int w, int h, int aw, int ah, int ew, int eh)
    {
        var (fw, fh) = WindowPlacement.FitInto(w, h, aw, ah);
        var (mw, mh) = WindowPlacement.Minimum(w, h);
        Assert.Equal((Math.Max(ew, mw), Math.Max(eh, mh)), (fw, fh));
    }

    [Theory]
    [InlineData(640, 360, false)]
    [InlineData(639, 360, true)]
    [InlineData(360, 640, false)]
    [InlineData(360, 639, true)]
    [InlineData(500, 500, true)]   // square counts as portrait: 640 tall at least
    [InlineData(700, 300, true)]
    public void The_smallest_window_depends_on_its_shape(int w, int h, bool below)
        => Assert.Equal(below, WindowPlacement.BelowMinimum(w, h));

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
