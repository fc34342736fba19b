/*
 * Checks the result screen: the reward for a stage, when its buttons come and go, the payout and
 * the revive. A test starts a match, ends it as won or lost and steps 60 frames to the second to
 * the moment it wants. A win advances the stage first, and the reward is that of the new stage.
 * Money is stored at the tap while the coins and the count-up are still running, so leaving early
 * must neither lose it nor pay it twice.
 */
using Splashbrawl.Platform.Storage;
using Splashbrawl.Match;
using Splashbrawl.Screens;

namespace Splashbrawl.Tests.Screens;

public class GameEndUiCtrlTests
{
    /// <summary>
    /// The rows fit 10 + stage x 2 x the tens of the stage, with the tens taken as at least 1.
    /// Stage 19 gives 10 + 19 x 2 = 48, stage 20 gives 10 + 20 x 4 = 90 and stage 99 gives 10 + 99
    /// x 18 = 1792. The rows at 19 and 20, and at 99 and 100, guard the jumps.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 12)]
    [InlineData(5, 20)]
    [InlineData(9, 28)]
    [InlineData(10, 30)]
    [InlineData(19, 48)]
    [InlineData(20, 90)]
    [InlineData(29, 126)]
    [InlineData(30, 190)]
    [InlineData(50, 510)]
    [InlineData(99, 1792)]
    [InlineData(100, 2010)]
    [InlineData(int.MaxValue, int.MaxValue)] // would overflow 32 bits: held at the largest value
    [InlineData(1_000_000, int.MaxValue)]
    public void The_reward_follows_the_stage_table(int stage, int reward)
        => Assert.Equal(reward, GameEndUiCtrl.RewardFor(stage));

    [Fact]
    public void A_loss_offers_the_revive_at_half_a_second_continue_at_one_and_withdraws_the_revive_at_ten_and_a_half()
    {
        using var m = new MatchRun();
        m.StartMatch();
        var end = m.Screens.End;
        m.EndMatch(won: false);
        Assert.True(MatchRun.Shown(end));
        Assert.Equal(GameEndUiCtrl.LoseText, end.ResultText!.Value);
        // 29 steps end just before half a second, and the two after them just past it.
        m.H.Step(29);
        Assert.False(MatchRun.Shown(end.Btt_Revive));
        m.H.Step(2);
        Assert.True(MatchRun.Shown(end.Btt_Revive));
        Assert.False(MatchRun.Shown(end.Btt_Reward));
        Assert.False(MatchRun.Shown(end.Btt_Continue));
        // 61 steps since the end, just past one second.
        m.H.Step(30);
        Assert.True(MatchRun.Shown(end.Btt_Continue));
        Assert.False(MatchRun.Shown(end.Btt_Collect));
        m.H.StepSeconds(0.3f);
        // The button pops in by growing; by now it must have reached its full size.
        Assert.Equal(1f, end.Btt_Continue!.Node.LocalScale.X, 3);
        // The 79 steps already made are 29 + 2 + 30 and the 18 of the 0.3 s, so this stops at step
        // 627, just before the revive goes at step 630.
        m.H.Step(627 - 79); // 10.45 s after the end
        Assert.True(MatchRun.Shown(end.Btt_Revive));
        Assert.True(end.Countdown!.Value > 0f);
        // Step 633, or 10.55 s: the offer is gone and its countdown has run out.
        m.H.Step(6);
        Assert.False(MatchRun.Shown(end.Btt_Revive));
        Assert.Equal(end.Countdown.MinValue, end.Countdown.Value);
    }

