/*
 * Checks the fighter's animation controller on a bare skeleton, without meshes or game logic.
 * MakeBody builds the joints, an Animator and a probe in a headless scene and records the rest
 * pose. Each test on that body then sets the Move parameter or plays a state by name, steps the
 * host, and reads the state, the joint transforms or the events the probe collected. The events
 * carry the clip time they came at, so the tests can judge their order and their spacing.
 */
using System.Numerics;
using Splashbrawl.Content;
using Splashbrawl.Platform.Animation;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Tests.Content;

/// <summary>Stands in for the fighter: records the attack-cycle events with the clip time they came at.</summary>
public sealed class AttackCycleProbe : Behaviour
{
    /// <summary>
    /// Kept in order of arrival and added to until a test clears it, so a test that wants only the
    /// swing has to empty it first.
    /// </summary>
    public readonly List<(string name, float time)> Calls = new();
    public Animator Anim = null!;
    /// <summary>
    /// Reads the time while the event is being raised, so the value belongs to the clip at that
    /// moment and not to the end of the frame.
    /// </summary>
    private void Rec(string n) => Calls.Add((n, Anim.StateTime));
    public void AttackReady() => Rec(nameof(AttackReady));
    public void AttackStart() => Rec(nameof(AttackStart));
    public void AttackOn() => Rec(nameof(AttackOn));
    public void AttackEnd() => Rec(nameof(AttackEnd));
    public void AttackFinish() => Rec(nameof(AttackFinish));
}

public class FighterAnimationsTests
{
    private sealed class Builder(Action<Scene> build) : ISceneBuilder
    {
        public void Build(Scene scene) => build(scene);
    }

    private sealed class Body
    {
        public HeadlessHost Host = null!;
        public SceneObject Root = null!;
        public Animator Anim = null!;
        public AttackCycleProbe Probe = null!;
        public SceneObject Weapon = null!;
        /// <summary>
        /// Local position, rotation and scale of each joint as built, the yardstick for returning
        /// to rest and for the height of the dance hops.
        /// </summary>
        public Dictionary<string, (Vector3 p, Quaternion r, Vector3 s)> Rest = new();
        public SceneNode Node(string name) => Root.FindDescendant(name)!.Node;
    }

    /// <summary>
    /// The joints carry the names from FighterAnimations, which is how the clips find what to move.
    /// The positions are local to the parent: the shoulders sit 0.8 + 0.2 + 0.55 = 1.55 above the
    /// root.
    /// </summary>
    private static Body MakeBody()
    {
        var b = new Body { Host = new HeadlessHost() };
        b.Host.Load(new Builder(s =>
        {
            var root = s.Create("Fighter");
            var hips = root.CreateChild(FighterAnimations.Hips, new Vector3(0, 0.8f, 0));
            var torso = hips.CreateChild(FighterAnimations.Torso, new Vector3(0, 0.2f, 0));
            torso.CreateChild(FighterAnimations.Head, new Vector3(0, 0.7f, 0));
            torso.CreateChild(FighterAnimations.ArmL, new Vector3(-0.45f, 0.55f, 0));
            var armR = torso.CreateChild(FighterAnimations.ArmR, new Vector3(0.45f, 0.55f, 0));
            hips.CreateChild(FighterAnimations.LegL, new Vector3(-0.2f, 0, 0));
            hips.CreateChild(FighterAnimations.LegR, new Vector3(0.2f, 0, 0));
            // The weapon sticks out of the fist, along the hanging arm.
            b.Weapon = armR.CreateChild("WeaponTip", new Vector3(0, -1.5f, 0));
            b.Root = root;
            b.Anim = root.AddComponent<Animator>();
            b.Anim.Controller = FighterAnimations.CreateController();
            b.Probe = root.AddComponent<AttackCycleProbe>();
            // Must be set before the first event arrives, because Rec reads the clip time from it.
            b.Probe.Anim = b.Anim;
            // The names are spelled out here although the joints were created from constants, so a
            // constant with another value fails this lookup. The pose is taken during the build,
            // before a step can animate it.
            foreach (var n in new[] { "Hips", "Torso", "Head", "ArmL", "ArmR", "LegL", "LegR" })
            {
                var node = root.FindDescendant(n)!.Node;
                b.Rest[n] = (node.LocalPosition, node.LocalRotation, node.LocalScale);
            }
        }));
        return b;
    }

