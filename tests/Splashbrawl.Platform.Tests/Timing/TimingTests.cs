/*
 * Fixes the timing rules of routines and delayed calls: which frame they run in, what stops them,
 * and what they may allocate. The tests step a headless host by hand, so frame numbers are exact,
 * and small behaviours record what ran and when. TimingTests covers order, cancelling and the
 * scaled and real clocks. SteadyFrameTests requires warm frames and prepared calls to allocate
 * nothing, and RoutineReuseTests covers handing an old Routine back to StartRoutine.
 */
using System.Collections;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Timing;

namespace Splashbrawl.Platform.Tests.Timing;

public class TimingTests
{
    private sealed class Runner : Behaviour
    {
        /// <summary>
        /// Holds frame numbers, so a test can compare them with the frame it started in.
        /// </summary>
        public readonly List<int> Steps = new();
        public int Fired;
        public int FiredFrame = -1;

        public IEnumerator EveryFrame()
        {
            // Has no end of its own; it runs until something stops it, which the stopping tests
            // rely on.
            for (int i = 0; ; i++) { Steps.Add(Time.FrameCount); yield return null; }
        }

        public IEnumerator WaitThenMark(float seconds)
        {
            Steps.Add(Time.FrameCount);
            yield return new WaitSeconds(seconds);
            Steps.Add(Time.FrameCount);
        }

        public IEnumerator WaitReal(float seconds)
        {
            yield return new WaitRealSeconds(seconds);
            Steps.Add(Time.FrameCount);
        }

        /// <summary>
        /// Private on purpose of the lookup: Invoke finds it by the string "Ping", so renaming it
        /// breaks the tests at run time, not at compile time.
        /// </summary>
        private void Ping() { Fired++; FiredFrame = Time.FrameCount; }
    }

    private static (Splashbrawl.Platform.Hosting.HeadlessHost host, Runner r) Make()
    {
        var host = TestHost.Empty();
        var r = host.Scene.Create("r").AddComponent<Runner>();
        // Steps one frame first, so the tests begin with a behaviour that is already running.
        host.Step();
        return (host, r);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_resumes_once_per_frame()
    {
        var (host, r) = Make();
        int f = host.Time.FrameCount;
        r.StartRoutine(r.EveryFrame());
        // The part before the first yield runs inside StartRoutine, so frame f is recorded before
        // any step.
        Assert.Equal(new[] { f }, r.Steps);
        host.Step(3);
        Assert.Equal(new[] { f, f + 1, f + 2, f + 3 }, r.Steps);
    }

    /// <summary>
    /// Zero, a negative wait and one far shorter than a 1/60 s frame all resume in frame f + 1,
    /// never inside StartRoutine.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(0.001f)]
    public void A_wait_never_ends_before_the_next_frame(float seconds)
    {
        var (host, r) = Make();
        int f = host.Time.FrameCount;
        r.StartRoutine(r.WaitThenMark(seconds));
        Assert.Equal(new[] { f }, r.Steps);
        host.Step();
        Assert.Equal(new[] { f, f + 1 }, r.Steps);
    }

    [Fact]
    public void Routines_stop_when_the_object_is_deactivated_and_do_not_come_back()
    {
        var (host, r) = Make();
        var routine = r.StartRoutine(r.EveryFrame());
        host.Step(2);
        r.Owner.SetActive(false);
        Assert.False(routine.IsRunning);
        // The count is taken after deactivation; it must hold both while the object is inactive
        // and after it is active again.
        int n = r.Steps.Count;
        host.Step(2);
        r.Owner.SetActive(true);
        host.Step(2);
        Assert.Equal(n, r.Steps.Count);
        // Starting one on an inactive object does nothing.
        r.Owner.SetActive(false);
        // StartRoutine still returns a Routine here, but one that is not running, and not even the
        // part before its first yield is executed.
        Assert.False(r.StartRoutine(r.EveryFrame()).IsRunning);
        Assert.Equal(n, r.Steps.Count);
    }

    [Fact]
    public void Stopping_one_routine_leaves_the_others_running()
    {
        var (host, r) = Make();
        var a = r.StartRoutine(r.EveryFrame());
        var b = r.StartRoutine(r.EveryFrame());
        // Both routines come from the same method, so this shows that stopping goes by the handle
        // and not by the method.
        r.StopRoutine(a);
        host.Step();
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);
        r.StopAllRoutines();
        Assert.False(b.IsRunning);
    }

