/*
 * Tests the Animator on a small skeleton: when clip events fire, how states follow one another,
 * how curves pose the nodes, and what time scale, hiding and cloning do to all this. Most tests
 * call Make, which loads a headless host with a fixed frame time and returns a Rig with the body,
 * its Animator and an EventLog; Step then advances whole frames. The Animator calls the EventLog's
 * methods by event name, and the tests compare the recorded order. Expected values follow from
 * frame time times frame count set against clip lengths and event times, so changing one means
 * redoing the sums.
 */
using System.Numerics;
using Splashbrawl.Platform.Animation;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Tests.Animation;

/// <summary>Receives animation events the way a fighter does: public and private parameterless methods.</summary>
public sealed class EventLog : Behaviour
{
    /// <summary>
    /// Names in the order they fired. Each clone needs a list of its own, since the clone test
    /// compares the logs of the copies and the template.
    /// </summary>
    public List<string> Log = new();
    /// <summary>
    /// Lets a test act from inside an event, for example play another state while the frame's
    /// events are still being worked through.
    /// </summary>
    public Action<string>? OnEvent;

    /// <summary>
    /// Logs before calling the handler, so an event the handler sets off is listed after the one
    /// that caused it: Interrupt, then HitBegin.
    /// </summary>
    private void Rec(string name) { Log.Add(name); OnEvent?.Invoke(name); }
    public void AttackReady() => Rec(nameof(AttackReady));
    public void AttackStart() => Rec(nameof(AttackStart));
    public void AttackOn() => Rec(nameof(AttackOn));
    public void AttackEnd() => Rec(nameof(AttackEnd));
    public void AttackFinish() => Rec(nameof(AttackFinish));
    /// <summary>
    /// Private like the three below it, so a test that expects one of these names also shows that
    /// events reach private methods.
    /// </summary>
    private void Tick() => Rec(nameof(Tick));
    private void Tock() => Rec(nameof(Tock));
    private void Interrupt() => Rec(nameof(Interrupt));
    private void HitBegin() => Rec(nameof(HitBegin));
}

public sealed class LateListener : Behaviour
{
    public int Count;
    public void AttackReady() => Count++;
}

public class AnimatorTests
{
    private sealed class Builder(Action<Scene> build) : ISceneBuilder
    {
        public void Build(Scene scene) => build(scene);
    }

    /// <summary>
    /// In clip order, at 0.15, 0.25, 0.4 and 0.55 s; renaming or reordering the swing's events in
    /// FighterLike means changing this list too.
    /// </summary>
    private static readonly string[] SwingEvents = { "AttackStart", "AttackOn", "AttackEnd", "AttackFinish" };

    /// <summary>
    /// Builds the nodes that the clips address by name. The rest offsets enter the asserts: Hips
    /// rests at y = 1, so a MoveBy of 1 puts it at 2.
    /// </summary>
    private static SceneObject Skeleton(Scene s, string name = "Body")
    {
        var root = s.Create(name);
        var hips = root.CreateChild("Hips", new Vector3(0, 1, 0));
        var torso = hips.CreateChild("Torso", new Vector3(0, 0.4f, 0));
        torso.CreateChild("Head", new Vector3(0, 0.6f, 0));
        torso.CreateChild("ArmL", new Vector3(-0.5f, 0.3f, 0));
        torso.CreateChild("ArmR", new Vector3(0.5f, 0.3f, 0));
        hips.CreateChild("LegL", new Vector3(-0.2f, 0, 0));
        hips.CreateChild("LegR", new Vector3(0.2f, 0, 0));
        return root;
    }

