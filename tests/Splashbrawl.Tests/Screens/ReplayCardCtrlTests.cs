using System.Numerics;
using Splashbrawl.Fighters;
using Splashbrawl.Match;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Replay;
using Splashbrawl.Screens;

namespace Splashbrawl.Tests.Screens;

public class ReplayCardCtrlTests
{
    // The player is thrown off the island by the nearest computer fighter.
    private static (AiPlayerCtrl hitter, double splash) LoseByHit(MatchRun m)
    {
        m.H.StepSeconds(1.5f);
        AiPlayerCtrl? ai = null;
        foreach (var f in m.H.Manager.GetPlayerList()) if (f is AiPlayerCtrl a) { ai = a; break; }
        Assert.NotNull(ai);
        m.Me.Node.Position = new Vector3(7f, 0f, 0f);
        ai!.Node.Position = new Vector3(5.8f, 0f, 0f);
        m.H.Step(2);
        m.Me.Hit(Vector3.UnitX, ai.Owner.Id);
        Assert.True(m.H.Host.StepUntil(() => !m.Me.Owner.ActiveSelf, 240), "the player never reached the water");
        return (ai, m.H.Host.Time.Now);
    }

    [Fact]
    public void The_card_appears_0_8_s_after_the_splash_and_loops_only_recorded_poses_slowed_down()
    {
        using var m = new MatchRun();
        m.StartMatch();
        var card = m.Screens.ReplayCard;
        var (hitter, splash) = LoseByHit(m);
        var replay = m.H.Scene.GetSystem<KnockoutReplay>();
        Assert.True(MatchRun.Shown(m.Screens.End));
        Assert.False(card.Card!.ActiveInHierarchy);
        Assert.True(m.H.Host.StepUntil(() => card.Card!.ActiveInHierarchy, 120), "the card never appeared");
        Assert.InRange(m.H.Host.Time.Now - splash, KnockoutReplay.FollowThrough - 0.02, KnockoutReplay.FollowThrough + 0.05);
        Assert.True(card.IsPlaying);
        var rs = m.H.Scene.GetSystem<RenderSystem>();
        Assert.Contains(card.CardPicture, rs.ExtraPictures);

        // A third of the speed: one second of the screen is 0.3 s of the moment.
        m.H.Step();
        double t0 = card.ReplayTime;
        m.H.StepSeconds(1f);
        Assert.Equal(ReplayCardCtrl.Speed, card.ReplayTime - t0, 2);

        // The picture holds the recorded fighters and none of the live ones; the splash plays in it.
        var recorder = m.H.Scene.GetSystem<ReplayRecorder>();
        bool sawParticles = false, sawActors = false;
        double loop = (replay.End - replay.Start) / ReplayCardCtrl.Speed + ReplayCardCtrl.Hold;
        for (int i = 0; i < (int)(loop * 60) + 30; i++)
        {
            m.H.Step();
            var pic = card.CardPicture;
            Assert.Equal(1, pic.Cameras.Length);
            foreach (var mesh in pic.Meshes)
                Assert.False(mesh.ObjectId != 0 && recorder.IsActorPart(mesh.ObjectId), "a live fighter's part is in the replay");
            int actors = 0;
            foreach (var mesh in pic.Meshes) if (mesh.ObjectId == 0) actors++;
            if (actors > 0) sawActors = true;
            if (pic.Particles.Length > 0) sawParticles = true;
            Assert.InRange(card.ReplayTime, replay.Start - 1e-6, replay.End + 1e-6);
        }
        Assert.True(sawActors);
        Assert.True(sawParticles, "no effect played in the card");

        // The countdown and the offers run as before; the card goes with the screen at the revive.
        Assert.True(MatchRun.Shown(m.Screens.End.Btt_Revive));
        m.Tap(m.Screens.End.Btt_Revive!);
        m.H.Step();
        Assert.False(MatchRun.Shown(m.Screens.End));
        Assert.False(card.IsPlaying);
        Assert.DoesNotContain(card.CardPicture, rs.ExtraPictures);
    }

    [Fact]
    public void The_cards_start_grows_no_arrays()
    {
        using var m = new MatchRun();
        m.StartMatch();
        var card = m.Screens.ReplayCard;
        LoseByHit(m);
        // Every frame's picture is taken, as the window does; the card's start and its first fills are measured.
        m.H.Step();
        _ = m.H.Host.Snapshot;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120 && !card.IsPlaying; i++) { m.H.Step(); _ = m.H.Host.Snapshot; }
        for (int i = 0; i < 30; i++) { m.H.Step(); _ = m.H.Host.Snapshot; }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(card.IsPlaying);
        // A few small objects are made (the card's target, its place in the picture list, about 1 KB in all);
        // growing the picture's matrices for a fighter's rig alone would be 8 KB.
        Assert.InRange(allocated, 0, 4096);
    }

    [Fact]
    public void After_a_revive_the_next_end_shows_its_own_knock_out()
    {
        using var m = new MatchRun();
        m.StartMatch();
        var card = m.Screens.ReplayCard;
        LoseByHit(m);
        var replay = m.H.Scene.GetSystem<KnockoutReplay>();
        Assert.True(m.H.Host.StepUntil(() => card.IsPlaying, 120));
        int first = replay.MomentVersion;
        m.Tap(m.Screens.End.Btt_Revive!);
        m.H.StepSeconds(1f);
        LoseByHit(m);
        Assert.False(card.IsPlaying); // not the earlier moment while this one is not yet taken
        Assert.True(m.H.Host.StepUntil(() => card.IsPlaying, 120));
        Assert.Equal(first + 1, replay.MomentVersion);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_cards_own_effects_follow_reduced_flashes(int calm)
    {
        using var m = new MatchRun(p => p.SetInt("OptCalm", calm));
        m.StartMatch();
        LoseByHit(m);
        var card = m.Screens.ReplayCard;
        Assert.True(m.H.Host.StepUntil(() => card.IsPlaying, 120));
        var copies = card.Owner.FindChild("ReplayEffects")!;
        var calmed = new List<CalmEffect>();
        copies.GetComponentsInChildren(calmed, true);
        Assert.NotEmpty(calmed);
        // Every copy the moment plays was set to the stored choice (the live effects follow it the same way).
        Assert.Contains(calmed, c => c.IsCalm == (calm == 1));
        Assert.DoesNotContain(calmed, c => calm == 0 && c.IsCalm);
    }
}
