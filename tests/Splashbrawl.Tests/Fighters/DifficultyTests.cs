/*
 * Checks what the difficulty setting changes: the computers' pace, their rest after a swing,
 * whether they hunt fighters, and how far a hit throws the player. The helpers run a scene at one
 * level and return a number, such as a speed or a count of frames or walks, and the tests compare
 * it with Normal's or with a fixed range. The level is normally written before the scene is built;
 * one test changes it during a walk to see that it takes effect at once.
 */
using System.Numerics;
using Splashbrawl.Fighters;
using Splashbrawl.Party;
using Splashbrawl.Services;
using Splashbrawl.Tests.Party;
using Splashbrawl.Tests.Screens;

namespace Splashbrawl.Tests.Fighters;

public class DifficultyTests
{
    private static void Level(Splashbrawl.Platform.Storage.Prefs p, int level) => GameOptions.Difficulty.Write(p, level);

    [Theory]
    [InlineData(0, 3f, 240f)]
    [InlineData(1, 4f, 360f)]
    [InlineData(2, 5f, 480f)]
    public void Each_level_sets_the_computers_pace_and_a_change_mid_match_reaches_walks_under_way(int level, float speed, float turn)
    {
        using var a = new FighterArena();
        a.Manager.AddRespawn(new Vector3(5f, 0f, 0f));
        a.Manager.AddRespawn(new Vector3(-5f, 0f, 0f));
        var ai = a.SpawnAi(new Vector3(0f, 0f, -4f));
        a.H.Step();
        a.Manager.GameStart();
        a.H.Step();
        Assert.True(ai.Agent!.Enabled);
        Assert.Equal(4f, ai.Agent.Speed); // Normal, as the game was made

        // The walk began at Normal's speed. One step later the new pace must be there with the
        // agent still enabled, so the level is taken up during a walk and not only when the next
        // begins.
        Level(a.H.Prefs, level);
        a.H.Step();
        Assert.True(ai.Agent.Enabled, "the walk should still be under way");
        Assert.Equal(speed, ai.Agent.Speed, 4);
        Assert.Equal(turn, ai.Agent.AngularSpeed, 4);
    }

    // How fast a fighter flies off right after one hit at a level: the player's, or a computer's.
    private static float ThrownSpeed(int level, bool player)
    {
        using var a = new FighterArena(p => Level(p, level));
        var victim = player ? a.SpawnPlayer() : a.SpawnAi(new Vector3(2f, 0f, 0f));
        return ThrownSpeed(a.H.Host, victim);
    }

    /// <summary>
    /// Compares with Normal by ratio, so the test holds whatever the strength of a blow. A throw of
    /// speed 8 would have to become 6 on Easy for the player and stay 8 for a computer.
    /// </summary>
    [Theory]
    [InlineData(0, 0.75f)]
    [InlineData(1, 1f)]
    [InlineData(2, 1f)]
    public void On_easy_a_hit_throws_the_players_fighter_a_quarter_less_far_and_the_computers_as_far_as_ever(int level, float factor)
    {
        int normal = GameOptions.DifficultyNormal;
        Assert.Equal(factor, ThrownSpeed(level, true) / ThrownSpeed(normal, true), 2);
        Assert.Equal(1f, ThrownSpeed(level, false) / ThrownSpeed(normal, false), 3);
    }

    [Fact]
    public void In_a_party_easy_changes_no_humans_knock_back()
    {
        using var normal = new PartyRun().InRound(false, "keys1", "keys2");
        float full = ThrownSpeed(normal.Host, normal.Round.FighterOf(1)!);
        using var easy = new PartyRun(prefs: p => Level(p, GameOptions.DifficultyEasy)).InRound(false, "keys1", "keys2");
        Assert.Equal(full, ThrownSpeed(easy.Host, easy.Round.FighterOf(1)!), 4);
    }

    /// <summary>
    /// Lets the fighter settle for five frames, hits it along +Z and reads the speed two frames
    /// later. Only X and Z count, so lift and gravity do not blur the result.
    /// </summary>
    private static float ThrownSpeed(Splashbrawl.Platform.Hosting.HeadlessHost host, PlayerCtrl victim)
    {
        host.Step(5);
        victim.Hit(Vector3.UnitZ, 0);
        host.Step(2);
        var v = victim.GetRigid()!.Velocity;
        return new Vector2(v.X, v.Z).Length();
    }

