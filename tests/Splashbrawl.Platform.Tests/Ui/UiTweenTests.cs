/*
 * Runs a size tween and a slider value tween on a live canvas and checks that the drawn sizes
 * follow the tweened values.
 */
using System.Numerics;
using Splashbrawl.Platform.Tweens;
using Splashbrawl.Platform.Ui;
using static Splashbrawl.Platform.Tests.Ui.UiTestScene;

namespace Splashbrawl.Platform.Tests.Ui;

public class UiTweenTests
{
    [Fact]
    public void Size_and_slider_value_tweens_drive_the_layout()
    {
        UiRect button = null!, fill = null!;
        Slider bar = null!;
        var t = Start(root =>
        {
            button = Box(root, "start", new(0.5f), Vector2.Zero, new(400, 200));
            var barRect = Box(root, "bar", new(0.5f), new(0, -400), new(500, 50));
            bar = barRect.Owner.AddComponent<Slider>();
            fill = barRect.CreateChild("fill");
            bar.FillRect = fill;
            bar.MaxValue = 10;
            bar.Value = 10;
        });
        button.TweenSize(new Vector2(420, 210), 0.25f).SetEase(Ease.Linear);
        bool done = false;
        bar.TweenValue(0, 1f).SetEase(Ease.Linear).OnComplete(() => done = true);
        t.Host.StepSeconds(0.5f);
        // The size tween lasts 0.25 s, so after 0.5 s it rests at its end value.
        Assert.Equal(420, button.DrawnSize.X, 1);
        // Halfway from 10 to 0 the value is about 5, and the fill about half of 500; the ranges
        // leave room for a few frames.
        Assert.InRange(bar.Value, 4.5f, 5.5f);
        Assert.InRange(fill.DrawnSize.X, 225, 275);
        t.Host.StepSeconds(0.6f);
        Assert.True(done);
        Assert.Equal(0, bar.Value);
    }
}
