/*
 * Follows the music through whole matches and party rounds, comparing what the director has chosen
 * with what the recording audio output was told. Stories are written as comma-separated steps that
 * Do turns into actions on a running match, so their order matters: a revive needs a lost match
 * before it. Other tests cover the sound switch, the volume sliders and the party states. The last
 * one replays the same plan with and without music and expects identical play.
 */
using Splashbrawl.Match;
using Splashbrawl.Party;
using Splashbrawl.Platform.Audio;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Services;
using Splashbrawl.Tests.Party;
using Splashbrawl.Tests.Screens;

namespace Splashbrawl.Tests.Services;

public class MusicDirectorTests
{
    /// <summary>
    /// Asks for the current instance at each use, so no director is held across a scene reload.
    /// </summary>
    private static MusicDirector Director => MusicDirector.Instance!;

    // One step of a story the table tells.
    private static void Do(MatchRun m, string step)
    {
        var gm = m.H.Manager;
        switch (step)
        {
            case "start": m.StartMatch(); break;
            case "last-two":
                // Computer fighters fall one by one until the player and one are left.
                while (gm.GetPlayerCount() > 2)
                {
                    var other = gm.GetPlayerList().First(p => p != m.Me);
                    gm.RemovePlayer(other.Owner.Id);
                    other.Owner.SetActive(false);
                    gm.Kill();
                }
                m.H.Step();
                break;
            case "fall":
            {
                // Same removal as above for one opponent, but with no frame run afterwards.
                var other = gm.GetPlayerList().First(p => p != m.Me);
                gm.RemovePlayer(other.Owner.Id);
                other.Owner.SetActive(false);
                gm.Kill();
                break;
            }
            case "win": m.EndMatch(won: true); m.H.Step(); break;
            case "lose": m.EndMatch(won: false); m.H.Step(); break;
            case "revive":
                // The end screen gets 0.6 s before its revive button is tapped.
                m.H.StepSeconds(0.6f);
                m.Tap(m.Screens.End.Btt_Revive!);
                m.H.Step(2);
                break;
            case "pause": m.H.Host.Pause.Pause(PauseCause.Player); m.H.Step(); break;
            case "away": m.H.Host.Pause.Pause(PauseCause.Away); m.H.Step(); break;
            case "resume": m.H.Host.Pause.Resume(); m.H.Step(); break;
            case "reload": gm.GotoMain(); m.H.Step(2); break;
            case "frames": m.H.StepSeconds(2f); break;
            // A misspelt step fails the test instead of being skipped.
            default: throw new ArgumentException(step);
        }
    }

    /// <summary>
    /// The lift belongs to the last two fighters and not to the piece: it drops to 0 on the lose
    /// jingle and returns to 1 when the player is revived with one opponent left. Pausing changes
    /// the level and leaves the piece alone, and a reload during a pause ends at full level once
    /// resumed.
    /// </summary>
    [Theory]
    [InlineData("", "title", 1f, 0f)]
    [InlineData("start", "match", 1f, 0f)]
    [InlineData("start,fall", "match", 1f, 0f)]
    [InlineData("start,last-two", "match", 1f, 1f)]
    [InlineData("start,last-two,frames", "match", 1f, 1f)]
    [InlineData("start,win", "victory", 1f, 0f)]
    [InlineData("start,lose", "lose", 1f, 0f)]
    [InlineData("start,lose,revive", "match", 1f, 0f)]
    [InlineData("start,last-two,lose,revive", "match", 1f, 1f)]
    [InlineData("pause", "title", MusicDirector.PausedLevel, 0f)]
    [InlineData("pause,resume", "title", 1f, 0f)]
    [InlineData("start,away", "match", MusicDirector.PausedLevel, 0f)]
    [InlineData("start,pause,resume", "match", 1f, 0f)]
    [InlineData("reload", "title", 1f, 0f)]
    [InlineData("start,win,reload", "title", 1f, 0f)]
    [InlineData("start,lose,reload", "title", 1f, 0f)]
    [InlineData("start,pause,reload,resume", "title", 1f, 0f)]
    public void The_music_follows_the_game(string steps, string piece, float level, float lift)
    {
        using var m = new MatchRun();
        // Without RemoveEmptyEntries the empty story would yield one empty step, and Do would
        // throw.
        foreach (var step in steps.Split(',', StringSplitOptions.RemoveEmptyEntries)) Do(m, step);
        Assert.Equal(piece, Director.Piece?.Name);
        Assert.Equal(level, Director.Level);
        Assert.Equal(lift, Director.Lift);
        // The output was told the same.
        var audio = m.H.Audio;
        Assert.Equal(piece, audio.Music?.Name);
        Assert.Equal(level, audio.MusicLevel);
        Assert.Equal(lift, audio.Lift);
    }

    [Fact]
    public void A_reload_to_the_piece_that_plays_does_not_restart_it_and_every_change_is_told_once()
    {
        using var m = new MatchRun();
        Do(m, "reload");
        Do(m, "reload");
        // Two reloads leave a single entry, the one from the first start.
        Assert.Equal(new[] { "title" }, m.H.Audio.MusicChanges);
        Do(m, "start");
        Do(m, "lose");
        Do(m, "revive");
        Do(m, "win");
        Do(m, "reload");
        Assert.Equal(new[] { "title", "match", "lose", "match", "victory", "title" }, m.H.Audio.MusicChanges);
    }

