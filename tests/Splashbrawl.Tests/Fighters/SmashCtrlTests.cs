/*
 * Checks what a hammer swing does once it touches another fighter: the victim is marked hit and
 * thrown, the swinger is recorded as its killer, and a player's swing adds sound, vibration,
 * camera shake, a hit rating and a short freeze. Tests build a FighterArena, place fighters in
 * reach, start a swing and step the headless host while sampling state. Contact comes first and
 * the freeze about a quarter second later, so tests must keep stepping after the hit to see it.
 * One test calls the trigger handler directly to examine a contact without waiting for a swing.
 */
using System.Numerics;
using Splashbrawl.Fighters;
using Splashbrawl.Match;
using Splashbrawl.Platform.Physics;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Screens;
using Splashbrawl.Services;

namespace Splashbrawl.Tests.Fighters;

public class SmashCtrlTests
{
    [Fact]
    public void One_swing_through_two_fighters_hits_both_and_freezes_once_for_0_055_s_of_real_time_a_quarter_second_after_the_later_contact()
    {
        using var a = new FighterArena();
        var (p, l, r) = a.TwoInFront();
        var host = a.H.Host;
        // With the host's own clock advance switched off, the Frame helper is what moves real
        // time, so game time and real time can run at different speeds.
        host.AdvanceRealClock = false;
        var hitPool = a.Manager.GetPool(eResource.Hit)!;
        // The lowest pool count is tracked on every frame, because a count taken at the end could
        // miss effects that had already gone back to the pool.
        int parked = hitPool.ObjectList.Count, fewest = parked;
        var lStart = l.Node.Position;
        var rStart = r.Node.Position;

        int frame = 0, lastContact = -1, freezeFrame = -1, thawFrame = -1, freezes = 0;
        double freezeReal = 0, thawReal = 0;
        float scale = 1f;
        bool wasL = false, wasR = false;
        void Frame()
        {
            host.RealClock += 0.02; // real time runs faster than frames here: the freeze must follow the clock
            host.Step();
            frame++;
            // The was-flags latch the first contact of each victim. Because both branches write
            // lastContact, it ends up holding the later of the two contacts.
            if (l.mIsHit && !wasL) { wasL = true; lastContact = frame; }
            if (r.mIsHit && !wasR) { wasR = true; lastContact = frame; }
            float now = host.Time.TimeScale;
            // Only changes against the previous frame's scale count, so a freeze lasting several
            // frames adds one to freezes, and a second freeze would add another.
            if (now == 0f && scale != 0f) { freezes++; freezeFrame = frame; freezeReal = host.RealClock; }
            if (now != 0f && scale == 0f) { thawFrame = frame; thawReal = host.RealClock; }
            scale = now;
            fewest = Math.Min(fewest, hitPool.ObjectList.Count);
        }
        // No attack is called directly: holding movement for six frames and then letting go is
        // what leads to the swing.
        for (int i = 0; i < 6; i++) { p.SetMove(true); Frame(); }
        p.SetMove(false);
        for (int i = 0; i < 90; i++) Frame();

        Assert.True(wasL && wasR);
        Assert.Equal(p.Owner.Id, l.GetKiller());
        Assert.Equal(p.Owner.Id, r.GetKiller());
        Assert.Equal(parked - 2, fewest); // one hit effect per contact
        Assert.Equal(1, freezes);
        // Frames are turned into seconds at 60 a second, so 15 frames give 0.25. Both sides are
        // rounded to one decimal before they are compared.
        Assert.Equal(0.25, (freezeFrame - lastContact) / 60.0, 1);
        // The thaw is seen only at a frame boundary, so up to one 0.02 s step is added: samples
        // fall at 0.02, 0.04 and 0.06, and 0.06 is the first past 0.055. A freeze counted in 1/60
        // s frames would need four of them, 0.08 s on this clock, and fail.
        Assert.InRange(thawReal - freezeReal, 0.055, 0.055 + 0.02 + 1e-9);
        Assert.Equal(2, a.Sounds(SoundType.Hit));
        Assert.Equal(new long[] { 100, 100 }, a.H.Vibrator.Requests);

        // Each victim is thrown about 4–6 units away from the swing (they stand up again only at 2 s).
        Assert.InRange(Vector3.Distance(l.Node.Position, lStart), 4f, 6f);
        Assert.InRange(Vector3.Distance(r.Node.Position, rStart), 4f, 6f);
        Assert.False(p.mIsHit);
    }

