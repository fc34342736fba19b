/*
 * Follows devices and players through a party: joining, readying, losing a pad, being dropped,
 * recovering from a hit and returning to the title. Nearly all tests use a PartyRun, which
 * supplies scripted devices by id and steps the game; InRound jumps straight into a round, and
 * StartPlay then begins play. Device input and changes of connection take effect on a later step,
 * so the tests step the host between an action and its assertion. Player numbers count from 1
 * while session slots count from 0, so P2 is Slots[1]. Scene loads are recognised by the host's
 * LoadCount going up.
 */
using Splashbrawl.Content;
using Splashbrawl.Party;
using Splashbrawl.Platform.Hosting;

namespace Splashbrawl.Tests.Party;

public class PartyPadTests
{
    /// <summary>
    /// Losing a pad pauses the whole game, not just its player, and plugging it back in resumes
    /// play with nobody pressing Resume.
    /// </summary>
    [Fact]
    public void An_unplugged_pad_holds_the_game_until_it_is_back()
    {
        using var run = new PartyRun().InRound(false, "keys1", "pad1");
        run.StartPlay();
        // P1 must be running when the pad goes. Otherwise an unchanged position during the pause,
        // and a changed one after it, would prove nothing.
        run.Device("keys1").Steer(0f);
        run.Host.Step(10);
        run.Device("pad1").SetConnected(false);
        run.Host.Step(2);
        // pad1 was the second device given to InRound, so it belongs to player 2.
        Assert.Equal(2, run.Round.WaitingFor!.Number);
        Assert.Equal(PauseCause.Device, run.Host.Pause.Cause);
        Assert.Equal("Reconnect P2's pad", run.Host.Pause.Message);
        Assert.True(PauseContent.Last!.Screen!.ActiveInHierarchy);
        Assert.Equal("Reconnect P2's pad", PauseContent.Last.Text_Message!.Value);
        var p1 = run.Round.FighterOf(1)!;
        var at = p1.Node.Position;
        float time = run.Round.RoundTime;
        // Three seconds is long enough to show that the fighter and the round clock stand still,
        // and still short of the 5 s after which dropping is offered.
        run.Host.StepSeconds(3f);
        Assert.Equal(at, p1.Node.Position);
        Assert.Equal(time, run.Round.RoundTime);
        Assert.False(run.Round.OfferDrop);
        Assert.Null(run.Party.Hud!.DropButton); // not on the pause screen before it is offered

        // Resume by hand while the pad is still away: held again.
        PauseContent.Last.Btt_Resume!.Click();
        // The round needs these steps to see that the pad is still missing and to pause again;
        // right after the click the pause could be off.
        run.Host.Step(3);
        Assert.True(run.Host.Pause.IsPaused);

        run.Device("pad1").SetConnected(true);
        run.Host.Step(2);
        Assert.Null(run.Round.WaitingFor);
        Assert.False(run.Host.Pause.IsPaused);
        Assert.False(PauseContent.Last.Screen.ActiveInHierarchy);
        // keys1 never let go of its heading, so P1 runs on as soon as time moves again.
        run.Host.Step(30);
        Assert.NotEqual(at, p1.Node.Position);
        Assert.Equal(PartyRoundState.Play, run.Round.State);
    }

