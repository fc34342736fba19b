/*
 * Checks how stored options are read, written and reset, and then what they do to sound, rumble,
 * camera shake and flashes. The first tests work on the preferences, through a GameHarness or a
 * bare store, and pin down that reading replaces a bad value with the default without touching the
 * store, while writing corrects the value before storing it. The later ones seed the preferences,
 * play a real hit, kill or effect and measure what came out. Their expected numbers rest on the
 * read rules tested first.
 */
using System.Numerics;
using Splashbrawl.Fighters;
using Splashbrawl.Match;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Storage;
using Splashbrawl.Services;
using Splashbrawl.Tests.Fighters;

namespace Splashbrawl.Tests.Services;

public class GameOptionsTests
{
    /// <summary>
    /// A bad value falls back to the default instead of being clamped or rounded: a volume of -1
    /// reads as 100, not 0, and a speed of 75 reads as 100 although 70 and 80 are near. The dead
    /// zone takes steps of 5, so 45 stands while 33 reads as 30.
    /// </summary>
    public static TheoryData<string, int, int> StoredValues => new()
    {
        // key, stored value, what it reads as
        { "OptVolume", 35, 35 },
        { "OptVolume", -1, 100 },
        { "OptVolume", 101, 100 },
        { "OptVolume", int.MinValue, 100 },
        { "OptRumble", 0, 0 },
        { "OptRumble", 250, 100 },
        { "OptShake", 50, 50 },
        { "OptShake", -50, 100 },
        { "OptCalm", 1, 1 },
        { "OptCalm", 2, 0 },
        { "OptMarker", 2, 2 },
        { "OptMarker", 3, 0 },
        { "OptMarker", -1, 0 },
        { "OptFrameCap", 0, 0 },
        { "OptFrameCap", 30, 60 },
        { "OptFrameCap", 144, 60 },
        { "OptVsync", 0, 0 },
        { "OptVsync", 7, 1 },
        { "OptMsaa", 0, 0 },
        { "OptMsaa", -3, 1 },
        { "WindowFullscreen", 1, 1 },
        { "WindowFullscreen", 9, 0 },
        { "OptDifficulty", 0, 0 },
        { "OptDifficulty", 2, 2 },
        { "OptDifficulty", 3, 1 },
        { "OptDifficulty", -1, 1 },
        { "OptSpeed", 70, 70 },
        { "OptSpeed", 90, 90 },
        { "OptSpeed", 75, 100 },
        { "OptSpeed", 60, 100 },
        { "OptSpeed", 110, 100 },
        { "OptReviveTime", 20, 20 },
        { "OptReviveTime", 0, 0 },
        { "OptReviveTime", 15, 10 },
        { "OptReviveTime", -10, 10 },
        { "OptDeadZone", 10, 10 },
        { "OptDeadZone", 50, 50 },
        { "OptDeadZone", 45, 45 },
        { "OptDeadZone", 33, 30 },
        { "OptDeadZone", 5, 30 },
        { "OptDeadZone", 55, 30 },
        { "OptSwing", 1, 1 },
        { "OptSwing", 2, 0 },
        { "OptPadConfirm", 3, 3 },
        { "OptPadConfirm", 11, 0 },
        { "OptPadBack", 9, 9 },
        { "OptPadBack", 5, 1 },
        { "OptPadPause", 4, 4 },
        { "OptPadPause", 99, 6 },
        { "OptPadSwing", 10, 10 },
        { "OptPadSwing", -2, 2 },
    };

    /// <summary>
    /// Looks through the game options and then the pad options. An unknown key throws, so a
    /// misspelt table row fails instead of passing unnoticed.
    /// </summary>
    private static GameOption ByKey(string key)
    {
        foreach (var o in GameOptions.All) if (o.Key == key) return o;
        foreach (var o in PadOptions.All) if (o.Key == key) return o;
        throw new KeyNotFoundException(key);
    }

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void A_stored_value_outside_the_option_reads_as_its_default_and_stays_in_the_store(string key, int stored, int reads)
    {
        using var g = new GameHarness(p => p.SetInt(key, stored));
        // Half a second of frames gives the running game the chance to write the option back,
        // which the last assertion rules out.
        g.Step(30);
        Assert.Equal(reads, ByKey(key).Read(g.Prefs));
        // The fallback 12345 is not a value in the table, so a deleted key would show up here as a
        // mismatch.
        Assert.Equal(stored, g.Prefs.GetInt(key, 12345));
    }

