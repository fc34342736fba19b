/*
 * Checks the frame-time readout: its format, its removal in release builds, its smoothing and its
 * lack of allocations. Tests of development builds create the harness with no frames run, because
 * the flag must be set before the first frame, after which a release build has removed the
 * overlay.
 */
using Splashbrawl.Content;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Services;

namespace Splashbrawl.Tests.Screens;

public class FrameTests
{
    /// <summary>
    /// The rate is one over the time, in whole frames: 1 / 0.0166 is about 60.2 and shows as 60.
    /// The trailing space is part of the text.
    /// </summary>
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
        // Each frame keeps nine tenths of the old value, so after 120 frames almost nothing of the
        // start is left and the readout rests at one frame of 1/60 s.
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

    [Fact]
    public void While_time_stands_still_the_shown_frame_time_falls_towards_0_and_the_frame_rate_rises()
    {
        using var h = new GameHarness(frames: 0);
        h.Host.IsDevelopmentBuild = true;
        h.Step(60);
        var frame = ScreenContent.Last!.Frame;
        float before = frame.deltaTime;
        // Frames now add zero time, so the smoothed value only shrinks by a tenth each step.
        h.Host.Time.TimeScale = 0f;
        h.Step(30);
        Assert.Equal(before * MathF.Pow(0.9f, 30), frame.deltaTime, 5);
        var label = Assert.Single(h.Scene.GetSystem<DebugOverlay>().Labels);
        Assert.Equal(Frame.Format(frame.deltaTime), label.Text);
        // 16.7 ms × 0.9^30 ≈ 0.7 ms, so about 1400 fps.
        Assert.StartsWith("0.7 ms (", label.Text);
        // The number begins at index 8, just after the eight characters of "0.7 ms (", and runs to
        // the next space.
        Assert.InRange(int.Parse(label.Text[8..label.Text.IndexOf(' ', 8)]), 1400, 1430);
    }

    [Fact]
    public void The_readout_allocates_nothing_once_its_texts_were_met_while_the_frame_time_wanders()
    {
        using var h = new GameHarness(frames: 0);
        h.Host.IsDevelopmentBuild = true;
        var frame = ScreenContent.Last!.Frame;
        var overlay = h.Scene.GetSystem<DebugOverlay>();
        float[] scales = { 0.8f, 1.3f, 0.95f, 1.1f, 0.7f, 1.2f, 1f };
        // The index restarts at 0 on each call, and 700 and 140 are multiples of the seven scales,
        // so the pattern runs on unbroken. The measured frames thus repeat texts met in the first
        // 100 rounds.
        void Cycle(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                h.Host.Time.TimeScale = scales[i % scales.Length];
                h.Step();
            }
        }
        Cycle(700);
        var texts = new HashSet<string>();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycle(140);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The texts are gathered after the measurement, as filling the set allocates memory
        // itself. More than one text proves that the readout was really changing.
        for (int i = 0; i < 14; i++) { h.Host.Time.TimeScale = scales[i % scales.Length]; h.Step(); texts.Add(overlay.Labels[0].Text); }
        Assert.True(texts.Count > 1, "the readout did not change");
        Assert.Equal(0, allocated);
    }
}