    /// <summary>
    /// Checks both sides of the 5 s limit, then that the drop removes only P2 and puts the pause
    /// menu back in its usual shape.
    /// </summary>
    [Fact]
    public void After_5_s_the_pause_offers_to_drop_the_player_and_the_round_goes_on_without_them()
    {
        using var run = new PartyRun().InRound(false, "keys1", "pad1", "keys2");
        run.StartPlay();
        run.Device("pad1").SetConnected(false);
        run.Host.Step(2);
        // About 4.5 s into the wait there is no button and DropWaiting does nothing. The 0.7 s
        // added below takes the wait past 5 s.
        run.Host.StepSeconds(4.5f);
        Assert.Null(run.Party.Hud!.DropButton);
        run.Round.DropWaiting(); // too early: nothing
        Assert.NotNull(run.Round.WaitingFor);
        run.Host.StepSeconds(0.7f);
        Assert.True(run.Round.OfferDrop);
        // Can be fetched only now, since the button is null until the offer is made.
        var drop = run.Party.Hud.DropButton!;
        Assert.True(drop.Owner.ActiveInHierarchy);
        Assert.Equal("Drop P2", drop.Owner.GetComponentInChildren<Splashbrawl.Platform.Ui.Text>()!.Value);
        var quit = PauseContent.Last!.Btt_Quit!.Owner.GetComponent<Splashbrawl.Platform.Ui.UiRect>()!;
        Assert.True(quit.Node.LocalScale.X < 1f); // five entries close up to the height of four
        drop.Click();
        run.Host.Step(2);
        Assert.Null(run.Round.WaitingFor);
        Assert.False(run.Host.Pause.IsPaused);
        Assert.False(drop.Owner.ActiveSelf);
        // Back to four full-size entries without a gap: Resume, Options, Quit to title, Quit.
        Assert.Equal(1f, quit.Node.LocalScale.X);
        // Entries run downwards from Resume at 0, so Quit, the fourth, sits three steps below it.
        Assert.Equal(-3 * Splashbrawl.Screens.PauseUiCtrl.EntryStep, quit.AnchoredPosition.Y, 3);
        // The dropped player's slot stays empty and the others don't move up: two players remain,
        // yet player 2 has no fighter.
        Assert.Equal(2, run.Session.PlayerCount);
        Assert.False(run.Session.Slots[1].Joined);
        Assert.Null(run.Round.FighterOf(2));
        Assert.Equal(2, run.Manager.GetPlayerCount());
        Assert.Equal(PartyRoundState.Play, run.Round.State);
    }

    /// <summary>
    /// A confirm from a device without a player joins it, while the same press from a joined player
    /// takes the scoreboard's button. Both happen here on the same screen.
    /// </summary>
    [Fact]
    public void A_new_device_joins_between_rounds_and_plays_the_next()
    {
        using var run = new PartyRun().InRound(false, "keys1", "keys2");
        run.StartPlay();
        // With two humans and no computer fighters, one fall decides the round.
        run.Drown(2);
        Assert.True(run.Host.StepUntil(() => run.Party.Scoreboard!.IsShown, 300));
        run.Device("pad2").PressConfirm();
        run.Host.Step(2);
        Assert.Equal(3, run.Session.PlayerCount);
        // The newcomer gets the next free slot, index 2, and so becomes player 3 in the coming
        // round.
        Assert.Same(run.Device("pad2"), run.Session.Slots[2].Device);
        Assert.True(run.Party.Scoreboard!.IsShown); // joining did not press "Next round"
        run.Device("keys1").PressConfirm();
        run.Host.Step(3);
        Assert.Same(run.Device("pad2"), run.Round.FighterOf(3)!.Device);
        Assert.Equal(3, run.Manager.GetPlayerCount());
    }

