/*
 * Checks what one back press does on the title, its panels, the pause, the result and the party
 * join screen, and what leaving a match for the title does. The screen cases sit in a table keyed
 * by name: one delegate brings a fresh run to the screen, the test notes the load count and
 * presses back, and a second delegate checks what is left. Load counts tell a return to the title,
 * which reloads the scene, from a panel that merely closed. Leaving a match or a party round is
 * checked through the store's flush count as well, since it must write nothing.
 */
using Splashbrawl.Content;
using Splashbrawl.Match;
using Splashbrawl.Party;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Input;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Screens;
using Splashbrawl.Tests.Party;

namespace Splashbrawl.Tests.Screens;

/// <summary>Escape is the desktop's back key: one step back on every screen, never an instant quit.</summary>
public class BackKeyTests
{
    /// <summary>
    /// The two ways back arrives: Escape through the host's own back request, Backspace as an
    /// ordinary key tap. They differ in a running match, where only Escape has an effect.
    /// </summary>
    public enum Key { Escape, Backspace }

    /// <summary>
    /// Sends one back press and runs a single step for the game to react to it. Checks that need a
    /// later frame do their own stepping.
    /// </summary>
    private static void Press(MatchRun m, Key key)
    {
        if (key == Key.Escape) m.H.Host.PressBack();
        else m.H.Host.KeyTap(KeyCode.Backspace);
        m.H.Step();
    }

    /// <summary>
    /// Read from the content on each use, so after a reload it gives the pause of the scene now
    /// loaded, not one kept from before.
    /// </summary>
    private static PauseUiCtrl Pause => PauseContent.Last!;
    private static OptionsUiCtrl Options => OptionsContent.Last!.Screen;
    private static Button? Focused(MatchRun m) => m.H.Scene.GetSystem<UiSystem>().FocusedButton;

    // Each screen: how to get there, and what one back press leaves.
    public static TheoryData<string, Key> Screens()
    {
        // Crosses the table's names with both keys, so 11 screens give 22 cases. Only the name
        // travels as test data; the test looks the delegates up again by it, so a name must match
        // its table key exactly.
        var d = new TheoryData<string, Key>();
        foreach (var name in s_table.Keys) foreach (Key k in Enum.GetValues<Key>()) d.Add(name, k);
        return d;
    }

