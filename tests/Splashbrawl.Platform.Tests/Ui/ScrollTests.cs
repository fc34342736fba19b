using System.Numerics;
using Splashbrawl.Platform.Ui;
using static Splashbrawl.Platform.Tests.Ui.UiTestScene;

namespace Splashbrawl.Platform.Tests.Ui;

public class ScrollTests
{
    // A 600-wide viewport at x 240..840 holding a row of five 200-wide cards (content 20 + 5×200 + 4×20 + 20 = 1120).
    private static UiTestScene Carousel(out ScrollView scroll, out UiRect content, out int[] taps)
    {
        ScrollView s = null!;
        UiRect c = null!;
        var counts = new int[5];
        var t = Start(root =>
        {
            var view = Box(root, "view", new(0.5f), Vector2.Zero, new(600, 300));
            s = view.Owner.AddComponent<ScrollView>();
            c = view.CreateChild("content");
            c.Place(new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(0, 300));
            var row = c.Owner.AddComponent<HorizontalLayoutGroup>();
            row.PaddingLeft = 20; row.PaddingRight = 20; row.Spacing = 20;
            s.Content = c;
            for (int i = 0; i < 5; i++)
            {
                int id = i;
                var card = c.CreateChild("card" + i);
                card.SizeDelta = new Vector2(200, 260);
                card.Owner.AddComponent<Image>();
                card.Owner.AddComponent<Button>().OnClick.AddListener(() => counts[id]++);
            }
        });
        t.Host.Step();
        scroll = s; content = c; taps = counts;
        return t;
    }

    private static void Drag(UiTestScene t, float x0, float x1, int steps = 10)
    {
        t.Host.PointerDown(x0, 960);
        t.Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            t.Host.PointerMove(x0 + (x1 - x0) * i / steps, 960);
            t.Host.Step();
        }
        t.Host.PointerUp();
        t.Host.Step();
    }

    [Fact]
    public void Dragging_moves_the_row_and_cancels_the_tap_of_the_card_it_started_on()
    {
        var t = Carousel(out var scroll, out var content, out var taps);
        scroll.Inertia = false;
        Drag(t, 700, 500);
        Assert.Equal(-200, content.AnchoredPosition.X, 1);
        Assert.All(taps, n => Assert.Equal(0, n));
        t.Host.Tap(600, 960); // after the drag a plain tap works again: card 2 now spans 420..620
        Assert.Equal(1, taps[2]);
    }

    [Fact]
    public void The_row_is_clamped_at_both_ends()
    {
        var t = Carousel(out var scroll, out var content, out _);
        scroll.Inertia = false;
        Drag(t, 300, 800);   // pulling right past the start stops at the start
        Assert.Equal(0, content.AnchoredPosition.X, 1);
        Drag(t, 800, 100);   // far left stops where the row's end meets the viewport's right edge
        Assert.Equal(600 - 1120, content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void A_release_glides_on_and_stops_within_bounds()
    {
        var t = Carousel(out _, out var content, out _);
        Drag(t, 700, 600, steps: 4);
        float atRelease = content.AnchoredPosition.X;
        t.Host.Step(120);
        float settled = content.AnchoredPosition.X;
        Assert.True(settled < atRelease - 1, $"no glide: {atRelease} → {settled}");
        Assert.InRange(settled, 600 - 1120 - 0.01f, 0.01f);
        t.Host.Step(10);
        Assert.Equal(settled, content.AnchoredPosition.X);
    }

    [Fact]
    public void Cards_outside_the_viewport_are_clipped_for_taps()
    {
        var t = Carousel(out _, out _, out var taps);
        // Card 3 spans 900..1100 in canvas x, right of the viewport (240..840).
        t.Host.Tap(950, 960);
        Assert.Equal(0, taps[3]);
        t.Host.Tap(300, 960);
        Assert.Equal(1, taps[0]);
    }

    [Theory]
    [InlineData(0, 1000, 0)]        // no overscroll: the row cannot leave its left end
    [InlineData(150, 1000, 150)]    // up to 150 units of empty viewport before the first card
    [InlineData(150, -2000, -670)]  // and after the last one: 1120 wide in 600, 150 past the right end
    public void Overscroll_lets_either_end_of_the_row_stand_that_far_inside_the_viewport(float overscroll, float drag, float expected)
    {
        var t = Carousel(out var scroll, out var content, out _);
        scroll.Overscroll = overscroll;
        scroll.ScrollBy(drag);
        Assert.Equal(expected, content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void The_wheel_over_the_viewport_moves_the_row_and_taps_nothing()
    {
        var t = Carousel(out var scroll, out var content, out var taps);
        t.Host.TurnWheel(540, 960, -1);
        t.Host.Step();
        Assert.Equal(-scroll.WheelStep, content.AnchoredPosition.X, 1);
        t.Host.TurnWheel(100, 960, -1); // beside the viewport: nothing moves
        t.Host.Step();
        Assert.Equal(-scroll.WheelStep, content.AnchoredPosition.X, 1);
        Assert.All(taps, n => Assert.Equal(0, n));
    }

    [Theory]
    [InlineData(3, -304)] // card 3 spans 680..880 in the row: brought in to 24 units from the right edge (576)
    [InlineData(4, -520)] // card 4 would need −524: the row stops at its end
    [InlineData(1, 0)]    // already wholly in view: the row stays
    public void Scrolling_an_item_into_view_moves_the_row_the_least(int card, float expected)
    {
        var t = Carousel(out var scroll, out var content, out _);
        scroll.Overscroll = 0;
        var item = content.Owner.GetChild(card).GetComponent<UiRect>()!;
        scroll.ScrollIntoView(item, 24);
        Assert.Equal(expected, content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void Items_scrolled_far_out_of_the_viewport_are_not_drawn_but_the_keys_still_find_them()
    {
        var t = Carousel(out var scroll, out var content, out _);
        var ui = t.Ui;
        // The viewport spans 240..840: card 4 (at 1140..1340) lies more than a quarter of its width beyond it.
        var far = content.Owner.GetChild(4).GetComponent<UiRect>()!;
        var near = content.Owner.GetChild(2).GetComponent<UiRect>()!;
        Assert.DoesNotContain(far, ui.DrawList);
        Assert.Contains(near, ui.DrawList);
        ui.Focus(far.Owner.GetComponent<Button>());
        t.Host.Step();
        Assert.Same(far.Owner.GetComponent<Button>(), ui.FocusedButton);
        scroll.ScrollBy(-400);
        t.Host.Step();
        Assert.Contains(far, ui.DrawList);
    }
}
