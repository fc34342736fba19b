/*
 * Checks the computer fighters' life in a match: they come out at spawn points, walk to a chosen
 * spot, swing there, get knocked back and start again. The tests place fighters in a FighterArena,
 * call GameStart to set them walking and step frames until the agent, the hit and attack flags or
 * the recorded animator events show the next stage. A second class checks which skins the
 * computers wear, counting them over seeded matches and party rounds, because the choice is
 * random.
 */
using System.Numerics;
using Splashbrawl.Fighters;
using Splashbrawl.Match;
using Splashbrawl.Platform.Animation;

namespace Splashbrawl.Tests.Fighters;

public class AiPlayerCtrlTests
{
    private static Animator Anim(PlayerCtrl p) => p.Owner.GetComponent<Animator>()!;

    [Fact]
    public void Spawn_points_each_bring_out_a_computer_fighter_at_the_start_and_register_their_positions()
    {
        using var a = new FighterArena();
        // Counted before GameReady, which brings the fighters out and registers their positions,
        // so the expected number comes from the stage and not from the manager under test.
        int points = a.H.Parts.Stage.SpawnPoints[0].Count;
        a.Manager.GameReady();
        Assert.Equal(points, a.Manager.GetRespawn().Count);
        Assert.Equal(points, a.Manager.GetPlayerCount());
        foreach (var f in a.Manager.GetPlayerList())
        {
            var ai = Assert.IsType<AiPlayerCtrl>(f);
            Assert.False(ai.IsMine());
            // No frame has run yet, so the fighter must still stand exactly on a registered point.
            Assert.Contains(ai.Node.Position, a.Manager.GetRespawn());
            // Same compares references: the fighter's name has to be the very string of its pool
            // entry, found by its character number, and not an equal copy.
            Assert.Same(a.Manager.GetUnitPool()[ai.GetCharacterID()].Source.Name, ai.Owner.Name);
        }
        a.H.Step();
        foreach (var f in a.Manager.GetPlayerList())
        {
            var smash = a.Smash(f);
            Assert.True(smash.GetWeapon()!.ActiveSelf); // a random weapon, shown from the first frame
            Assert.NotNull(((AiPlayerCtrl)f).Agent);
            Assert.Equal(4f, ((AiPlayerCtrl)f).Agent!.Speed);
        }
    }

    [Fact]
    public void A_computer_fighter_wanders_swings_is_stopped_by_a_hit_and_wanders_again_after_its_recovery()
    {
        using var a = new FighterArena();
        a.Manager.AddRespawn(new Vector3(4f, 0f, 0f));
        a.Manager.AddRespawn(new Vector3(-4f, 0f, 3f));
        var ai = a.SpawnAi(new Vector3(0f, 0f, -4f));
        // The recorder has to be attached before GameStart, or the first swing's events could be
        // missed.
        var rec = FighterArena.Probe<CycleRecorder>(ai);
        a.H.Step();
        var start = ai.Node.Position;
        a.Manager.GameStart();

        Assert.True(a.H.Host.StepUntil(() => Vector3.Distance(ai.Node.Position, start) > 1f, 300), "it never walked");
        Assert.True(a.H.Host.StepUntil(() => rec.Calls.Contains("AttackFinish"), 60 * 12), "it never swung");
        // AttackReady is left out of the comparison, so it may come at any point. The first four
        // other events must form one complete swing in this order.
        Assert.Equal(new[] { "AttackStart", "AttackOn", "AttackEnd", "AttackFinish" }, rec.Calls.FindAll(c => c != "AttackReady").GetRange(0, 4));

        // Waits for an enabled agent with a path, so the hit below interrupts a walk and not a
        // swing.
        Assert.True(a.H.Host.StepUntil(() => ai.Agent!.Enabled && ai.Agent.HasPath, 60 * 3), "it did not walk again");
        // The island's centre is the origin, so the negated position points inwards: from (3, 0,
        // -2) the throw goes along (-3, 0.1, 2).
        var toCentre = -ai.Node.Position;
        ai.Hit(new Vector3(toCentre.X, 0.1f, toCentre.Z), 0); // thrown inwards, so it lands on the island
        Assert.False(ai.Agent!.Enabled);
        var flying = ai.Node.Position;
        // The two waits enclose the recovery from both sides. A tenth of a second before
        // RecoverDelay the fighter must still be down with its agent off, and a tenth after it
        // must be walking again.
        a.H.StepSeconds(KnockBackTuning.RecoverDelay - 0.1f);
        Assert.True(ai.mIsHit);
        Assert.False(ai.Agent.Enabled);
        a.H.StepSeconds(0.2f);
        Assert.False(ai.mIsHit);
        Assert.True(ai.Agent.Enabled);
        Assert.True(Anim(ai).GetBool("Move"));
        var stood = ai.Node.Position;
        Assert.True(a.H.Host.StepUntil(() => Vector3.Distance(ai.Node.Position, stood) > 0.5f, 120), "it did not resume");
        Assert.NotEqual(flying, stood);
    }

