/*
 * Plays short simulated fights in a FighterArena and checks the replay of the fall that decided
 * them. The first class follows one path: spawn fighters, step so the recorder gathers history,
 * send one into the water with KnockOff or WalkOff, then let AssertTaken step on until the moment
 * is taken and compare it with the noted times. Those times come from the host clock, so they must
 * be read before anything steps further. The other classes check that recording leaves the fight
 * unchanged, that recorded poses match drawn ones, and that the card camera keeps the fighters in
 * the picture.
 */
using System.Numerics;
using Splashbrawl.Fighters;
using Splashbrawl.Match;
using Splashbrawl.Platform.Replay;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Screens;
using Splashbrawl.Tests.Fighters;

namespace Splashbrawl.Tests.Match;

public class KnockoutReplayTests
{
    private static KnockoutReplay Replay(FighterArena a) => a.Scene.GetSystem<KnockoutReplay>();

    // Near the rim on +X, so a hit towards +X throws it into the water.
    private static readonly Vector3 NearRim = new(FighterArena.IslandRadius - 1.2f, 0f, 0f);

    // Hits the fighter towards +X and steps until it is in the water; the time of the hit.
    private static double KnockOff(FighterArena a, PlayerCtrl victim, PlayerCtrl by)
    {
        // Read before the hit lands, because StepUntil moves the clock on. On return the clock
        // stands at the frame the fall was seen, so a caller gets the splash time from it as long
        // as it steps nothing in between.
        double at = a.H.Host.Time.Now;
        // The hitter is passed as an id and need not swing or stand in reach. The direction is
        // fixed, so the victim must already be near the rim on +X.
        victim.Hit(Vector3.UnitX, by.Owner.Id);
        Assert.True(a.H.Host.StepUntil(() => !victim.Owner.ActiveSelf, 240), "it never reached the water");
        return at;
    }

    /// <summary>
    /// Returns the time of the splash, where KnockOff returns the time of the hit. The fighter is
    /// put 3 units outside the rim and drops without a new hit; whatever hit state it had before
    /// stays with it, which the tests of old hits rely on.
    /// </summary>
    private static double WalkOff(FighterArena a, PlayerCtrl f)
    {
        f.Node.Position = new Vector3(FighterArena.IslandRadius + 3f, 0.5f, 0f);
        Assert.True(a.H.Host.StepUntil(() => !f.Owner.ActiveSelf, 240), "it never reached the water");
        return a.H.Host.Time.Now;
    }

    // The frame of the moment holding the actor at a time, blended.
    private static bool Holds(ReplayBuffer clip, int id, double time) => clip.TryGetRoot(id, time, out _);

    /// <summary>
    /// Waits for the moment, then checks it against times the caller noted. A hitter of 0 means a
    /// fall with nobody to blame. The splash may be recorded up to 0.04 s before the time seen
    /// here, a little over two frames of 1/60 s, but not after it.
    /// </summary>
    private static void AssertTaken(FighterArena a, KnockoutReplay r, int victim, int hitter, double start, double splash)
    {
        Assert.True(a.H.Host.StepUntil(() => r.HasMoment, 120), "the moment was never taken");
        Assert.Equal(victim, r.VictimId);
        Assert.Equal(hitter, r.HitterId);
        Assert.Equal(start, r.Start, 2);
        Assert.InRange(r.SplashTime, splash - 0.04, splash + 1e-6);
        Assert.Equal(r.SplashTime + KnockoutReplay.FollowThrough, r.End, 6);
        var clip = r.Moment;
        Assert.True(clip.OldestTime <= r.Start + 1e-6 && clip.NewestTime >= r.End - 1e-6, "the moment does not cover its span");
        Assert.True(Holds(clip, victim, r.Start + 0.05), "the victim is not in the moment");
        // A fall alone has NaN as its hit time, so there is no instant at which a hitter could be
        // looked up.
        if (hitter != 0) Assert.True(Holds(clip, hitter, r.HitTime), "the hitter is not in the moment");
        // It was taken 0.8 s after the splash: the frames after it are not in it.
        Assert.InRange(clip.NewestTime, r.End - 1e-6, r.End + 0.05);
    }

