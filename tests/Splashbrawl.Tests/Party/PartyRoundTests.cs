/*
 * Plays party rounds from start to finish and checks who wins, what each round adds to the session
 * and what a party must leave untouched. A PartyRun starts the round with InRound, whose first
 * argument decides whether computer fighters fill the empty places, and StartPlay must follow
 * before the fighters act. Drown sends a numbered player into the water, the round turns to Over
 * when its humans are decided, and the scoreboard then leads to the next round, a new party or the
 * title. Round wins and rounds played live in the session and carry over from one round's scene
 * load to the next.
 */
using System.Numerics;
using Splashbrawl.Content;
using Splashbrawl.Fighters;
using Splashbrawl.Match;
using Splashbrawl.Party;

namespace Splashbrawl.Tests.Party;

public class PartyRoundTests
{
    [Fact]
    public void Each_device_keeps_its_fighter_of_its_skin_through_the_round()
    {
        // P1 and P2 share skin 3 on purpose: a fighter looked up by its skin would then be the
        // wrong one for one of them.
        using var run = new PartyRun().InRound(false, new[] { 3, 3, 5 }, "keys1", "pad0", "keys2");
        var p1 = run.Round.FighterOf(1)!;
        var p2 = run.Round.FighterOf(2)!;
        var p3 = run.Round.FighterOf(3)!;
        Assert.NotSame(p1, p2);
        Assert.Equal(new[] { 3, 3, 5 }, new[] { p1.GetCharacterID(), p2.GetCharacterID(), p3.GetCharacterID() });
        Assert.Same(run.Device("keys1"), p1.Device);
        Assert.Same(run.Device("pad0"), p2.Device);
        Assert.Same(run.Device("keys2"), p3.Device);
        Assert.Equal(3, run.Manager.GetPlayerCount()); // no computer fighters, no single-play body
        Assert.Null(run.Manager.GetMyPlayer());

        run.StartPlay();
        var start1 = p1.Node.Position;
        var start2 = p2.Node.Position;
        var start3 = p3.Node.Position;
        // Only P2 is steered, so the unchanged positions of P1 and P3 show that input reaches no
        // other fighter.
        run.Device("pad0").Steer(90f); // screen right
        run.Host.Step(60);
        Assert.True(p2.Node.Position.X - start2.X > 2f, $"P2 ran right: {start2} -> {p2.Node.Position}");
        Assert.Equal(start1, p1.Node.Position);
        Assert.Equal(start3, p3.Node.Position);
        // Steering runs and letting go attacks, so no separate attack button is pressed.
        run.Device("pad0").Release();
        Assert.True(run.Host.StepUntil(() => p2.IsAttack(), 60), "letting go swings");
        run.Host.Step(300);
        Assert.Same(p2, run.Round.FighterOf(2));
        Assert.Same(run.Device("pad0"), run.Round.FighterOf(2)!.Device);
    }

    /// <summary>
    /// In falls a comma separates moments and a plus joins falls in the same step. "2,1+3" drowns
    /// P2, then three steps later P1 and P3 together: nobody is left, so the winner is 0, a draw.
    /// </summary>
    [Theory]
    [InlineData(true, "2,3", 1)]
    [InlineData(false, "3,2", 1)]
    [InlineData(false, "1,3", 2)]
    [InlineData(true, "3,1", 2)]
    [InlineData(false, "1+2+3", 0)]
    [InlineData(true, "2,1+3", 0)]
    public void The_last_human_standing_wins_and_the_last_ones_falling_together_draw(bool fill, string falls, int winner)
    {
        using var run = new PartyRun().InRound(fill, "keys1", "keys2", "pad0");
        // Filling brings the three humans up to six fighters, so there are three computers;
        // without it there are none.
        int computers = run.Manager.GetPlayerCount() - 3;
        Assert.Equal(fill ? 3 : 0, computers);
        run.StartPlay();
        foreach (var step in falls.Split(','))
        {
            // The round must still be on before every listed fall, which catches one that ends too
            // early.
            Assert.Equal(PartyRoundState.Play, run.Round.State);
            foreach (var n in step.Split('+')) run.Drown(int.Parse(n));
            run.Host.Step(3);
        }
        run.Host.StepSeconds(0.5f);
        Assert.Equal(PartyRoundState.Over, run.Round.State);
        Assert.Equal(winner == 0, run.Round.IsDraw);
        Assert.Equal(winner == 0 ? null : run.Round.FighterOf(winner)!.Slot, run.Round.RoundWinner);
        // A draw gives nobody a win but still counts as a round played.
        Assert.Equal(winner == 0 ? 0 : 1, run.Session.Slots.Sum(s => s.RoundWins));
        Assert.Equal(1, run.Session.RoundsPlayed);
        // Computer fighters still on the island do not keep the round going.
        Assert.Equal(computers, run.Manager.GetPlayerCount() - run.Round.LivingHumans);
    }

