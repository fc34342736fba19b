using Splashbrawl.Services;

namespace Splashbrawl.Tests.Screens;

public class ReviveCountdownTests
{
    // Seconds after the end of a lost match (counted in frames of 1/60 s) until the revive offer goes away; -1: still there at 60 s.
    private static float OfferLasts(int? stored, int? speed = null)
    {
        using var m = new MatchRun(p =>
        {
            if (stored.HasValue) p.SetInt(GameOptions.ReviveTime.Key, stored.Value);
            if (speed.HasValue) p.SetInt(GameOptions.Speed.Key, speed.Value);
        });
        m.StartMatch();
        var end = m.Screens.End;
        m.EndMatch(won: false);
        m.H.StepSeconds(1f);
        Assert.True(MatchRun.Shown(end.Btt_Revive));
        Assert.Equal(stored != 0, MatchRun.Shown(end.Countdown)); // no countdown, no bar
        for (int f = 60; f < 60 * 60; f++)
        {
            m.H.Step();
            if (!MatchRun.Shown(end.Btt_Revive)) return (f + 1) / 60f;
        }
        return -1f;
    }

    [Theory]
    [InlineData(null, 10.5f)]
    [InlineData(10, 10.5f)]
    [InlineData(20, 20.5f)]
    [InlineData(15, 10.5f)] // not a choice: the default
    public void The_revive_offer_counts_down_the_chosen_time(int? stored, float lasts)
    {
        Assert.Equal(lasts, OfferLasts(stored), 1);
    }

    [Fact]
    public void With_no_countdown_the_offer_waits_until_chosen_and_a_revive_still_brings_the_fighter_back()
    {
        Assert.Equal(-1f, OfferLasts(0));
        using var m = new MatchRun(p => p.SetInt(GameOptions.ReviveTime.Key, 0));
        m.StartMatch();
        m.EndMatch(won: false);
        m.H.StepSeconds(30f);
        var end = m.Screens.End;
        Assert.True(MatchRun.Shown(end.Btt_Revive));
        m.Tap(end.Btt_Revive!);
        m.H.Step(2);
        Assert.False(MatchRun.Shown(end));
        Assert.False(m.Me.IsDie());
    }

    [Fact]
    public void At_70_percent_the_10_second_countdown_takes_about_14_3_seconds()
    {
        // 0.5 s of the end sequence and 10 s of countdown, all on game time: 10.5 / 0.7 = 15 s of real time.
        Assert.Equal(15f, OfferLasts(null, speed: 70), 1);
    }
}
