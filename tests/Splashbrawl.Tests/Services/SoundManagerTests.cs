/*
 * Checks sound cues and vibration against a harness whose audio and vibrator record what they are
 * asked to do. Sound goes through SoundManager.Instance and vibration through static calls, and
 * both must reach the harness made last, so each test creates its own before using them. The
 * on/off state is checked in the preferences, in the player's volume and in the recorded shots.
 */
using Splashbrawl.Match;
using Splashbrawl.Platform.Audio;
using Splashbrawl.Services;

namespace Splashbrawl.Tests.Services;

public class SoundManagerTests
{
    [Fact]
    public void Every_cue_has_its_own_short_audible_clip()
    {
        using var g = new GameHarness();
        var sound = SoundManager.Instance!;
        // Add returns false for a clip already in the set, which is how two cues sharing one clip
        // are caught.
        var seen = new HashSet<SoundClip>();
        foreach (var type in Enum.GetValues<SoundType>())
        {
            var clip = sound.ClipOf(type);
            Assert.NotNull(clip);
            Assert.True(seen.Add(clip!), $"{type} shares a clip");
            Assert.InRange(clip!.Length, 0.04f, 1.5f);
            // The peak must be loud enough to hear and must not pass full scale, 1.
            float peak = Synth.Peak(clip.Samples);
            Assert.InRange(peak, 0.1f, 1f);
        }
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_value_that_is_not_a_cue_plays_nothing(int value)
    {
        using var g = new GameHarness();
        // An enum cast in C# is not range-checked, so Play itself has to cope with numbers that
        // name no cue.
        SoundManager.Instance!.Play((SoundType)value);
        Assert.Empty(g.Audio.OneShots);
    }

    [Fact]
    public void Cues_overlap_instead_of_cutting_each_other()
    {
        using var g = new GameHarness();
        var sound = SoundManager.Instance!;
        sound.Play(SoundType.Hit);
        sound.Play(SoundType.Hit);
        Assert.Equal(2, g.Audio.OneShots.Count);
        // Both shots must be recorded with the same clip at full volume, so the second neither
        // replaces nor quietens the first.
        Assert.All(g.Audio.OneShots, s => Assert.Same(sound.Hit, s.Clip));
        Assert.All(g.Audio.OneShots, s => Assert.Equal(1f, s.Volume));
    }

    [Fact]
    public void Sound_stored_off_starts_silent_and_switching_on_is_stored_and_heard()
    {
        using var g = new GameHarness(p => p.SetInt(Constant.SoundKey, 0));
        var sound = SoundManager.Instance!;
        Assert.False(sound.GetSound());
        Assert.Equal(0f, sound.mAudioPlayer!.Volume);
        Assert.False(sound.mAudioPlayer.Loop);

        sound.Play(SoundType.Btt); // still started, silently
        sound.SetSound(true);
        sound.Play(SoundType.Btt);

        // The fallback of -1 is neither state, so a switch that was never stored would fail here.
        Assert.Equal(1, g.Prefs.GetInt(Constant.SoundKey, -1));
        Assert.True(sound.GetSound());
        Assert.Equal(1f, sound.mAudioPlayer.Volume);
        // Each shot keeps the volume it was started with: the muted one stays at 0 after sound is
        // switched on.
        Assert.Equal(new[] { 0f, 1f }, g.Audio.OneShots.Select(s => s.Volume));

        sound.SetSound(false);
        Assert.Equal(0, g.Prefs.GetInt(Constant.SoundKey, -1));
        Assert.Equal(0f, sound.mAudioPlayer.Volume);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(-3, true)]
    [InlineData(0, false)]
    public void Any_non_zero_stored_value_means_on(int? stored, bool on)
    {
        // Null leaves the key unset, which counts as on. Only 0 means off, so even -3 plays at
        // full volume.
        using var g = new GameHarness(p => { if (stored is int v) p.SetInt(Constant.SoundKey, v); });
        Assert.Equal(on, SoundManager.Instance!.GetSound());
        Assert.Equal(on ? 1f : 0f, SoundManager.Instance.mAudioPlayer!.Volume);
    }

    [Fact]
    public void GameStart_plays_the_start_cue()
    {
        using var g = new GameHarness();
        g.Manager.GameStart();
        Assert.Same(SoundManager.Instance!.Start, Assert.Single(g.Audio.OneShots).Clip);
    }

    [Fact]
    public void Vibration_reaches_the_current_hosts_vibrator()
    {
        // The first harness is disposed before the second exists. The static calls must then
        // follow the new host, whose list starts without the first one's pulse.
        using (var first = new GameHarness())
        {
            Vibration.Vibrate(100);
            Assert.Equal(new long[] { 100 }, first.Vibrator.Requests);
        }
        using var g = new GameHarness();
        Vibration.Vibrate(100);
        Vibration.Vibrate(new long[] { 0, 40, 60, 40 }, -1);
        Vibration.Cancel();
        // A pattern alternates pause and pulse, starting with a pause. { 0, 40, 60, 40 } therefore
        // reaches the vibrator as one request of 40 + 40 = 80, with the 60 pause left out.
        Assert.Equal(new long[] { 100, 80 }, g.Vibrator.Requests);
        Assert.Equal(1, g.Vibrator.Cancels);
        Assert.True(Vibration.HasVibrator());
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(-100L)]
    [InlineData(long.MinValue)]
    public void A_pulse_of_no_length_does_not_reach_the_vibrator(long milliseconds)
    {
        using var g = new GameHarness();
        Vibration.Vibrate(milliseconds);
        // The 50 is a pause and the tested number the only pulse, so nothing is left to request.
        // The null pattern below must be ignored without throwing.
        Vibration.Vibrate(new long[] { 50, milliseconds }, 0);
        Vibration.Vibrate(null!, -1);
        Assert.Empty(g.Vibrator.Requests);
    }
}