    /// <summary>
    /// Samples the knock-back on both sides of its steps: 1 at 59.5 s, 1.5 at 60.5 s, and 1.5 x 1.5
    /// = 2.25 at 70.5 s.
    /// </summary>
    [Fact]
    public void Sudden_death_shows_from_60_s_and_every_hit_then_throws_half_as_far_again_every_10_s()
    {
        using var run = new PartyRun().InRound(false, "keys1", "keys2");
        run.StartPlay();
        var banner = run.Party.Hud!.SuddenDeath!;
        run.Host.StepSeconds(59.5f);
        Assert.False(banner.Owner.ActiveInHierarchy);
        Assert.Equal(1f, run.Manager.GetKnockBack());
        run.Host.StepSeconds(1f);
        Assert.True(run.Round.SuddenDeath);
        Assert.True(banner.Owner.ActiveInHierarchy);
        Assert.Equal(PartyHudCtrl.SuddenDeathText, banner.Value);
        Assert.Equal(1.5f, run.Manager.GetKnockBack());
        run.Host.StepSeconds(10f);
        Assert.Equal(2.25f, run.Manager.GetKnockBack());

        // A hit now is 2.25 times the impulse of one before sudden death.
        var p2 = run.Round.FighterOf(2)!;
        p2.Hit(new Vector3(1f, 0f, 0f), run.Round.FighterOf(1)!.Owner.Id);
        run.Host.Step(2);
        // The range reaches down to 80 % because speed is read two steps after the hit, when the
        // body may have slowed. It still lies above what a factor of 1.5 would give.
        Assert.InRange(p2.GetRigid()!.Velocity.X, KnockBackTuning.Impulse * 2.25f * 0.8f, KnockBackTuning.Impulse * 2.25f * 1.01f);
    }

    [Fact]
    public void Computer_fighters_falling_do_not_end_the_round()
    {
        using var run = new PartyRun().InRound(true, "keys1", "keys2");
        run.StartPlay();
        var computers = run.Manager.GetPlayerList().Where(f => f is AiPlayerCtrl).ToList();
        // Two humans plus four computers make the six fighters of a filled round.
        Assert.Equal(4, computers.Count);
        // Moves each computer straight down to below the water, keeping its place on the island
        // otherwise.
        foreach (var c in computers) c.Node.Position = new Vector3(c.Node.Position.X, -3f, c.Node.Position.Z);
        run.Host.Step(30);
        Assert.Equal(2, run.Manager.GetPlayerCount());
        Assert.Equal(PartyRoundState.Play, run.Round.State);
    }

    /// <summary>
    /// P1 wins three rounds in a row. The scoreboard offers "Next round" after the first two, and
    /// only "Again" and the title after the third.
    /// </summary>
    [Fact]
    public void First_to_three_round_wins_takes_the_party_then_again_starts_over()
    {
        using var run = new PartyRun().InRound(false, "keys1", "pad1");
        var stages = new List<int>();
        for (int round = 1; round <= 3; round++)
        {
            run.StartPlay();
            run.Drown(2);
            Assert.True(run.Host.StepUntil(() => run.Party.Scoreboard!.IsShown, 300), $"scoreboard after round {round}");
            var board = run.Party.Scoreboard!;
            if (round < 3)
            {
                Assert.True(board.NextButton!.Owner.ActiveInHierarchy);
                Assert.False(board.AgainButton!.Owner.ActiveInHierarchy);
                // Taken before the press, so the rise in LoadCount can only come from the confirm.
                int loads = run.Host.LoadCount;
                run.Device("pad1").PressConfirm(); // any player's confirm takes "Next round"
                Assert.True(run.Host.StepUntil(() => run.Host.LoadCount > loads, 10));
            }
        }
        Assert.Equal(1, run.Session.Champion!.Number);
        Assert.Equal(3, run.Session.Slots[0].RoundWins);
        Assert.Equal(3, run.Session.Stages.Count);
        var last = run.Party.Scoreboard!;
        Assert.False(last.NextButton!.Owner.ActiveInHierarchy);
        Assert.True(last.AgainButton!.Owner.ActiveInHierarchy);
        Assert.True(last.TitleButton!.Owner.ActiveInHierarchy);
        // Focus decides what a confirm does, so keys1's press below takes "Again" without steering
        // to it.
        Assert.Same(last.AgainButton, last.Focused);
        int before = run.Host.LoadCount;
        run.Device("keys1").PressConfirm();
        Assert.True(run.Host.StepUntil(() => run.Host.LoadCount > before, 10));
        // Starting again clears the score but keeps the players, and goes straight to a new
        // round's intro.
        Assert.Equal(0, run.Session.RoundsPlayed);
        Assert.All(run.Session.Slots, s => Assert.Equal(0, s.RoundWins));
        Assert.Equal(PartyRoundState.Intro, run.Round.State);
    }