    [Fact]
    public void A_loss_replays_from_before_the_hit_that_sent_the_player_in_to_after_its_splash()
    {
        using var a = new FighterArena();
        var p = a.SpawnPlayer(at: NearRim);
        var ai = a.SpawnAi(new Vector3(NearRim.X - 1.3f, 0f, 0f), 90f);
        // This fighter stays on the island, so the moment has to come from the player's own fall
        // and not from one fighter being left.
        a.SpawnAi(new Vector3(-3f, 0f, 0f));
        // Gives the recorder frames from before the hit; the moment reaches back LeadIn before it
        // and must be covered from there.
        a.H.StepSeconds(2f);
        var r = Replay(a);
        double hit = KnockOff(a, p, ai);
        double splash = a.H.Host.Time.Now;
        Assert.False(r.HasMoment); // not before 0.8 s after the splash
        AssertTaken(a, r, p.Owner.Id, ai.Owner.Id, hit - KnockoutReplay.LeadIn, splash);
        Assert.Equal(hit, r.HitTime, 6);
        // AssertTaken stops on the first frame that has the moment, so the clock still shows when
        // it was taken: FollowThrough after the splash, and at most about one frame of 1/60 s
        // late.
        Assert.InRange(a.H.Host.Time.Now - r.SplashTime, KnockoutReplay.FollowThrough - 1e-6, KnockoutReplay.FollowThrough + 0.02);
        // The splash is in the moment too, where the player went in.
        bool splashed = false;
        for (int i = 0; i < r.Moment.EffectCount; i++)
        {
            ref readonly var e = ref r.Moment.EffectAt(i);
            if (e.Kind == (int)eResource.Water && Vector3.Distance(e.Pose.Position, r.SplashPosition) < 0.01f) splashed = true;
        }
        Assert.True(splashed);
    }

    /// <summary>
    /// The mirror of the loss: the player stands 1.3 units further in and the computer fighter is
    /// at the rim. With no second computer fighter, this one fall decides the match.
    /// </summary>
    [Fact]
    public void A_win_replays_the_knock_out_of_the_last_computer_fighter()
    {
        using var a = new FighterArena();
        var p = a.SpawnPlayer(at: new Vector3(NearRim.X - 1.3f, 0f, 0f));
        var ai = a.SpawnAi(NearRim);
        a.H.StepSeconds(1.5f);
        var r = Replay(a);
        double hit = KnockOff(a, ai, p);
        // The clock is read as an argument, before AssertTaken starts stepping, so it still holds
        // the splash time.
        AssertTaken(a, r, ai.Owner.Id, p.Owner.Id, hit - KnockoutReplay.LeadIn, a.H.Host.Time.Now);
    }

    [Fact]
    public void A_fall_without_a_hit_replays_the_last_two_seconds_before_the_splash()
    {
        using var a = new FighterArena();
        a.SpawnPlayer();
        var ai = a.SpawnAi(new Vector3(3f, 0f, 0f));
        // Must outlast FallAlone, or the recording would not reach back to the expected start.
        a.H.StepSeconds(3f);
        var r = Replay(a);
        double splash = WalkOff(a, ai);
        AssertTaken(a, r, ai.Owner.Id, 0, splash - KnockoutReplay.FallAlone, splash);
        Assert.True(double.IsNaN(r.HitTime));
    }

    /// <summary>
    /// Here the victim does have an earlier hitter, but mIsHit has gone back to false before the
    /// fall. The expected hitter is therefore 0 and the start is counted from the splash, not from
    /// that hit.
    /// </summary>
    [Fact]
    public void A_fighter_that_stood_up_after_its_hit_and_then_fell_is_a_fall_alone()
    {
        using var a = new FighterArena();
        var p = a.SpawnPlayer(at: new Vector3(-2f, 0f, 0f));
        var ai = a.SpawnAi(Vector3.Zero);
        a.H.Step(30);
        ai.Hit(-Vector3.UnitZ, p.Owner.Id); // a short flight that stays on the island
        Assert.True(a.H.Host.StepUntil(() => !ai.mIsHit, 200), "it never stood up");
        a.H.Step(10);
        var r = Replay(a);
        double splash = WalkOff(a, ai);
        AssertTaken(a, r, ai.Owner.Id, 0, splash - KnockoutReplay.FallAlone, splash);
    }

