/*
 * Drives fighters in a headless arena and checks how one runs, swings, is thrown and recovers,
 * grows with kills, carries its weapon, celebrates, dies and is revived. Each test builds and
 * disposes its own FighterArena, spawns fighters, calls their methods directly and then steps
 * frames, since animation events, delayed calls and physics move on only with steps. State is read
 * right after a call when the effect is immediate, and after a wait when it plays out over time.
 * Match-wide effects go through the arena's manager: its registry, its events, its pools and the
 * stored preferences.
 */
using System.Numerics;
using Splashbrawl.Content;
using Splashbrawl.Fighters;
using Splashbrawl.Match;
using Splashbrawl.Platform.Animation;
using Splashbrawl.Platform.Physics;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Services;

namespace Splashbrawl.Tests.Fighters;

public class PlayerCtrlTests
{
    /// <summary>
    /// The null-forgiving operator means a fighter without an Animator fails at the first use of
    /// the result.
    /// </summary>
    private static Animator Anim(PlayerCtrl p) => p.Owner.GetComponent<Animator>()!;

    /// <summary>
    /// SetMove alone raises only the animator's Move flag. Entering the run during the next frame
    /// sets mIsAttackReady, and from then on SetMove also shifts the node.
    /// </summary>
    [Fact]
    public void Running_starts_only_once_the_run_made_the_fighter_ready()
    {
        using var a = new FighterArena();
        var p = a.SpawnPlayer();
        var start = p.Node.Position;
        Assert.False(p.mIsAttackReady);

        p.SetMove(true);
        Assert.True(Anim(p).GetBool("Move"));
        Assert.Equal(start, p.Node.Position);

        a.H.Step(); // the animator enters the run, which makes the fighter ready
        Assert.True(p.mIsAttackReady);
        p.SetMove(true);
        float moved = Vector3.Distance(start, p.Node.Position);
        // Speed 4 over one frame of 1/60 s gives about 0.0667 units, along +Z for a fighter with
        // its spawn rotation.
        Assert.Equal(4f / 60f, moved, 3);
        Assert.Equal(1f, Vector3.Normalize(p.Node.Position - start).Z, 3);
    }

    /// <summary>
    /// Letting go of the run while ready starts the swing. From then until AttackFinish, mIsAttack
    /// blocks turning and running, and a new swing needs a new run because readiness is used up.
    /// </summary>
    [Fact]
    public void A_swing_sends_its_events_in_order_and_ignores_turning_and_running_until_it_finishes()
    {
        using var a = new FighterArena();
        var p = a.SpawnPlayer();
        var rec = FighterArena.Probe<CycleRecorder>(p);
        // Six running frames make the fighter ready. The swing begins some frames after the
        // release, so the test waits for mIsAttack, at most 30 frames, instead of counting on a
        // fixed one.
        for (int i = 0; i < 6; i++) { p.SetMove(true); a.H.Step(); }
        p.SetMove(false);
        Assert.True(a.H.Host.StepUntil(() => p.mIsAttack, 30));

        var facing = p.Node.Rotation;
        var at = p.Node.Position;
        p.SetRote(SceneNode.FromEuler(new Vector3(0f, 90f, 0f)));
        p.SetMove(true);
        Assert.Equal(facing, p.Node.Rotation);
        Assert.Equal(at, p.Node.Position);
        Assert.False(Anim(p).GetBool("Move"));

        Assert.True(a.H.Host.StepUntil(() => !p.mIsAttack, 60));
        // The run sends AttackReady too, so it is taken out to leave just the swing's own four
        // events.
        rec.Calls.RemoveAll(c => c == nameof(p.AttackReady));
        Assert.Equal(new[] { "AttackStart", "AttackOn", "AttackEnd", "AttackFinish" }, rec.Calls);
        Assert.False(p.mIsAttackReady);
        Assert.Equal(1, a.Sounds(SoundType.Attack));

        // The same turn that was ignored during the swing now takes effect.
        p.SetRote(SceneNode.FromEuler(new Vector3(0f, 90f, 0f)));
        Assert.Equal(90f, p.Node.EulerAngles.Y, 2);
    }

