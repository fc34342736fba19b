using System.Numerics;
using Splashbrawl.Party;

namespace Splashbrawl.Tests.Party;

public class PartyPadTests
{
    [Fact]
    public void An_unplugged_pad_holds_the_game_until_it_is_back()
    {
        using var run = new PartyRun().InRound(false, "keys1", "pad1");
        run.StartPlay();
        run.Device("keys1").Steer(0f);
        run.Host.Step(10);
        run.Device("pad1").SetConnected(false);
        run.Host.Step(2);
        Assert.Equal(2, run.Round.WaitingFor!.Number);
        Assert.Equal("Reconnect P2's pad", PartyHold.Message);
        Assert.True(run.Party.Hud!.WaitPanel!.ActiveInHierarchy);
        var p1 = run.Round.FighterOf(1)!;
        var at = p1.Node.Position;
        float time = run.Round.RoundTime;
        run.Host.StepSeconds(3f);
        Assert.Equal(at, p1.Node.Position);
        Assert.Equal(time, run.Round.RoundTime);
        Assert.False(run.Round.OfferDrop);
        Assert.False(run.Party.Hud.DropButton!.Owner.ActiveInHierarchy);

        run.Device("pad1").SetConnected(true);
        run.Host.Step(2);
        Assert.Null(run.Round.WaitingFor);
        Assert.Null(PartyHold.Message);
        Assert.False(run.Party.Hud.WaitPanel.ActiveInHierarchy);
        run.Host.Step(30);
        Assert.NotEqual(at, p1.Node.Position);
        Assert.Equal(PartyRoundState.Play, run.Round.State);
    }

    [Fact]
    public void After_5_s_another_player_drops_the_waited_for_one_and_the_round_goes_on()
    {
        using var run = new PartyRun().InRound(false, "keys1", "pad1", "keys2");
        run.StartPlay();
        run.Device("pad1").SetConnected(false);
        run.Host.Step(2);
        run.Device("keys1").PressConfirm(); // too early: nothing
        run.Host.StepSeconds(1f);
        Assert.NotNull(run.Round.WaitingFor);
        run.Host.StepSeconds(4.2f);
        Assert.True(run.Round.OfferDrop);
        Assert.True(run.Party.Hud!.DropButton!.Owner.ActiveInHierarchy);
        run.Device("keys2").PressConfirm();
        run.Host.Step(2);
        Assert.Null(run.Round.WaitingFor);
        Assert.Equal(2, run.Session.PlayerCount);
        Assert.False(run.Session.Slots[1].Joined);
        Assert.Null(run.Round.FighterOf(2));
        Assert.Equal(2, run.Manager.GetPlayerCount());
        Assert.Equal(PartyRoundState.Play, run.Round.State);
    }

    [Fact]
    public void A_new_device_joins_between_rounds_and_plays_the_next()
    {
        using var run = new PartyRun().InRound(false, "keys1", "keys2");
        run.StartPlay();
        run.Drown(2);
        Assert.True(run.Host.StepUntil(() => run.Party.Scoreboard!.IsShown, 300));
        run.Device("pad2").PressConfirm();
        run.Host.Step(2);
        Assert.Equal(3, run.Session.PlayerCount);
        Assert.Same(run.Device("pad2"), run.Session.Slots[2].Device);
        Assert.True(run.Party.Scoreboard!.IsShown); // joining did not press "Next round"
        run.Device("keys1").PressConfirm();
        run.Host.Step(3);
        Assert.Same(run.Device("pad2"), run.Round.FighterOf(3)!.Device);
        Assert.Equal(3, run.Manager.GetPlayerCount());
    }
}