    [Fact]
    public void Scaled_waits_freeze_at_time_scale_zero_and_real_waits_do_not()
    {
        var (host, r) = Make();
        r.StartRoutine(r.WaitThenMark(0.1f));
        r.StartRoutine(r.WaitReal(0.1f));
        host.Time.TimeScale = 0f;
        // 30 frames are half a real second, well past the real wait of 0.1 s, while the scaled
        // clock stands still.
        host.Step(30);
        Assert.Equal(2, r.Steps.Count); // the scaled wait's start mark and the real wait's end
        host.Time.TimeScale = 1f;
        // The scaled wait still has its whole 0.1 s to run, as none of it was used up during the
        // freeze.
        host.StepSeconds(0.12f);
        Assert.Equal(3, r.Steps.Count);
    }

    [Fact]
    public void A_named_delayed_call_cancelled_and_rescheduled_fires_once_at_the_new_time()
    {
        var (host, r) = Make();
        r.Invoke("Ping", 0.5f);
        host.StepSeconds(0.25f);
        r.CancelInvoke("Ping");
        Assert.False(r.IsInvoking("Ping"));
        r.Invoke("Ping", 0.5f);
        Assert.True(r.IsInvoking("Ping"));
        // The clock now stands near 0.70 s: past 0.5 s, when the cancelled call was due, and short
        // of 0.75 s, when the new one is. A count of 0 therefore proves that the first call is
        // gone.
        host.StepSeconds(0.45f);
        Assert.Equal(0, r.Fired);
        host.StepSeconds(0.1f);
        Assert.Equal(1, r.Fired);
        // A further second shows that a delayed call does not repeat.
        host.StepSeconds(1f);
        Assert.Equal(1, r.Fired);
        Assert.False(r.IsInvoking("Ping"));
    }

    private sealed class Caller : Behaviour
    {
        /// <summary>
        /// Not readonly, so a test can give two callers one list and see the order of calls across
        /// both.
        /// </summary>
        public List<string> Log = new();
        public Caller? Other;

        private void A() => Log.Add(Owner.Name + "A");
        private void B() => Log.Add(Owner.Name + "B");

        private void C()
        {
            Log.Add(Owner.Name + "C");
            // Cancels and schedules while the calls due this frame are being fired, the case where
            // a change to the pending list could upset the order.
            Other?.CancelInvoke("B");
            Invoke("A", 0f);
        }
    }

    [Fact]
    public void Calls_due_in_one_frame_fire_by_due_time_then_scheduling_and_one_may_cancel_a_later_one()
    {
        var host = TestHost.Empty();
        var o = host.Scene.Create("o").AddComponent<Caller>();
        var p = host.Scene.Create("p").AddComponent<Caller>();
        p.Log = o.Log;
        o.Other = o;
        host.Step();
        o.Invoke("B", 0.01f);
        o.Invoke("A", 0.005f);
        p.Invoke("B", 0.005f);
        o.Invoke("A", 0.005f);
        o.Invoke("C", 0.001f);
        host.Step(); // one frame of 1/60 s: all five fall due in it
        // C first (earliest), cancelling o's B and asking for an A that waits for the next frame; then the three
        // due at 0.005 in the order they were scheduled.
        Assert.Equal(new[] { "oC", "oA", "pB", "oA" }, o.Log);
        Assert.True(o.IsInvoking("A"));
        Assert.False(o.IsInvoking("B"));
        // p's B has fired, as the log shows: cancelling "B" on o removed o's call and left the
        // same name on p alone.
        Assert.False(p.IsInvoking("B"));
        host.Step();
        Assert.Equal(new[] { "oC", "oA", "pB", "oA", "oA" }, o.Log);
        Assert.False(o.IsInvoking("A"));
    }

    [Fact]
    public void A_delayed_call_of_zero_fires_on_the_next_frame_not_the_current_one()
    {
        var (host, r) = Make();
        int f = host.Time.FrameCount;
        r.Invoke("Ping", 0f);
        // Unlike StartRoutine, Invoke runs nothing itself, even with a delay of zero.
        Assert.Equal(0, r.Fired);
        host.Step();
        Assert.Equal(f + 1, r.FiredFrame);
    }

    [Fact]
    public void Delayed_calls_keep_counting_while_inactive_and_freeze_at_time_scale_zero()
    {
        var (host, r) = Make();
        r.Invoke("Ping", 0.5f);
        // The object stays inactive to the end, yet the call fires. Routines differ: deactivating
        // their object ends them.
        r.Owner.SetActive(false);
        host.Time.TimeScale = 0f;
        host.StepSeconds(2f);
        Assert.Equal(0, r.Fired);
        host.Time.TimeScale = 1f;
        host.StepSeconds(0.6f);
        Assert.Equal(1, r.Fired);
    }

