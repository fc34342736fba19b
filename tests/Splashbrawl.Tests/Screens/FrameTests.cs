using Splashbrawl.Content;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Services;

namespace Splashbrawl.Tests.Screens;

public class FrameTests
{
    [Theory]
    [InlineData(0.0166f, "16.6 ms (60 fps) ")]
    [InlineData(0.0333f, "33.3 ms (30 fps) ")]
    [InlineData(0.001f, "1.0 ms (1000 fps) ")]
    public void The_readout_shows_milliseconds_with_one_decimal_and_whole_frames_per_second(float dt, string text)
        => Assert.Equal(text, Frame.Format(dt));

    [Fact]
    public void A_release_build_removes_the_overlay_after_the_first_frame()
    {
        using var m = new MatchRun();
        Assert.False(m.Screens.Frame.Exists);
        Assert.Null(m.H.Scene.FindObject("Diagnostics"));
        Assert.Empty(m.H.Scene.GetSystem<DebugOverlay>().Labels);
    }

    [Fact]
    public void A_development_build_draws_the_smoothed_readout_top_left_sized_to_the_screen()
    {
        var h = new GameHarness(frames: 0);
        h.Host.IsDevelopmentBuild = true;
        h.Step(120);
        var label = Assert.Single(h.Scene.GetSystem<DebugOverlay>().Labels);
        Assert.Equal(0f, label.X);
        Assert.Equal(0f, label.Y);
        Assert.Equal(38f, label.Height);
        Assert.Equal(76f, label.FontSize);
        Assert.Equal(Frame.Format(ScreenContent.Last!.Frame.deltaTime), label.Text);
        Assert.Equal("16.7 ms (60 fps) ", label.Text);
        h.Dispose();
    }
}
