/*
 * Runs tweens on a headless host and checks what they leave on scene nodes and on a small test
 * component. Each test builds its own host, starts tweens through the node or component methods,
 * steps whole frames or seconds, then reads the property, the completion counters and the returned
 * handle. Values only change while the host steps, so the step lengths decide what is seen: just
 * short of a tween's end, or a little past it. End values are mostly compared exactly, values on
 * the way with a tolerance.
 */
using System.Numerics;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Tweens;

namespace Splashbrawl.Platform.Tests.Tweens;

public class TweenTests
{
    /// <summary>Stands in for an interface element: a float value on channel 0 and a size on channel 1.</summary>
    private sealed class Gauge : Component, ITweenTarget
    {
        public float Value;
        public Vector2 Size;

        /// <summary>
        /// The float travels in X alone and the size in X and Y. Any channel other than 0 means the
        /// size, both here and in the setter, so the two must keep the same split.
        /// </summary>
        public Vector4 GetTweenValue(int channel) => channel == 0 ? new Vector4(Value, 0, 0, 0) : new Vector4(Size, 0, 0);

        public void SetTweenValue(int channel, Vector4 v)
        {
            if (channel == 0) Value = v.X;
            else Size = new Vector2(v.X, v.Y);
        }
    }

    /// <summary>
    /// Gives every test a fresh host and scene, so active tween counts and node values start from
    /// nothing.
    /// </summary>
    private static (HeadlessHost host, SceneObject o) Make()
    {
        var host = TestHost.Empty();
        var o = host.Scene.Create("o");
        return (host, o);
    }