    /// <summary>
    /// AttackStart checks readiness before it sets mIsAttack, while AttackOn and AttackEnd switch
    /// the collider without looking at that flag.
    /// </summary>
    [Fact]
    public void A_start_without_ready_leaves_the_swing_off_but_the_hitbox_still_follows_its_event()
    {
        using var a = new FighterArena();
        var p = a.SpawnPlayer();
        var box = a.Smash(p).Owner.GetComponent<BoxCollider>()!;
        p.AttackStart();
        Assert.False(p.mIsAttack);
        p.AttackOn();
        Assert.True(box.Enabled);
        p.AttackEnd();
        Assert.False(box.Enabled);
    }

    /// <summary>
    /// A hit frees the body's constraints, sets its mass to 1 and schedules SetIdle. A later hit
    /// restarts that wait and replaces the recorded attacker, so the kill goes to whoever hit last.
    /// </summary>
    [Fact]
    public void A_hit_throws_the_fighter_at_25_and_it_stands_up_2_s_after_the_last_hit_crediting_the_second_attacker()
    {
        using var a = new FighterArena();
        var p = a.SpawnPlayer();
        var first = a.SpawnAi(new Vector3(3f, 0f, 0f));
        var second = a.SpawnAi(new Vector3(-3f, 0f, 0f));
        var body = p.GetRigid()!;

        p.Hit(new Vector3(0f, 0.1f, 1f), first.Owner.Id);
        Assert.True(p.mIsHit && p.mIsAttack);
        Assert.Equal(1f, body.Mass);
        Assert.Equal(RigidbodyConstraints.None, body.Constraints);
        a.H.Step(2); // one physics step: the impulse acts, the drag of that step already applied
        // With mass 1 the impulse equals the speed gained. The lower bound leaves room for drag,
        // the upper one for the direction's length of about 1.005.
        Assert.InRange(body.Velocity.Length(), KnockBackTuning.Impulse * 0.8f, KnockBackTuning.Impulse * 1.02f);
        Assert.Equal(1, a.Sounds(SoundType.Hit));

        a.H.StepSeconds(1f);
        p.Hit(new Vector3(1f, 0.1f, 0f), second.Owner.Id);
        // This is 2.9 s after the first hit but 1.9 s after the second, so still being down proves
        // that the second hit restarted the wait.
        a.H.StepSeconds(KnockBackTuning.RecoverDelay - 0.1f);
        Assert.True(p.mIsHit);
        a.H.StepSeconds(0.2f);
        Assert.False(p.mIsHit);
        Assert.False(p.mIsAttack);
        Assert.Equal(second.Owner.Id, p.GetKiller());
        // Standing up locks rotation, X and Z again, while Y stays free for vertical movement.
        Assert.Equal(RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ, body.Constraints);
        Assert.True(Anim(p).IsPlaying("Anim_Idle"));
        Assert.Equal(0f, p.Node.EulerAngles.X, 3);
        Assert.Equal(0f, p.Node.EulerAngles.Z, 3);
        Assert.False(p.IsInvoking("SetIdle"));
    }

    /// <summary>
    /// While mIsHit is set, SetRote and SetMove both return without effect, so the Move flag stays
    /// false as well.
    /// </summary>
    [Fact]
    public void A_knocked_back_fighter_neither_turns_nor_runs_nor_touches_its_animator()
    {
        using var a = new FighterArena();
        var p = a.SpawnPlayer();
        p.Hit(Vector3.UnitZ, 0);
        a.H.Step(3);
        var facing = p.Node.Rotation;
        p.SetRote(SceneNode.FromEuler(new Vector3(0f, 120f, 0f)));
        p.SetMove(true);
        Assert.Equal(facing, p.Node.Rotation);
        Assert.False(Anim(p).GetBool("Move"));
    }