    [Fact]
    public void Delayed_calls_and_routines_stop_with_destruction()
    {
        var (host, r) = Make();
        r.Invoke("Ping", 0.1f);
        var routine = r.StartRoutine(r.EveryFrame());
        r.Owner.Destroy();
        host.Step();
        // Counted one frame after Destroy, so the test does not depend on whether the routine
        // still runs in the frame of destruction.
        int n = r.Steps.Count;
        host.StepSeconds(1f);
        Assert.Equal(0, r.Fired);
        Assert.False(routine.IsRunning);
        Assert.Equal(n, r.Steps.Count);
    }

    [Fact]
    public void Frame_time_is_scaled_and_the_clock_counts_frames()
    {
        var host = TestHost.Empty();
        host.Time.TimeScale = 0.5f;
        host.Step(60);
        Assert.Equal(60, host.Time.FrameCount);
        // 60 frames are one real second; at half scale the scene clock has moved 0.5 s and the
        // other two a full one.
        Assert.Equal(0.5, host.Time.Now, 3);
        Assert.Equal(1.0, host.Time.UnscaledNow, 3);
        Assert.Equal(1.0, host.Time.RealNow, 3);
        // Negative and NaN scales become 0 and so freeze the game, whereas an invalid Speed falls
        // back to 1.
        host.Time.TimeScale = -3f;
        Assert.Equal(0f, host.Time.TimeScale);
        host.Time.TimeScale = float.NaN;
        Assert.Equal(0f, host.Time.TimeScale);
    }
}

public class SteadyFrameTests
{
    private sealed class Busy : Behaviour
    {
        /// <summary>
        /// One wait object is yielded again and again; a new one per round would show up as an
        /// allocation.
        /// </summary>
        private readonly WaitSeconds _wait = new(0.05f);
        public int Count;

        protected internal override void Start()
        {
            StartRoutine(Loop());
            Invoke(nameof(Again), 0.1f);
        }

        private System.Collections.IEnumerator Loop()
        {
            while (true)
            {
                Count++;
                yield return null;
                yield return _wait;
            }
        }

        private void Again()
        {
            // Each firing cancels its own name and schedules the next, so both paths run
            // throughout the measured frames.
            CancelInvoke(nameof(Again));
            Invoke(nameof(Again), 0.1f);
        }

        protected internal override void Update() => Node.LocalPosition += new System.Numerics.Vector3(0, Time.DeltaTime, 0);
    }

    [Fact]
    public void Frames_with_behaviours_routines_and_delayed_calls_allocate_nothing_once_warm()
    {
        var host = TestHost.Load(s =>
        {
            for (int i = 0; i < 50; i++) s.Create("b" + i).AddComponent<Busy>();
        });
        var toggled = host.Scene.GetRoot(3);
        // Two seconds of warming up: the routines loop many times and the delayed calls fire
        // repeatedly, so lists and caches have grown before counting starts.
        host.Step(120);
        long allocated = Allocations.Least(() =>
        {
            for (int i = 0; i < 120; i++)
            {
                // Hiding and showing a behaviour re-files it in the frame lists; that must not allocate either.
                toggled.GetComponent<Busy>()!.Enabled = i % 2 == 0;
                host.Step();
            }
        });
        Assert.Equal(0, allocated);
        // Guards against a hollow pass, since a scene in which nothing ran would allocate nothing
        // too. Root 0 is not the behaviour being toggled.
        Assert.True(host.Scene.GetRoot(0).GetComponent<Busy>()!.Count > 10);
    }

    private sealed class Later : Behaviour
    {
        public int Fired;
        private void Fire() => Fired++;
    }

    // Every try takes a behaviour that has never had a delayed call, as each new fighter of a match is.
    [Fact]
    public void A_first_delayed_call_allocates_nothing_once_it_was_prepared()
    {
        var host = TestHost.Empty();
        var later = new Later[4];
        for (int i = 0; i < later.Length; i++) later[i] = host.Scene.Create("l" + i).AddComponent<Later>();
        later[0].Invoke("Fire", 0f); // the list of pending calls has room from here on
        host.Step(2);
        // Preparing ahead moves the cost of a first call by that name out of the measured Invoke.
        // Index 0 is left out because it already made its first call above.
        for (int i = 1; i < later.Length; i++) later[i].PrepareInvoke("Fire");
        // Indexes 1 to 3 are used up one per try, and the check below wants each fired once. The
        // action must therefore run exactly three times; changing the number of tries means
        // resizing the array.
        int next = 1;
        long allocated = Allocations.Least(() => later[next++].Invoke("Fire", 0f));
        host.Step(2);
        Assert.Equal(0, allocated);
        Assert.All(later, l => Assert.Equal(1, l.Fired));
        // An unknown name already fails when it is prepared, not when the call falls due.
        Assert.Throws<MissingMethodException>(() => later[0].PrepareInvoke("NoSuchMethod"));
    }
}