    [Fact]
    public void The_freeze_ends_on_time_when_the_players_fighter_is_hidden_before_it_begins()
    {
        using var a = new FighterArena();
        var (p, l, _) = a.TwoInFront();
        for (int i = 0; i < 6; i++) { p.SetMove(true); a.H.Step(); }
        p.SetMove(false);
        Assert.True(a.H.Host.StepUntil(() => l.mIsHit, 60));
        p.Owner.SetActive(false); // fell into the water within the quarter second
        bool frozen = false;
        // Forty frames are about 0.67 s, enough to cover the quarter-second delay. The loop stops
        // at the first frozen frame so that the wait below is measured from there.
        for (int i = 0; i < 40 && !frozen; i++) { a.H.Step(); frozen = a.H.Host.Time.TimeScale == 0f; }
        Assert.True(frozen);
        // Four frames at 60 a second are about 0.067 s, just over the 0.055 s the freeze may last.
        a.H.Step(4);
        Assert.Equal(1f, a.H.Host.Time.TimeScale);
    }

    [Fact]
    public void A_computer_fighters_hit_shakes_sounds_and_freezes_nothing()
    {
        using var a = new FighterArena();
        var attacker = a.SpawnAi(Vector3.Zero);
        var victim = a.SpawnAi(new Vector3(0.7f, 0f, 1.3f), 180f);
        a.H.Step(2);
        var cam = Camera.Main(a.Scene)!.Node;
        var camAt = cam.Position;
        bool moved = false, frozen = false;
        for (int i = 0; i < 6; i++) { attacker.SetMove(true); a.H.Step(); }
        attacker.SetMove(false);
        for (int i = 0; i < 80; i++)
        {
            a.H.Step();
            // Both flags are sticky, so a shake or freeze lasting a single frame still fails the
            // test even though everything has settled by the end.
            moved |= cam.Position != camAt;
            frozen |= a.H.Host.Time.TimeScale != 1f;
        }
        Assert.True(victim.mIsHit || victim.GetKiller() == attacker.Owner.Id);
        // This also keeps the checks below from passing merely because the swing missed.
        Assert.Equal(attacker.Owner.Id, victim.GetKiller());
        Assert.False(moved);
        Assert.False(frozen);
        Assert.Empty(a.H.Audio.OneShots);
        Assert.Empty(a.H.Vibrator.Requests);
    }

    [Fact]
    public void The_players_hit_shakes_the_main_camera_and_it_settles_where_it_was()
    {
        using var a = new FighterArena();
        var (p, l, _) = a.TwoInFront();
        var cam = Camera.Main(a.Scene)!.Node;
        var camAt = cam.Position;
        for (int i = 0; i < 6; i++) { p.SetMove(true); a.H.Step(); }
        p.SetMove(false);
        Assert.True(a.H.Host.StepUntil(() => l.mIsHit, 60));
        float furthest = 0f;
        // The shake swings back and forth, so the greatest distance over six frames is kept rather
        // than the distance at one chosen frame.
        for (int i = 0; i < 6; i++) { a.H.Step(); furthest = MathF.Max(furthest, Vector3.Distance(cam.Position, camAt)); }
        Assert.InRange(furthest, 0.01f, 0.75f);
        a.H.StepSeconds(0.5f);
        // The comparison has no tolerance: the shake must restore the exact position, or small
        // errors would add up from hit to hit.
        Assert.Equal(camAt, cam.Position);
    }

    /// <summary>
    /// With null the key is never written, which shows that vibration is on by default. The value 2
    /// shows that only 1 means on, not any nonzero number.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void The_player_feels_a_hit_only_while_vibration_is_stored_as_1(int? vibe, bool felt)
    {
        using var a = new FighterArena(prefs: s => { if (vibe.HasValue) s.SetInt(Constant.VibeKey, vibe.Value); });
        var (p, l, r) = a.TwoInFront();
        // Hiding the second fighter leaves one possible contact, hence exactly one 100 request
        // when vibration is on.
        r.Owner.SetActive(false);
        a.Swing(p);
        Assert.True(l.mIsHit);
        Assert.Equal(felt ? new long[] { 100 } : Array.Empty<long>(), a.H.Vibrator.Requests);
    }

