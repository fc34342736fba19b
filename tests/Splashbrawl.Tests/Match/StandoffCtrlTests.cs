using System.Numerics;
using Splashbrawl.Fighters;
using Splashbrawl.Match;
using Splashbrawl.Screens;
using Splashbrawl.Tests.Fighters;

namespace Splashbrawl.Tests.Match;

public class StandoffCtrlTests
{
    // The player in the middle of the round island with `computers` computer fighters, play begun, and every
    // computer fighter standing still out of reach of the others (so only the test's own hits move anybody).
    private static (FighterArena a, PlayerCtrl p, List<AiPlayerCtrl> ais) Play(int computers)
    {
        var a = new FighterArena();
        var p = a.SpawnPlayer();
        a.Manager.SetComputerLimit(computers);
        a.Manager.GameReady();
        a.H.StepSeconds(2f);
        a.Manager.GameStart();
        a.H.Step();
        var ais = new List<AiPlayerCtrl>();
        foreach (var f in a.Manager.GetPlayerList())
            if (f is AiPlayerCtrl ai) { Hold(ai, new Vector3(ais.Count == 0 ? 0f : 3.5f, 0f, ais.Count == 0 ? 3.5f : 0f)); ais.Add(ai); }
        Assert.Equal(computers, ais.Count);
        return (a, p, ais);
    }

    private static void Hold(AiPlayerCtrl ai, Vector3 at)
    {
        ai.StopAllRoutines();
        ai.StopNav();
        ai.Node.Position = at;
    }

    private static StandoffCtrl Standoff(FighterArena a) => a.Manager.Owner.GetComponent<StandoffCtrl>()!;

    [Fact]
    public void The_last_two_meeting_in_the_middle_go_to_sudden_death_and_then_a_hit_there_ends_the_match()
    {
        var (a, p, ais) = Play(1);
        using var _ = a;
        var ai = ais[0];
        int ends = 0;
        a.Manager.GameEndEvt += () => ends++;

        // The standoff: a standing fighter hit straight outwards from the middle lands short of the rim.
        ai.Hit(Vector3.UnitZ, p.Owner.Id);
        a.H.StepSeconds(1.5f);
        Assert.InRange(ai.Node.Position.Z, 7f, FighterArena.IslandRadius);
        a.H.StepSeconds(1.5f);
        Assert.False(ai.IsDie());
        Hold(ai, new Vector3(0f, 0f, 3.5f));
        Assert.Equal(1f, a.Manager.GetKnockBack());

        // Thirty seconds of the two alone without a fall: every hit throws half as far again, then again 10 s on.
        a.H.StepSeconds(StandoffCtrl.StandoffSeconds - 3.5f);
        Assert.Equal(1f, a.Manager.GetKnockBack());
        Assert.False(Standoff(a).IsSuddenDeath);
        a.H.StepSeconds(1f);
        Assert.True(Standoff(a).IsSuddenDeath);
        Assert.Equal(KnockBackTuning.SuddenDeathGrowth, a.Manager.GetKnockBack());
        var guide = a.Manager.GetGameUI()!.Text_Guide!;
        Assert.True(guide.Enabled);
        Assert.Equal(GameUiCtrl.SuddenDeathText, guide.Value);
        a.H.StepSeconds(KnockBackTuning.SuddenDeathStep);
        Assert.Equal(KnockBackTuning.SuddenDeathGrowth * KnockBackTuning.SuddenDeathGrowth, a.Manager.GetKnockBack());

        // The same hit from the middle now puts it in the water, and the match is won.
        ai.Hit(Vector3.UnitZ, p.Owner.Id);
        Assert.True(a.H.Host.StepUntil(() => ends > 0, 60 * 5), "the hit in sudden death did not end the match");
        Assert.True(ai.IsDie());
        Assert.False(p.IsDie());
        Assert.Equal(1, p.GetKill());
        Assert.Equal(1f, a.Manager.GetKnockBack());
    }

    [Fact]
    public void With_three_fighters_left_hits_never_grow()
    {
        var (a, _, _) = Play(2);
        using var _a = a;
        a.H.StepSeconds(StandoffCtrl.StandoffSeconds + 15f);
        Assert.Equal(3, a.Manager.GetPlayerCount());
        Assert.Equal(0f, Standoff(a).StandoffTime);
        Assert.False(Standoff(a).IsSuddenDeath);
        Assert.Equal(1f, a.Manager.GetKnockBack());
    }

    [Fact]
    public void The_players_fall_calms_the_hits_and_a_revive_starts_the_count_again()
    {
        var (a, p, _) = Play(1);
        using var _a = a;
        a.H.StepSeconds(StandoffCtrl.StandoffSeconds + 1f);
        Assert.True(Standoff(a).IsSuddenDeath);

        // Off the rim and into the water: the match is lost, and hits are back to normal.
        p.Node.Position = new Vector3(FighterArena.IslandRadius + 3f, 0.5f, 0f);
        Assert.True(a.H.Host.StepUntil(() => p.IsDie(), 180), "the player never reached the water");
        Assert.False(Standoff(a).IsSuddenDeath);
        Assert.Equal(1f, a.Manager.GetKnockBack());

        p.Revive();
        a.Manager.ReviveEvent();
        foreach (var f in a.Manager.GetPlayerList()) if (f is AiPlayerCtrl ai) Hold(ai, new Vector3(0f, 0f, 3.5f));
        a.H.StepSeconds(StandoffCtrl.StandoffSeconds - 2f);
        Assert.False(Standoff(a).IsSuddenDeath);
        Assert.Equal(1f, a.Manager.GetKnockBack());
        a.H.StepSeconds(3f);
        Assert.True(Standoff(a).IsSuddenDeath);
    }
}