    // Frames from the end of a computer's swing to its next walk.
    private static int RestAfterSwing(int level)
    {
        using var a = new FighterArena(p => Level(p, level));
        a.Manager.AddRespawn(new Vector3(5f, 0f, 0f));
        a.Manager.AddRespawn(new Vector3(-5f, 0f, 0f));
        var ai = a.SpawnAi(new Vector3(0f, 0f, -4f));
        a.H.Step();
        a.Manager.GameStart();
        // Waits for the swing to begin and then to end, so the count starts at its last frame. The
        // limit of 300 frames ends the loop if no walk follows.
        Assert.True(a.H.Host.StepUntil(() => ai.mIsAttack, 60 * 12), "it never swung");
        Assert.True(a.H.Host.StepUntil(() => !ai.mIsAttack, 60), "the swing never ended");
        int frames = 0;
        while (!ai.Agent!.Enabled && frames < 300) { a.H.Step(); frames++; }
        return frames;
    }

    [Fact]
    public void Easy_computers_stand_a_second_after_each_swing_where_normal_ones_walk_on_at_once()
    {
        Assert.InRange(RestAfterSwing(GameOptions.DifficultyNormal), 0, 2);
        // One second is 60 frames; the range leaves a few either way for the frame on which the
        // swing's end is noticed.
        Assert.InRange(RestAfterSwing(GameOptions.DifficultyEasy), 58, 65);
    }

    // Walks over 30 s of a match whose destination was no spawn point.
    private static (int walks, int hunts) Walks(int level)
    {
        // Both levels play the same seed, so a run can be repeated exactly.
        using var m = new MatchRun(p => Level(p, level), seed: 3);
        m.StartMatch();
        var spawns = m.H.Manager.GetRespawn();
        var last = new Dictionary<int, Vector3>();
        int walks = 0, hunts = 0;
        for (int f = 0; f < 60 * 30 && !m.H.Manager.mEnd; f++)
        {
            m.H.Step();
            foreach (var p in m.H.Manager.GetPlayerList())
            {
                if (p is not AiPlayerCtrl ai || ai.Agent is not { Enabled: true } agent) continue;
                var to = agent.Destination;
                // A new walk is recognised by a changed destination. Two walks in a row to the
                // same point therefore count as one.
                if (last.TryGetValue(ai.Owner.Id, out var was) && was == to) continue;
                last[ai.Owner.Id] = to;
                walks++;
                bool spawn = false;
                // Heights are ignored and a hundredth of a unit is allowed, since the destination
                // need not equal the spawn point exactly.
                foreach (var s in spawns) spawn |= Vector2.Distance(new Vector2(s.X, s.Z), new Vector2(to.X, to.Z)) < 0.01f;
                if (!spawn) hunts++;
            }
        }
        return (walks, hunts);
    }

    [Fact]
    public void Only_hard_computers_now_and_then_head_for_a_fighter_instead_of_a_spawn_point()
    {
        var normal = Walks(GameOptions.DifficultyNormal);
        var hard = Walks(GameOptions.DifficultyHard);
        Assert.True(normal.walks > 5, $"too few walks: {normal.walks}");
        Assert.Equal(0, normal.hunts);
        Assert.True(hard.hunts > 0, $"no hunt in {hard.walks} walks");
        // Strictly fewer, so a hard computer must also have walked to spawn points.
        Assert.True(hard.hunts < hard.walks, "every walk hunted");
    }

    /// <summary>
    /// Values outside the range are not moved to the nearest level: 3 plays as 1, where clamping
    /// would give 2.
    /// </summary>
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(3, 1)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    public void A_stored_level_outside_the_three_plays_normal(int stored, int plays)
    {
        var prefs = new Splashbrawl.Platform.Storage.MemoryPrefs();
        prefs.SetInt(GameOptions.Difficulty.Key, stored);
        Assert.Equal(plays, Difficulty.Of(prefs).Level);
    }
}
