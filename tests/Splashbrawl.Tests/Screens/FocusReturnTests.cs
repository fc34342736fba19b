/*
 * Checks that the highlighted button gets the focus back after a pause, the options or a
 * collection panel closes, and after the window changes shape. The tests first bring the highlight
 * up with a key, put it on a button other than the default and open something over it. They then
 * close that and compare the focused button by identity, so a rebuilt copy of the button would
 * fail.
 */
using Splashbrawl.Content;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Input;
using Splashbrawl.Platform.Ui;

namespace Splashbrawl.Tests.Screens;

/// <summary>The highlight comes back to where it was once whatever opened over it goes.</summary>
public class FocusReturnTests
{
    private static UiSystem Ui(MatchRun m) => m.H.Scene.GetSystem<UiSystem>();

    /// <summary>
    /// Taps a key and steps, by default two frames, so that the press is handled and the focus has
    /// moved before the next check.
    /// </summary>
    private static void Key(MatchRun m, int key, int frames = 2)
    {
        m.H.Host.KeyTap(key);
        m.H.Step(frames);
    }

    // The highlight shown and walked from START to GIANT with the keys, as a player would.
    private static Button OnGiant(MatchRun m)
    {
        // The first arrow press only brings up the highlight, on START. The move to GIANT is then
        // made directly, which keeps these tests independent of the layout.
        Key(m, KeyCode.Down);
        Assert.Same(m.Screens.StartButton, Ui(m).FocusedButton);
        var giant = m.Screens.GrowButton;
        Ui(m).Focus(giant);
        m.H.Step();
        Assert.Same(giant, Ui(m).FocusedButton);
        return giant;
    }

    [Fact]
    public void After_the_pause_is_resumed_the_focus_is_where_it_was()
    {
        using var m = new MatchRun();
        var giant = OnGiant(m);
        Key(m, KeyCode.P);
        Assert.Same(PauseContent.Last!.Btt_Resume, Ui(m).FocusedButton);
        // P closes the pause without touching its buttons, unlike the Enter further down, which
        // presses the focused Resume.
        Key(m, KeyCode.P);
        Assert.Same(giant, Ui(m).FocusedButton);
        // Resumed by its button, with the keys.
        Key(m, KeyCode.P);
        Key(m, KeyCode.Enter);
        Assert.False(m.H.Host.Pause.IsPaused);
        Assert.Same(giant, Ui(m).FocusedButton);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    [InlineData(2560, 1080)]
    public void A_new_window_shape_keeps_the_focus(int width, int height)
    {
        using var m = new MatchRun();
        var giant = OnGiant(m);
        m.H.Host.ScreenWidth = width;
        m.H.Host.ScreenHeight = height;
        // A new shape may lay the screen out again. The same button must stay focused and the
        // highlight visible, in wide, tall and extra wide windows alike.
        m.H.Step(3);
        Assert.Same(giant, Ui(m).FocusedButton);
        Assert.True(Ui(m).FocusVisible);
    }

    [Fact]
    public void Closing_the_options_gives_the_focus_back_to_what_opened_them_on_the_title_and_on_the_pause()
    {
        using var m = new MatchRun();
        var gear = OptionsContent.Last!.Gear;
        Key(m, KeyCode.Down);
        Ui(m).Focus(gear);
        Key(m, KeyCode.Enter);
        Assert.True(OptionsContent.Last.Screen.IsOpen);
        // Backspace closes the options here and the host's back request closes them over the pause
        // below, so both ways back are covered.
        Key(m, KeyCode.Backspace);
        Assert.Same(gear, Ui(m).FocusedButton);

        m.StartMatch();
        Key(m, KeyCode.P);
        var entry = OptionsContent.Last.PauseEntry!;
        Ui(m).Focus(entry);
        Key(m, KeyCode.Enter);
        Assert.True(OptionsContent.Last.Screen.IsOpen);
        m.H.Host.PressBack();
        m.H.Step(2);
        // Back closes the options only; the pause under them stays, and its entry takes the focus
        // again.
        Assert.False(OptionsContent.Last.Screen.IsOpen);
        Assert.Same(entry, Ui(m).FocusedButton);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_a_collection_panel_gives_the_focus_back_to_its_tab(bool skins)
    {
        using var m = new MatchRun();
        var tab = (skins ? m.Screens.SkinTab : m.Screens.WeaponTab).Owner.GetComponent<Button>()!;
        Key(m, KeyCode.Down);
        Ui(m).Focus(tab);
        Key(m, KeyCode.Enter, 3);
        Assert.True(skins ? CollectionContent.Last!.Tabs.SkinsOpen : CollectionContent.Last!.Tabs.WeaponsOpen);
        // Moves on inside the open panel, so the focus must really be handed back and can't pass
        // by having stayed on the tab.
        Key(m, KeyCode.Right, 2);
        m.H.Host.PressBack();
        m.H.Step(2);
        Assert.False(CollectionContent.Last.Tabs.SkinsOpen || CollectionContent.Last.Tabs.WeaponsOpen);
        Assert.Same(tab, Ui(m).FocusedButton);
    }
}