    // Idle ⇄ run on "Move", run → swing when "Move" turns false, swing and hit back to idle at their end.
    private static AnimatorController FighterLike()
    {
        var idle = new AnimationClip("Idle", 1f, loop: true).MoveBy("Hips", (0f, Vector3.Zero), (0.5f, new Vector3(0, 0.1f, 0)), (1f, Vector3.Zero));
        // The event at time 0 is due on entering the run and again at each new pass, 0.5 s apart.
        var run = new AnimationClip("Run", 0.5f, loop: true).Event(0f, "AttackReady")
            .RotateBy("LegL", (0f, new Vector3(30, 0, 0)), (0.25f, new Vector3(-30, 0, 0)), (0.5f, new Vector3(30, 0, 0)));
        var swing = new AnimationClip("Swing", 0.6f)
            .RotateBy("ArmR", (0f, Vector3.Zero), (0.2f, new Vector3(-120, 0, 0)), (0.35f, new Vector3(60, 0, 0)), (0.6f, Vector3.Zero))
            .Event(0.15f, "AttackStart").Event(0.25f, "AttackOn").Event(0.4f, "AttackEnd").Event(0.55f, "AttackFinish");
        var hit = new AnimationClip("Hit", 0.4f).Event(0f, "HitBegin");
        var c = new AnimatorController().AddBool("Move");
        // The tests expect a fresh rig to be in this state, which is added first.
        c.AddState("Anim_Idle", idle);
        c.AddState("Anim_Run", run);
        c.AddState("Anim_Attack", swing);
        // No transition leads here; tests reach the hit only through Play.
        c.AddState("Anim_Hit", hit);
        c.AddTransition("Anim_Idle", "Anim_Run").When("Move", true);
        c.AddTransition("Anim_Run", "Anim_Attack").When("Move", false);
        c.AddTransition("Anim_Attack", "Anim_Idle").AtClipEnd();
        c.AddTransition("Anim_Hit", "Anim_Idle").AtClipEnd();
        return c;
    }

    /// <summary>
    /// The scene builder in Make fills the body, animator and log, so they are null until Load has
    /// run it.
    /// </summary>
    private sealed class Rig
    {
        public HeadlessHost Host = null!;
        public SceneObject Body = null!;
        public Animator Anim = null!;
        public EventLog Events = null!;
        public void Step(int frames = 1) => Host.Step(frames);
    }

    private static Rig Make(float frameTime, AnimatorController? controller = null)
    {
        var rig = new Rig { Host = new HeadlessHost(frameTime: frameTime) };
        rig.Host.Load(new Builder(s =>
        {
            rig.Body = Skeleton(s);
            rig.Anim = rig.Body.AddComponent<Animator>();
            rig.Anim.Controller = controller ?? FighterLike();
            rig.Events = rig.Body.AddComponent<EventLog>();
        }));
        return rig;
    }

    /// <summary>
    /// The first three rows play 1 s and the last one 2 s, so each gets past the 0.6 s swing into
    /// idle. Playing the same time again must add nothing, because idle is left only when Move is
    /// true.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60)]
    [InlineData(0.1f, 10)]
    [InlineData(0.5f, 2)]   // one frame steps over three events at once
    [InlineData(2f, 1)]     // one frame runs the whole swing and on into idle
    public void Swing_events_fire_once_each_in_order_whatever_the_frame_step(float dt, int frames)
    {
        var rig = Make(dt);
        rig.Anim.Play("Anim_Attack");
        rig.Step(frames);
        Assert.Equal(SwingEvents, rig.Events.Log);
        Assert.Equal("Anim_Idle", rig.Anim.StateName);
        rig.Step(frames);
        Assert.Equal(SwingEvents, rig.Events.Log);
    }

    /// <summary>
    /// Each row plays 1.05 s of a 0.5 s loop, which is 2.1 passes: Tick at 0, 0.5 and 1.0, Tock at
    /// 0.2 and 0.7. Tock is added to the clip first, so events must fire by time and not by order
    /// of adding.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 63)]
    [InlineData(0.35f, 3)]
    [InlineData(1.05f, 1)]
    public void Looping_clip_fires_its_events_once_per_pass(float dt, int frames)
    {
        var loop = new AnimationClip("Loop", 0.5f, loop: true).Event(0.2f, "Tock").Event(0f, "Tick");
        var c = new AnimatorController();
        c.AddState("Loop", loop);
        var rig = Make(dt, c);
        rig.Step(frames); // 1.05 s: passes at 0, 0.5 and 1.0
        Assert.Equal(new[] { "Tick", "Tock", "Tick", "Tock", "Tick" }, rig.Events.Log);
        Assert.Equal(2.1f, rig.Anim.NormalizedTime, 2);
    }

