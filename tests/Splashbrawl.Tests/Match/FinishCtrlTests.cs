/*
 * Checks what happens when a fighter falls into the water: who gets the kill, whether the body
 * returns to its pool, and whether the match ends and with which result. Each test spawns fighters
 * in a FighterArena, optionally records an attacker through Hit, and then uses Drop to let physics
 * carry one into the water. Log notes the manager's kill and end events in the order they arrive.
 * A player's fall ends the match without a kill event, while a computer fighter's fall is
 * announced as a kill first.
 */
using System.Numerics;
using Splashbrawl.Fighters;
using Splashbrawl.Match;
using Splashbrawl.Screens;
using Splashbrawl.Services;
using Splashbrawl.Tests.Fighters;

namespace Splashbrawl.Tests.Match;

public class FinishCtrlTests
{
    /// <summary>
    /// Both events go into one list so that their relative order can be asserted. It sees only what
    /// is raised after it is constructed.
    /// </summary>
    private sealed class Log
    {
        public readonly List<string> Events = new();
        public Log(GameManager gm)
        {
            gm.KillEvent += () => Events.Add("Kill");
            gm.GameEndEvt += () => Events.Add("End");
        }
        public int Count(string e) => Events.FindAll(x => x == e).Count;
    }

    // Off the island's edge and a little above the water: it drops into the water's volume.
    private static void Drop(FighterArena a, PlayerCtrl f, float angle = 0f)
    {
        // The angle is in radians around the island's centre, with 0 on the +Z side; the radius
        // puts the fighter 3 units beyond the edge.
        float r = FighterArena.IslandRadius + 3f;
        f.Node.Position = new Vector3(MathF.Sin(angle) * r, 0.5f, MathF.Cos(angle) * r);
        // The fighter being switched off is the sign that the water has taken it. It gets 180
        // frames, 3 s at 60 a second, to fall.
        Assert.True(a.H.Host.StepUntil(() => !f.Owner.ActiveSelf, 180), "it never reached the water");
        a.H.Step();
    }

    private static bool Parked(FighterArena a, PlayerCtrl f)
    {
        // Every unit pool is searched, so this tells whether the fighter is parked at all, not
        // whether it is in the right pool.
        foreach (var pool in a.Manager.GetUnitPool()) if (pool.ObjectList.Contains(f.Owner)) return true;
        return false;
    }

    [Fact]
    public void The_players_fall_with_three_left_credits_the_attacker_and_loses_the_match_once()
    {
        using var a = new FighterArena();
        var p = a.SpawnPlayer();
        var ais = new[] { a.SpawnAi(new Vector3(3, 0, 0)), a.SpawnAi(new Vector3(-3, 0, 0)), a.SpawnAi(new Vector3(0, 0, 3)) };
        var log = new Log(a.Manager);
        var splashes = a.Manager.GetPool(eResource.Water)!;
        int parked = splashes.ObjectList.Count;
        p.Hit(Vector3.UnitX, ais[0].Owner.Id);
        Drop(a, p);

        Assert.Equal(parked - 1, splashes.ObjectList.Count);
        Assert.Equal(1, ais[0].GetKill());
        Assert.True(p.IsDie());
        Assert.False(p.Owner.ActiveSelf);
        Assert.Null(a.Manager.GetPlayer(p.Owner.Id));
        Assert.False(a.H.Parts.Stage.Water.GetComponent<FinishCtrl>()!.mGameEndUi!.mResult);
        Assert.Equal(new[] { "End" }, log.Events);
        Assert.Equal(1, a.Sounds(SoundType.Water));
        // The player's own fall raises no kill event and leaves the kill count at 0, although the
        // attacker is credited with it.
        Assert.Equal(0, a.Manager.GetKillCount());
        Assert.False(Parked(a, p));
        Assert.Equal(3, a.Manager.GetPlayerCount());
    }

    [Fact]
    public void The_last_computer_fighters_fall_parks_it_counts_it_and_then_wins_the_match()
    {
        using var a = new FighterArena();
        var p = a.SpawnPlayer();
        var ai = a.SpawnAi(new Vector3(3, 0, 0));
        var log = new Log(a.Manager);
        ai.Hit(Vector3.UnitX, p.Owner.Id);
        Drop(a, ai);

        Assert.Equal(1, p.GetKill());
        Assert.True(Parked(a, ai));
        Assert.False(ai.Owner.ActiveSelf);
        // The character id indexes the unit pools, so the body must be back under the pool of its
        // own kind, not just any pool.
        Assert.Same(a.Manager.GetUnitPool()[ai.GetCharacterID()].Owner, ai.Owner.Parent);
        Assert.Equal(new[] { "Kill", "End" }, log.Events);
        Assert.True(a.H.Parts.Stage.Water.GetComponent<FinishCtrl>()!.mGameEndUi!.mResult);
        Assert.Equal(0, a.Sounds(SoundType.Water));
        Assert.Equal(1, a.H.Prefs.GetInt(Constant.StageKey)); // the player celebrates the win
    }

    [Fact]
    public void A_fall_after_the_end_is_still_counted_but_ends_nothing_again()
    {
        using var a = new FighterArena();
        var p = a.SpawnPlayer();
        var first = a.SpawnAi(new Vector3(3, 0, 0));
        var second = a.SpawnAi(new Vector3(-3, 0, 0));
        // The match is ended before Log subscribes, so this end stays out of the list and only a
        // repeated one would appear there.
        a.Manager.GameEnd();
        var log = new Log(a.Manager);
        Drop(a, first);
        Assert.True(Parked(a, first));
        Assert.Equal(new[] { "Kill" }, log.Events);
        Assert.Equal(1, a.Manager.GetKillCount());
    }

    [Fact]
    public void A_fighter_that_was_never_hit_credits_nobody_and_is_still_parked_and_counted()
    {
        using var a = new FighterArena();
        var p = a.SpawnPlayer();
        var ais = new[] { a.SpawnAi(new Vector3(3, 0, 0)), a.SpawnAi(new Vector3(-3, 0, 0)), a.SpawnAi(new Vector3(0, 0, 3)) };
        var log = new Log(a.Manager);
        // No Hit came before this, so there is no recorded attacker to credit, yet parking and
        // counting must still happen.
        Drop(a, ais[1], 2f);
        Assert.Equal(0, p.GetKill());
        foreach (var ai in ais) Assert.Equal(0, ai.GetKill());
        Assert.True(Parked(a, ais[1]));
        Assert.Equal(new[] { "Kill" }, log.Events);
    }

    [Fact]
    public void After_a_revive_the_players_next_fall_ends_the_match_again()
    {
        using var a = new FighterArena();
        var p = a.SpawnPlayer();
        a.SpawnAi(new Vector3(3, 0, 0));
        a.SpawnAi(new Vector3(-3, 0, 0));
        var log = new Log(a.Manager);
        Drop(a, p);
        p.Revive();
        a.H.Step(5);
        Assert.Same(p, a.Manager.GetPlayer(p.Owner.Id));
        Drop(a, p, 1f);
        // The second End can be raised only if the revive reopened the match, since a finished
        // match does not announce its end again.
        Assert.Equal(new[] { "End", "End" }, log.Events);
    }
}
