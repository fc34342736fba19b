/*
 * Checks how keys, pads and the pointer move and press the focused button. Each test starts a
 * MatchRun at the title, sends input through the host, steps frames, and then reads the UiSystem's
 * focus or a button's TapCount. Focus and highlight are separate: a button has the focus before
 * any highlight shows, and a confirm presses it at once. While the highlight is hidden, the first
 * Tab or direction key only reveals it, so tests that walk the buttons press once before they
 * count moves.
 */
using Splashbrawl.Platform.Input;
using Splashbrawl.Platform.Ui;

namespace Splashbrawl.Tests.Screens;

public class FocusTests
{
    private static UiSystem Ui(MatchRun m) => m.H.Scene.GetSystem<UiSystem>();

    // A tap counts as held for its frame, so the next one needs a frame in between.
    private static void Key(MatchRun m, int key, int frames = 2)
    {
        m.H.Host.KeyTap(key);
        // Smaller values are raised to two frames, so two calls in a row with the same key count
        // as two presses.
        m.H.Step(Math.Max(2, frames));
    }

    [Theory]
    [InlineData(KeyCode.Enter)]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.KeypadEnter)]
    public void The_title_starts_on_START_and_a_confirm_key_presses_it(int key)
    {
        using var m = new MatchRun();
        Assert.Same(m.Screens.StartButton, Ui(m).FocusedButton);
        Assert.False(Ui(m).FocusVisible); // no highlight until a key is used
        Key(m, key, 2);
        Assert.Equal(1, m.Screens.StartButton.TapCount);
        Assert.False(MatchRun.Shown(m.Screens.Title));
    }

    [Fact]
    public void The_pads_south_button_presses_the_focused_button()
    {
        using var m = new MatchRun();
        m.H.Host.PadConnect(0);
        m.H.Step();
        m.H.Host.PadTap(0, GamepadButton.South);
        m.H.Step(2);
        Assert.Equal(1, m.Screens.StartButton.TapCount);
    }

    [Fact]
    public void Alt_Enter_is_not_a_confirm()
    {
        using var m = new MatchRun();
        // Alt goes down a frame earlier and stays down, so the Enter below arrives with it held.
        m.H.Host.KeyDown(KeyCode.LeftAlt);
        m.H.Step();
        Key(m, KeyCode.Enter, 2);
        Assert.Equal(0, m.Screens.StartButton.TapCount);
        Assert.True(MatchRun.Shown(m.Screens.Title));
    }

    [Fact]
    public void Tab_reaches_every_title_button_once_and_comes_back_round()
    {
        using var m = new MatchRun();
        var seen = new List<Button>();
        Key(m, KeyCode.Tab); // shows the focus
        // The loop normally ends when Tab returns to a button already seen; twelve only bounds it
        // should that not happen.
        for (int i = 0; i < 12; i++)
        {
            var f = Ui(m).FocusedButton!;
            if (seen.Contains(f)) break;
            seen.Add(f);
            Key(m, KeyCode.Tab);
        }
        // The expected number comes from the scene: buttons under the title's controller that are
        // active, so hidden ones are left out.
        var all = m.H.FindAll<Button>().Where(b => b.Owner.ActiveInHierarchy && b.Owner.GetComponentInParent<Splashbrawl.Screens.TitleUiCtrl>() != null).ToList();
        Assert.Equal(all.Count, seen.Count);
        Assert.Same(m.Screens.StartButton, seen[0]);
        Assert.True(Ui(m).FocusVisible);
    }

    [Fact]
    public void Arrows_and_the_D_pad_move_the_focus_to_the_nearest_button_that_way()
    {
        using var m = new MatchRun();
        m.H.Host.PadConnect(0);
        Key(m, KeyCode.Up); // shows
        // The highlight is visible now, so this second press does move, from START up to the grow
        // button.
        Key(m, KeyCode.Up);
        Assert.Same(m.Screens.GrowButton, Ui(m).FocusedButton);
        Key(m, KeyCode.S);
        Assert.Same(m.Screens.StartButton, Ui(m).FocusedButton);
        m.H.Host.PadTap(0, GamepadButton.DPadDown);
        m.H.Step(2);
        var below = Ui(m).FocusedButton!;
        // Both tabs lie below START and either may count as nearest; the stick pushes that follow
        // settle which is right and which is left.
        Assert.True(below == m.Screens.SkinTab.Owner.GetComponent<Button>() || below == m.Screens.WeaponTab.Owner.GetComponent<Button>());
        m.H.Host.PadStick(0, 1, 0);
        m.H.Step();
        Assert.Same(m.Screens.WeaponTab.Owner.GetComponent<Button>(), Ui(m).FocusedButton);
        // The stick returns to the centre for a frame, so the push to the left counts as a new
        // one.
        m.H.Host.PadStick(0, 0, 0);
        m.H.Step();
        m.H.Host.PadStick(0, -1, 0);
        m.H.Step();
        Assert.Same(m.Screens.SkinTab.Owner.GetComponent<Button>(), Ui(m).FocusedButton);
    }

    [Fact]
    public void The_pointer_hides_the_highlight_and_a_key_brings_it_back_without_moving()
    {
        using var m = new MatchRun();
        Key(m, KeyCode.Down);
        Assert.True(Ui(m).FocusVisible);
        m.H.Host.PointerDown(5, 5);
        m.H.Step();
        m.H.Host.PointerUp();
        m.H.Step();
        Assert.False(Ui(m).FocusVisible);
        // The focus is kept while its highlight is hidden, so the next Down must reveal this same
        // button rather than move on.
        var f = Ui(m).FocusedButton;
        Key(m, KeyCode.Down);
        Assert.True(Ui(m).FocusVisible);
        Assert.Same(f, Ui(m).FocusedButton);
    }

    [Fact]
    public void A_win_focuses_the_triple_reward_while_it_shows_then_collect()
    {
        using var m = new MatchRun();
        m.StartMatch();
        var end = m.Screens.End;
        m.EndMatch(won: true);
        m.H.StepSeconds(1.1f);
        Assert.Same(end.Btt_Reward, Ui(m).FocusedButton);
        Key(m, KeyCode.Enter, 2);
        // Taking the reward hides its button, so the focus has to pass to one that still shows.
        Assert.False(MatchRun.Shown(end.Btt_Reward));
        Assert.Same(end.Btt_Collect, Ui(m).FocusedButton);
    }

    [Fact]
    public void A_loss_focuses_revive_while_it_is_offered_then_continue()
    {
        using var m = new MatchRun();
        m.StartMatch();
        var end = m.Screens.End;
        m.EndMatch(won: false);
        m.H.StepSeconds(1.1f);
        Assert.Same(end.Btt_Revive, Ui(m).FocusedButton);
        // No input is given here: the revive offer runs out by itself, and the focus must then
        // move to Continue, which the Space below presses.
        m.H.StepSeconds(10f);
        Assert.False(MatchRun.Shown(end.Btt_Revive));
        Assert.Same(end.Btt_Continue, Ui(m).FocusedButton);
        Key(m, KeyCode.Space, 2);
        Assert.Equal(1, end.Btt_Continue!.TapCount);
    }

    [Fact]
    public void A_pointer_tap_inside_one_frame_presses_a_button()
    {
        using var m = new MatchRun();
        // The layout gives the button's centre in canvas units while the pointer works in screen
        // coordinates, so it must be converted.
        var at = Ui(m).CanvasToScreen(m.Screens.StartButton.Owner.GetComponent<UiRect>()!.DrawnCenter);
        // Press and release arrive with no step between them, so a system that only looked at the
        // pointer's state once a frame would miss the tap.
        m.H.Host.PointerQuickTap(at.X, at.Y);
        m.H.Step(2);
        Assert.Equal(1, m.Screens.StartButton.TapCount);
    }

    [Fact]
    public void In_a_collection_the_arrows_walk_the_row_keep_the_card_in_view_and_confirm_chooses()
    {
        using var m = new MatchRun();
        m.H.SettleStartUp();
        var c = Splashbrawl.Content.CollectionContent.Last!;
        var tab = m.Screens.SkinTab.Owner.GetComponent<Button>()!;
        // Puts the focus on the tab directly, so the test does not depend on the route through the
        // title.
        Ui(m).Focus(tab);
        Key(m, KeyCode.Enter);
        Assert.True(c.Tabs.SkinsOpen);
        Assert.Same(c.Skins.Cards[0].Owner.GetComponent<Button>(), Ui(m).FocusedButton);
        var view = c.SkinScroll.Owner.GetComponent<UiRect>()!;
        for (int k = 1; k < c.Skins.Cards.Count; k++)
        {
            // One frame more than the usual two gives the row time to scroll before the card's
            // position is read.
            Key(m, KeyCode.Right, 3);
            var card = c.Skins.Cards[k].Owner.GetComponent<UiRect>()!;
            Assert.Same(card.Owner.GetComponent<Button>(), Ui(m).FocusedButton);
            float half = view.DrawnSize.X / 2f;
            // Only the card's centre has to lie within the view's width; its edges may stick out.
            Assert.InRange(card.DrawnCenter.X, view.DrawnCenter.X - half, view.DrawnCenter.X + half);
        }
        Key(m, KeyCode.Left, 3);
        Key(m, KeyCode.Space);
        // The walk ended on the last card and one Left went back by one: with 8 cards, index 6.
        // The default of -1 below keeps a missing value apart from skin 0.
        int chosen = c.Skins.Cards.Count - 2;
        Assert.Equal(chosen, m.H.Prefs.GetInt(Splashbrawl.Match.Constant.PlayerSkinKey, -1));
    }
}
