using System.Numerics;
using Splashbrawl.Content;
using Splashbrawl.Platform.Input;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Tests.Screens;

namespace Splashbrawl.Tests.Party;

/// <summary>Where the title's "PARTY" button lies among the title's buttons and the money counter, and that the keys reach it.</summary>
public class PartyButtonLayoutTests
{
    private static UiRect RectOf(Splashbrawl.Platform.Scenes.Component c) => c.Owner.GetComponent<UiRect>()!;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(600, 1000)]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    public void Party_crowds_no_title_button_nor_the_money_and_stays_in_the_window(int width, int height)
    {
        using var run = new PartyRun();
        run.Host.ScreenWidth = width;
        run.Host.ScreenHeight = height;
        run.AtTitle();
        run.Host.Step(10);
        var screens = ScreenContent.Last!;
        var party = run.Party.PartyButton!;
        var box = CanvasBox.Drawn(RectOf(party));

        var canvas = RectOf(screens.Title).Size;
        Assert.True(box.Min.X >= 0 && box.Min.Y >= 0 && box.Max.X <= canvas.X && box.Max.Y <= canvas.Y, $"party {box} in the window {canvas}");

        var others = screens.Title.Owner.GetComponentsInChildren<Button>();
        Assert.Contains(OptionsContent.Last!.Gear, others);
        Assert.Contains(screens.StartButton, others);
        foreach (var b in others)
        {
            if (b == party) continue;
            var other = CanvasBox.Drawn(RectOf(b));
            Assert.False(box.Overlaps(other), $"party {box} over {b.Owner.Name} {other}");
        }

        // The counter's pill and the coin that stands out of its left end.
        var money = CanvasBox.Drawn(RectOf(screens.Money.Image_Money!)).Union(CanvasBox.Drawn(screens.Money.Owner.FindChild("Money")!.GetComponent<UiRect>()!));
        Assert.False(box.Overlaps(money), $"party {box} over the money {money}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_keys_walk_from_START_to_party_and_confirm_opens_the_join_screen(int width, int height)
    {
        using var run = new PartyRun();
        run.Host.ScreenWidth = width;
        run.Host.ScreenHeight = height;
        run.AtTitle();
        run.Host.Step(10);
        var ui = run.Host.Scene.GetSystem<UiSystem>();
        var party = run.Party.PartyButton!;

        // Up to the top row, then along it; the row is four buttons long.
        for (int i = 0; i < 4 && ui.FocusedButton != party; i++) Tap(run, KeyCode.Up);
        for (int i = 0; i < 4 && ui.FocusedButton != party; i++) Tap(run, KeyCode.Right);
        Assert.Same(party, ui.FocusedButton);
        Tap(run, KeyCode.Enter);
        Assert.True(run.Party.Join!.IsOpen);
    }

    // A tap counts as held for its frame, so the next one needs a frame in between.
    private static void Tap(PartyRun run, int key)
    {
        run.Host.KeyTap(key);
        run.Host.Step(2);
    }
}