    /// <summary>
    /// Builds the host and scene directly, without PartyRun, so that the devices are the ones the
    /// scene makes from the host's own pads and keys.
    /// </summary>
    [Fact]
    public void The_hosts_pads_and_keys_are_the_party_devices_by_default()
    {
        var host = new HeadlessHost();
        var builder = new GameScene();
        host.Load(builder);
        host.Step();
        var ids = builder.Party.Devices.Select(d => d.Id).ToArray();
        // The order matters below: two key sets come before the pads, so Devices[3] is pad1 and is
        // driven through Gamepads[1].
        Assert.Equal(new[] { "keys1", "keys2", "pad0", "pad1", "pad2", "pad3" }, ids);
        // A pad reached through the host: the south button confirms, the stick steers, a rumble goes to that slot.
        var pad = builder.Party.Devices[3];
        host.Gamepads[1].SetConnected(true, "Test pad");
        host.Gamepads[1].SetButton(Splashbrawl.Platform.Input.GamepadButton.South, true);
        host.Gamepads[1].SetLeftStick(new System.Numerics.Vector2(1f, 0f));
        host.Step();
        Assert.True(pad.Connected);
        Assert.True(pad.ConfirmPressed);
        Assert.True(pad.Held);
        // Heading is in degrees, with the stick pushed fully right giving 90.
        Assert.Equal(90f, pad.Heading, 3);
        Assert.Equal("Test pad", pad.Name);
        pad.Rumble(100, 0.5f);
        Assert.True(host.Gamepads[1].TakeRumble(out var ms, out var strength));
        Assert.Equal(100, ms);
        Assert.Equal(0.5f, strength);
        // The button is still down, but ConfirmPressed holds only for the step in which it went
        // down. Otherwise one long press would confirm again and again.
        host.Step();
        Assert.False(pad.ConfirmPressed);
        host.Shutdown();
    }
}

public class PartyJoinScreenTests
{
    [Fact]
    public void A_pending_join_opens_the_join_screen_at_the_titles_load()
    {
        using var run = new PartyRun();
        var join = new PartyJoin();
        join.Join(run.Device("keys1"));
        join.Join(run.Device("pad0"));
        // Must be set before the title loads, since the title's load is what picks it up and opens
        // the join screen in place of the title.
        run.Builder.Party.PendingJoin = join;
        run.AtTitle();
        run.Host.Step();
        Assert.True(run.Party.Join!.IsOpen);
        Assert.False(Splashbrawl.Content.ScreenContent.Last!.Title.Owner.ActiveInHierarchy);
    }
}

public class PartyMarkerTests
{
    /// <summary>
    /// Colour depends on the setting but shape does not, so players can be told apart even under
    /// style 1, where the four fills share one colour.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_markers_follow_the_player_marker_setting_and_stay_told_apart_by_shape(int style)
    {
        using var run = new PartyRun(prefs: p => p.SetInt("OptMarker", style)).InRound(false, "keys1", "keys2", "pad0", "pad1");
        run.Host.Step(2);
        var hud = run.Party.Hud!;
        var fills = hud.Fills.Select(f => f!.Color).ToArray();
        if (style == 1) Assert.Single(fills.Distinct());
        else Assert.Equal(4, fills.Distinct().Count());
        // Fills count from 0 and players from 1, so fills[1] is player 2's.
        if (style == 0) Assert.Equal(PartyRules.PlayerColor(2), fills[1]);
        // Four different shapes whatever the colours.
        var shapes = Enumerable.Range(1, 4).Select(PartyRules.PlayerShape).Distinct().Count();
        Assert.Equal(4, shapes);
        Assert.All(hud.Markers, m => Assert.True(m!.Owner.ActiveInHierarchy));
    }
}

public class PartyRecoveryTests
{
    /// <summary>
    /// A recovery that comes due in mid-air fails. The fighter must get another chance after
    /// landing instead of lying there for good.
    /// </summary>
    [Fact]
    public void A_player_whose_recovery_failed_high_up_stands_up_once_it_lands()
    {
        using var run = new PartyRun().InRound(false, "keys1", "keys2");
        run.StartPlay();
        var p1 = run.Round.FighterOf(1)!;
        p1.Hit(new System.Numerics.Vector3(0f, 0f, 1f), 0);
        // Lift it above the recovery's height just before its recovery is due, as a sudden-death blow can.
        run.Host.StepSeconds(Splashbrawl.Fighters.KnockBackTuning.RecoverDelay - 0.1f);
        var at = p1.Node.Position;
        p1.Node.Position = new System.Numerics.Vector3(0f, 9f, 0f);
        // Without this the speed from the hit would carry it sideways; now it drops straight down
        // onto the island.
        p1.GetRigid()!.Velocity = System.Numerics.Vector3.Zero;
        run.Host.StepSeconds(0.3f);
        Assert.True(p1.mIsHit, "the recovery up there failed");
        Assert.True(run.Host.StepUntil(() => !p1.mIsHit, 180), "stood up after landing");
        Assert.False(p1.IsDie());
    }