    public static TheoryData<string> Kinds => new() { "position", "local position", "rotation", "local rotation", "euler", "scale", "value", "size" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_tween_reaches_its_exact_end_value_and_completes_once(string kind)
    {
        var (host, o) = Make();
        var parent = host.Scene.Create("parent");
        parent.Node.LocalPosition = new Vector3(0.3f, 0.1f, 0.7f);
        parent.Node.LocalEulerAngles = new Vector3(0, 33, 0);
        // Only the "local" kinds hang under the moved and turned parent. There local and world
        // values differ, so a tween that wrote the world value instead would miss its target.
        if (kind.StartsWith("local")) o.SetParent(parent);
        var gauge = o.AddComponent<Gauge>();
        var target = new Vector3(1.1f, -2.3f, 7.77f);
        var rot = SceneNode.FromEuler(new Vector3(20, 130, 5));
        int completed = 0;
        Tween t = kind switch
        {
            "position" => o.Node.TweenPosition(target, 0.3f),
            "local position" => o.Node.TweenLocalPosition(target, 0.3f),
            "rotation" => o.Node.TweenRotation(rot, 0.3f),
            "local rotation" => o.Node.TweenLocalRotation(rot, 0.3f),
            "euler" => o.Node.TweenRotation(new Vector3(20, 130, 5), 0.3f),
            "scale" => o.Node.TweenLocalScale(target, 0.3f),
            "value" => gauge.TweenTo(0, 0.125f, 0.3f),
            _ => gauge.TweenTo(1, new Vector2(300, 42.5f), 0.3f),
        };
        // OutBack runs past the target before coming back, so landing exactly on it depends on the
        // final write and not on the curve approaching it from one side.
        t.SetEase(Ease.OutBack).OnComplete(() => completed++);
        // Half of the 0.3 s has passed here. The next step brings the total to 0.35 s, just beyond
        // the end.
        host.StepSeconds(0.15f);
        Assert.True(t.IsActive);
        Assert.Equal(0, completed);
        host.StepSeconds(0.2f);
        Assert.False(t.IsActive);
        Assert.Equal(1, completed);
        switch (kind)
        {
            case "position": Assert.Equal(target, o.Node.Position); break;
            case "local position": Assert.Equal(target, o.Node.LocalPosition); break;
            // A quaternion and its negation are the same rotation, so the absolute dot product is
            // compared with 1. The tolerance takes in rounding from the euler conversion and the
            // world rotation.
            case "rotation" or "euler": Assert.True(1f - MathF.Abs(Quaternion.Dot(rot, o.Node.Rotation)) < 1e-6f); break;
            case "local rotation": Assert.Equal(rot, o.Node.LocalRotation); break;
            case "scale": Assert.Equal(target, o.Node.LocalScale); break;
            case "value": Assert.Equal(0.125f, gauge.Value); break;
            default: Assert.Equal(new Vector2(300, 42.5f), gauge.Size); break;
        }
        // Keeps running well after the end to show that the callback is not called again.
        host.StepSeconds(0.5f);
        Assert.Equal(1, completed);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    public void Eases_start_at_zero_and_end_at_exactly_one(Ease ease)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));
        // The upper limit is above 1 because the back and elastic curves may overshoot on their
        // way.
        Assert.InRange(EaseCurves.Evaluate(ease, 0.5f), 0f, 1.5f);
    }

    [Fact]
    public void Linear_follows_time_and_the_default_ease_runs_ahead_of_it()
    {
        var (host, o) = Make();
        var a = host.Scene.Create("a");
        o.Node.TweenLocalPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        a.Node.TweenLocalPosition(new Vector3(10, 0, 0), 1f);
        // 30 frames are half a second. Linear gives 10 × 0.5 = 5, while the default ease has to be
        // at 10 × (1 − 0.5²) = 7.5, the value of a quadratic ease-out.
        host.Step(30);
        Assert.Equal(5f, o.Node.LocalPosition.X, 2);
        Assert.Equal(7.5f, a.Node.LocalPosition.X, 2);
    }

    [Fact]
    public void A_rotation_to_euler_angles_takes_the_short_way_round()
    {
        var (host, o) = Make();
        o.Node.LocalEulerAngles = new Vector3(0, 350, 0);
        // From 350 to 10 degrees is 20 degrees forward through 0, or 340 back through 180. Halfway
        // along the short way the yaw is 0, which may read as slightly above 0 or slightly below
        // 360, so both sides are allowed.
        o.Node.TweenLocalRotation(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        host.Step(30);
        var yaw = o.Node.LocalEulerAngles.Y;
        Assert.True(yaw < 0.5f || yaw > 359.5f, $"yaw {yaw}");
        // 61 frames in all, one more than the second the tween lasts, so rounding in the frame
        // times cannot leave it unfinished.
        host.Step(31);
        Assert.Equal(10f, o.Node.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_value_when_it_starts()
    {
        var (host, o) = Make();
        o.Node.TweenLocalPosition(new Vector3(10, 0, 0), 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);
        host.StepSeconds(0.25f);
        o.Node.LocalPosition = new Vector3(4, 0, 0); // moved by someone else during the delay
        host.StepSeconds(0.25f);
        Assert.Equal(4f, o.Node.LocalPosition.X, 2);
        // Half of the 0.5 s tween after the delay: 4 + (10 − 4) × 0.5 = 7. A start value read when
        // the tween was created would be 0 and give 5.
        host.StepSeconds(0.25f);
        Assert.Equal(7f, o.Node.LocalPosition.X, 1);
        host.StepSeconds(0.3f);
        Assert.Equal(10f, o.Node.LocalPosition.X);
    }

    [Fact]
    public void A_killed_tween_stops_where_it_is_and_never_completes()
    {
        var (host, o) = Make();
        var gauge = o.AddComponent<Gauge>();
        int completed = 0;
        var t = o.Node.TweenLocalScale(2f, 0.5f).OnComplete(() => completed++);
        var g = gauge.TweenTo(0, 1f, 0.5f).OnComplete(() => completed++);
        host.StepSeconds(0.25f);
        o.Node.KillTweens();
        gauge.KillTweens();
        // Taken after the kill at half time, so the later comparison shows that killing neither
        // jumps to the end value nor goes back to the start.
        var held = o.Node.LocalScale;
        var value = gauge.Value;
        host.StepSeconds(1f);
        Assert.Equal(0, completed);
        Assert.Equal(held, o.Node.LocalScale);
        Assert.Equal(value, gauge.Value);
        Assert.False(t.IsActive);
        Assert.False(g.IsActive);
        Assert.False(o.Node.IsTweening());
        // A stale handle does nothing, even once its state is reused by a new tween.
        int other = 0;
        var fresh = o.Node.TweenLocalScale(1f, 0.1f).OnComplete(() => other++);
        // Each call through the old handle would show if it reached the new tween: the callback
        // would add 100, the delay would hold it beyond the 0.2 s stepped below, and the kill
        // would make it inactive.
        t.OnComplete(() => completed += 100).SetDelay(5f).Kill();
        Assert.True(fresh.IsActive);
        host.StepSeconds(0.2f);
        Assert.Equal(1, other);
        Assert.Equal(0, completed);
    }

    [Fact]
    public void Killing_a_target_leaves_other_targets_running()
    {
        var (host, o) = Make();
        var b = host.Scene.Create("b");
        o.Node.TweenLocalPosition(Vector3.One, 0.2f);
        var tb = b.Node.TweenLocalPosition(Vector3.One, 0.2f);
        // Killed before any frame has run, so this node must still be at zero at the end while the
        // other reaches its target.
        o.Node.KillTweens();
        Assert.True(tb.IsActive);
        host.StepSeconds(0.3f);
        Assert.Equal(Vector3.One, b.Node.LocalPosition);
        Assert.Equal(Vector3.Zero, o.Node.LocalPosition);
    }

    [Fact]
    public void An_endless_pulse_alternates_between_its_two_steps_until_killed()
    {
        var (host, o) = Make();
        var gauge = o.AddComponent<Gauge>();
        gauge.Size = new Vector2(200, 100);
        int ups = 0, downs = 0;
        // Both steps animate the same channel, so they only work if the loop holds the second back
        // until the first is done. Otherwise they would write over each other.
        var pulse = Tweening.Loop(
            gauge.TweenTo(1, new Vector2(210, 105), 0.25f).SetEase(Ease.Linear).OnComplete(() => ups++),
            gauge.TweenTo(1, new Vector2(200, 100), 0.25f).SetEase(Ease.Linear).OnComplete(() => downs++));
        var samples = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            host.Step(6); // 0.1 s at 60 frames a second; a step lasts 0.25 s
            samples.Add(gauge.Size.X);
        }
        // One sample every 0.1 s. At 0.3 s the second step has run for 0.05 of its 0.25 s, so the
        // width is 210 − 10 × 0.2 = 208. At 0.5 s it is back at 200 and the first step begins
        // again.
        float[] expected = { 204, 208, 208, 204, 200, 204, 208, 208 };
        for (int i = 0; i < expected.Length; i++) Assert.InRange(samples[i], expected[i] - 0.01f, expected[i] + 0.01f);
        Assert.Equal(2, ups);   // at 0.25 s and 0.75 s
        Assert.Equal(1, downs); // at 0.5 s
        host.StepSeconds(10f);
        Assert.True(pulse.IsActive);
        // The growing step comes first, so its count is level with the shrinking one or one ahead.
        // After 10.8 s it has ended about 22 times, and 21 leaves room for rounding.
        Assert.InRange(ups - downs, 0, 1);
        Assert.True(ups >= 21);
        gauge.KillTweens();
        Assert.False(pulse.IsActive);
        var size = gauge.Size;
        host.StepSeconds(1f);
        Assert.Equal(size, gauge.Size);
        // Killing by target has to release both steps of the loop, the waiting one as well as the
        // running one.
        Assert.Equal(0, host.Scene.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void A_one_shot_sequence_runs_its_second_step_from_where_the_first_ended()
    {
        var (host, o) = Make();
        int done = 0;
        // The second step is created while the scale is still 1, its own target, so it has to take
        // its start value when its turn comes.
        Tweening.Sequence(
            o.Node.TweenLocalScale(1.1f, 0.1f).SetEase(Ease.Linear),
            o.Node.TweenLocalScale(1f, 0.1f).SetEase(Ease.Linear).OnComplete(() => done++));
        host.StepSeconds(0.1f);
        Assert.Equal(1.1f, o.Node.LocalScale.X, 2);
        host.StepSeconds(0.11f);
        Assert.Equal(1, done);
        Assert.Equal(Vector3.One, o.Node.LocalScale);
        Assert.False(o.Node.IsTweening());
    }

    [Fact]
    public void A_shake_moves_around_and_returns_exactly_to_where_it_began()
    {
        var (host, o) = Make();
        var start = new Vector3(0.1f, 3.3f, -7.9f);
        o.Node.LocalPosition = start;
        int done = 0;
        o.Node.ShakePosition(0.5f, 0.5f, 20, 90f, true).OnComplete(() => done++);
        float furthest = 0f;
        // 29 of the 30 frames in half a second, so every sample falls before the end. The two
        // frames stepped afterwards carry the shake past it.
        for (int i = 0; i < 29; i++)
        {
            host.Step();
            float d = Vector3.Distance(start, o.Node.LocalPosition);
            Assert.True(d <= 0.5f + 1e-4f);
            furthest = MathF.Max(furthest, d);
        }
        // Without a lower limit, a shake that hardly moved would pass the distance check in the
        // loop.
        Assert.True(furthest > 0.2f);
        host.Step(2);
        Assert.Equal(start, o.Node.LocalPosition);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_shake_with_the_same_seed_moves_the_same_way()
    {
        // Each run has its own host and the same arguments. The exact match after four frames
        // rules out random state carried over from one run to the next.
        Vector3 Run()
        {
            var host = TestHost.Empty();
            var o = host.Scene.Create("cam");
            o.Node.ShakePosition(0.15f, 0.5f, 10, 90f, true);
            host.Step(4);
            return o.Node.LocalPosition;
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Tweens_freeze_at_time_scale_zero()
    {
        var (host, o) = Make();
        o.Node.TweenLocalPosition(new Vector3(1, 0, 0), 0.2f).SetEase(Ease.Linear);
        var shaken = host.Scene.Create("s").Node;
        shaken.ShakePosition(0.2f, 1f);
        var g = host.Scene.Create("g").Node;
        // Has no duration, only a delay, of which 0.05 s is left when time stops. It shows that
        // delays freeze too: the scale must stay 1 until time runs again, then go to 3.
        g.TweenLocalScale(3f, 0f).SetDelay(0.1f);
        host.StepSeconds(0.05f);
        var at = o.Node.LocalPosition;
        host.Time.TimeScale = 0f;
        host.Step(60);
        // The shake is sampled when time has already stood still for 60 frames, then compared
        // after 60 more. The linear tween is compared with its value from before the stop.
        var shakenAt = shaken.LocalPosition;
        host.Step(60);
        Assert.Equal(at, o.Node.LocalPosition);
        Assert.Equal(shakenAt, shaken.LocalPosition);
        Assert.Equal(Vector3.One, g.LocalScale);
        host.Time.TimeScale = 1f;
        host.StepSeconds(0.3f);
        Assert.Equal(new Vector3(1, 0, 0), o.Node.LocalPosition);
        Assert.Equal(new Vector3(3f), g.LocalScale);
        Assert.Equal(Vector3.Zero, shaken.LocalPosition);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_are_dropped_without_completing()
    {
        var (host, o) = Make();
        var gauge = host.Scene.Create("ui").AddComponent<Gauge>();
        int completed = 0;
        o.Node.TweenLocalPosition(Vector3.One, 0.2f).OnComplete(() => completed++);
        gauge.TweenTo(0, 1f, 0.2f).OnComplete(() => completed++);
        // One frame lets both tweens get under way before their targets go: a whole object in one
        // case, a component in the other.
        host.Step();
        o.Destroy();
        gauge.Destroy();
        host.StepSeconds(0.5f);
        Assert.Equal(0, completed);
        Assert.Equal(0, host.Scene.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void A_completion_may_start_the_next_tween_on_the_same_target()
    {
        var (host, o) = Make();
        // The callback starts a tween on the node whose own tween is just finishing, so ending the
        // first must not remove or overwrite the new one.
        o.Node.TweenLocalScale(1.1f, 0.1f).SetEase(Ease.Linear).OnComplete(() =>
            o.Node.TweenLocalScale(1f, 0.1f).SetEase(Ease.Linear));
        host.StepSeconds(0.3f);
        Assert.Equal(Vector3.One, o.Node.LocalScale);
        Assert.False(o.Node.IsTweening());
    }

    [Fact]
    public void Starting_and_running_tweens_allocates_nothing_once_the_pool_is_warm()
    {
        var host = TestHost.Empty();
        var nodes = new SceneNode[50];
        for (int i = 0; i < nodes.Length; i++) nodes[i] = host.Scene.Create("n" + i).Node;
        // Created once outside the bursts, so the measured calls do not make callbacks of their
        // own.
        Action done = () => { };
        void Burst()
        {
            for (int i = 0; i < nodes.Length; i++)
            {
                // The loop on node 0 never ends by itself. Killing it at the start of each burst
                // keeps the number of live tweens, and so the pool, from growing.
                nodes[i].KillTweens();
                nodes[i].TweenLocalPosition(new Vector3(i, 1, 0), 0.1f).SetEase(Ease.InOutQuad).OnComplete(done);
                nodes[i].TweenLocalRotation(new Vector3(0, i, 0), 0.05f).SetDelay(0.02f);
            }
            Tweening.Loop(nodes[0].TweenLocalScale(1.1f, 0.05f), nodes[0].TweenLocalScale(1f, 0.05f));
            nodes[1].ShakePosition(0.1f, 0.5f, 10, 90, true);
            host.Step(10);
        }
        // The first burst fills the pool. The second also goes through killing a loop that is
        // still running, before anything is measured.
        Burst();
        Burst();
        // Counts this thread only, so tests running in parallel on other threads do not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 5; k++) Burst();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