    [Fact]
    public void Move_runs_then_stopping_swings_and_returns_to_idle()
    {
        var rig = Make(1f / 60f);
        rig.Step(30);
        Assert.Equal("Anim_Idle", rig.Anim.StateName);
        Assert.Empty(rig.Events.Log);

        rig.Anim.SetBool("Move", true);
        Assert.True(rig.Anim.GetBool("Move"));
        rig.Step();
        Assert.Equal("Anim_Run", rig.Anim.StateName);
        Assert.Equal(new[] { "AttackReady" }, rig.Events.Log); // fired on entering, not half a pass later

        rig.Step(60); // two more passes of the run
        Assert.Equal(3, rig.Events.Log.Count(e => e == "AttackReady"));

        rig.Anim.SetBool("Move", false);
        rig.Step();
        Assert.Equal("Anim_Attack", rig.Anim.StateName);
        // 40 frames are about 0.67 s, enough for the 0.6 s swing. The Skip(3) below drops the
        // AttackReady entries counted above.
        rig.Step(40);
        Assert.Equal("Anim_Idle", rig.Anim.StateName);
        Assert.Equal(SwingEvents, rig.Events.Log.Skip(3));
    }

    /// <summary>
    /// The time by which a frame overshoots a clip's end must count in the next state: 0.25 + 0.25
    /// - 0.4 leaves 0.1 s in idle. Without that, timing would drift with the frame rate.
    /// </summary>
    [Fact]
    public void Clip_end_moves_on_carrying_the_left_over_time()
    {
        var rig = Make(0.25f);
        rig.Anim.Play("Anim_Hit");
        rig.Step();
        Assert.Equal("Anim_Hit", rig.Anim.StateName);
        Assert.Equal(0.25f, rig.Anim.StateTime, 4);
        rig.Step(); // 0.5 s into a 0.4 s clip
        Assert.Equal("Anim_Idle", rig.Anim.StateName);
        Assert.Equal(0.1f, rig.Anim.StateTime, 4);
    }

    /// <summary>
    /// Plays 2 s of a 0.3 s clip that neither loops nor has a transition. Its event sits exactly on
    /// the clip's end and must fire once, not on every held frame. The hips stay at their rest
    /// position (0, 1, 0) plus the last offset (1, 0, 0).
    /// </summary>
    [Fact]
    public void Clip_without_way_out_holds_its_last_pose()
    {
        var c = new AnimatorController();
        c.AddState("Once", new AnimationClip("Once", 0.3f).MoveBy("Hips", (0f, Vector3.Zero), (0.3f, Vector3.UnitX)).Event(0.3f, "Tick"));
        var rig = Make(0.1f, c);
        rig.Step(20);
        Assert.Equal(new[] { "Tick" }, rig.Events.Log);
        Assert.Equal(1f, rig.Anim.NormalizedTime);
        Assert.Equal(new Vector3(1, 1, 0), rig.Body.FindChild("Hips")!.Node.LocalPosition);
    }

    /// <summary>
    /// The first 0.3 s pass the events at 0.15 and 0.25 s but not the one at 0.4 s. After the
    /// replay those two must fire again, followed by the rest of the swing.
    /// </summary>
    [Fact]
    public void Play_jumps_to_time_zero_and_replaying_restarts()
    {
        var rig = Make(0.1f);
        rig.Anim.Play("Anim_Attack");
        rig.Step(3);
        Assert.Equal(new[] { "AttackStart", "AttackOn" }, rig.Events.Log);

        rig.Anim.Play("Anim_Attack");
        Assert.Equal(0f, rig.Anim.StateTime);
        rig.Step(10);
        Assert.Equal(new[] { "AttackStart", "AttackOn", "AttackStart", "AttackOn", "AttackEnd", "AttackFinish" }, rig.Events.Log);

        // In play, an unknown state leaves the current one running and an unknown parameter reads
        // as false; neither throws, unlike the authoring mistakes in the last test.
        rig.Anim.Play("No_Such_State");
        Assert.Equal("Anim_Idle", rig.Anim.StateName);
        rig.Anim.SetBool("NoSuchParameter", true);
        Assert.False(rig.Anim.GetBool("NoSuchParameter"));
    }

    [Fact]
    public void Time_scale_zero_freezes_pose_events_and_transitions()
    {
        var rig = Make(1f / 60f);
        rig.Anim.Play("Anim_Attack");
        rig.Step(12); // 0.2 s: wound up, before the hitbox event
        var arm = rig.Body.FindDescendant("ArmR")!.Node;
        var pose = arm.LocalRotation;
        float time = rig.Anim.StateTime;

        rig.Host.Time.TimeScale = 0f;
        rig.Anim.SetBool("Move", true);
        rig.Step(120);
        Assert.Equal(time, rig.Anim.StateTime);
        Assert.Equal(pose, arm.LocalRotation);
        Assert.Equal(new[] { "AttackStart" }, rig.Events.Log);

        rig.Host.Time.TimeScale = 1f;
        // 0.2 s plus 0.5 s takes the swing past its end. Move is still true, so idle can go on to
        // the run and log AttackReady, which is why only the first four entries are compared.
        rig.Step(30);
        Assert.Equal(SwingEvents, rig.Events.Log.Take(4));
    }

