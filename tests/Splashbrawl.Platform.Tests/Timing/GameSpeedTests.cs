/*
 * Measures how fast the parts of a running game advance when Time.Speed slows them. Measure builds
 * one scene with an object for each kind of moving thing, steps it 75 frames and returns how far
 * the chosen part got. The theory runs it at speed 1 and at 0.7 and compares the quotient, so a
 * part's own rate cancels out. The other tests cover how Speed combines with TimeScale and which
 * values it refuses.
 */
using System.Collections;
using System.Numerics;
using Splashbrawl.Platform.Animation;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Navigation;
using Splashbrawl.Platform.Physics;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Timing;
using Splashbrawl.Platform.Tweens;

namespace Splashbrawl.Platform.Tests.Timing;

public class GameSpeedTests
{
    private sealed class Clock : Behaviour
    {
        public float Frames;
        /// <summary>
        /// -1 means the wait has not ended. Rate turns that into 0, so a wait that never finishes
        /// cannot pass for a slow one.
        /// </summary>
        public int RoutineDone = -1, CallDone = -1, RealDone = -1;
        public float Marked = -1f;

        public IEnumerator EveryFrame()
        {
            // Sums the frame time that game code sees, which checks DeltaTime separately from the
            // scene clock.
            for (; ; ) { Frames += Time.DeltaTime; yield return null; }
        }

        public IEnumerator Wait(float seconds)
        {
            yield return new WaitSeconds(seconds);
            RoutineDone = Time.FrameCount;
        }

        public IEnumerator WaitReal(float seconds)
        {
            yield return new WaitRealSeconds(seconds);
            RealDone = Time.FrameCount;
        }

        public void Called() => CallDone = Time.FrameCount;

        // An animation event.
        public void Mark() => Marked = (float)Time.UnscaledNow;
    }

    public enum Part { SceneClock, FrameTimes, Physics, Animation, AnimationEvents, Navigation, Routines, DelayedCalls, Tweens, UnscaledClock, RealClock, RealWaits }

    // What each part has run through in 1.25 real seconds of frames, in its own seconds (waits: their own seconds per real one).
    private static float Measure(Part part, float speed)
    {
        // The builder below fills these in while the scene loads, before anything reads them.
        Clock clock = null!;
        RigidBody body = null!;
        Animator animator = null!;
        NavAgent agent = null!;
        SceneNode tweened = null!;
        var host = TestHost.Load(scene =>
        {
            var o = scene.Create("clock");
            clock = o.AddComponent<Clock>();
            var b = scene.Create("body");
            b.AddComponent<BoxCollider>();
            body = b.AddComponent<RigidBody>();
            var a = scene.Create("animated");
            // The clip outlasts the 1.25 s measured, so its end is never reached. At speed 0.7 the
            // event falls due after 0.7 / 0.7 = 1 real second, still inside the run.
            var clip = new AnimationClip("long", 10f).Event(0.7f, "Mark");
            var controller = new AnimatorController();
            controller.AddState("long", clip);
            animator = a.AddComponent<Animator>();
            animator.Controller = controller;
            // A second Clock sits beside the animator to receive Mark; the one on "clock" handles
            // the routines and the delayed call.
            a.AddComponent<Clock>();
            var floor = scene.Create("floor");
            floor.AddComponent<NavSurface>().SetBox(new Vector2(200f, 4f)).Build();
            var walker = scene.Create("walker");
            walker.Node.Position = new Vector3(-90f, 0f, 0f);
            agent = walker.AddComponent<NavAgent>();
            agent.Speed = 1f;
            // Huge acceleration takes the ramp-up out of the distance, so at 1 unit per second the
            // walker's X grows by its own elapsed seconds. The goal is 180 units away and is not
            // reached.
            agent.Acceleration = 1e6f;
            agent.AngularSpeed = 1e6f;
            walker.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // facing the way already
            tweened = scene.Create("tweened").Node;
        });
        host.Time.Speed = speed;
        host.Step();
        agent.SetDestination(new Vector3(90f, 0f, 0f));
        tweened.TweenLocalPosition(new Vector3(10f, 0f, 0f), 10f).SetEase(Ease.Linear);
        clock.StartRoutine(clock.EveryFrame());
        clock.StartRoutine(clock.Wait(0.7f));
        clock.StartRoutine(clock.WaitReal(0.7f));
        clock.Invoke(nameof(Clock.Called), 0.7f);
        animator.Play("long");
        var mark = animator.Owner.GetComponent<Clock>()!;
        // Starting values are read after the first frame, so the differences cover just the 75
        // frames stepped below.
        double now0 = host.Time.Now, unscaled0 = host.Time.UnscaledNow, real0 = host.Time.RealNow;
        float frames0 = clock.Frames, v0 = body.Velocity.Y, state0 = animator.StateTime, x0 = agent.Node.Position.X;
        int frame0 = host.Time.FrameCount;
        // 75 frames are 1.25 real seconds. A 0.7 s wait at speed 0.7 needs 60 of them, so it ends
        // in time; fewer than that would make the slow run report 0.
        host.Step(75);
        // A wait of 0.7 s that ended at frame F ran 0.7 of its own seconds in (F - start) / 60 real ones.
        float Rate(int done) => done < 0 ? 0f : 0.7f / ((done - frame0) / 60f);
        // Each arm converts to seconds: velocity gained over gravity gives the time fallen, and
        // the linear tween covers 10 units in 10 s. A wait ending after 60 frames gives 0.7 / 1 =
        // 0.7, and after 42 frames gives 1.
        return part switch
        {
            Part.SceneClock => (float)(host.Time.Now - now0),
            Part.FrameTimes => clock.Frames - frames0,
            Part.Physics => (body.Velocity.Y - v0) / -9.81f,
            Part.Animation => animator.StateTime - state0,
            Part.AnimationEvents => mark.Marked < 0f ? 0f : 0.7f / (float)(mark.Marked - unscaled0),
            Part.Navigation => agent.Node.Position.X - x0,
            Part.Routines => Rate(clock.RoutineDone),
            Part.DelayedCalls => Rate(clock.CallDone),
            Part.Tweens => tweened.LocalPosition.X,
            Part.UnscaledClock => (float)(host.Time.UnscaledNow - unscaled0),
            Part.RealClock => (float)(host.Time.RealNow - real0),
            _ => Rate(clock.RealDone),
        };
    }