    /// <summary>
    /// Guards against a round that never ends because a body can neither stand up nor sink.
    /// </summary>
    [Fact]
    public void A_player_caught_lying_over_the_water_goes_in_after_4_s_and_the_round_ends()
    {
        using var run = new PartyRun().InRound(false, "keys1", "keys2");
        run.StartPlay();
        var p1 = run.Round.FighterOf(1)!;
        // The hit carries P2's id, which is why P2 is credited with the knock-out at the end.
        p1.Hit(new System.Numerics.Vector3(0f, 0f, 1f), run.Round.FighterOf(2)!.Owner.Id);
        run.Host.StepSeconds(1.5f);
        // Held above the water, as a body caught on the edge of a piece is.
        p1.Node.Position = new System.Numerics.Vector3(30f, 0.7f, 0f);
        // Frozen in place, the body cannot fall by itself, so only the time limit can put it in
        // the water.
        p1.GetRigid()!.Constraints = Splashbrawl.Platform.Physics.RigidbodyConstraints.FreezeAll;
        // 3.5 s over the water is under the 4 s limit, so the fighter is still alive; the limit
        // then falls within the 180 steps allowed next.
        run.Host.StepSeconds(3.5f);
        Assert.False(p1.IsDie());
        Assert.True(run.Host.StepUntil(() => p1.IsDie(), 60 * 3), "went in");
        Assert.True(run.Host.StepUntil(() => run.Round.State == PartyRoundState.Over, 60));
        Assert.Equal(2, run.Round.RoundWinner!.Number);
        Assert.Equal(1, run.Round.RoundKnockOuts(2));
    }
}

public class PartyTitleTests
{
    /// <summary>
    /// The order of joining sets the player numbers: pad1 becomes P1, keys2 P2 and keys1 P3,
    /// whatever order the devices have elsewhere.
    /// </summary>
    [Fact]
    public void Joining_and_readying_on_the_join_screen_starts_round_one_with_those_players_and_skins()
    {
        using var run = new PartyRun();
        run.AtTitle();
        run.Party.Join!.Open();
        run.Host.Step();
        foreach (var id in new[] { "pad1", "keys2", "keys1" }) { run.Device(id).PressConfirm(); run.Host.Step(); }
        // The step between the two presses makes them count as two moves, from skin 1 to skin 3.
        run.Device("keys2").PressRight(); run.Host.Step();
        run.Device("keys2").PressRight(); run.Host.Step();
        // One toggle turns the computer fighters off, so the round holds just the three humans.
        run.Party.Join.ToggleFill();
        int loads = run.Host.LoadCount;
        // These devices have already joined, so this second confirm means ready. The round loads
        // only once the last player is ready too.
        foreach (var id in new[] { "pad1", "keys2" }) { run.Device(id).PressConfirm(); run.Host.Step(); }
        Assert.Equal(loads, run.Host.LoadCount); // keys1 is not ready yet
        run.Device("keys1").PressConfirm();
        run.Host.Step(2);
        Assert.True(run.Host.LoadCount > loads);
        Assert.Same(run.Device("pad1"), run.Round.FighterOf(1)!.Device);
        Assert.Same(run.Device("keys2"), run.Round.FighterOf(2)!.Device);
        Assert.Equal(3, run.Round.FighterOf(2)!.GetCharacterID()); // P2 starts on skin 1, two to the right
        Assert.Same(run.Device("keys1"), run.Round.FighterOf(3)!.Device);
        Assert.False(run.Session.Join.FillWithComputers);
        Assert.Equal(3, run.Manager.GetPlayerCount());
    }