    /// <summary>
    /// One 0.5 s frame spans the events at 0.1, 0.2 and 0.3 s. Interrupt plays Anim_Hit, so
    /// AttackOn at 0.3 s must be dropped, while HitBegin at time 0 still fires in the same frame.
    /// </summary>
    [Fact]
    public void Handler_that_plays_another_state_stops_the_old_states_events()
    {
        var clip = new AnimationClip("Swing", 0.6f).Event(0.1f, "AttackStart").Event(0.2f, "Interrupt").Event(0.3f, "AttackOn");
        var c = FighterLike();
        c.AddState("Interruptible", clip);
        var rig = Make(0.5f, c);
        rig.Events.OnEvent = name => { if (name == "Interrupt") rig.Anim.Play("Anim_Hit"); };
        rig.Anim.Play("Interruptible");
        rig.Step();
        Assert.Equal(new[] { "AttackStart", "Interrupt", "HitBegin" }, rig.Events.Log);
        Assert.Equal("Anim_Hit", rig.Anim.StateName);
        // A state started by Play does not receive the rest of the frame, unlike one entered at a
        // clip's end. The next 0.5 s frame then outlasts the 0.4 s hit.
        Assert.Equal(0f, rig.Anim.StateTime);
        rig.Step();
        Assert.Equal("Anim_Idle", rig.Anim.StateName);
        Assert.Equal(3, rig.Events.Log.Count);
    }

    /// <summary>
    /// Each Tick plays the state again, which makes its event at time 0 due once more. The range
    /// covers two frames and asks only that the event keeps firing and the repeats are bounded, not
    /// for an exact count.
    /// </summary>
    [Fact]
    public void Handler_that_replays_its_own_state_forever_cannot_hang_the_frame()
    {
        var c = new AnimatorController();
        c.AddState("Loop", new AnimationClip("Loop", 1f).Event(0f, "Tick"));
        var rig = Make(0.1f, c);
        rig.Events.OnEvent = _ => rig.Anim.Play("Loop");
        rig.Step(2);
        Assert.InRange(rig.Events.Log.Count, 2, 200);
    }

    [Fact]
    public void Clones_bind_their_own_skeleton_and_animate_independently()
    {
        var host = new HeadlessHost();
        SceneObject a = null!, b = null!, template = null!;
        host.Load(new Builder(s =>
        {
            template = Skeleton(s, "Template");
            template.AddComponent<Animator>().Controller = FighterLike();
            template.AddComponent<EventLog>();
            // The template stays hidden, so its log and leg must still be untouched at the end;
            // the copies are shown one by one.
            template.SetActive(false);
        }));
        a = SceneObject.Clone(template, null, "A");
        b = SceneObject.Clone(template, null, "B");
        a.SetActive(true);
        b.SetActive(true);
        var animA = a.GetComponent<Animator>()!;
        var animB = b.GetComponent<Animator>()!;
        // The copies share the controller, but state, parameters, log and skeleton must be
        // separate, as the asserts below check.
        Assert.Same(animA.Controller, animB.Controller);

        animA.SetBool("Move", true);
        host.Step(20);
        Assert.Equal("Anim_Run", animA.StateName);
        Assert.Equal("Anim_Idle", animB.StateName);
        Assert.False(animB.GetBool("Move"));
        // A single entry means that the 20 frames stay within the first 0.5 s pass of the run.
        Assert.Equal(new[] { "AttackReady" }, a.GetComponent<EventLog>()!.Log);
        Assert.Empty(b.GetComponent<EventLog>()!.Log);
        Assert.Empty(template.GetComponent<EventLog>()!.Log);
        Assert.NotEqual(Quaternion.Identity, a.FindDescendant("LegL")!.Node.LocalRotation);
        Assert.Equal(Quaternion.Identity, b.FindDescendant("LegL")!.Node.LocalRotation);
        Assert.Equal(Quaternion.Identity, template.FindDescendant("LegL")!.Node.LocalRotation);

        // A copy made from a posed body rests where the original rested.
        var c = SceneObject.Clone(a, null, "C");
        var animC = c.GetComponent<Animator>()!;
        animC.Play("Anim_Attack");
        host.Step(60);
        Assert.Equal("Anim_Idle", animC.StateName);
        Assert.Equal(new Vector3(0, 1, 0), c.FindChild("Hips")!.Node.LocalPosition - IdleBob(animC));
    }

