/*
 * Plays entire matches among computer fighters and a player who never moves, once per seed, and
 * checks that each match ends exactly once.
 */
using Xunit.Abstractions;

namespace Splashbrawl.Tests.Fighters;

public class WholeMatchTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Computer_fighters_knock_each_other_and_a_motionless_player_off_until_the_match_ends_once(int seed)
    {
        using var a = new FighterArena(seed: seed);
        var p = a.SpawnPlayer();
        int ends = 0, kills = 0;
        a.Manager.GameEndEvt += () => ends++;
        a.Manager.KillEvent += () => kills++;
        a.Manager.GameReady();
        int fighters = a.Manager.GetPlayerCount();
        a.H.StepSeconds(2f); // the camera's flight
        a.Manager.GameStart();
        int frames = 0;
        // The cap of 18,000 frames, 300 s at 60 a second, turns a match that never ends into a
        // failed assertion instead of a hang.
        while (ends == 0 && frames < 60 * 300) { a.H.Step(); frames++; }
        // Stepping on gives a wrongly repeated end time to show up.
        a.H.StepSeconds(3f);
        output.WriteLine($"seed {seed}: {fighters} fighters, ended after {frames / 60f:0.0} s, {kills} falls counted, player {(p.IsDie() ? "drowned" : "won")} with {p.GetKill()} kills");
        Assert.Equal(1, ends);
        Assert.True(p.IsDie() || a.Manager.GetPlayerCount() == 1);
        Assert.Equal(1f, a.H.Host.Time.TimeScale);
    }
}