    [Fact]
    public void The_sound_switch_stops_the_music_and_brings_the_loop_back()
    {
        using var m = new MatchRun();
        var sound = SoundManager.Instance!;
        sound.SetSound(false);
        Assert.Null(m.H.Audio.Music);
        Assert.Equal(0f, m.H.Audio.Volumes.Music);
        Assert.Equal("title", Director.Piece!.Name);   // what it would play
        Do(m, "reload");                               // stored off: a new scene starts silent
        // Null after the reload shows that the stored switch was honoured by the new scene.
        Assert.Null(m.H.Audio.Music);
        SoundManager.Instance!.SetSound(true);
        Assert.Equal("title", m.H.Audio.Music?.Name);
        Assert.Equal(0.7f, m.H.Audio.Volumes.Music, 4);
    }

    /// <summary>
    /// Each gain is the main volume times its own slider: 50 with music 40 gives 0.2, and 50 with
    /// effects 30 gives 0.15. A main volume of 0 silences both.
    /// </summary>
    [Theory]
    [InlineData(100, 70, 100, 0.7f, 1f)]
    [InlineData(50, 40, 30, 0.2f, 0.15f)]
    [InlineData(80, 0, 100, 0f, 0.8f)]
    [InlineData(0, 100, 100, 0f, 0f)]
    [InlineData(100, 100, 0, 1f, 0f)]
    public void The_three_sliders_set_the_music_and_the_effects_apart(int volume, int music, int effects, float musicGain, float effectsGain)
    {
        using var m = new MatchRun(p =>
        {
            GameOptions.Volume.Write(p, volume);
            GameOptions.Music.Write(p, music);
            GameOptions.Effects.Write(p, effects);
        });
        Assert.Equal(musicGain, m.H.Audio.Volumes.Music, 4);
        SoundManager.Instance!.Play(SoundType.Hit);
        Assert.Equal(effectsGain, m.H.Audio.OneShots[^1].Volume, 4);
        // The sample goes out as a one-shot but must carry the music gain, so the slider can be
        // judged by ear.
        Director.PlaySample();
        Assert.Same(Director.Sample, m.H.Audio.OneShots[^1].Clip);
        Assert.Equal(musicGain, m.H.Audio.OneShots[^1].Volume, 4);
    }

    [Fact]
    public void A_party_round_plays_the_party_loop_lifts_it_in_sudden_death_and_ends_on_a_jingle()
    {
        using var run = new PartyRun().InRound(false, "keys1", "keys2");
        var audio = (RecordingAudioOutput)run.Host.Audio;
        run.StartPlay();
        Assert.Equal("party", audio.Music?.Name);
        Assert.Equal(0f, audio.Lift);
        // The two waits stop at 59.5 s and 60.5 s, on either side of the 60 s mark where the lift
        // begins.
        run.Host.StepSeconds(59.5f);
        Assert.Equal(0f, audio.Lift);
        run.Host.StepSeconds(1f);
        Assert.Equal(1f, audio.Lift);
        run.Drown(2);
        run.Host.StepSeconds(0.5f);
        Assert.Equal("victory", audio.Music?.Name);
        Assert.Equal(new[] { "party", "victory" }, audio.MusicChanges);
    }

    /// <summary>
    /// A step reads as state, seconds and an optional third word for a won round. The lift starts
    /// at exactly 60 and is gone once the round is over, and a new Intro must clear the jingle.
    /// </summary>
    [Theory]
    [InlineData("Intro 0", "party", 0f)]
    [InlineData("Play 30", "party", 0f)]
    [InlineData("Play 59.9", "party", 0f)]
    [InlineData("Play 60", "party", 1f)]
    [InlineData("Play 75,Over 80 won", "victory", 0f)]
    [InlineData("Play 10,Over 12", "lose", 0f)]
    [InlineData("Play 70,Over 71 won,Intro 0", "party", 0f)]   // the next round on a machine that does not reload
    public void A_round_state_alone_gives_the_party_music(string states, string piece, float lift)
    {
        using var m = new MatchRun();
        foreach (var step in states.Split(','))
        {
            var w = step.Split(' ');
            // The invariant culture keeps 59.9 readable on machines that use a decimal comma.
            Director.FollowRound(Enum.Parse<PartyRoundState>(w[0]), float.Parse(w[1], System.Globalization.CultureInfo.InvariantCulture), w.Length > 2);
        }
        Assert.Equal(piece, m.H.Audio.Music?.Name);
        Assert.Equal(lift, m.H.Audio.Lift);
    }

    [Fact]
    public void Following_the_match_with_music_changes_nothing_in_play()
    {
        // Seed 5 plays down to the last two, so the lift comes in on the way.
        float lifted = 0f;
        string with = MatchRun.PlayDragPlan(5, (m, played) => lifted = Math.Max(lifted, Director.Lift));
        // Without this the comparison could pass on a run in which the lift never came in.
        Assert.Equal(1f, lifted);
        string without = MatchRun.PlayDragPlan(5, (m, played) =>
        {
            // Switched off at the first callback, where the played count is still 0.
            if (played == 0) Director.Enabled = false;
        });
        Assert.Equal(with, without);
        string silent = MatchRun.PlayDragPlan(5, (m, played) =>
        {
            if (played == 0) { SoundManager.Instance!.SetSound(false); GameOptions.Music.Write(m.H.Prefs, 0); }
        });
        // Sound and music off must give the same result text too, so play may not depend on either
        // setting.
        Assert.Equal(with, silent);
    }
}