    [Fact]
    public void A_hit_older_than_the_recording_leaves_the_fall_alone()
    {
        using var a = new FighterArena();
        var p = a.SpawnPlayer(at: new Vector3(-2f, 0f, 0f));
        var ai = a.SpawnAi(Vector3.Zero);
        a.H.Step(10);
        ai.Hit(Vector3.UnitX, p.Owner.Id);
        // Held up high and still, it cannot stand up when its recovery comes, so it stays knocked back.
        var body = ai.GetRigid()!;
        for (int i = 0; i < 60 * 6; i++)
        {
            ai.Node.Position = new Vector3(2f, KnockBackTuning.RecoverMaxHeight + 2f, 0f);
            body.Velocity = Vector3.Zero;
            a.H.Step();
        }
        // Guards the setup: had the fighter recovered, the hit would be ruled out for that reason,
        // as in the test above, and its age would not be tested.
        Assert.True(ai.mIsHit);
        var r = Replay(a);
        double splash = WalkOff(a, ai);
        // The buffer reaches back about Seconds before the splash, with 0.4 s of slack. The hit
        // came more than 360 steps earlier, so it has to lie before the oldest frame held.
        Assert.True(a.Scene.GetSystem<ReplayRecorder>().Buffer.OldestTime > splash - ReplayRecorder.Seconds - 0.4);
        AssertTaken(a, r, ai.Owner.Id, 0, splash - KnockoutReplay.FallAlone, splash);
    }

    [Fact]
    public void A_match_won_after_a_revive_replays_that_win_and_not_the_earlier_loss()
    {
        using var a = new FighterArena();
        var p = a.SpawnPlayer(at: NearRim);
        var ai = a.SpawnAi(new Vector3(NearRim.X - 1.3f, 0f, 0f), 90f);
        a.H.StepSeconds(1f);
        var r = Replay(a);
        KnockOff(a, p, ai);
        Assert.True(a.H.Host.StepUntil(() => r.HasMoment, 120));
        Assert.Equal(p.Owner.Id, r.VictimId);
        // Kept to show at the end that the win added exactly one moment. HasMoment must also have
        // been cleared by then, or AssertTaken would stop at once and find the loss's victim.
        int lossVersion = r.MomentVersion;

        p.Revive();
        a.H.StepSeconds(1.5f);
        // The revived match has moved both fighters, so they are put back with the places swapped:
        // now the computer fighter is at the rim and the player behind it.
        ai.Node.Position = NearRim;
        p.Node.Position = new Vector3(NearRim.X - 1.3f, 0f, 0f);
        a.H.StepSeconds(0.5f);
        double hit = KnockOff(a, ai, p);
        AssertTaken(a, r, ai.Owner.Id, p.Owner.Id, hit - KnockoutReplay.LeadIn, a.H.Host.Time.Now);
        Assert.Equal(lossVersion + 1, r.MomentVersion);
    }

    [Fact]
    public void A_fall_after_the_match_has_ended_decides_nothing()
    {
        using var a = new FighterArena();
        a.SpawnPlayer();
        var first = a.SpawnAi(new Vector3(3f, 0f, 0f));
        a.SpawnAi(new Vector3(-3f, 0f, 0f));
        a.H.StepSeconds(2.5f);
        var r = Replay(a);
        a.Manager.GameEnd();
        WalkOff(a, first);
        // Longer than the wait between a splash and its moment, so a moment wrongly under way
        // would show as taken, pending or counted.
        a.H.StepSeconds(1f);
        Assert.False(r.HasMoment);
        Assert.False(r.Pending);
        Assert.Equal(0, r.MomentVersion);
    }
}