    /// <summary>
    /// Go leads from a fresh title to the screen under test. Then runs after the press and its one
    /// step; its number is the load count from just before the press, for the cases where a reload
    /// matters.
    /// </summary>
    private static readonly Dictionary<string, (Action<MatchRun> Go, Action<MatchRun, Key, int> Then)> s_table = new()
    {
        ["title: asks to quit, Cancel focused"] = (m => { }, (m, k, loads) =>
        {
            Assert.True(Pause.AskingOverTitle);
            Assert.False(m.H.Host.Pause.IsPaused);
            Assert.Equal(PauseUiCtrl.QuitQuestion, Pause.Text_Question!.Value);
            // The question is already up after the first step, but the focus is checked one step
            // later. Cancel must hold it, so that a stray Enter doesn't quit.
            m.H.Step();
            Assert.Same(Pause.Btt_QuitNo, Focused(m));
            Assert.False(m.H.Host.QuitRequested);
        }),
        ["title's skin panel: closes"] = (m => m.Tap(m.Screens.SkinTab), (m, k, loads) =>
        {
            Assert.False(CollectionContent.Last!.Tabs.SkinsOpen);
            Assert.False(Pause.Asking);
        }),
        ["options: close"] = (m => m.Tap(OptionsContent.Last!.Gear), (m, k, loads) =>
        {
            Assert.False(Options.IsOpen);
            Assert.False(Pause.Asking);
        }),
        ["keys page: back to the options"] = (m => { m.Tap(OptionsContent.Last!.Gear); Options.ShowKeys(true); m.H.Step(); }, (m, k, loads) =>
        {
            Assert.True(Options.IsOpen);
            Assert.False(Options.ShowingKeys);
        }),
        ["waiting for a key: stops waiting, binds nothing"] = (m => { m.Tap(OptionsContent.Last!.Gear); Options.ShowKeys(true); Options.Listen(0); m.H.Step(); }, (m, k, loads) =>
        {
            Assert.True(Options.ShowingKeys);
            Assert.False(Options.IsListening);
            // Up still being W shows that the Backspace press ended the waiting without being
            // taken as the new key.
            Assert.Equal(KeyCode.W, m.H.Host.Bindings.Set1.Up);
        }),
        ["match: Escape pauses, the menu keys do nothing"] = (m => m.StartMatch(), (m, k, loads) =>
        {
            m.H.Step();
            // One expectation for both keys: paused must be true for Escape and false for
            // Backspace.
            Assert.Equal(k == Key.Escape, m.H.Host.Pause.IsPaused);
        }),
        ["pause: resumes"] = (m => { m.StartMatch(); m.H.Host.Pause.Pause(PauseCause.Player); m.H.Step(2); }, (m, k, loads) =>
        {
            m.H.Step();
            Assert.False(m.H.Host.Pause.IsPaused);
        }),
        ["pause's quit question: closes, still paused"] = (m => { m.StartMatch(); m.H.Host.Pause.Pause(PauseCause.Player); m.H.Step(2); Pause.Btt_Quit!.Click(); m.H.Step(); }, (m, k, loads) =>
        {
            Assert.False(Pause.Asking);
            // Back closes only the question. Had it also resumed the match, that would be two
            // steps for one press.
            Assert.True(m.H.Host.Pause.IsPaused);
        }),
        ["result before its buttons: nothing"] = (m => { m.StartMatch(); m.EndMatch(won: false); m.H.StepSeconds(0.3f); }, (m, k, loads) =>
        {
            // The press comes 0.3 s after the end, before the first button appears at half a
            // second. Two more steps give a wrongly accepted press time to show as a reload.
            m.H.Step(2);
            Assert.Equal(loads, m.H.Host.LoadCount);
            Assert.True(MatchRun.Shown(m.Screens.End));
        }),
        ["result after a loss: Continue"] = (m => { m.StartMatch(); m.EndMatch(won: false); m.H.StepSeconds(1.3f); }, (m, k, loads) =>
        {
            // At 1.3 s Continue is up, so back acts as that button: exactly one reload, ending at
            // the title.
            Assert.Equal(loads + 1, m.H.Host.LoadCount);
            Assert.True(MatchRun.Shown(m.Screens.Title));
        }),
        ["result after a win: Collect"] = (m => { m.StartMatch(); m.EndMatch(won: true); m.H.StepSeconds(1.3f); }, (m, k, loads) =>
        {
            // Back starts the payout as Collect would. The return to the title follows only after
            // the coins, so no reload is expected here yet.
            Assert.True(m.Screens.End.PayoutStarted);
        }),
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void One_back_press_goes_one_step_back(string screen, Key key)
    {
        using var m = new MatchRun();
        var (go, then) = s_table[screen];
        go(m);
        // Taken after the way to the screen, so loads made while getting there don't count against
        // the press.
        int loads = m.H.Host.LoadCount;
        Press(m, key);
        then(m, key, loads);
        // Holds for every row, the title included: there one press only asks, and it takes a
        // second answer to quit.
        Assert.False(m.H.Host.QuitRequested);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Backspace)]
    public void At_the_title_a_second_back_or_Quit_quits_and_Cancel_goes_back_to_the_title(Key key)
    {
        // Each answer to the question gets its own run, because a quit request left over from one
        // would spoil the check of the next.
        using (var m = new MatchRun())
        {
            Press(m, key);
            Press(m, key);
            Assert.True(m.H.Host.QuitRequested);
        }
        using (var m = new MatchRun())
        {
            Press(m, key);
            m.Tap(Pause.Btt_QuitYes!);
            Assert.True(m.H.Host.QuitRequested);
        }
        using (var m = new MatchRun())
        {
            Press(m, key);
            // Lets the focus settle on Cancel first; Enter goes to whichever button is focused at
            // that moment.
            m.H.Step();
            m.H.Host.KeyTap(KeyCode.Enter); // the focus is on Cancel
            m.H.Step(2);
            Assert.False(m.H.Host.QuitRequested);
            Assert.False(Pause.Screen!.ActiveSelf);
            Assert.True(MatchRun.Shown(m.Screens.StartButton));
        }
    }

    [Fact]
    public void Escape_on_the_party_join_screen_is_its_Back()
    {
        using var run = new PartyRun().AtTitle();
        run.Party.Join!.Open();
        run.Host.Step();
        run.Device("keys1").PressConfirm();
        run.Host.Step(2);
        // A player is in when Escape comes, so the test shows that it leaves the whole screen
        // rather than just freeing that player's slot.
        Assert.Equal(1, run.Party.Join.Join!.JoinedCount);
        int loads = run.Host.LoadCount;
        run.Host.PressBack();
        run.Host.Step();
        // Leaving goes through a reload of the title, with no session handed on, so no party round
        // starts from it.
        Assert.Equal(loads + 1, run.Host.LoadCount);
        Assert.Null(run.Builder.Party.Session);
        Assert.False(run.Host.QuitRequested);
        Assert.False(PartyContent.Last!.Join!.IsOpen);
    }
}