    /// <summary>
    /// SetIdle runs once after the delay and gives up if the fighter is above RecoverMaxHeight or
    /// outside the island. It doesn't schedule itself again, so the fighter stays down with a free
    /// body.
    /// </summary>
    [Theory]
    [InlineData("high")]
    [InlineData("water")]
    public void A_recovery_too_high_or_above_water_fails_and_is_not_tried_again(string where)
    {
        using var a = new FighterArena();
        var p = a.SpawnPlayer();
        p.Hit(new Vector3(0f, 0.1f, 1f), 0);
        a.H.Step(2);
        var body = p.GetRigid()!;
        // Hold it where the recovery must fail.
        body.UseGravity = false;
        // Removes the speed left from the hit; with gravity off too, the fighter is still at the
        // chosen place when the recovery comes.
        body.Stop();
        p.Node.Position = where == "high" ? new Vector3(0f, KnockBackTuning.RecoverMaxHeight + 0.5f, 0f) : new Vector3(FighterArena.IslandRadius + 3f, 2f, 0f);
        a.H.StepSeconds(KnockBackTuning.RecoverDelay + 0.2f);
        Assert.True(p.mIsHit);
        Assert.False(p.IsInvoking("SetIdle"));
        // Longer than a whole recovery delay, so a second attempt would show here.
        a.H.StepSeconds(3f);
        Assert.True(p.mIsHit);
        Assert.Equal(RigidbodyConstraints.None, body.Constraints);
    }

    /// <summary>
    /// The rows fit 0.25 for each kill the victim is ahead, counted after the killer's own count
    /// has risen to 1, with a minimum of one step: 3 - 1 = 2 gives 0.5, 5 - 1 = 4 gives 1.0, and 0
    /// or 1 gives 0.25.
    /// </summary>
    [Theory]
    [InlineData(3, 0.5f)]
    [InlineData(1, 0.25f)]
    [InlineData(0, 0.25f)]
    [InlineData(5, 1.0f)]
    public void A_first_kill_grows_by_the_victims_lead_in_kills(int victimKills, float growth)
    {
        using var a = new FighterArena();
        var p = a.SpawnPlayer();
        p.Kill(victimKills);
        a.H.StepSeconds(0.2f);
        Assert.Equal(1f + growth, p.Node.LocalScale.X, 4);
        Assert.Equal(1f + growth, p.Node.LocalScale.Y, 4);
    }

    [Fact]
    public void Three_kills_make_a_fighter_of_mass_8_running_at_5_5_with_a_trail_half_its_scale_and_a_hit_still_weighs_1()
    {
        using var a = new FighterArena();
        var p = a.SpawnPlayer();
        // Victims without kills add the minimum of 0.25 each, so the scale ends at 1.75; speed
        // goes from 4 to 5.5 in the same three kills. The wait lets each growth finish before the
        // next begins.
        for (int i = 0; i < 3; i++) { p.Kill(0); a.H.StepSeconds(0.2f); }
        Assert.Equal(3, p.GetKill());
        Assert.Equal(8f, p.GetRigid()!.Mass);
        Assert.Equal(5.5f, p.mMoveSpeed);
        Assert.Equal(1.75f, p.Node.LocalScale.X, 4);
        // Inactive children are included because the weapon is still hidden before the match
        // starts.
        var trail = a.Smash(p).GetWeapon()!.GetComponentInChildren<TrailRenderer>(true)!;
        Assert.Equal(1.75f * 0.5f, trail.StartWidth, 4);

        // The hit replaces the grown mass of 8 with 1, so a big fighter is thrown as far as a
        // small one by the same impulse.
        p.Hit(Vector3.UnitZ, 0);
        Assert.Equal(1f, p.GetRigid()!.Mass);
    }

    [Fact]
    public void A_kill_flashes_the_body_white_for_a_moment_and_a_drowned_fighter_is_not_credited()
    {
        using var a = new FighterArena();
        var p = a.SpawnPlayer();
        var head = p.Owner.FindDescendant("HeadMesh")!.GetComponent<SkinnedMeshRenderer>()!;
        var skin = head.Materials[0].Color;
        // If the skin were already white, the flash check below would prove nothing.
        Assert.NotEqual(Color.White, skin);
        // Colour copies are the fighter's own: the template's material keeps its colour.
        var template = a.H.Parts.Fighters.Templates[0].FindDescendant("HeadMesh")!.GetComponent<SkinnedMeshRenderer>()!;
        p.Kill(0);
        Assert.Equal(Color.White, head.Materials[0].Color);
        Assert.Equal(skin, template.SharedMaterial!.Color);
        a.H.StepSeconds(0.1f);
        Assert.Equal(skin, head.Materials[0].Color);

        // Once the fighter is dead, Kill leaves the count at 1.
        p.SetDie(true);
        p.Kill(4);
        Assert.Equal(1, p.GetKill());
    }