    [Theory]
    [InlineData(Part.SceneClock, 0.7f)]
    [InlineData(Part.FrameTimes, 0.7f)]
    [InlineData(Part.Physics, 0.7f)]
    [InlineData(Part.Animation, 0.7f)]
    [InlineData(Part.AnimationEvents, 0.7f)]
    [InlineData(Part.Navigation, 0.7f)]
    [InlineData(Part.Routines, 0.7f)]
    [InlineData(Part.DelayedCalls, 0.7f)]
    [InlineData(Part.Tweens, 0.7f)]
    [InlineData(Part.UnscaledClock, 1f)]
    [InlineData(Part.RealClock, 1f)]
    [InlineData(Part.RealWaits, 1f)]
    public void At_70_percent_everything_on_game_time_runs_at_0_7_of_real_time_and_the_real_clocks_keep_full_speed(Part part, float ratio)
    {
        float full = Measure(part, 1f);
        float slow = Measure(part, 0.7f);
        // A part that stood still would give 0 and make the quotient below meaningless, so it
        // fails here under its own name.
        Assert.True(full > 0.1f, $"{part} did not run: {full}");
        // Waits end on a frame, so they may be a frame (1/60 of their length) out.
        Assert.Equal(ratio, slow / full, 1.5f / 42f);
    }

    [Fact]
    public void The_pace_is_apart_from_the_time_scale_the_game_writes_for_its_freezes()
    {
        var host = TestHost.Empty();
        host.Time.Speed = 0.7f;
        host.Time.TimeScale = 0.5f;
        host.Step();
        Assert.Equal(0.5f, host.Time.TimeScale);
        Assert.Equal(0.7f, host.Time.Speed);
        // The two factors multiply: 0.7 * 0.5 = 0.35 of a 1/60 s frame, while both properties read
        // back as they were set.
        Assert.Equal(0.35f / 60f, host.Time.DeltaTime, 6);
        host.Time.TimeScale = 0f;
        host.Step();
        Assert.Equal(0f, host.Time.DeltaTime);
        Assert.Equal(0.7f, host.Time.Speed);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(1.5f)]
    [InlineData(float.NaN)]
    public void A_pace_outside_what_it_takes_counts_as_full_speed(float speed)
    {
        // Zero, negative, above one and NaN read back as 1 and do not throw. Speed therefore
        // cannot freeze the game; TimeScale 0 does that.
        var t = new GameTime { Speed = speed };
        Assert.Equal(1f, t.Speed);
    }
}
