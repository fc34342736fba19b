/*
 * Measures the game's clock against a known number of frames to show that the speed option slows
 * single play, leaves party rounds alone and does not stretch the hit-stop. Sixty frames make one
 * second of game time at full speed, so the clock's advance over them is the pace itself. The
 * hit-stop test moves the real clock by hand.
 */
using Splashbrawl.Services;
using Splashbrawl.Tests.Fighters;
using Splashbrawl.Tests.Party;
using Splashbrawl.Tests.Screens;

namespace Splashbrawl.Tests.Services;

public class GameSpeedTests
{
    [Theory]
    [InlineData(null, 1f)]
    [InlineData(70, 0.7f)]
    [InlineData(90, 0.9f)]
    [InlineData(65, 1f)]
    public void Single_play_runs_at_the_chosen_speed_and_a_change_applies_from_the_next_frame(int? stored, float pace)
    {
        using var m = new MatchRun(p => { if (stored.HasValue) p.SetInt(GameOptions.Speed.Key, stored.Value); });
        m.StartMatch();
        double before = m.H.Host.Time.Now;
        m.H.Step(60);
        Assert.Equal(pace, m.H.Host.Time.Now - before, 3);
        GameOptions.Speed.Write(m.H.Prefs, 80);
        // One frame passes before measuring because the new speed takes hold on the frame after
        // the write.
        m.H.Step();
        before = m.H.Host.Time.Now;
        m.H.Step(60);
        Assert.Equal(0.8, m.H.Host.Time.Now - before, 3);
    }

    [Fact]
    public void A_party_round_plays_at_full_speed_whatever_single_play_is_set_to()
    {
        using var run = new PartyRun(prefs: p => p.SetInt(GameOptions.Speed.Key, 70)).InRound(false, "keys1", "keys2");
        double before = run.Host.Time.Now;
        run.Host.Step(60);
        Assert.Equal(1.0, run.Host.Time.Now - before, 3);
    }

    [Fact]
    public void At_70_percent_the_hit_stop_still_lasts_0_055_s_of_real_time()
    {
        using var a = new FighterArena(p => p.SetInt(GameOptions.Speed.Key, 70));
        var host = a.H.Host;
        var (p, l, r) = a.TwoInFront();
        double frozeAt = -1, thawedAt = -1;
        float scale = 1f;
        void Frame()
        {
            host.RealClock += 0.02;
            host.Step();
            float now = host.Time.TimeScale;
            // Notes the real time at which the scale drops to 0 and, below, at which it leaves 0.
            if (now == 0f && scale != 0f) frozeAt = host.RealClock;
            if (now != 0f && scale == 0f) thawedAt = host.RealClock;
            scale = now;
        }
        for (int i = 0; i < 8; i++) { p.SetMove(true); Frame(); }
        p.SetMove(false);
        for (int i = 0; i < 120 && thawedAt < 0; i++) Frame();
        Assert.True(l.mIsHit || r.mIsHit, "the swing hit nobody");
        Assert.True(frozeAt >= 0 && thawedAt >= 0, "no hit-stop");
        // The thaw is noticed on a frame boundary, so it can show up to one 0.02 s frame late:
        // 0.055 to 0.075.
        Assert.InRange(thawedAt - frozeAt, 0.055, 0.055 + 0.02 + 1e-9);
        Assert.Equal(0.7f, host.Time.Speed);
    }
}