    private static string[] Names(Body b) => b.Probe.Calls.Select(c => c.name).ToArray();

    [Fact]
    public void Run_makes_ready_at_once_and_stopping_swings_through_the_four_events()
    {
        var b = MakeBody();
        b.Host.Step(10);
        Assert.Equal(FighterAnimations.Idle, b.Anim.StateName);

        // Move is the only input: setting it starts the run, and clearing it during the run starts
        // the swing.
        b.Anim.SetBool("Move", true);
        b.Host.Step();
        Assert.Equal(FighterAnimations.Run, b.Anim.StateName);
        Assert.Equal(new[] { "AttackReady" }, Names(b));

        b.Host.Step(20);
        b.Anim.SetBool("Move", false);
        // Drops the AttackReady from the start of the run, so the list below holds the swing's
        // events alone.
        b.Probe.Calls.Clear();
        b.Host.Step();
        Assert.Equal(FighterAnimations.Attack, b.Anim.StateName);
        b.Host.StepUntil(() => b.Anim.IsPlaying(FighterAnimations.Idle), 120);

        Assert.Equal(new[] { "AttackStart", "AttackOn", "AttackEnd", "AttackFinish" }, Names(b));
        // Same order as the names just checked: 0 is AttackStart, 1 AttackOn, 2 AttackEnd and 3
        // AttackFinish.
        var t = b.Probe.Calls.Select(c => c.time).ToArray();
        Assert.True(t[0] < 0.1f, "the swing takes over right away");
        Assert.InRange(t[2] - t[1], 0.1f, 0.25f); // the hitbox is live for the arc, not the whole clip
        Assert.True(t[3] > t[2] + 0.1f, "a recovery follows the blow");
        Assert.InRange(FighterAnimations.SwingLength, 0.5f, 0.7f);
    }

    [Fact]
    public void The_weapon_sweeps_from_the_right_through_the_front_to_the_left_while_the_hitbox_is_on()
    {
        var b = MakeBody();
        b.Anim.Play(FighterAnimations.Attack);
        var samples = new List<(float time, Vector3 tip)>();
        for (int i = 0; i < 40; i++)
        {
            b.Host.Step();
            // Stops at the first frame outside the swing; StateTime would then belong to another
            // state and spoil the samples.
            if (!b.Anim.IsPlaying(FighterAnimations.Attack)) break;
            var shoulder = b.Node("ArmR").Position;
            // Taken relative to the shoulder, so the tip shows where the arm points even when the
            // torso shifts or leans.
            samples.Add((b.Anim.StateTime, b.Weapon.Node.Position - shoulder));
        }
        // First and Last throw when no sample fits, so a swing that ended before AttackOnTime
        // fails here. The samples come once per frame, so each one lies up to a frame away from
        // the time it stands for.
        var on = samples.First(s => s.time >= FighterAnimations.AttackOnTime).tip;
        var end = samples.Last(s => s.time <= FighterAnimations.AttackEndTime).tip;
        var mid = samples.First(s => s.time >= (FighterAnimations.AttackOnTime + FighterAnimations.AttackEndTime) / 2).tip;
        Assert.True(on.X > 0.3f, $"starts on the right: {on}");
        Assert.True(mid.Z > 0.8f, $"passes in front: {mid}");
        Assert.True(end.X < -0.3f, $"ends on the left: {end}");
        foreach (var tip in new[] { on, mid, end }) Assert.True(MathF.Abs(tip.Y) < 0.8f, $"swings about level: {tip}");
    }