    /// <summary>
    /// The offset idle adds to the hips at the animator's current time. Subtracting it leaves the
    /// rest position wherever the loop stands. It needs a current state whose clip has a position
    /// curve for Hips, so call it only in idle.
    /// </summary>
    private static Vector3 IdleBob(Animator a)
    {
        var curve = a.State!.Clip!.FindCurve("Hips", CurveTarget.Position)!;
        return curve.SampleVector(a.StateTime);
    }

    /// <summary>
    /// One frame goes a quarter into the clip: MoveBy adds 0.25 to the rest height of 1, Rotate
    /// reaches 22.5 of 90 degrees, and the scale is 1 + 2 × 0.25 = 1.5.
    /// </summary>
    [Fact]
    public void Pose_interpolates_between_keys_and_leaves_other_nodes_alone()
    {
        var clip = new AnimationClip("Pose", 1f)
            .MoveBy("Hips", (0f, Vector3.Zero), (1f, new Vector3(0, 1, 0)))
            .Rotate("ArmR", (0f, Vector3.Zero), (1f, new Vector3(0, 0, 90)))
            .Scale("Head", 0f, Vector3.One).Scale("Head", 1f, new Vector3(3, 3, 3));
        var c = new AnimatorController();
        c.AddState("Pose", clip);
        var rig = Make(0.25f, c);
        var legL = rig.Body.FindDescendant("LegL")!.Node;
        // Turned by hand before the step; the clip has no curve for this node, so the Animator
        // must not set it back to rest.
        legL.LocalRotation = SceneNode.FromEuler(new Vector3(10, 0, 0));
        var legPose = legL.LocalRotation;
        rig.Step();

        Assert.Equal(1.25f, rig.Body.FindChild("Hips")!.Node.LocalPosition.Y, 4);
        var expected = SceneNode.FromEuler(new Vector3(0, 0, 22.5f));
        // A quaternion and its negative are the same rotation, so the dot product is compared by
        // size: near 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, rig.Body.FindDescendant("ArmR")!.Node.LocalRotation)) > 0.99999f);
        Assert.Equal(1.5f, rig.Body.FindDescendant("Head")!.Node.LocalScale.X, 4);
        Assert.Equal(new Vector3(0.5f, 0.3f, 0), rig.Body.FindDescendant("ArmR")!.Node.LocalPosition);
        Assert.Equal(legPose, legL.LocalRotation);
    }

    /// <summary>
    /// Up holds the hips at y = 2 and Down at 1. Two frames after the switch, 0.2 s of the 0.4 s
    /// fade have gone by, so the height is halfway at 1.5; five more frames finish it.
    /// </summary>
    [Fact]
    public void Fade_blends_from_the_pose_at_the_switch()
    {
        var up = new AnimationClip("Up", 1f, loop: true).MoveBy("Hips", 0f, new Vector3(0, 1, 0));
        var down = new AnimationClip("Down", 1f, loop: true).MoveBy("Hips", 0f, Vector3.Zero);
        var c = new AnimatorController().AddBool("Go");
        c.AddState("Up", up);
        c.AddState("Down", down);
        c.AddTransition("Up", "Down").When("Go", true).Fade(0.4f);
        var rig = Make(0.1f, c);
        var hips = rig.Body.FindChild("Hips")!.Node;
        rig.Step();
        Assert.Equal(2f, hips.LocalPosition.Y, 4);
        rig.Anim.SetBool("Go", true);
        rig.Step(); // switch: still at the old pose
        rig.Step(2);
        Assert.Equal(1.5f, hips.LocalPosition.Y, 3);
        rig.Step(5);
        Assert.Equal(1f, hips.LocalPosition.Y, 4);
    }

