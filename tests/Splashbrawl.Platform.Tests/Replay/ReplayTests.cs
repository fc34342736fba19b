/*
 * Records a small animated scene in a headless host and checks what its replay ring holds
 * afterwards. Actor builds the scene and hands its body to the scene's ReplayRecorder; each host
 * step then advances clock, animation and recording together. The tests sample the ring into a
 * reusable ReplayFrame, and the rig turns the sampled root and animated poses back into world
 * matrices. Some tests drive a ReplayBuffer directly, for pooling, overwriting and copying. Rig
 * indices used below depend on the scene Actor builds: renderer 0 is the arm, renderer 1 the hat,
 * trail 0 the tip.
 */
using System.Numerics;
using Splashbrawl.Platform.Animation;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Replay;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Tests.Replay;

/// <summary>Slides its object along +X at a steady speed.</summary>
internal sealed class Slide : Behaviour
{
    public float Speed = 6f;
    /// <summary>
    /// Scaled by the frame time, so the distance covered does not depend on the frame rate: at 6
    /// units a second a 1/30 s frame moves 0.2, which the blending test relies on.
    /// </summary>
    protected internal override void Update() => Node.Position += new Vector3(Speed * Time.DeltaTime, 0f, 0f);
}

public class ReplayTests
{
    // A body that slides along +X while its arm swings (an animated node) with a hat and a trail on the arm.
    private sealed class Actor
    {
        public readonly HeadlessHost Host;
        public SceneObject Body = null!, Arm = null!, Hat = null!, Tip = null!;

        /// <summary>
        /// frameTime is the simulated length of one host step in seconds. With slide false the body
        /// stays put while the arm still swings.
        /// </summary>
        public Actor(float frameTime, bool slide = true)
        {
            Host = new HeadlessHost(frameTime: frameTime);
            // The build callback has to have run when Load returns, because Track below needs the
            // Body it assigns.
            Host.Load(new BuildWith(s =>
            {
                Body = s.Create("Body");
                Body.Node.Position = new Vector3(0f, 0f, 2f);
                var hips = Body.CreateChild("Hips", new Vector3(0f, 1f, 0f));
                Arm = hips.CreateChild("Arm", new Vector3(0.5f, 0.3f, 0f));
                Arm.AddComponent<MeshRenderer>().Mesh = Mesh.CreateBox(0.2f);
                Tip = Arm.CreateChild("Tip", new Vector3(0f, -0.8f, 0f));
                Tip.AddComponent<TrailRenderer>().Emitting = true;
                Hat = hips.CreateChild("Hat", new Vector3(0f, 1f, 0f));
                Hat.AddComponent<MeshRenderer>().Mesh = Mesh.CreateBox(0.3f);
                Body.CreateChild("Marker"); // no renderer: not part of the rig
                // The track finds its node by the name "Arm". It turns 90 degrees about Z in half
                // a second and comes back by one second, so the loop closes without a jump and the
                // arm averages 6 degrees per 1/30 s frame.
                var swing = new AnimationClip("Swing", 1f, loop: true)
                    .RotateBy("Arm", (0f, Vector3.Zero), (0.5f, new Vector3(0f, 0f, 90f)), (1f, Vector3.Zero));
                var c = new AnimatorController();
                c.AddState("Swing", swing);
                Body.AddComponent<Animator>().Controller = c;
                if (slide) Body.AddComponent<Slide>();
            }));
            Recorder.Track(Body);
        }