    /// <summary>
    /// Goes in by a real tap at the button's place on the screen, so the button must also be
    /// reachable at both window shapes.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public void A_tap_on_party_opens_the_join_screen_and_back_with_nobody_returns_to_the_title(int w, int h)
    {
        using var run = new PartyRun();
        run.Host.ScreenWidth = w;
        run.Host.ScreenHeight = h;
        run.AtTitle();
        run.Host.Step(10);
        var at = run.Party.PartyButton!.Owner.GetComponent<Splashbrawl.Platform.Ui.UiRect>()!.ScreenPosition;
        run.Host.Tap(at.X, at.Y);
        Assert.True(run.Party.Join!.IsOpen);
        Assert.False(Splashbrawl.Content.ScreenContent.Last!.Title.Owner.ActiveInHierarchy);
        int loads = run.Host.LoadCount;
        // pad3 never joined. Back with no players loads the title afresh, so the screens are read
        // again from the run afterwards.
        run.Device("pad3").PressBack();
        run.Host.Step(2);
        Assert.True(run.Host.LoadCount > loads);
        Assert.False(run.Party.Join!.IsOpen);
        Assert.True(Splashbrawl.Content.ScreenContent.Last!.Title.Owner.ActiveInHierarchy);
    }
}

public class PartyPauseLayoutTests
{
    // Resume, Options, Drop P2, Quit to title and Quit: five entries, all inside the window and none on another.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    [InlineData(1280, 720)]
    [InlineData(2520, 1080)]
    public void With_Drop_offered_every_pause_entry_fits_the_window(int width, int height)
    {
        using var run = new PartyRun().InRound(false, "keys1", "pad1", "keys2");
        run.Host.ScreenWidth = width;
        run.Host.ScreenHeight = height;
        run.StartPlay();
        run.Device("pad1").SetConnected(false);
        run.Host.Step(2);
        // Past the 5 s limit, so the Drop entry is there to be measured.
        run.Host.StepSeconds(5.5f);
        Assert.True(run.Round.OfferDrop);
        var ui = run.Host.Scene.GetSystem<Splashbrawl.Platform.Ui.UiSystem>();
        ui.Layout();
        var pause = PauseContent.Last!;
        var entries = pause.Entries!.Owner.GetComponentsInChildren<Splashbrawl.Platform.Ui.Button>();
        // The search also returns hidden buttons, so only active ones are counted here and
        // measured below.
        Assert.Equal(5, entries.Count(b => b.Owner.ActiveInHierarchy));
        var size = pause.Owner.GetComponent<Splashbrawl.Platform.Ui.Canvas>()!.Size;
        var boxes = new List<Splashbrawl.Tests.Screens.CanvasBox>();
        foreach (var b in entries)
        {
            if (!b.Owner.ActiveInHierarchy) continue;
            var box = Splashbrawl.Tests.Screens.CanvasBox.Drawn(b.Owner.GetComponent<Splashbrawl.Platform.Ui.UiRect>()!);
            // Half a canvas unit of slack keeps rounding from failing an entry that sits exactly
            // on the edge.
            Assert.True(box.Min.X >= -0.5f && box.Min.Y >= -0.5f && box.Max.X <= size.X + 0.5f && box.Max.Y <= size.Y + 0.5f, $"{b.Owner.Name} {box} leaves {size}");
            // Each entry is compared with those before it, so five entries give ten pairs, each
            // tested once.
            foreach (var other in boxes) Assert.False(box.Overlaps(other), $"{b.Owner.Name} overlaps another entry");
            boxes.Add(box);
        }
        var card = Splashbrawl.Tests.Screens.CanvasBox.Drawn(pause.Card!);
        // Y points up, so Min.Y is the card's lower edge.
        Assert.True(card.Min.Y >= -0.5f, $"the card {card} runs off the bottom of {size}");
    }
}