    [Fact]
    public void A_player_who_never_opened_the_options_gets_every_default_and_nothing_is_written()
    {
        using var g = new GameHarness();
        g.Step(30);
        foreach (var o in GameOptions.All.Concat(PadOptions.All))
        {
            Assert.Equal(o.Default, o.Read(g.Prefs));
            // Reading must not create the key; the key is passed as the message so a failure names
            // the option.
            Assert.False(g.Prefs.HasKey(o.Key), o.Key);
        }
        // The assists play as the game was made: Normal, full speed, 10 s to revive, the stick's 0.3 and 0.2, swing on release.
        Assert.Equal((1, 100, 10, 30, 0), (GameOptions.Difficulty.Default, GameOptions.Speed.Default, GameOptions.ReviveTime.Default,
            GameOptions.DeadZone.Default, GameOptions.Swing.Default));
        Assert.Equal(1f, GameOptions.SpeedFactor(g.Prefs));
        // The option holds hundredths: the default 30 gives 0.3.
        Assert.Equal(0.3f, GameOptions.StickDeadZone(g.Prefs));
        Assert.Equal(0.2f, GameOptions.StickReleaseZone(g.Prefs));
        Assert.Equal(new[] { 0, 1, 6, 2 }, PadOptions.All.Select(o => o.Default).ToArray()); // south, east, start, west
        Assert.Equal((100, 100, 100, 0, 0, 60, 1, 1),
            (GameOptions.Volume.Default, GameOptions.Rumble.Default, GameOptions.Shake.Default, GameOptions.Calm.Default,
             GameOptions.Marker.Default, GameOptions.FrameCap.Default, GameOptions.Vsync.Default, GameOptions.Msaa.Default));
    }

