/*
 * Checks the money display: the total at the title, the count-up after a payout and the pulse of
 * the coin icon. The tests start the two animations directly on the control, without playing a
 * match, and step frames at 60 a second to see what is shown when.
 */
using System.Numerics;
using Splashbrawl.Match;

namespace Splashbrawl.Tests.Screens;

public class MoneyCtrlTests
{
    [Fact]
    public void A_fresh_install_shows_0_and_a_stored_total_shows_as_it_is()
    {
        using (var m = new MatchRun()) Assert.Equal("0", m.Screens.Money.Text_Money!.Value);
        using (var m = new MatchRun(p => p.SetInt(Constant.MoneyKey, 1234))) Assert.Equal("1234", m.Screens.Money.Text_Money!.Value);
    }

    [Fact]
    public void A_count_up_shows_every_value_in_turn_spread_over_its_time()
    {
        using var m = new MatchRun();
        var money = m.Screens.Money;
        var seen = new List<string>();
        // From 100 to 112 are 13 values, so 1.3 s gives each 0.1 s. The first is shown by the call
        // itself, before any frame.
        money.SetProdMoney(100, 112, 1.3f);
        seen.Add(money.Text_Money!.Value);
        for (int i = 0; i < 120; i++)
        {
            m.H.Step();
            if (seen[^1] != money.Text_Money.Value) seen.Add(money.Text_Money.Value);
        }
        Assert.Equal(Enumerable.Range(100, 13).Select(v => v.ToString()), seen);
        // Each value stands for a thirteenth of the time: 0.1 s, six frames.
        var frames = new List<int>();
        // Four values share 0.4 s, six frames each. The 0 is up at once, which leaves three
        // changes to time.
        money.SetProdMoney(0, 3, 0.4f);
        string last = money.Text_Money.Value;
        int run = 0;
        for (int i = 0; i < 40; i++)
        {
            m.H.Step();
            run++;
            if (money.Text_Money.Value != last) { frames.Add(run); run = 0; last = money.Text_Money.Value; }
        }
        Assert.Equal(new[] { 6, 6, 6 }, frames);
    }

    /// <summary>
    /// The number of values is end - cur + 1: one for 7 to 7, and none for 9 to 3.
    /// </summary>
    [Theory]
    [InlineData(7, 7, "7")]   // one step: the value once
    [InlineData(9, 3, "0")]   // no steps: the number stays as it was
    public void A_count_up_without_a_range_shows_at_most_its_one_value(int cur, int end, string shown)
    {
        using var m = new MatchRun();
        var money = m.Screens.Money;
        money.SetProdMoney(cur, end, 0.5f);
        Assert.Equal(shown, money.Text_Money!.Value);
        m.H.StepSeconds(1f);
        Assert.Equal(shown, money.Text_Money.Value);
    }

    [Fact]
    public void The_coin_pulses_to_110_percent_and_back_and_a_new_pulse_restarts_from_where_it_is()
    {
        using var m = new MatchRun();
        var money = m.Screens.Money;
        var icon = money.Image_Money!.Node;
        money.SetProdMoneyImage(0.2f);
        // Half of the 0.2 s brings the icon to its peak; the two frames after it catch it on the
        // way back down.
        m.H.StepSeconds(0.1f);
        Assert.Equal(1.1f, icon.LocalScale.X, 3);
        m.H.Step(2);
        float mid = icon.LocalScale.X;
        Assert.InRange(mid, 1.0f, 1.1f);
        money.SetProdMoneyImage(0.2f);
        m.H.Step();
        // A restart from the normal size would have made the icon smaller than it was, not larger.
        Assert.True(icon.LocalScale.X > mid);
        m.H.StepSeconds(0.3f);
        Assert.Equal(Vector3.One, icon.LocalScale);
    }
}