/// <summary>The pause's "Quit to title": asked once, then back at the title as after a lost match, nothing stored.</summary>
public class QuitToTitleTests
{
    private static PauseUiCtrl Pause => PauseContent.Last!;
    /// <summary>
    /// The height at which the button was drawn in the last layout, so the order of the entries is
    /// compared as the player sees it and not as they were created.
    /// </summary>
    private static float Y(Button b) => b.Owner.GetComponent<UiRect>()!.DrawnCenter.Y;

    [Fact]
    public void From_a_match_it_asks_once_then_reloads_at_the_title_and_stores_nothing()
    {
        // Values other than the defaults, so that a reset to 0 or an advanced stage would show at
        // the end.
        using var m = new MatchRun(p => { p.SetInt(Constant.MoneyKey, 50); p.SetInt(Constant.StageKey, 3); });
        m.StartMatch();
        m.H.Step(30);
        m.H.Host.PressBack();
        m.H.Step(2);
        Assert.True(m.H.Host.Pause.IsPaused);
        var leave = Pause.Btt_Leave!;
        var options = OptionsContent.Last!.PauseEntry!;
        Assert.True(MatchRun.Shown(leave));
        Assert.True(Y(options) > Y(leave) && Y(leave) > Y(Pause.Btt_Quit!), "Quit to title sits between Options and Quit");
        Assert.Equal(PauseUiCtrl.LeaveLabel, leave.Owner.GetComponentInChildren<Text>()!.Value);

        var prefs = (Platform.Storage.MemoryPrefs)m.H.Prefs;
        // Counted from the open pause on, so that writes made by starting the match are left out.
        int flushes = prefs.FlushCount, loads = m.H.Host.LoadCount;
        m.Tap(leave);
        Assert.True(Pause.AskingToLeave);
        Assert.Equal(PauseUiCtrl.LeaveQuestion, Pause.Text_Question!.Value);
        Assert.Equal(loads, m.H.Host.LoadCount);
        // The same Yes button serves both questions. Here it must lead to the title and leave
        // QuitRequested false.
        m.Tap(Pause.Btt_QuitYes!);
        // A second's worth of steps, enough for the reload and for a delayed write to show up in
        // the flush count.
        m.H.Step(60);
        Assert.Equal(loads + 1, m.H.Host.LoadCount);
        Assert.False(m.H.Host.Pause.IsPaused);
        Assert.False(m.H.Host.QuitRequested);
        Assert.True(MatchRun.Shown(m.Screens.StartButton));
        Assert.Equal(flushes, prefs.FlushCount);
        Assert.Equal(50, prefs.GetInt(Constant.MoneyKey));
        Assert.Equal(3, prefs.GetInt(Constant.StageKey));
    }

    [Fact]
    public void Back_on_its_question_stays_in_the_match_and_the_title_pause_has_no_such_entry()
    {
        using var m = new MatchRun();
        m.H.Host.Pause.Pause(PauseCause.Player);
        m.H.Step(2);
        // Paused at the title there is nothing to leave, so the entry is hidden. The same button
        // is tapped further down, once a match is running.
        Assert.False(MatchRun.Shown(Pause.Btt_Leave));
        m.H.Host.Pause.Resume();
        m.H.Step();
        m.StartMatch();
        m.H.Host.Pause.Pause(PauseCause.Player);
        m.H.Step(2);
        int loads = m.H.Host.LoadCount;
        m.Tap(Pause.Btt_Leave!);
        // Declining returns to the pause menu and not to play: the question goes, the pause stays
        // and nothing reloads.
        m.Tap(Pause.Btt_QuitNo!);
        m.H.Step(5);
        Assert.False(Pause.Asking);
        Assert.True(m.H.Host.Pause.IsPaused);
        Assert.Equal(loads, m.H.Host.LoadCount);
    }

    [Fact]
    public void From_a_party_round_it_ends_the_party_at_the_title_and_stores_nothing()
    {
        // The title once first, which stores what a first launch does.
        using var run = new PartyRun().AtTitle();
        // Gives the first launch time to write what it stores, before the flushes are counted.
        run.Host.Step(30);
        // Loads the same scene builder into the same host again, now with a session, so the store
        // and its flush count carry over from the title.
        run.InRound(true, "keys1", "keys2");
        run.StartPlay();
        int flushes = run.Prefs.FlushCount;
        run.Host.Pause.Pause(PauseCause.Player);
        run.Host.Step(2);
        Assert.True(MatchRun.Shown(Pause.Btt_Leave));
        Pause.Btt_Leave!.Click();
        run.Host.Step();
        Pause.Btt_QuitYes!.Click();
        run.Host.Step(30);
        // The session must be cleared, as a reload that still found it would open a party round
        // instead of the title.
        Assert.Null(run.Builder.Party.Session);
        Assert.False(run.Host.Pause.IsPaused);
        Assert.True(MatchRun.Shown(ScreenContent.Last!.StartButton));
        Assert.Equal(flushes, run.Prefs.FlushCount);
    }
}
