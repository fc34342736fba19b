/*
 * Drives buttons with simulated taps and pointer moves and checks which listeners run as a result.
 * Start runs a build callback that fills the root rectangle and hands back a scene, whose Host
 * feeds in pointer input and advances frames with Step. Listeners write to captured counters or
 * lists, which the asserts then read. Buttons are placed by centre and size, so one at (300, 300)
 * sized 200 by 100 takes taps from x 200 to 400 and y 250 to 350.
 */
using System.Numerics;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;
using static Splashbrawl.Platform.Tests.Ui.UiTestScene;

namespace Splashbrawl.Platform.Tests.Ui;

public class InteractionTests
{
    [Fact]
    public void A_tap_inside_fires_once_and_a_tap_outside_not_at_all()
    {
        int taps = 0;
        var t = Start(root => ButtonAt(root, "b", new(300, 300), new(200, 100), () => taps++));
        t.Host.Tap(350, 320);
        Assert.Equal(1, taps);
        t.Host.Tap(500, 300);
        // The extra steps give a late or repeated tap time to reach the counter before it is
        // compared again.
        t.Host.Step(5);
        Assert.Equal(1, taps);
    }

    [Fact]
    public void The_top_most_of_two_overlapping_buttons_wins()
    {
        int below = 0, above = 0;
        var t = Start(root =>
        {
            ButtonAt(root, "below", new(300, 300), new(200, 200), () => below++);
            // Being the later sibling puts this button on top. It spans x 250 to 450 and the lower
            // one 200 to 400, so x 330 lies in both and x 220 in the lower one alone.
            ButtonAt(root, "above", new(350, 300), new(200, 200), () => above++);
        });
        t.Host.Tap(330, 300);   // both
        t.Host.Tap(220, 300);   // only the lower one
        Assert.Equal(1, above);
        Assert.Equal(1, below);
    }

    [Fact]
    public void A_later_canvas_with_a_higher_sort_order_is_on_top_and_an_image_blocks_buttons_below_it()
    {
        int taps = 0;
        Image blocker = null!;
        var t = Start(root =>
        {
            ButtonAt(root, "b", new(300, 300), new(200, 200), () => taps++);
            var overlay = root.Scene.Create("Overlay").AddComponent<Canvas>();
            overlay.SortOrder = 5;
            // The blocker covers 275 to 325 on both axes, the middle of the button. It has no
            // button of its own, yet it must swallow a tap at 300 while x 380 still reaches the
            // button.
            blocker = Box(overlay.Rect, "blocker", Vector2.Zero, new(300, 300), new(50, 50)).Owner.GetComponent<Image>()!;
        });
        t.Host.Tap(300, 300);
        Assert.Equal(0, taps);
        t.Host.Tap(380, 300);
        Assert.Equal(1, taps);
        // An image that is no raycast target lets the same point through to the button below.
        blocker.RaycastTarget = false;
        t.Host.Tap(300, 300);
        Assert.Equal(2, taps);
    }

    [Fact]
    public void A_press_that_slides_out_does_not_tap_and_looks_pressed_only_while_over_the_button()
    {
        int taps = 0;
        Button b = null!;
        var t = Start(root => b = ButtonAt(root, "b", new(300, 300), new(200, 100), () => taps++));
        t.Host.PointerDown(300, 300);
        t.Host.Step();
        Assert.True(b.IsPressed);
        t.Host.Step();
        // A pressed button is drawn at 95% of its size, here 190 wide instead of 200.
        Assert.Equal(0.95f * 200, b.Owner.GetComponent<UiRect>()!.DrawnSize.X, 2);
        // The pointer leaves the button while still held, so the pressed look must end before the
        // release.
        t.Host.PointerMove(700, 300);
        t.Host.Step();
        Assert.False(b.IsPressed);
        t.Host.PointerUp();
        t.Host.Step(2);
        Assert.Equal(0, taps);

        // Down outside, up inside is no tap either.
        t.Host.PointerDown(700, 300);
        t.Host.Step();
        t.Host.PointerMove(300, 300);
        t.Host.Step();
        t.Host.PointerUp();
        t.Host.Step();
        Assert.Equal(0, taps);
    }