    [Fact]
    public void Title_from_the_final_scoreboard_ends_the_party()
    {
        using var run = new PartyRun().InRound(false, "keys1", "pad1");
        for (int round = 0; round < 3; round++)
        {
            run.StartPlay();
            // P1 falls every time, so P2 reaches three wins and the third scoreboard is the final
            // one.
            run.Drown(1);
            Assert.True(run.Host.StepUntil(() => run.Party.Scoreboard!.IsShown, 300));
            if (round < 2) { run.Party.Scoreboard!.Next(); run.Host.Step(); }
        }
        run.Party.Scoreboard!.TitleButton!.Click();
        run.Host.Step(2);
        Assert.Null(run.Builder.Party.Session);
        Assert.True(ScreenContent.Last!.Title.Owner.ActiveInHierarchy);
        // The single player's own fighter is absent during a party, so having it back shows that
        // the title runs in its normal mode again.
        Assert.NotNull(run.Manager.GetMyPlayer());
    }

    [Fact]
    public void A_hit_by_a_human_rumbles_both_pads_freezes_a_blink_and_shakes_the_camera()
    {
        using var run = new PartyRun().InRound(false, "pad0", "pad1");
        run.StartPlay();
        var p1 = run.Round.FighterOf(1)!;
        var p2 = run.Round.FighterOf(2)!;
        // Face to face, in reach.
        p2.Node.Position = p1.Node.Position + new Vector3(1.2f, 0f, 0f);
        // P2 stands 1.2 units to the right, so P1 turns towards it; letting go four steps later
        // starts the swing.
        run.Device("pad0").Steer(90f);
        run.Host.Step(4);
        run.Device("pad0").Release();
        // Freeze and shake last only moments and may be over by the end of the loop. Each step is
        // therefore looked at, and a single sighting is kept.
        bool froze = false, shook = false;
        var view = run.Party.Camera!.View!;
        for (int i = 0; i < 90; i++)
        {
            run.Host.Step();
            froze |= run.Host.Time.TimeScale == 0f;
            shook |= view.Node.LocalPosition != Vector3.Zero;
        }
        Assert.True(p2.mIsHit, "P2 was hit");
        Assert.NotEmpty(run.Device("pad0").Rumbles);
        Assert.NotEmpty(run.Device("pad1").Rumbles);
        Assert.True(froze, "hit-stop");
        Assert.True(shook, "camera shake");
        // The freeze must have ended by itself, or the game would stay stopped.
        Assert.Equal(1f, run.Host.Time.TimeScale);
    }

    [Fact]
    public void A_party_leaves_every_saved_value_as_it_was()
    {
        // Fills the preferences with recognisable values and flushes them, so that the store
        // starts clean and any later write shows.
        using var run = new PartyRun(prefs: p =>
        {
            p.SetInt(Constant.StageKey, 7);
            p.SetInt(Constant.MoneyKey, 345);
            p.SetInt(Constant.PlayerSkinKey, 2);
            p.SetInt(Constant.PlayerWeaponKey, 4);
            p.SetInt(Constant.SoundKey, 0);
            p.SetInt(Constant.VibeKey, 1);
            p.Flush();
        });
        run.InRound(true, "keys1", "keys2", "pad0", "pad1");
        // Counted once the round is loaded, so flushes made while starting up are not held against
        // the party.
        int flushes = run.Prefs.FlushCount;
        // Ten rounds is only a guard against looping forever. Computers are playing too, so the
        // winner of a round is not certain.
        for (int round = 0; round < 10 && run.Session.Champion == null; round++)
        {
            if (round > 0) { run.Party.Scoreboard!.Next(); run.Host.Step(); }
            run.StartPlay();
            run.Host.StepSeconds(3f);
            // Three seconds of play may already have put a player in the water, so only those
            // still alive are drowned.
            for (int n = 2; n <= 4; n++) if (run.Round.IsAlive(n)) run.Drown(n);
            Assert.True(run.Host.StepUntil(() => run.Party.Scoreboard!.IsShown, 300));
        }
        Assert.NotNull(run.Session.Champion);
        Assert.Equal(flushes, run.Prefs.FlushCount);
        // Together with the flush count this covers both cases: a value saved, and a value changed
        // but not yet saved.
        Assert.False(run.Prefs.IsDirty);
        Assert.Equal(7, run.Prefs.GetInt(Constant.StageKey));
        Assert.Equal(345, run.Prefs.GetInt(Constant.MoneyKey));
        Assert.Equal(2, run.Prefs.GetInt(Constant.PlayerSkinKey));
        Assert.Equal(4, run.Prefs.GetInt(Constant.PlayerWeaponKey));
    }
}