    [Fact]
    public void Hit_recoils_then_stands_back_up_in_the_rest_pose()
    {
        var b = MakeBody();
        b.Anim.SetBool("Move", true);
        b.Host.Step(15);
        b.Anim.Play(FighterAnimations.Hit);
        b.Host.Step(3);
        // Shows that the recoil really moved the torso; without this, a Hit that did nothing would
        // pass the rest-pose checks below.
        Assert.NotEqual(b.Rest["Torso"].r, b.Node("Torso").LocalRotation);
        b.Anim.SetBool("Move", false);
        Assert.True(b.Host.StepUntil(() => b.Anim.IsPlaying(FighterAnimations.Idle), 90));
        b.Host.Step(30); // past the fade
        foreach (var (name, rest) in b.Rest)
        {
            var n = b.Node(name);
            Assert.True(Vector3.Distance(rest.p, n.LocalPosition) < 0.06f, $"{name} position {n.LocalPosition}");
            Assert.True(Vector3.Distance(rest.s, n.LocalScale) < 0.06f, $"{name} scale {n.LocalScale}");
            // Arms hang within a few tens of degrees of their rest (the carry pose and breathing).
            float angle = 2f * MathF.Acos(Math.Min(1f, MathF.Abs(Quaternion.Dot(rest.r, n.LocalRotation)))) * 180f / MathF.PI;
            // The angle uses the absolute dot because q and −q are the same rotation, and the cap
            // at 1 keeps rounding from handing Acos a value that gives NaN.
            Assert.True(angle < 30f, $"{name} turned {angle}°");
        }
    }

    [Fact]
    public void End_dance_loops_and_hops_with_a_full_spin()
    {
        var b = MakeBody();
        b.Anim.Play(FighterAnimations.EndDance);
        float maxLift = 0f;
        var seen = new HashSet<int>();
        for (int i = 0; i < 180; i++)
        {
            b.Host.Step();
            var hips = b.Node("Hips");
            // The hips rest at 0.8, so the accepted lift of 0.3 to 0.8 means a peak between 1.1
            // and 1.6.
            maxLift = MathF.Max(maxLift, hips.LocalPosition.Y - b.Rest["Hips"].p.Y);
            var fwd = Vector3.Transform(Vector3.UnitZ, hips.LocalRotation);
            // Sorts the heading into four quarters: facing +Z gives 0°, shifted to 180°, which is
            // quarter 2. Exactly 180° would give 4, and the modulo folds it onto quarter 0, where
            // −180° falls too.
            seen.Add((int)MathF.Floor((MathF.Atan2(fwd.X, fwd.Z) * 180f / MathF.PI + 180f) / 90f) % 4);
        }
        Assert.Equal(FighterAnimations.EndDance, b.Anim.StateName);
        // Normalized time goes on counting through the loops, so a value above 2 means two full
        // passes are done.
        Assert.True(b.Anim.NormalizedTime > 2f);
        Assert.InRange(maxLift, 0.3f, 0.8f);
        Assert.Equal(4, seen.Count); // faced all four quarters: a whole turn, not a wiggle
        Assert.Empty(b.Probe.Calls);
    }

    [Fact]
    public void Every_state_the_game_plays_by_name_exists()
    {
        var c = FighterAnimations.CreateController();
        // Literal names on purpose: comparing against the constants would still pass if a
        // constant's value changed.
        foreach (var s in new[] { "Anim_Idle", "Anim_Run", "Anim_Attack", "Anim_Hit", "Anim_EndDance" }) Assert.NotNull(c.FindState(s));
        Assert.Equal("Anim_Idle", c.DefaultState!.Name);
        Assert.Equal(AnimatorParameterKind.Bool, c.FindParameter("Move")!.Kind);
    }
}