public class RoutineReuseTests
{
    private sealed class Walker : Behaviour
    {
        public readonly List<string> Log = new();
        public bool Logging = true;
        public int Moves;

        // A reusable two-step enumerator, as a behaviour that restarts one routine over and over would keep.
        public sealed class TwoSteps : IEnumerator
        {
            private readonly Walker _w;
            private int _state;
            public string Name = "";
            public TwoSteps(Walker w) => _w = w;
            /// <summary>
            /// Rewinds and returns the same object, so it can be passed straight to StartRoutine
            /// without allocating.
            /// </summary>
            public TwoSteps Restart(string name) { Name = name; _state = 0; return this; }
            public object? Current => null;
            public void Reset() => _state = 0;
            public bool MoveNext()
            {
                // Counted even with logging off, since building log strings allocates and the
                // allocation test still needs proof that steps ran.
                _w.Moves++;
                if (_w.Logging) _w.Log.Add(Name + _state);
                // True after step 0 and false after step 1, so a run logs Name0 and Name1 and then
                // ends.
                return ++_state < 2;
            }
        }
    }

    private static (Splashbrawl.Platform.Hosting.HeadlessHost host, Walker w) Make()
    {
        var host = TestHost.Empty();
        var w = host.Scene.Create("w").AddComponent<Walker>();
        host.Step();
        return (host, w);
    }

    [Fact]
    public void A_finished_routine_is_reused_and_a_running_one_never_is()
    {
        var (host, w) = Make();
        var a = w.StartRoutine(new Walker.TwoSteps(w).Restart("a"));
        // The second argument offers an earlier routine for reuse. It is taken if it has finished;
        // otherwise a new one is returned and the offered one carries on.
        var b = w.StartRoutine(new Walker.TwoSteps(w).Restart("b"), a);
        Assert.NotSame(a, b); // a is still running
        host.Step(2);
        Assert.False(a.IsRunning);
        // From here a and c are the same object, so the old handle a now reports on, and would
        // stop, the new run.
        var c = w.StartRoutine(new Walker.TwoSteps(w).Restart("c"), a);
        Assert.Same(a, c);
        Assert.True(c.IsRunning);
        host.Step(2);
        Assert.Equal(new[] { "a0", "b0", "a1", "b1", "c0", "c1" }, w.Log);
    }

    [Fact]
    public void A_routine_stopped_this_frame_is_not_reused_until_the_runner_let_it_go()
    {
        var (host, w) = Make();
        var a = w.StartRoutine(new Walker.TwoSteps(w).Restart("a"));
        w.StopRoutine(a);
        var b = w.StartRoutine(new Walker.TwoSteps(w).Restart("b"), a);
        // Although stopped, a may still be held by the runner in this frame; reusing it now could
        // mix the two runs.
        Assert.NotSame(a, b);
        host.Step(2);
        // There is no "a1", so the stopped routine never took its second step.
        Assert.Equal(new[] { "a0", "b0", "b1" }, w.Log);
        Assert.Same(b, w.StartRoutine(new Walker.TwoSteps(w).Restart("c"), b));
    }

    [Fact]
    public void Restarting_a_reused_routine_and_enumerator_allocates_nothing()
    {
        var (host, w) = Make();
        var steps = new Walker.TwoSteps(w);
        Splashbrawl.Platform.Timing.Routine? r = null;
        // Three rounds warm things up, each handing the last routine back once two frames have let
        // it finish.
        for (int i = 0; i < 3; i++) { r = w.StartRoutine(steps.Restart("x"), r); host.Step(2); }
        w.Logging = false;
        int moves = w.Moves;
        // Counts this thread's allocations, so it would miss work that a step did on another
        // thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) { r = w.StartRoutine(steps.Restart("x"), r); host.Step(2); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 100 restarts of two steps each make 200 moves, which proves the loop did real work.
        Assert.Equal(moves + 200, w.Moves);
    }
}