    [Fact]
    public void A_saved_file_with_values_out_of_range_loads_and_keeps_them_until_that_option_changes()
    {
        // The random folder name keeps simultaneous runs from sharing a file; the finally block
        // removes it even when an assertion fails.
        var dir = Path.Combine(Path.GetTempPath(), "splashbrawl-options-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, JsonFilePrefs.FileName), "{ \"OptVolume\": 250, \"OptMarker\": 9, \"Money\": 40 }");
            var prefs = new JsonFilePrefs(dir);
            Assert.Equal(100, GameOptions.Volume.Read(prefs));
            Assert.Equal(0, GameOptions.Marker.Read(prefs));
            // Changing a different option and flushing makes the store save its file, which is
            // when out-of-range neighbours could be lost or corrected.
            GameOptions.Shake.Write(prefs, 20);
            prefs.Flush();

            // A second instance on the same folder reads what reached the disk, not what the first
            // one holds in memory.
            var again = new JsonFilePrefs(dir);
            Assert.Equal(250, again.GetInt("OptVolume"));
            Assert.Equal(9, again.GetInt("OptMarker"));
            Assert.Equal(20, again.GetInt("OptShake"));
            GameOptions.Volume.Write(again, 70);
            Assert.Equal(70, GameOptions.Volume.Read(again));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Writing corrects differently from reading. Stepped options go to the nearest step within
    /// their range: speed 74 becomes 70, 75 becomes 80, 200 becomes 100, and a dead zone of 2
    /// becomes 10. Options with a fixed set of values fall back to the default: a marker of 5
    /// becomes 0, not the highest choice 2.
    /// </summary>
    [Theory]
    [InlineData("OptVolume", 140, 100)]
    [InlineData("OptVolume", -5, 0)]
    [InlineData("OptFrameCap", 30, 60)]
    [InlineData("OptMarker", 5, 0)]
    [InlineData("OptSpeed", 74, 70)]
    [InlineData("OptSpeed", 75, 80)]
    [InlineData("OptSpeed", 200, 100)]
    [InlineData("OptDeadZone", 33, 35)]
    [InlineData("OptDeadZone", 2, 10)]
    [InlineData("OptReviveTime", 15, 10)]
    public void Writing_stores_only_values_the_option_takes(string key, int value, int stored)
    {
        var prefs = new MemoryPrefs();
        // Write returns the value it stored, so a caller can show the corrected number without
        // reading it again.
        Assert.Equal(stored, ByKey(key).Write(prefs, value));
        Assert.Equal(stored, prefs.GetInt(key));
    }

    [Fact]
    public void Reset_to_defaults_sets_every_option_back_but_leaves_the_window_and_the_progress()
    {
        var prefs = new MemoryPrefs();
        // Picks the last listed value, or the minimum for options without a list, to move settings
        // such as volume (0 against a default of 100) off their defaults before the reset.
        foreach (var o in GameOptions.All) o.Write(prefs, o.Values != null ? o.Values[^1] : o.Min);
        prefs.SetInt(Constant.MoneyKey, 77);
        GameOptions.ResetToDefaults(prefs);
        foreach (var o in GameOptions.Resettable) Assert.Equal(o.Default, prefs.GetInt(o.Key));
        foreach (var o in new[] { GameOptions.Difficulty, GameOptions.Speed, GameOptions.ReviveTime, GameOptions.DeadZone, GameOptions.Swing })
            Assert.Contains(o, GameOptions.Resettable);
        // The loop above stored 1 here and the default is 0, so a 1 proves that the reset passed
        // the window mode by.
        Assert.Equal(1, prefs.GetInt(GameOptions.Fullscreen.Key));
        Assert.Equal(77, prefs.GetInt(Constant.MoneyKey));
    }

    /// <summary>
    /// The switch is a factor of 0 or 1 and the volume a percentage: 1 with 40 gives 0.4, 0 with 40
    /// gives 0. Both an unset volume and the invalid 300 count as the default 100.
    /// </summary>
    [Theory]
    [InlineData(1, null, 1f)]
    [InlineData(1, 100, 1f)]
    [InlineData(1, 40, 0.4f)]
    [InlineData(1, 0, 0f)]
    [InlineData(0, 40, 0f)]
    [InlineData(1, 300, 1f)]
    public void The_output_gain_is_the_sound_switch_times_the_volume(int sound, int? volume, float gain)
    {
        using var g = new GameHarness(p =>
        {
            p.SetInt(Constant.SoundKey, sound);
            if (volume.HasValue) p.SetInt(GameOptions.Volume.Key, volume.Value);
        });
        var sm = SoundManager.Instance!;
        sm.Play(SoundType.Btt);
        Assert.Equal(gain, g.Audio.OneShots[^1].Volume, 4);

        // The title's switch still mutes and unmutes on top of the volume.
        sm.SetSound(!sm.GetSound());
        sm.Play(SoundType.Btt);
        // A switch that started on is now off, so the gain is 0. One that started off is now on
        // and lets the stored volume through, 0.4 in the row with 40.
        float flipped = sound == 1 ? 0f : GameOptions.Volume.Fraction(g.Prefs);
        Assert.Equal(flipped, g.Audio.OneShots[^1].Volume, 4);
    }

    /// <summary>
    /// A strength of -1 marks the rows where no vibration may be requested, either because the
    /// strength is 0 or because the switch is off. The stored -20 is out of range and reads as 100,
    /// so it rumbles at 1.
    /// </summary>
    [Theory]
    [InlineData(null, null, 1f)]
    [InlineData(1, 60, 0.6f)]
    [InlineData(1, 0, -1f)]
    [InlineData(0, 100, -1f)]
    [InlineData(1, -20, 1f)]
    public void A_landed_hit_rumbles_at_the_stored_strength_and_the_vibration_switch_still_turns_it_off(int? vibe, int? rumble, float strength)
    {
        using var a = new FighterArena(prefs: s =>
        {
            if (vibe.HasValue) s.SetInt(Constant.VibeKey, vibe.Value);
            if (rumble.HasValue) s.SetInt(GameOptions.Rumble.Key, rumble.Value);
        });
        var (p, l, r) = a.TwoInFront();
        // With the second opponent gone the swing can land on one fighter, which the single
        // expected request depends on.
        r.Owner.SetActive(false);
        a.Swing(p);
        Assert.True(l.mIsHit);
        if (strength < 0) { Assert.Empty(a.H.Vibrator.Requests); return; }
        Assert.Equal(new long[] { SmashCtrl.VibrateMs }, a.H.Vibrator.Requests);
        Assert.Equal(strength, Assert.Single(a.H.Vibrator.Strengths), 4);
    }

    /// <summary>
    /// The second number is half the stored fraction, 50 giving 0.25, and it sets the band the
    /// camera's movement is measured against.
    /// </summary>
    [Theory]
    [InlineData(100, 0.5f)]
    [InlineData(50, 0.25f)]
    [InlineData(0, 0f)]
    public void The_cameras_hit_shake_follows_the_stored_strength_and_the_rest_of_the_hit_stays(int shake, float strength)
    {
        using var a = new FighterArena(prefs: s => s.SetInt(GameOptions.Shake.Key, shake));
        var (p, l, r) = a.TwoInFront();
        r.Owner.SetActive(false);
        var cam = Camera.Main(a.Scene)!.Node;
        var camAt = cam.Position;
        // Six frames of holding the stick wind up the swing; letting go releases it, and the hit
        // then has 60 frames to land.
        for (int i = 0; i < 6; i++) { p.SetMove(true); a.H.Step(); }
        p.SetMove(false);
        Assert.True(a.H.Host.StepUntil(() => l.mIsHit, 60));
        // The distance is sampled at once, since the frame of the hit may already have moved the
        // camera.
        float furthest = Vector3.Distance(cam.Position, camAt);
        bool froze = false;
        for (int i = 0; i < 30; i++)
        {
            a.H.Step();
            furthest = MathF.Max(furthest, Vector3.Distance(cam.Position, camAt));
            // The hit-stop shows as a time scale of 0 and may be over before the loop ends, so one
            // sighting is kept.
            froze |= a.H.Host.Time.TimeScale == 0f;
        }
        // At strength 0 the camera may not move at all. Otherwise the peak must lie between 0.2
        // and 1.5 times the strength, for 0.5 between 0.1 and 0.75.
        if (strength == 0f) Assert.Equal(0f, furthest);
        else Assert.InRange(furthest, strength * 0.2f, strength * 1.5f);
        // Exact equality: the shake may leave no offset behind.
        Assert.Equal(camAt, cam.Position);
        // The hit-stop, the cue and the rating come whatever the shake.
        Assert.True(froze);
        Assert.Equal(1, a.Sounds(SoundType.Hit));
        Assert.NotEqual("", a.Manager.GetGameUI()!.Text_HitGuide!.Value);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Reduced_flashes_soften_the_kill_flash_without_hiding_it(int calm)
    {
        using var a = new FighterArena(prefs: s => s.SetInt(GameOptions.Calm.Key, calm));
        var p = a.SpawnPlayer();
        a.H.Step();
        var part = p.Owner.GetComponentInChildren<SkinnedMeshRenderer>()!;
        var before = part.Materials[0].Color;
        p.Kill(0);
        a.H.Step();
        var lit = part.Materials[0].Color;
        if (calm == 0) Assert.Equal(Color.White, lit);
        else Assert.Equal(Color.Lerp(before, Color.White, PlayerCtrl.CalmFlash), lit);
        // Guards the softened case, where a blend factor of 0 would satisfy the comparison above
        // while showing no flash.
        Assert.NotEqual(before, lit);
        a.H.StepSeconds(0.2f);
        Assert.Equal(before, part.Materials[0].Color);
    }

    [Fact]
    public void Reduced_flashes_dim_the_hit_glow_and_halve_confetti_but_keep_the_sparks_and_the_splash()
    {
        using var a = new FighterArena();
        // Takes one hit, one confetti and one splash effect from the pools, runs one frame so that
        // they emit, and returns their counts with the glow's alpha. The captured arena supplies
        // the current setting, so calls before and after a change can be compared.
        var m = a.Manager;
        (int sparks, float glowAlpha, int confetti, int splash) Take()
        {
            var hit = m.GetPool(eResource.Hit)!.GetObject()!;
            var party = m.GetPool(eResource.HappyBlue)!.GetObject()!;
            var water = m.GetPool(eResource.Water)!.GetObject()!;
            a.H.Step();
            int Count(Splashbrawl.Platform.Scenes.SceneObject o, string? child = null)
            {
                var target = child != null ? o.FindChild(child)! : o;
                return target.GetComponent<ParticleSystem>()!.ParticleCount;
            }
            var glow = hit.FindChild("Glow")!.GetComponent<ParticleSystem>()!;
            int waterCount = 0;
            var systems = new List<ParticleSystem>();
            // The splash may be spread over several particle systems, so the whole hierarchy is
            // added up.
            water.GetComponentsInChildren(systems);
            foreach (var s in systems) waterCount += s.ParticleCount;
            return (Count(hit, "Sparks"), glow.Colors[0].A, Count(party), waterCount);
        }
        var full = Take();
        // Three seconds let the first batch play out before the pools are asked again.
        a.H.StepSeconds(3f);
        GameOptions.Calm.Write(a.H.Prefs, 1);
        var calm = Take();
        Assert.Equal(full.sparks, calm.sparks);
        Assert.Equal(full.splash, calm.splash);
        Assert.True(calm.glowAlpha < full.glowAlpha * 0.5f);
        // Whole-number division: an odd count is rounded down, 25 giving 12.
        Assert.Equal(full.confetti / 2, calm.confetti);
        a.H.StepSeconds(3f);
        GameOptions.Calm.Write(a.H.Prefs, 0);
        // Turning the option off must bring back the full tuple, so the reduced look may not stick
        // to pooled objects.
        Assert.Equal(full, Take());
    }
}