        /// <summary>
        /// Looked up through the current scene on each access, so after another Load this is the
        /// new scene's recorder. Keep the old one in a local if it is still needed.
        /// </summary>
        public ReplayRecorder Recorder => Host.Scene.GetSystem<ReplayRecorder>();
        public ReplayBuffer Buffer => Recorder.Buffer;
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 47f)]
    public void The_ring_always_spans_the_last_five_seconds_at_most_sixty_frames_a_second(float frameTime)
    {
        var a = new Actor(frameTime);
        // Long enough to overrun the ring. Without replacement the oldest time would stay near
        // zero and the OldestTime check below would fail.
        a.Host.StepSeconds(12f);
        var b = a.Buffer;
        Assert.InRange(b.Count, 1, b.Capacity);
        Assert.Equal(a.Host.Time.Now, b.NewestTime, 6);
        Assert.True(b.NewestTime - b.OldestTime >= ReplayRecorder.Seconds, $"spans only {b.NewestTime - b.OldestTime:0.000} s");
        Assert.True(b.OldestTime > 1.0, "the oldest frames were never replaced");
        // No sample step longer than the recorder's own or the display's, none shorter than half its own.
        double longest = Math.Max(1.0 / ReplayRecorder.SampleRate, frameTime) * 1.5 + 1e-6, shortest = 0.5 / ReplayRecorder.SampleRate;
        int perSecond = 0;
        for (int i = 1; i < b.Count; i++)
        {
            double gap = b.TimeAt(i) - b.TimeAt(i - 1);
            // The bounds follow the slower of recorder and display. At 60 samples a second a 1/144
            // s display allows gaps from about 6.9 ms to 25 ms, while a 1/30 s display raises the
            // upper bound to 50 ms.
            Assert.InRange(gap, Math.Min(shortest, frameTime) - 1e-6, longest);
            if (b.TimeAt(i) > b.NewestTime - 1.0) perSecond++;
        }
        // One above the rate is allowed, since rounding can let the sample exactly one second back
        // count as well.
        Assert.InRange(perSecond, 1, ReplayRecorder.SampleRate + 1);
    }

    [Fact]
    public void A_scene_unloaded_gives_its_ring_to_the_next_empty_and_never_to_two_owners()
    {
        var a = new Actor(1f / 60f);
        a.Host.StepSeconds(2f);
        var old = a.Recorder;
        var ring = old.Buffer;
        Assert.True(ring.Count > 0);
        // Loading the empty scene unloads the first one, and that is what releases its ring.
        a.Host.Load(new BuildWith(_ => { }));
        var fresh = a.Host.Scene.GetSystem<ReplayRecorder>();
        Assert.Equal(0, fresh.Buffer.Count);
        Assert.Equal(0, fresh.Buffer.EffectCount);
        // The unloaded recorder, touched again, records into a ring of its own, not the new scene's.
        Assert.NotSame(fresh.Buffer, old.Buffer);

        // Given back twice, still one owner at a time.
        var b = ReplayBuffer.Take(ReplayRecorder.FrameCapacity);
        ReplayBuffer.GiveBack(b);
        ReplayBuffer.GiveBack(b);
        // Both calls ask for the capacity just given back, so a pool that had stored b twice would
        // hand out the same ring here twice.
        var first = ReplayBuffer.Take(ReplayRecorder.FrameCapacity);
        var second = ReplayBuffer.Take(ReplayRecorder.FrameCapacity);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void A_full_buffer_drops_its_oldest_frames_and_effects_in_order()
    {
        // Room for 4 frames and 3 effects, against six of each written below, so frames 0 and 1
        // and effects 0 to 2 must go.
        var b = new ReplayBuffer(4, maxActors: 2, effectCapacity: 3);
        var body = new Actor(1f / 60f);
        // The host scene only supplies a valid rig; the frames go into b by hand, not through the
        // recorder.
        var r = body.Recorder.RigOf(body.Body)!;
        for (int f = 0; f < 6; f++)
        {
            // BeginFrame claims the slot, overwriting the oldest frame once the buffer is full,
            // and AddActor must be given that slot to write into the same frame.
            int slot = b.BeginFrame(f * 0.1);
            b.AddActor(slot, 100 + f, r, new ReplayPose(new Vector3(f, 0, 0), Quaternion.Identity, Vector3.One), 0, 0, 0);
            b.AddEffect(new ReplayEffect { Time = f * 0.1, Kind = f });
        }
        Assert.Equal(4, b.Count);
        for (int i = 0; i < 4; i++)
        {
            // Index 0 is the oldest frame left, so index i holds written frame i + 2: index 0 has
            // time 0.2 and actor id 102.
            Assert.Equal((i + 2) * 0.1, b.TimeAt(i), 9);
            Assert.Equal(102 + i, b.ActorIdAt(i, 0));
        }
        Assert.Equal(3, b.EffectCount);
        Assert.Equal(new[] { 3, 4, 5 }, new[] { b.EffectAt(0).Kind, b.EffectAt(1).Kind, b.EffectAt(2).Kind });
        // The times left are 0.2, 0.3, 0.4 and 0.5. Nothing is at or before 0.15, hence -1; 0.35
        // lies between index 1 (0.3) and index 2 (0.4), hence 1.
        Assert.Equal(-1, b.IndexAtOrBefore(0.15));
        Assert.Equal(1, b.IndexAtOrBefore(0.35));
    }

    [Fact]
    public void A_pose_between_two_recorded_frames_is_blended_from_them_and_a_recorded_frame_is_what_was_drawn()
    {
        var a = new Actor(1f / 30f); // every frame is recorded, 1/30 s apart
        var drawnArm = new List<(double t, Matrix4x4 m)>();
        for (int i = 0; i < 40; i++)
        {
            a.Host.Step();
            // Time and matrix are taken right after the step, so each pair can be looked up later
            // by the time its frame was recorded at.
            drawnArm.Add((a.Host.Time.Now, a.Arm.Node.LocalToWorld));
        }
        var b = a.Buffer;
        var rig = a.Recorder.RigOf(a.Body)!;
        // Only the arm has an animation track, which is why AnimatedOf(0)[0] below is the arm's
        // pose. Marker has no renderer and does not count.
        Assert.Equal(1, rig.AnimatedCount);
        Assert.Equal(2, rig.RendererCount);
        int armIndex = rig.RendererNode(0);
        var frame = new ReplayFrame();
        var world = new Matrix4x4[rig.NodeCount];

        // At a recorded time the replay's arm is where the arm was drawn.
        foreach (var (t, m) in drawnArm.GetRange(10, 20))
        {
            Assert.True(b.Sample(t, frame));
            rig.ComputeWorld(frame.RootOf(0), frame.AnimatedOf(0), world);
            AssertNear(m, world[armIndex]);
            // The single-node route must agree with ComputeWorld, which fills the whole array from
            // the same poses.
            AssertNear(m, rig.NodeWorld(armIndex, frame.RootOf(0), frame.AnimatedOf(0)));
        }

        // A third of the way between two frames: position a third along, rotation a third along the arc.
        int i0 = b.IndexAtOrBefore(drawnArm[20].t);
        // Entry 20 of 40 has frames after it, so i0 + 1 is a valid index.
        double t0 = b.TimeAt(i0), t1 = b.TimeAt(i0 + 1);
        var f0 = new ReplayFrame();
        var f1 = new ReplayFrame();
        b.Sample(t0, f0);
        b.Sample(t1, f1);
        b.Sample(t0 + (t1 - t0) / 3, frame);
        var expected = Vector3.Lerp(f0.RootOf(0).Position, f1.RootOf(0).Position, 1f / 3f);
        Assert.True(Vector3.Distance(expected, frame.RootOf(0).Position) < 1e-4f);
        // Guards the blend check, which would pass trivially if both end frames were equal. The
        // body moves about 0.2 per frame, well above 0.1.
        Assert.True(f1.RootOf(0).Position.X - f0.RootOf(0).Position.X > 0.1f, "the body did not move between the frames");
        var arc = Quaternion.Slerp(f0.AnimatedOf(0)[0].Rotation, f1.AnimatedOf(0)[0].Rotation, 1f / 3f);
        // Absolute value, because a quaternion and its negation are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(arc, frame.AnimatedOf(0)[0].Rotation)) > 0.99999f);
        Assert.False(Quaternion.Dot(f0.AnimatedOf(0)[0].Rotation, f1.AnimatedOf(0)[0].Rotation) > 0.99999f, "the arm did not swing between the frames");

        // Before the first frame and after the last the ends are held.
        b.Sample(b.OldestTime - 1, frame);
        // Sampling outside the span gives a pose but no time, so the frame it came from is found
        // again by its root X.
        Assert.Equal(b.OldestTime, TimeOfPose(b, frame), 6);
        b.Sample(b.NewestTime + 1, frame);
        Assert.Equal(b.NewestTime, TimeOfPose(b, frame), 6);
    }

    // The recorded frame whose root X matches the sampled one (the body slides at a steady speed).
    private static double TimeOfPose(ReplayBuffer b, ReplayFrame f)
    {
        var probe = new ReplayFrame();
        for (int i = 0; i < b.Count; i++)
        {
            b.Sample(b.TimeAt(i), probe);
            if (MathF.Abs(probe.RootOf(0).Position.X - f.RootOf(0).Position.X) < 1e-5f) return b.TimeAt(i);
        }
        // NaN equals no recorded time, so a pose that matches no frame fails the caller's
        // assertion.
        return double.NaN;
    }

    private static void AssertNear(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-4f, $"[{r},{c}] {expected[r, c]} vs {actual[r, c]}");
    }

    [Fact]
    public void Hidden_parts_hidden_actors_trails_and_effects_are_recorded_as_drawn()
    {
        var a = new Actor(1f / 60f, slide: false);
        a.Host.Step(10);
        // Last recorded time with hat and trail still on; the switches below first show in the
        // frame after it.
        double before = a.Host.Time.Now;
        a.Hat.SetActive(false);
        a.Tip.GetComponent<TrailRenderer>()!.Emitting = false;
        var fx = a.Host.Scene.Create("Burst");
        a.Recorder.EffectStarted(fx, 7);
        fx.Node.Position = new Vector3(3f, 1f, 4f); // placed after it started, as pooled effects are
        a.Host.Step(10);
        double after = a.Host.Time.Now;
        a.Body.SetActive(false);
        a.Host.Step(10);

        var b = a.Buffer;
        var frame = new ReplayFrame();
        b.Sample(before, frame);
        Assert.True(frame.IsShown(0, 1));
        Assert.True(frame.IsTrailOn(0, 0));
        b.Sample(after, frame);
        Assert.True(frame.IsShown(0, 0));
        Assert.False(frame.IsShown(0, 1));
        Assert.False(frame.IsTrailOn(0, 0));
        b.Sample(b.NewestTime, frame);
        // A hidden body is left out of the frame altogether, not kept with its parts marked
        // hidden.
        Assert.Equal(0, frame.ActorCount);
        Assert.Equal(1, b.EffectCount);
        Assert.Equal(7, b.EffectAt(0).Kind);
        // The pose is the one set after EffectStarted, and the time is one step after "before":
        // the effect is stored with the next recorded frame, not at the call.
        Assert.Equal(new Vector3(3f, 1f, 4f), b.EffectAt(0).Pose.Position);
        Assert.Equal(before + 1.0 / 60, b.EffectAt(0).Time, 4);
    }

    [Fact]
    public void A_copy_keeps_the_span_asked_for_with_one_frame_beyond_each_end()
    {
        var a = new Actor(1f / 60f);
        a.Host.StepSeconds(3f);
        var fx = a.Host.Scene.Create("Splash");
        a.Recorder.EffectStarted(fx, 1);
        a.Host.StepSeconds(2f);
        var ring = a.Buffer;
        // The odd offsets put both ends between frames, which lie 1/60 s apart: 1.003 s is 60.18
        // frames and 0.507 s is 30.42. The effect, started about three seconds in, falls inside
        // the span.
        double from = ring.OldestTime + 1.003, to = ring.NewestTime - 0.507;
        var clip = new ReplayBuffer(ReplayRecorder.FrameCapacity);
        clip.CopyFrom(ring, from, to);
        // Exactly one frame lies at or before "from", so a sample at the very start of the span
        // still has a frame on each side to blend. The next line checks the same at the end.
        Assert.True(clip.OldestTime <= from && clip.TimeAt(1) > from);
        Assert.True(clip.NewestTime >= to && clip.TimeAt(clip.Count - 2) < to);
        Assert.Equal(1, clip.EffectCount);
        // The ring goes on; the copy stays.
        double kept = clip.NewestTime;
        // Six more seconds push the copied frames out of the ring, so a clip sharing its storage
        // would change here.
        a.Host.StepSeconds(6f);
        Assert.Equal(kept, clip.NewestTime);
        Assert.True(ring.OldestTime > kept);
        var frame = new ReplayFrame();
        Assert.True(clip.Sample((from + to) / 2, frame));
        Assert.Equal(1, frame.ActorCount);
    }

    [Fact]
    public void Recording_and_replaying_allocate_nothing_per_frame()
    {
        var a = new Actor(1f / 60f);
        a.Host.StepSeconds(6f); // warm: the ring is full and wraps
        var frame = new ReplayFrame();
        var clip = new ReplayBuffer(ReplayRecorder.FrameCapacity);
        var rig = a.Recorder.RigOf(a.Body)!;
        var world = new Matrix4x4[rig.NodeCount];
        // A first sample before measuring keeps any one-time setup of the frame out of the count.
        a.Buffer.Sample(a.Buffer.NewestTime - 1, frame);
        long allocated = Allocations.Least(() =>
        {
            for (int i = 0; i < 300; i++)
            {
                a.Host.Step();
                // Steps of 0.013 s do not line up with the 1/60 s frames, so the samples blend at
                // varying fractions, from 2 s to about 1.36 s behind the newest frame.
                double t = a.Buffer.NewestTime - 2 + (i % 50) * 0.013;
                a.Buffer.Sample(t, frame);
                rig.ComputeWorld(frame.RootOf(0), frame.AnimatedOf(0), world);
                a.Buffer.TryGetRoot(a.Body.Id, t, out _);
            }
            clip.CopyFrom(a.Buffer, a.Buffer.NewestTime - 3, a.Buffer.NewestTime);
        });
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_recorder_that_is_off_records_nothing()
    {
        var a = new Actor(1f / 60f);
        a.Host.RecordReplay = false;
        a.Host.StepSeconds(1f);
        Assert.Equal(0, a.Buffer.Count);
        // Switching on the recorder itself is enough, although the host's RecordReplay is still
        // false. From then on each 1/60 s step adds one frame.
        a.Recorder.Enabled = true;
        a.Host.Step(3);
        Assert.Equal(3, a.Buffer.Count);
    }
}