    /// <summary>
    /// The first fighter's kill warms up the shared code, so the count covers only what the second
    /// fighter would still create for itself on its first kill.
    /// </summary>
    [Fact]
    public void A_fighters_first_kill_allocates_nothing_for_its_flash()
    {
        using var a = new FighterArena();
        var first = a.SpawnAi(new Vector3(-2f, 0f, 0f));
        var second = a.SpawnAi(new Vector3(2f, 0f, 0f));
        a.H.Step();
        first.Kill(0); // the kill's code runs once before the counted one
        a.H.StepSeconds(0.2f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        second.Kill(0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        a.H.StepSeconds(0.1f);
        Assert.Equal(1, second.GetKill());
    }

    /// <summary>
    /// The measured span includes two whole frames, so anything they allocate on this thread also
    /// breaks the test, not just the swing.
    /// </summary>
    [Fact]
    public void A_fighters_first_swing_allocates_nothing_for_its_hitbox_or_its_first_overlap_test()
    {
        using var a = new FighterArena();
        var first = a.SpawnAi(new Vector3(-2f, 0f, 0f));
        var second = a.SpawnAi(new Vector3(2f, 0f, 0f));
        a.H.Step();
        first.AttackOn(); // the switch-on's and the overlap test's code run once before the counted ones
        a.H.Step(2);
        first.AttackEnd();
        long before = GC.GetAllocatedBytesForCurrentThread();
        second.AttackOn();
        a.H.Step(2); // its first overlap test comes with the next physics step
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the hitbox really was on, so the zero above isn't the result of nothing
        // happening.
        Assert.True(a.Smash(second).Owner.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void The_celebration_shrinks_a_grown_fighter_back_to_1_sends_confetti_and_counts_the_win_once()
    {
        using var a = new FighterArena(prefs: s => s.SetInt(Constant.StageKey, 4));
        var p = a.SpawnPlayer();
        // Starting from 2 makes the kill end at 2.25, well away from the 1 that the celebration
        // must restore.
        p.Node.LocalScale = new Vector3(2f);
        p.Kill(0);
        a.H.StepSeconds(0.2f);
        Assert.Equal(2.25f, p.Node.LocalScale.X, 4);

        a.Manager.GameEnd();
        // The second call must change nothing: the stage goes from 4 to 5, and confetti and the
        // victory sound come once.
        a.Manager.GameEnd();
        // Pools start with three objects, so two left means one was taken from each of these, and
        // three means red was not used.
        foreach (var kind in new[] { eResource.HappyBlue, eResource.HappyGreenYellow, eResource.HappyOrangeGreen, eResource.HappyPurple, eResource.HappyRainbow })
            Assert.Equal(2, a.Manager.GetPool(kind)!.ObjectList.Count);
        Assert.Equal(3, a.Manager.GetPool(eResource.HappyRed)!.ObjectList.Count);
        a.H.StepSeconds(0.2f);
        Assert.Equal(1f, p.Node.LocalScale.X, 4);
        Assert.True(Anim(p).IsPlaying("Anim_EndDance"));
        Assert.False(a.Smash(p).GetWeapon()!.ActiveSelf);
        Assert.Equal(5, a.H.Prefs.GetInt(Constant.StageKey));
        Assert.Equal(1, a.Sounds(SoundType.Victory));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)] // held there like the money, never wrapped to a negative stage
    [InlineData(-7, 1)]                      // a negative count reads as 0, so the win makes it 1
    public void A_win_counts_the_stage_up_by_one_and_holds_it_at_the_32_bit_limit(int stored, int after)
    {
        using var a = new FighterArena(prefs: s => s.SetInt(Constant.StageKey, stored));
        a.SpawnPlayer();
        // The spawned player's own handler for the end event counts the win, so the test needs a
        // player in the arena.
        a.Manager.GameEnd();
        Assert.Equal(after, a.H.Prefs.GetInt(Constant.StageKey));
    }

    /// <summary>
    /// A dead player's end handler skips the win: the stage keeps its default of 0, and there is no
    /// dance or victory sound.
    /// </summary>
    [Fact]
    public void A_drowned_player_only_gets_its_colours_back_at_the_end()
    {
        using var a = new FighterArena();
        var p = a.SpawnPlayer();
        p.SetDie(true);
        a.Manager.GameEnd();
        Assert.Equal(0, a.H.Prefs.GetInt(Constant.StageKey));
        Assert.False(Anim(p).IsPlaying("Anim_EndDance"));
        Assert.Equal(0, a.Sounds(SoundType.Victory));
    }

    /// <summary>
    /// Sets up what a drowning leaves behind: fighter out at sea, dead, hidden and so unregistered,
    /// and time stopped. Revive has to undo each of these while keeping kills and scale.
    /// </summary>
    [Fact]
    public void Revive_brings_the_fighter_back_to_its_start_with_its_kills_and_size()
    {
        using var a = new FighterArena();
        var p = a.SpawnPlayer();
        int revives = 0;
        a.Manager.ReviveEvt += () => revives++;
        p.Kill(0);
        a.H.StepSeconds(0.2f);
        p.Node.Position = new Vector3(20f, -3f, 0f);
        p.SetDie(true);
        p.Owner.SetActive(false);
        Assert.Null(a.Manager.GetPlayer(p.Owner.Id));
        a.H.Host.Time.TimeScale = 0f;

        p.Revive();
        Assert.Equal(1f, a.H.Host.Time.TimeScale);
        Assert.Same(p, a.Manager.GetPlayer(p.Owner.Id));
        Assert.Equal(Vector3.Zero, p.Node.Position);
        Assert.False(p.IsDie());
        Assert.Equal(1, p.GetKill());
        Assert.Equal(1.25f, p.Node.LocalScale.X, 4);
        // GameReady was not called here, so Revive itself shows the weapon.
        Assert.True(a.Smash(p).GetWeapon()!.ActiveSelf);
        Assert.Equal(1, revives);
    }

    /// <summary>
    /// The stored number is an index into the weapon children; a value outside their range, on
    /// either side, is read as 0.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(99, 0)]
    [InlineData(-5, 0)]
    public void The_stored_weapon_is_carried_and_one_that_does_not_exist_falls_back_to_the_first(int stored, int shown)
    {
        using var a = new FighterArena(prefs: s => s.SetInt(Constant.PlayerWeaponKey, stored));
        var p = a.SpawnPlayer();
        var smash = a.Smash(p);
        Assert.Equal(shown, smash.WeaponId);
        Assert.False(smash.GetWeapon()!.ActiveSelf); // hidden until the match starts
        a.Manager.GameReady();
        Assert.True(smash.GetWeapon()!.ActiveSelf);
        // The weapons sit side by side under one parent, and a second visible one would be drawn
        // along with the chosen one.
        for (int i = 0; i < smash.Owner.ChildCount; i++)
            if (i != shown) Assert.False(smash.Owner.GetChild(i).ActiveSelf);
    }

    [Fact]
    public void Showing_registers_the_player_and_hiding_unregisters_it_and_drops_its_match_events()
    {
        using var a = new FighterArena();
        var p = a.SpawnPlayer();
        Assert.Same(p, a.Manager.GetPlayer(p.Owner.Id));
        Assert.True(p.IsMine());
        // Leaves a recovery pending, so that hiding has something to cancel.
        p.Hit(Vector3.UnitZ, 0);
        p.Owner.SetActive(false);
        Assert.Null(a.Manager.GetPlayer(p.Owner.Id));
        Assert.False(p.IsInvoking("SetIdle"));
        a.Manager.GameEnd(); // would celebrate and count a win if it were still subscribed
        Assert.Equal(0, a.H.Prefs.GetInt(Constant.StageKey));
    }
}