    [Fact]
    public void A_first_win_pays_12_once_however_often_the_payouts_are_tapped()
    {
        using var m = new MatchRun();
        m.StartMatch();
        var end = m.Screens.End;
        m.EndMatch(won: true);
        Assert.Equal(GameEndUiCtrl.VictoryText, end.ResultText!.Value);
        Assert.Equal(1, m.H.Prefs.GetInt(Constant.StageKey, 0)); // the living winner advanced the stage
        m.H.StepSeconds(1.3f);
        Assert.True(MatchRun.Shown(end.Btt_Reward));
        // The offers name what they pay: the reward of the advanced stage.
        Assert.Equal("Collect 12", end.Text_Reward!.Value);
        Assert.Equal("36", end.Text_AdsReward!.Value);
        // Only the first tap may pay. The second Collect and the tripled offer after it must both
        // be ignored, or the total would not be 12.
        m.Tap(end.Btt_Collect!);
        m.Tap(end.Btt_Collect!);
        m.Tap(end.Btt_Reward!);
        Assert.True(end.PayoutStarted);
        Assert.True(m.H.Manager.GetAds());
        int loads = m.H.Host.LoadCount;
        // The payout ends in a reload of the title, awaited for at most five seconds.
        Assert.True(m.H.Host.StepUntil(() => m.H.Host.LoadCount != loads, 300), "no return to the title");
        Assert.Equal(12, m.H.Prefs.GetInt(Constant.MoneyKey, 0));
    }

    /// <summary>
    /// From stage 0 the win leads to stage 1 and pays 12; from 19 it leads to 20 and pays 90. The
    /// tripled offer makes these 36 and 270.
    /// </summary>
    [Theory]
    [InlineData(0, false, 12)]
    [InlineData(0, true, 36)]
    [InlineData(19, false, 90)]   // the win takes the stage to 20, where the reward grows
    [InlineData(19, true, 270)]
    public void A_win_pays_the_reward_of_the_stage_it_advanced_to(int stage, bool tripled, int paid)
    {
        // The 5 coins already there show that the reward is added to the total and doesn't replace
        // it.
        using var m = new MatchRun(p => { p.SetInt(Constant.StageKey, stage); p.SetInt(Constant.MoneyKey, 5); });
        m.StartMatch();
        var end = m.Screens.End;
        m.EndMatch(won: true);
        m.H.StepSeconds(1.3f);
        // The Collect label names the plain reward even when the tripled one is taken, hence the
        // division by 3.
        Assert.Equal("Collect " + paid / (tripled ? 3 : 1), end.Text_Reward!.Value);
        m.Tap(tripled ? end.Btt_Reward! : end.Btt_Collect!);
        int loads = m.H.Host.LoadCount;
        Assert.True(m.H.Host.StepUntil(() => m.H.Host.LoadCount != loads, 300), "no return to the title");
        Assert.Equal(5 + paid, m.H.Prefs.GetInt(Constant.MoneyKey, 0));
    }

    [Fact]
    public void The_tripled_reward_pays_three_times_and_ten_coins_fly_before_the_total_is_stored()
    {
        using var m = new MatchRun();
        m.StartMatch();
        var end = m.Screens.End;
        m.EndMatch(won: true);
        m.H.StepSeconds(1.3f);
        // Coins are added behind the children already there, so from this index on the children
        // are coins.
        int authored = end.Owner.ChildCount;
        m.Tap(end.Btt_Reward!);
        Assert.False(MatchRun.Shown(end.Btt_Reward));
        int most = 0;
        int loads = m.H.Host.LoadCount;
        // Stops at the reload, since the counted children belong to the scene that is then left.
        for (int i = 0; i < 200 && m.H.Host.LoadCount == loads; i++)
        {
            int flying = 0;
            // A coin that has landed may still have a place among the children, so only those that
            // still exist count as flying.
            for (int c = authored; c < end.Owner.ChildCount; c++) if (end.Owner.GetChild(c).Exists) flying++;
            most = Math.Max(most, flying);
            // The total is the player's from the tap on, while the coins still fly.
            Assert.Equal(36, m.H.Prefs.GetInt(Constant.MoneyKey, 0));
            m.H.Step();
        }
        Assert.InRange(most, 2, 10);
        // The coins are for show: their landing must not add to the total stored at the tap.
        Assert.Equal(36, m.H.Prefs.GetInt(Constant.MoneyKey, 0));
    }