    [Fact]
    public void Hidden_or_non_interactable_buttons_do_not_tap()
    {
        int taps = 0;
        Button b = null!;
        var t = Start(root => b = ButtonAt(root, "b", new(300, 300), new(200, 100), () => taps++));
        b.Interactable = false;
        t.Host.Tap(300, 300);
        // Interactable is restored first, so that being inactive is the sole reason for the next
        // tap to fail.
        b.Interactable = true;
        b.Owner.SetActive(false);
        t.Host.Step();
        t.Host.Tap(300, 300);
        Assert.Equal(0, taps);
        b.Owner.SetActive(true);
        t.Host.Step();
        // The same point taps once the button is back, which shows that the zero above came from
        // the button's state and not from a missed position.
        t.Host.Tap(300, 300);
        Assert.Equal(1, taps);
    }

    [Fact]
    public void A_press_on_a_child_image_taps_the_button_above_it()
    {
        int taps = 0;
        var t = Start(root =>
        {
            var b = ButtonAt(root, "b", new(300, 300), new(200, 100), () => taps++);
            // The icon covers 280 to 320 in the button's centre, so the tap lands on it first.
            // Unlike the blocker on another canvas, it is a descendant of the button, and the
            // press is passed up to it.
            Box(b.Owner.GetComponent<UiRect>()!, "icon", new(0.5f), Vector2.Zero, new(40, 40));
        });
        t.Host.Tap(300, 300);
        Assert.Equal(1, taps);
    }

    [Fact]
    public void Removing_run_time_listeners_keeps_the_layout_wired_ones()
    {
        var calls = new List<string>();
        Button b = null!;
        var t = Start(root =>
        {
            b = ButtonAt(root, "b", new(300, 300), new(200, 100));
            b.OnClick.AddPersistent(() => calls.Add("layout"));
        });
        b.OnClick.AddListener(() => calls.Add("runtime"));
        t.Host.Tap(300, 300);
        Assert.Equal(new[] { "layout", "runtime" }, calls);

        b.OnClick.RemoveAllListeners();
        calls.Clear();
        t.Host.Tap(300, 300);
        Assert.Equal(new[] { "layout" }, calls);
        // The two counts are separate: the persistent listener is not included in ListenerCount.
        Assert.Equal(1, b.OnClick.PersistentCount);
        Assert.Equal(0, b.OnClick.ListenerCount);
    }

    [Fact]
    public void A_listener_that_rewires_its_button_during_the_tap_takes_effect_from_the_next_tap()
    {
        var calls = new List<int>();
        Button b = null!;
        var t = Start(root => b = ButtonAt(root, "b", new(300, 300), new(200, 100)));
        void Second() => calls.Add(2);
        // The first tap runs the listeners registered when it began: 1 is logged, then 9 although
        // its listener has just been removed, while Second waits. The second tap finds Second
        // alone, giving 1, 9, 2.
        void First() { calls.Add(1); b.OnClick.RemoveAllListeners(); b.OnClick.AddListener(Second); }
        b.OnClick.AddListener(First);
        b.OnClick.AddListener(() => calls.Add(9));
        t.Host.Tap(300, 300);
        t.Host.Tap(300, 300);
        Assert.Equal(new[] { 1, 9, 2 }, calls);
    }

    [Fact]
    public void A_cloned_button_keeps_layout_listeners_retargeted_and_drops_run_time_ones()
    {
        var hits = new List<string>();
        Button template = null!;
        var t = Start(root =>
        {
            template = ButtonAt(root, "card", new(200, 200), new(100, 100));
            // The target is handed to the callback as an argument instead of being captured, so a
            // clone can substitute its own object. The logged name tells which one was used.
            template.OnClick.AddPersistent(template.Owner, o => hits.Add(o.Name));
        });
        template.OnClick.AddListener(() => hits.Add("runtime"));
        var copy = SceneObject.Clone(template.Owner, template.Owner.Parent, "card copy").GetComponent<Button>()!;
        // The copy is moved clear of the template, which spans x 150 to 250, so the tap at x 600
        // can hit just the copy.
        copy.Owner.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(600, 200);
        t.Host.Step();
        t.Host.Tap(600, 200);
        Assert.Equal(new[] { "card copy" }, hits);
    }

    [Fact]
    public void A_throwing_listener_is_reported_when_the_host_catches_exceptions()
    {
        int after = 0;
        var t = Start(root =>
        {
            var b = ButtonAt(root, "b", new(300, 300), new(200, 100), () => throw new InvalidOperationException("boom"));
            b.OnClick.AddListener(() => after++);
        });
        t.Host.CatchExceptions = true;
        t.Host.Tap(300, 300);
        Assert.Equal(1, t.Host.ExceptionCount);
        // One more step must run without throwing after the caught exception.
        t.Host.Step();
    }
}