public class ReplayLeavesPlayAloneTests
{
    // A whole match of computer fighters against a motionless player: what happened, frame by frame.
    private static (string trace, int frames) Play(int seed, bool record)
    {
        using var a = new FighterArena(seed: seed);
        a.H.Host.RecordReplay = record;
        double since = a.H.Host.Time.Now;
        var p = a.SpawnPlayer();
        int ends = 0;
        a.Manager.GameEndEvt += () => ends++;
        a.Manager.GameReady();
        a.H.StepSeconds(2f);
        a.Manager.GameStart();
        var trace = new System.Text.StringBuilder();
        int frames = 0;
        // Stops at the first end event, or after 12,000 frames (200 s at 60 a second) so that a
        // match without a winner cannot hang the run.
        while (ends == 0 && frames < 60 * 200)
        {
            a.H.Step();
            frames++;
            // Three samples a second at 60 frames a second keep the trace short; a drift in
            // position carries on into later samples.
            if (frames % 20 != 0) continue;
            foreach (var f in a.Manager.GetPlayerList())
                trace.Append(System.FormattableString.Invariant($"{f.GetKill()}:{f.Node.Position.X:0.0000},{f.Node.Position.Z:0.0000};"));
            trace.Append('\n');
        }
        a.H.StepSeconds(2f);
        // Drawing one more number compares the state of the random generator too: if recording had
        // used it, this value would differ even where the positions still agreed.
        trace.Append(System.FormattableString.Invariant($"end {frames} kills {a.Manager.GetKillCount()} player {p.IsDie()} {p.GetKill()} next {a.H.Host.Random.Range(0, 1_000_000)}"));
        var recorder = a.Scene.FindSystem<ReplayRecorder>();
        // Works both ways: with recording on there must be frames newer than the start, and with
        // it off there must be none, whether or not a recorder exists.
        Assert.Equal(record, recorder != null && recorder.Buffer.NewestTime > since);
        Assert.Equal(record, a.Scene.GetSystem<KnockoutReplay>().HasMoment);
        return (trace.ToString(), frames);
    }

    [Theory]
    [InlineData(3)]
    public void A_match_plays_out_the_same_with_recording_on_and_off(int seed)
    {
        var on = Play(seed, record: true);
        var off = Play(seed, record: false);
        // Two matches that ended at once would have equal traces and prove nothing.
        Assert.True(on.frames > 60, "the match ended before it began");
        Assert.Equal(off.trace, on.trace);
    }
}

public class ReplayRecordsWhatIsDrawnTests
{
    /// <summary>
    /// At 1/144 s a frame can fall between two physics steps and is drawn at a blend of them. The
    /// record has to hold that blended pose, not the pose of the last step.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void A_flying_fighter_is_recorded_where_the_frame_snapshot_draws_it(float frameTime)
    {
        using var a = new FighterArena();
        a.H.Host.FrameTime = frameTime;
        var p = a.SpawnPlayer(at: new Vector3(-3f, 0f, 0f));
        var ai = a.SpawnAi(Vector3.Zero);
        a.H.Step(10);
        ai.Hit(Vector3.UnitZ, p.Owner.Id);
        var recorder = a.Scene.GetSystem<ReplayRecorder>();
        var rig = recorder.RigOf(ai.Owner)!;
        var frame = new ReplayFrame();
        var world = new Matrix4x4[rig.NodeCount];
        int compared = 0, blended = 0;
        for (int i = 0; i < 40; i++)
        {
            a.H.Step();
            var b = recorder.Buffer;
            // The newest sample carries the current time just on frames that were recorded;
            // comparing on another frame would set an older pose against the new picture.
            if (b.NewestTime != a.H.Host.Time.Now) continue; // a frame between two samples
            var snap = a.H.Host.Snapshot;
            if (snap.StepFraction > 0.05f && snap.StepFraction < 0.95f) blended++;
            b.Sample(b.NewestTime, frame);
            int k = frame.IndexOf(ai.Owner.Id);
            Assert.True(k >= 0);
            // The record holds a root and the animated parts, so the rig has to rebuild the world
            // matrices before a part can be compared with its drawn mesh. Positions are compared,
            // not rotations or sizes.
            rig.ComputeWorld(frame.RootOf(k), frame.AnimatedOf(k), world);
            for (int r = 0; r < rig.RendererCount; r++)
            {
                if (!frame.IsShown(k, r)) continue;
                foreach (var m in snap.Meshes)
                {
                    if (m.ObjectId != rig.RendererObjectId(r)) continue;
                    var d = Vector3.Distance(m.World.Translation, world[rig.RendererNode(r)].Translation);
                    Assert.True(d < 1e-3f, $"part {r} drawn {d:0.0000} away from its record");
                    compared++;
                    break;
                }
            }
        }
        // The loop skips unrecorded frames and hidden parts, so this count keeps the test from
        // passing with little or nothing compared.
        Assert.True(compared > 40, $"only {compared} parts compared");
        if (frameTime < 0.01f) Assert.True(blended > 0, "no recorded frame fell between two physics steps");
    }
}