    /// <summary>
    /// The first two end in a regular shutdown. Crash has none, so it passes only if the tap itself
    /// wrote the money to disk.
    /// </summary>
    public enum Leaving { QuitFromPause, WindowClosed, Crash }

    [Theory]
    [InlineData(Leaving.QuitFromPause)]
    [InlineData(Leaving.WindowClosed)]
    [InlineData(Leaving.Crash)]
    public void Leaving_right_after_the_payout_tap_keeps_the_reward_on_disk_and_the_next_launch_pays_nothing_more(Leaving how)
    {
        // A new folder for each case, so that no case reads money left by another.
        var dir = Path.Combine(Path.GetTempPath(), "splashbrawl-quit-" + Guid.NewGuid().ToString("N"));
        try
        {
            var m = new MatchRun(p => p.SetInt(Constant.MoneyKey, 100), store: new JsonFilePrefs(dir, _ => { }));
            m.StartMatch();
            m.EndMatch(won: true);
            m.H.StepSeconds(1.3f);
            var end = m.Screens.End;
            var money = m.Screens.Money;
            m.Tap(end.Btt_Collect!);
            // The count-up still starts from the old total while the coins fly.
            Assert.Equal("100", money.Text_Money!.Value);
            Assert.True(m.H.Host.StepUntil(() => money.Text_Money!.Value != "100", 30));
            // The count-up moves by single coins, so at 101 it is still far from 112: the game is
            // left while the shown total lags behind the stored one.
            Assert.Equal("101", money.Text_Money!.Value);
            switch (how)
            {
                case Leaving.QuitFromPause:
                    m.H.Host.KeyTap(Platform.Input.KeyCode.P);
                    m.H.Step(2);
                    Splashbrawl.Content.PauseContent.Last!.Btt_Quit!.Click();
                    Splashbrawl.Content.PauseContent.Last.Btt_QuitYes!.Click();
                    m.H.Step();
                    Assert.True(m.H.Host.QuitRequested);
                    m.H.Host.Shutdown(); // what the window does once the game asked to quit
                    break;
                case Leaving.WindowClosed:
                    m.H.Host.Shutdown();
                    break;
                case Leaving.Crash:
                    break; // the process is gone: only what reached the disk counts
            }
            // A new store reads the folder afresh, so this sees what is on disk and not what the
            // first run held in memory: 100 + 12.
            var disk = new JsonFilePrefs(dir, _ => { });
            Assert.Equal(112, disk.GetInt(Constant.MoneyKey));

            // The next launch shows that total at the title; nothing is paid a second time.
            using var next = new MatchRun(store: disk);
            // Two seconds at the title, time enough for a second payment to show.
            next.H.Step(120);
            Assert.Equal("112", next.Screens.Money.Text_Money!.Value);
            Assert.Equal(112, new JsonFilePrefs(dir, _ => { }).GetInt(Constant.MoneyKey));
        }
        finally
        {
            // Clearing up is best effort: a file still in use must not fail the test or hide its
            // real result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Negative_stored_money_and_stage_read_as_0_and_stay_in_the_file_until_a_real_change()
    {
        using var m = new MatchRun(p => { p.SetInt(Constant.MoneyKey, -50); p.SetInt(Constant.StageKey, -3); });
        Assert.Equal("0", m.Screens.Money.Text_Money!.Value);
        m.StartMatch();
        // Starting a match reads the value as 0 but must not write that back.
        Assert.Equal(-50, m.H.Prefs.GetInt(Constant.MoneyKey, 0));
        m.EndMatch(won: true);
        Assert.Equal(1, m.H.Prefs.GetInt(Constant.StageKey, 0)); // the win is a real change: 0 + 1
        m.H.StepSeconds(1.3f);
        // The win stored the stage alone; the money stays as it was until the payout.
        Assert.Equal(-50, m.H.Prefs.GetInt(Constant.MoneyKey, 0));
        Assert.Equal("Collect 12", m.Screens.End.Text_Reward!.Value);
        m.Tap(m.Screens.End.Btt_Collect!);
        Assert.Equal(12, m.H.Prefs.GetInt(Constant.MoneyKey, 0)); // paid onto 0, not onto -50
    }

    [Fact]
    public void Money_near_the_32_bit_limit_is_held_there_instead_of_turning_negative()
    {
        // 12 on top of this would pass the limit by 7 and wrap to a negative number if added in
        // plain 32 bits.
        using var m = new MatchRun(p => p.SetInt(Constant.MoneyKey, int.MaxValue - 5));
        m.StartMatch();
        m.EndMatch(won: true);
        m.H.StepSeconds(1.3f);
        m.Tap(m.Screens.End.Btt_Collect!);
        int loads = m.H.Host.LoadCount;
        Assert.True(m.H.Host.StepUntil(() => m.H.Host.LoadCount != loads, 300));
        Assert.Equal(int.MaxValue, m.H.Prefs.GetInt(Constant.MoneyKey, 0));
    }

    [Fact]
    public void The_revive_is_offered_once_per_match()
    {
        using var m = new MatchRun();
        m.StartMatch();
        var end = m.Screens.End;
        m.EndMatch(won: false);
        // Past the half second at which the revive appears, and before Continue comes at one
        // second.
        m.H.StepSeconds(0.6f);
        m.Tap(end.Btt_Revive!);
        Assert.False(MatchRun.Shown(end));
        Assert.True(m.Me.Owner.ActiveSelf);
        Assert.False(m.Me.IsDie());
        Assert.True(m.H.Manager.GetAds());
        Assert.True(end.Result);
        // The revive refills the countdown, which had begun to run down.
        Assert.Equal(end.Countdown!.MaxValue, end.Countdown.Value);
        m.H.StepSeconds(0.5f);

        m.EndMatch(won: false);
        m.H.StepSeconds(1.2f);
        // 1.2 s is late enough for both buttons after a first loss, so the missing revive is due
        // to its having been used.
        Assert.False(MatchRun.Shown(end.Btt_Revive));
        Assert.True(MatchRun.Shown(end.Btt_Continue));
        int loads = m.H.Host.LoadCount;
        m.Tap(end.Btt_Continue!);
        Assert.NotEqual(loads, m.H.Host.LoadCount);
        Assert.True(ScreenContentTitleShown());
    }

    [Fact]
    public void A_revive_before_continue_pops_in_ends_that_sequence_and_the_next_end_starts_afresh()
    {
        using var m = new MatchRun();
        m.StartMatch();
        var end = m.Screens.End;
        m.EndMatch(won: false);
        // Stops between the revive at 0.5 s and Continue at 1 s, with the sequence still under
        // way. The second of play that follows crosses the time at which Continue would have come,
        // and the screen must stay hidden.
        m.H.StepSeconds(0.7f);
        m.Tap(end.Btt_Revive!);
        m.H.StepSeconds(1f);
        Assert.False(MatchRun.Shown(end));
        m.EndMatch(won: true);
        Assert.False(MatchRun.Shown(end.Btt_Collect));
        // Counted from the new end, just past one second: the timing starts over and doesn't go on
        // from the first loss.
        m.H.Step(62);
        Assert.True(MatchRun.Shown(end.Btt_Collect));
        Assert.False(MatchRun.Shown(end.Btt_Reward)); // a win after a revive offers only collect
    }

    /// <summary>
    /// Looks the content up when called, so after the reload it asks the new title and not the one
    /// the test began with.
    /// </summary>
    private static bool ScreenContentTitleShown() => Splashbrawl.Content.ScreenContent.Last!.Title.Owner.ActiveInHierarchy;
}