    [Fact]
    public void A_fighter_that_keeps_choosing_the_spot_it_stands_on_neither_hangs_nor_moves()
    {
        using var a = new FighterArena();
        var ai = a.SpawnAi(new Vector3(2f, 0f, 2f)); // its own spawn position is the only one
        a.H.Step();
        a.Manager.GameStart(); // returns: the third walk of a frame waits for the next one
        a.H.Step(30);
        // Only X and Z are compared, as height does not matter to whether it walked.
        Assert.Equal(2f, ai.Node.Position.X, 3);
        Assert.Equal(2f, ai.Node.Position.Z, 3);
        Assert.False(ai.mIsHit);
        Assert.False(Anim(ai).GetBool("Move"));
    }

    [Fact]
    public void A_target_it_cannot_reach_is_given_up_after_a_whole_number_of_seconds_and_it_swings_where_it_stands()
    {
        using var a = new FighterArena();
        a.Manager.AddRespawn(new Vector3(40f, 0f, 0f)); // out in the water, off the walkable island
        var ai = a.SpawnAi(new Vector3(0f, 0f, -3f));
        var rec = FighterArena.Probe<CycleRecorder>(ai);
        a.H.Step();
        a.Manager.GameStart();
        // True without a step in between, so GameStart itself begins the walk.
        Assert.True(Anim(ai).GetBool("Move"));
        int frames = 0;
        while (Anim(ai).GetBool("Move") && frames < 60 * 8) { a.H.Step(); frames++; }

        // The walk's clock counts the frame it began in too; its limit is a whole number of seconds, 1 to 7.
        Assert.InRange(frames + 1, 60, 7 * 60 + 1);
        // A remainder of 1 allows for the clock passing its limit one frame late. A limit of 3
        // seconds may end with frames at 179, where 180 % 60 is 0, or at 180, where 181 % 60 is 1.
        Assert.InRange((frames + 1) % 60, 0, 1);
        Assert.False(ai.Agent!.Enabled);
        Assert.InRange(ai.Node.Position.X, -FighterArena.IslandRadius, FighterArena.IslandRadius);
        Assert.True(a.H.Host.StepUntil(() => rec.Calls.Contains("AttackFinish"), 120), "it did not swing where it stopped");
        // Still registered under its id, so giving up did not take it out of the match.
        Assert.Same(ai, a.Manager.GetPlayer(ai.Owner.Id));
    }

    [Fact]
    public void A_revive_restarts_every_living_computer_fighter_even_one_in_mid_swing()
    {
        using var a = new FighterArena();
        a.Manager.AddRespawn(new Vector3(4f, 0f, 0f));
        var ai = a.SpawnAi(new Vector3(0f, 0f, -3f));
        var p = a.SpawnPlayer();
        a.H.Step();
        a.Manager.GameStart();
        Assert.True(a.H.Host.StepUntil(() => ai.mIsAttack, 60 * 12), "it never swung");

        // The player is switched off first, as one who is out would be, and then revived. The
        // checks follow without a step, so Revive itself must end the swing and set the computer
        // walking.
        p.Owner.SetActive(false);
        p.Revive();
        Assert.False(ai.mIsAttack);
        Assert.True(Anim(ai).GetBool("Move"));
        Assert.True(ai.Agent!.Enabled);
    }

    [Fact]
    public void A_revive_leaves_a_computer_fighter_flying_over_the_water_alone()
    {
        using var a = new FighterArena();
        var ai = a.SpawnAi(new Vector3(0f, 0f, -3f));
        var p = a.SpawnPlayer();
        a.H.Step();
        ai.Hit(Vector3.UnitX, 0);
        a.H.Step(2);
        // Without gravity and speed the fighter hangs where it is put, 3 units beyond the shore,
        // and cannot fall into the water before the revive. The hit before this has set mIsHit and
        // turned the agent off, and both must stay so.
        ai.GetRigid()!.UseGravity = false;
        ai.GetRigid()!.Stop();
        ai.Node.Position = new Vector3(FighterArena.IslandRadius + 3f, 2f, 0f);
        a.H.Step();
        p.Revive();
        Assert.True(ai.mIsHit);
        Assert.False(ai.Agent!.Enabled);
    }

    [Fact]
    public void Kills_make_a_computer_fighter_bigger_and_heavier_but_not_faster()
    {
        using var a = new FighterArena();
        var ai = a.SpawnAi(new Vector3(0f, 0f, -3f));
        a.H.Step();
        ai.Kill(0);
        a.H.StepSeconds(0.2f);
        ai.Kill(0);
        a.H.StepSeconds(0.2f);
        Assert.Equal(1.5f, ai.Node.LocalScale.X, 4);
        Assert.Equal(4f, ai.GetRigid()!.Mass);
        // The same 4 that a newly spawned fighter has, so growing left its pace alone.
        Assert.Equal(4f, ai.Agent!.Speed);
    }