    [Fact]
    public void The_hud_rates_a_hit_on_a_standing_fighter_by_its_speed_before_the_blow()
    {
        using var a = new FighterArena();
        var hud = a.Manager.GetGameUI();
        Assert.NotNull(hud);
        Assert.NotNull(hud!.Text_HitGuide);
        var (p, l, r) = a.TwoInFront();
        r.Owner.SetActive(false);
        a.Swing(p);
        Assert.True(l.mIsHit);
        Assert.Equal(GameUiCtrl.GoodText, hud.Text_HitGuide!.Value); // near 0: the impulse acts only after the contact
    }

    [Fact]
    public void A_contact_rates_a_flying_victim_by_its_flight_and_turns_the_hit_effect_along_the_blow()
    {
        using var a = new FighterArena();
        var hud = a.Manager.GetGameUI()!;
        var (p, l, r) = a.TwoInFront();
        r.Owner.SetActive(false);
        // Zero is also what GetKiller gives for a fighter nobody has hit, so the later check on
        // the killer can only pass if the contact itself recorded the swinger.
        l.Hit(new Vector3(1f, 0.1f, 1f), 0);
        a.H.Step(2); // the impulse has acted: it flies
        Assert.True(l.GetRigid()!.Velocity.Length() > 10f);

        // The effect is picked before the contact, while it is still parked; the checks below rely
        // on the pool handing out its first entry.
        var fx = a.Manager.GetPool(eResource.Hit)!.ObjectList[0];
        var smash = a.Smash(p);
        // The direction is measured just before the handler is called, with no step in between, so
        // neither the weapon nor the victim has moved when the effect is compared with it.
        var blow = l.Node.Position - smash.GetWeapon()!.Node.Position;
        smash.OnTriggerEnter(l.Owner.GetComponent<BoxCollider>()!);

        Assert.Equal(GameUiCtrl.PerfectText, hud.Text_HitGuide!.Value);
        Assert.Equal(p.Owner.Id, l.GetKiller());
        Assert.True(fx.ActiveSelf);
        Assert.Equal(l.Node.Position, fx.Node.Position);
        float yaw = MathF.Atan2(blow.X, blow.Z) * 180f / MathF.PI;
        // Angles may differ by whole turns, so the remainder is compared: an effect at 350 degrees
        // and a yaw of -10 differ by 360, which reduces to 0.
        Assert.Equal(0f, MathF.Abs(MathF.IEEERemainder(fx.Node.EulerAngles.Y - yaw, 360f)), 2);
        Assert.Equal(0f, fx.Node.EulerAngles.X, 3);
        Assert.True(smash.IsInvoking("pause"));
    }

    [Fact]
    public void A_swing_with_nobody_in_reach_hits_no_one_not_even_the_swinger()
    {
        using var a = new FighterArena();
        var p = a.SpawnPlayer();
        a.Swing(p);
        a.H.StepSeconds(0.5f);
        Assert.False(p.mIsHit);
        Assert.Equal(0, p.GetKiller());
        Assert.Equal(1f, a.H.Host.Time.TimeScale);
        Assert.Empty(a.H.Vibrator.Requests);
    }

    [Fact]
    public void A_random_weapon_is_any_of_them_about_equally_often()
    {
        using var a = new FighterArena();
        var p = a.SpawnPlayer();
        var smash = a.Smash(p);
        int n = smash.Owner.ChildCount;
        Assert.True(n >= 8);
        var counts = new int[n];
        for (int i = 0; i < 100 * n; i++)
        {
            smash.SetWeapon(-1);
            counts[smash.WeaponId]++;
            int shown = 0;
            // Exactly one child may be active after each choice, so the previously shown weapon
            // has to be hidden, also when the same one is drawn twice running.
            for (int c = 0; c < n; c++) if (smash.Owner.GetChild(c).ActiveSelf) shown++;
            Assert.Equal(1, shown);
        }
        // With 100 draws per weapon the expected count is 100 and the standard deviation just
        // under 10, so the band allows about three and a half deviations either way.
        foreach (var c in counts) Assert.InRange(c, 65, 135);
    }
}