    /// <summary>
    /// At 0.2 s a frame, AttackReady comes in the first frame and again in the third, which crosses
    /// 0.5 s. The listener is added in between, so it hears one while the log holds both.
    /// </summary>
    [Fact]
    public void Receivers_added_later_get_events_and_missing_receivers_are_ignored()
    {
        var c = new AnimatorController();
        c.AddState("Loop", new AnimationClip("Loop", 0.5f, loop: true).Event(0f, "AttackReady").Event(0.1f, "NobodyListens"));
        var rig = Make(0.2f, c);
        rig.Step(2);
        var late = rig.Body.AddComponent<LateListener>();
        rig.Step(2);
        Assert.Equal(1, late.Count);
        Assert.Equal(2, rig.Events.Log.Count);
    }

    [Fact]
    public void Hiding_the_body_returns_it_to_the_default_state()
    {
        var rig = Make(0.1f);
        rig.Anim.SetBool("Move", true);
        rig.Step(3);
        Assert.Equal("Anim_Run", rig.Anim.StateName);
        rig.Body.SetActive(false);
        rig.Step(3);
        rig.Body.SetActive(true);
        // Checked before any further step, so the reset must be done by the time the body is
        // shown. If Move had stayed true, the step below would lead into the run.
        Assert.Equal("Anim_Idle", rig.Anim.StateName);
        Assert.False(rig.Anim.GetBool("Move"));
        rig.Step();
        Assert.Equal("Anim_Idle", rig.Anim.StateName);
    }

    /// <summary>
    /// The transition must use up the trigger. Three more frames outlast the 0.2 s jump, and a
    /// trigger still set would send Stand back into Jump.
    /// </summary>
    [Fact]
    public void Trigger_takes_its_transition_once()
    {
        var c = new AnimatorController().AddTrigger("Jump");
        c.AddState("Stand", new AnimationClip("Stand", 1f, loop: true));
        c.AddState("Jump", new AnimationClip("Jump", 0.2f));
        c.AddTransition("Stand", "Jump").WhenTrigger("Jump");
        c.AddTransition("Jump", "Stand").AtClipEnd();
        var rig = Make(0.1f, c);
        rig.Anim.SetTrigger("Jump");
        rig.Step();
        Assert.Equal("Jump", rig.Anim.StateName);
        Assert.False(rig.Anim.GetBool("Jump"));
        rig.Step(3);
        Assert.Equal("Stand", rig.Anim.StateName);
    }

    [Fact]
    public void Steady_play_allocates_nothing()
    {
        var rig = Make(1f / 60f);
        rig.Anim.SetBool("Move", true);
        rig.Step(120);
        // One untimed pass through the same swings first, so the event log's list has grown to its size.
        PlaySwings(rig);
        rig.Events.Log.Clear();
        long allocated = Allocations.Least(() => PlaySwings(rig));
        // The log was cleared before counting, so this proves that the counted passes really
        // played swings.
        Assert.Contains("AttackFinish", rig.Events.Log);
        rig.Events.Log.Clear();
        // 1024 bytes over 600 frames are less than 2 bytes a frame, so even one small object per
        // frame would go over the limit.
        Assert.True(allocated < 1024, $"{allocated} bytes allocated");
    }

    /// <summary>
    /// Blocks of 90 frames, 60 running and 30 stopped, give six swings in 600 frames. A swing takes
    /// about 36 frames, so it ends shortly after Move is true again. The last block ends while
    /// running, which is where the next call starts, so repeated passes are alike.
    /// </summary>
    private static void PlaySwings(Rig rig)
    {
        for (int i = 0; i < 600; i++)
        {
            rig.Anim.SetBool("Move", i % 90 < 60);
            rig.Step();
        }
    }

    /// <summary>
    /// The mistakes are a transition to an unknown state, a condition on an undeclared parameter, a
    /// state name used twice, and a Move key on a node that already has MoveBy keys. A state with a
    /// null clip is allowed.
    /// </summary>
    [Fact]
    public void Authoring_mistakes_throw_at_once()
    {
        var c = new AnimatorController().AddBool("Move");
        c.AddState("A", null);
        Assert.Throws<ArgumentException>(() => c.AddTransition("A", "B"));
        Assert.Throws<ArgumentException>(() => c.AddTransition("A", "A").When("Nope", true));
        Assert.Throws<ArgumentException>(() => c.AddState("A", null));
        var clip = new AnimationClip("X", 1f).MoveBy("Hips", 0f, Vector3.Zero);
        Assert.Throws<ArgumentException>(() => clip.Move("Hips", 1f, Vector3.One));
    }
}