    [Fact]
    public void Walking_and_swinging_again_and_again_allocates_nothing_once_warm()
    {
        using var a = new FighterArena();
        a.Manager.AddRespawn(new Vector3(3f, 0f, 0f));
        a.Manager.AddRespawn(new Vector3(-3f, 0f, 2f));
        var ai = a.SpawnAi(new Vector3(0f, 0f, -3f));
        var rec = FighterArena.Probe<CycleRecorder>(ai);
        a.H.Step();
        a.Manager.GameStart();
        // Two full swings come before the measurement, so that what is allocated once on first use
        // is not counted.
        Assert.True(a.H.Host.StepUntil(() => rec.Calls.FindAll(c => c == "AttackFinish").Count >= 2, 60 * 20), "it did not swing twice");
        int swings = rec.Calls.FindAll(c => c == "AttackFinish").Count;
        // Room for the events of the measured 20 seconds. If the list had to grow inside the loop,
        // the recorder's own allocation would be blamed on the game.
        rec.Calls.Capacity = 256;

        // The counter covers this thread only. The loop therefore holds nothing but Step, and the
        // FindAll calls, which allocate lists, stay outside it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60 * 20; i++) a.H.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without this a fighter that had stopped would pass, since standing still allocates
        // nothing either.
        Assert.True(rec.Calls.FindAll(c => c == "AttackFinish").Count >= swings + 2, "it stopped swinging");
        Assert.False(ai.mIsHit);
        Assert.Equal(0, allocated);
    }
}

/// <summary>Who wears what: the computer fighters keep clear of the players' skins.</summary>
public class ComputerSkinTests
{
    private static List<int> ComputerSkins(GameManager gm)
    {
        var skins = new List<int>();
        foreach (var f in gm.GetPlayerList()) if (f is AiPlayerCtrl) skins.Add(f.GetCharacterID());
        return skins;
    }

    [Fact]
    public void Over_200_seeded_matches_no_computer_fighter_wears_the_player_skin_no_two_share_one_and_each_other_skin_comes_up()
    {
        var seen = new int[8];
        for (int seed = 1; seed <= 200; seed++)
        {
            // Runs through the player skins 0 to 7, 25 times each over the 200 seeds.
            int mine = seed % 8;
            using var h = new GameHarness(p => p.SetInt(Constant.PlayerSkinKey, mine), seed: seed);
            h.Manager.GameReady();
            var skins = ComputerSkins(h.Manager);
            Assert.InRange(skins.Count, 1, 7);
            Assert.DoesNotContain(mine, skins);
            Assert.Equal(skins.Count, skins.Distinct().Count());
            // Counts a skin by its distance from the player's. With mine 6 and s 2 the slot is (2
            // - 6 + 8) % 8 = 4; adding 8 keeps the index from going negative, as % in C# keeps the
            // sign.
            foreach (int s in skins) seen[(s - mine + 8) % 8]++;
        }
        // Relative to the player's skin: never 0, and the seven others drawn about evenly.
        Assert.Equal(0, seen[0]);
        int total = seen.Sum();
        // Allows a quarter either way. A total of 1400 would give a share of 200 and a range of
        // 150 to 250.
        for (int i = 1; i < 8; i++) Assert.InRange(seen[i], total / 7 * 0.75, total / 7 * 1.25);
    }

    [Fact]
    public void With_more_computer_fighters_than_free_skins_they_share_but_still_never_wear_a_player_skin()
    {
        using var h = new GameHarness(p => p.SetInt(Constant.PlayerSkinKey, 3));
        var gm = h.Manager;
        // Eleven spawn points for seven free skins: every free skin once, then repeats, never skin 3.
        for (int i = 0; i < 11; i++) h.Scene.Create("Spawn" + i).AddComponent<AiCreateCtrl>().Create();
        var skins = ComputerSkins(gm);
        Assert.Equal(11, skins.Count);
        Assert.DoesNotContain(3, skins);
        Assert.Equal(7, skins.Distinct().Count());
    }

    [Fact]
    public void In_a_party_round_computer_fighters_take_skins_no_human_wears()
    {
        for (int seed = 1; seed <= 20; seed++)
        {
            // Two humans share skin 5, so two skins are taken and six are left for the computers.
            using var run = new Party.PartyRun(seed).InRound(true, new[] { 0, 5, 5 }, "keys1", "keys2", "pad0");
            Assert.True(run.Host.StepUntil(() => ComputerSkins(run.Manager).Count > 0, 300));
            var skins = ComputerSkins(run.Manager);
            Assert.NotEmpty(skins);
            Assert.DoesNotContain(0, skins);
            Assert.DoesNotContain(5, skins);
            Assert.Equal(skins.Count, skins.Distinct().Count());
        }
    }
}