public class ReplayCardCameraTests
{
    /// <summary>
    /// The angle turns the whole setup round the island: 0 gives outwards as +Z and 90 gives +X.
    /// This shows the framing does not depend on one side of the rim, and the aspects run from
    /// square to wide.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f / 3f)]
    [InlineData(90f, 4f / 3f)]
    [InlineData(200f, 1f)]
    [InlineData(315f, 16f / 9f)]
    public void The_card_camera_keeps_the_victim_in_view_over_the_whole_moment_and_the_hitter_through_the_blow(float towardsDegrees, float aspect)
    {
        using var a = new FighterArena();
        float yaw = towardsDegrees * MathF.PI / 180f;
        var outwards = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var p = a.SpawnPlayer(at: outwards * (FighterArena.IslandRadius - 1.2f));
        var ai = a.SpawnAi(outwards * (FighterArena.IslandRadius - 2.5f));
        a.H.StepSeconds(1.5f);
        var r = a.Scene.GetSystem<KnockoutReplay>();
        p.Hit(outwards, ai.Owner.Id);
        Assert.True(a.H.Host.StepUntil(() => r.HasMoment, 400), "no moment");
        Assert.Equal(ai.Owner.Id, r.HitterId);

        var framing = new ReplayCardCamera();
        // Plan comes before PoseAt, and takes the same aspect as the viewport check below; a
        // narrower picture would cut off points at the sides.
        framing.Plan(r, aspect);
        var cam = a.Scene.Create("CardCameraProbe").AddComponent<Camera>();
        cam.FieldOfView = ReplayCardCamera.FieldOfView;
        int checkedPoints = 0;
        Vector3 lastPosition = default;
        for (double t = r.Start; t <= r.End; t += 0.01)
        {
            framing.PoseAt(t, out var pos, out var rot);
            // The first pose has no predecessor, so it is left out. After that the camera may move
            // less than 0.6 units per 0.01 s.
            if (t > r.Start) Assert.True(Vector3.Distance(pos, lastPosition) < 0.6f, $"the camera jumped {Vector3.Distance(pos, lastPosition):0.00} at {t - r.Start:0.00} of {r.End - r.Start:0.00} s, from {lastPosition} to {pos}");
            lastPosition = pos;
            cam.Node.SetPositionAndRotation(pos, rot);
            foreach (int id in new[] { r.VictimId, r.HitterId })
            {
                if (id == r.HitterId && t > r.HitTime + ReplayCardCamera.HitterFor) continue; // then the flight alone
                if (!r.Moment.TryGetRoot(id, t, out var root)) continue;
                // Tests the root and a point 2 units above it times the fighter's Y scale, so at a
                // scale of 1.5 the upper point is 3 units up.
                foreach (var point in new[] { root.Position, root.Position + Vector3.UnitY * 2f * root.Scale.Y })
                {
                    var v = cam.WorldToViewportPoint(point, aspect);
                    Assert.True(v.Z > 0.5f, $"behind the camera at {t - r.Start:0.00} s");
                    Assert.InRange(v.X, 0f, 1f);
                    Assert.InRange(v.Y, 0f, 1f);
                    checkedPoints++;
                }
            }
            // Low: the camera looks across, not down.
            Assert.InRange(Vector3.Transform(Vector3.UnitZ, rot).Y, -0.5f, 0f);
        }
        Assert.True(checkedPoints > 200, $"{checkedPoints} points checked");
        // Close enough that a fighter stands more than a fifth of the picture's height, at the blow and at the splash.
        framing.PoseAt(r.HitTime, out var atHit, out _);
        r.Moment.TryGetRoot(r.VictimId, r.HitTime, out var victimAtHit);
        // The picture is 2·d·tan(fov/2) high at distance d, so a body 2 units tall fills a fifth
        // of it at 5 / tan(fov/2). With a field of view of 60 degrees, for example, that would be
        // about 8.7 units.
        float farthest = 2f / (2f * MathF.Tan(ReplayCardCamera.FieldOfView * 0.5f * MathF.PI / 180f)) * 5f;
        Assert.InRange(Vector3.Distance(atHit, victimAtHit.Position), 3f, farthest);
        framing.PoseAt(r.SplashTime, out var atSplash, out _);
        Assert.InRange(Vector3.Distance(atSplash, r.SplashPosition), 3f, farthest);
    }
}
