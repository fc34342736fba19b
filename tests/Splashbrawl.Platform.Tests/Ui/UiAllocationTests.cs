/*
 * Guards the frame loop of the interface against garbage: once warmed up, a busy screen must run
 * 400 frames without a single managed allocation. The scene mixes a button, a changing label, a
 * slider, a turning box and a scrolling row of 20 cards. One scripted loop plays both the warm-up
 * and the measured run, so both take the same paths.
 */
using System.Numerics;
using Splashbrawl.Platform.Ui;
using static Splashbrawl.Platform.Tests.Ui.UiTestScene;

namespace Splashbrawl.Platform.Tests.Ui;

public class UiAllocationTests
{
    [Fact]
    public void Steady_frames_with_taps_drags_and_changing_values_allocate_nothing()
    {
        int taps = 0;
        Slider bar = null!;
        Text label = null!;
        UiRect spinner = null!;
        var t = Start(root =>
        {
            var b = ButtonAt(root, "b", new(300, 1500), new(300, 120), () => taps++);
            label = Box(b.Owner.GetComponent<UiRect>()!, "label", new(0.5f), Vector2.Zero, new(280, 100), image: false).Owner.AddComponent<Text>();
            label.Value = "Collect 12";
            var barRect = Box(root, "bar", new(0.5f), new(0, 500), new(600, 40));
            bar = barRect.Owner.AddComponent<Slider>();
            bar.FillRect = barRect.CreateChild("fill");
            bar.MaxValue = 100;
            spinner = Box(root, "deco", new(0.5f), new(0, 300), new(100, 100));
            var view = Box(root, "view", new(0.5f), Vector2.Zero, new(600, 300));
            var scroll = view.Owner.AddComponent<ScrollView>();
            var content = view.CreateChild("content");
            content.Place(new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(0, 300));
            content.Owner.AddComponent<HorizontalLayoutGroup>().Spacing = 10;
            scroll.Content = content;
            for (int i = 0; i < 20; i++)
            {
                var card = content.CreateChild("card");
                card.SizeDelta = new Vector2(150, 250);
                card.Owner.AddComponent<Image>();
                card.Owner.AddComponent<Button>();
            }
        });
        var labels = new[] { "Collect 12", "Collect 120", "Collect 1200" };
        void Play(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                bar.Value = i % 100;
                spinner.LocalAngle -= 10 * (1 / 60f);
                // The three texts are made beforehand, so switching every 20 frames costs the test
                // itself no string.
                label.Value = labels[i / 20 % 3];
                // A cycle of 40 frames holds one tap on the button (down at 0, up at 2) and one
                // drag over the cards, from x 700 down to 320 at frame 29.
                switch (i % 40)
                {
                    case 0: t.Host.PointerDown(300, 1500); break;
                    case 2: t.Host.PointerUp(); break;
                    case 10: t.Host.PointerDown(700, 960); break;
                    case > 10 and < 30: t.Host.PointerMove(700 - (i % 40 - 10) * 20, 960); break;
                    case 30: t.Host.PointerUp(); break;
                }
                t.Host.Step();
            }
        }
        Play(200);   // warm up: lists and caches reach their size
        int before = taps;
        long start = GC.GetAllocatedBytesForCurrentThread();
        Play(400);
        // The counter is read before Assert runs, so the assertion's own allocations are not
        // counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);
        // 400 frames are ten cycles with one tap each; the drags must not add to them.
        Assert.Equal(10, taps - before);
    }
}
