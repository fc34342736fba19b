/*
 * Tests when a trigger volume reports a body to the listeners on its object, and that it does so
 * without pushing. The tests place triggers and boxes with PhysicsTestScene, step the world and
 * read the names and step numbers that TriggerLog has stored. Overlaps come about by falling, by
 * moving nodes, by switching things on and by changing a parent. Reports are made during a step,
 * so a change has to be followed by Step before the log is read.
 */
using System.Numerics;
using Splashbrawl.Platform.Physics;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void FallingBodyIsReportedOnceAndAgainAfterLeavingAndComingBack()
    {
        var t = PhysicsTestScene.Create();
        var water = t.Trigger(new Vector3(0, -3f, 0), new Vector3(20, 2, 20), "Water", Layers.Water);
        var log = water.GetComponent<TriggerLog>()!;
        var box = t.Box(new Vector3(0, 0f, 0), Vector3.One, 1f, "Fighter");
        var rb = box.GetComponent<RigidBody>()!;
        // The speed levels off near 9.81 / 5, about 2 m/s. The water is 2 deep and the box 1 high,
        // so the overlap lasts about 1.5 s or 75 steps and must still give a single entry.
        rb.LinearDamping = 5f; // sinks slowly through the volume, staying inside many steps
        t.Step(150);
        Assert.Equal(new[] { "Fighter" }, log.Entered);

        box.Node.Position = new Vector3(0, 5f, 0);
        rb.Velocity = Vector3.Zero;
        t.Step(2);
        Assert.Equal(new[] { "Fighter" }, log.Exited);
        // The earlier overlap has ended, so being put inside counts as a new entry.
        box.Node.Position = new Vector3(0, -3f, 0);
        t.Step(3);
        Assert.Equal(new[] { "Fighter", "Fighter" }, log.Entered);
    }

    [Fact]
    public void TriggersNeverPush()
    {
        var t = PhysicsTestScene.Create();
        t.Trigger(new Vector3(0, 0, 0), new Vector3(4, 1, 4), "Water", Layers.Water);
        var inside = t.Box(new Vector3(0, 0, 0), Vector3.One, 1f, "Inside");
        var falling = t.Box(new Vector3(1.2f, 3f, 0), Vector3.One, 1f, "Falling");
        // A reference that falls from the same height far outside the water, so any braking by the
        // trigger shows up as a difference in height.
        var free = t.Box(new Vector3(30f, 3f, 0), Vector3.One, 1f, "Free");
        // Damping off, so that the bodies differ in nothing but the water and, for one of them,
        // gravity.
        foreach (var o in new[] { inside, falling, free }) o.GetComponent<RigidBody>()!.LinearDamping = 0f;
        inside.GetComponent<RigidBody>()!.UseGravity = false;
        t.Step(60);
        // Compared exactly: this box sits in the trigger for the whole run without gravity, so the
        // smallest push would show.
        Assert.Equal(Vector3.Zero, inside.Node.Position);
        Assert.Equal(free.Node.Position.Y, falling.Node.Position.Y, 4);
        Assert.Equal(1.2f, falling.Node.Position.X, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BodyAlreadyInsideIsReportedWhenTheTriggerIsSwitchedOn(bool byObject)
    {
        var t = PhysicsTestScene.Create();
        var trigger = t.Trigger(new Vector3(0, 0, 0), new Vector3(3, 3, 3));
        var collider = trigger.GetComponent<BoxCollider>()!;
        // The two cases switch off the whole object or just its collider; both must hide the
        // volume and bring it back in the same way.
        if (byObject) trigger.SetActive(false); else collider.Enabled = false;
        var box = t.Box(Vector3.Zero, Vector3.One, 1f, "Victim");
        box.GetComponent<RigidBody>()!.UseGravity = false;
        t.Step(5);
        var log = trigger.GetComponent<TriggerLog>()!;
        Assert.Empty(log.Entered);

        if (byObject) trigger.SetActive(true); else collider.Enabled = true;
        int stepsBefore = t.World.StepCount;
        t.Step();
        Assert.Equal(new[] { "Victim" }, log.Entered);
        // The report comes in the very first step after switching on, and StepCount already
        // includes that step when the listener runs.
        Assert.Equal(new[] { stepsBefore + 1 }, log.EnterSteps);

        // Off and on again: a new report, and none while off.
        if (byObject) trigger.SetActive(false); else collider.Enabled = false;
        t.Step(3);
        Assert.Single(log.Entered);
        if (byObject) trigger.SetActive(true); else collider.Enabled = true;
        t.Step(3);
        Assert.Equal(2, log.Entered.Count);
    }

    [Fact]
    public void HitboxMovedByItsObjectReportsTheVictimButNotItsOwnBody()
    {
        var t = PhysicsTestScene.Create();
        t.Floor();
        var attacker = t.Box(new Vector3(0, 1f, 0), new Vector3(1, 2, 1), 1f, "Attacker");
        attacker.GetComponent<RigidBody>()!.Constraints = RigidbodyConstraints.FreezeRotation
            | RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
        var arm = attacker.CreateChild("Arm", new Vector3(0, 0.5f, 0));
        var hitbox = t.Trigger(Vector3.Zero, new Vector3(0.4f, 0.4f, 1.2f), "Hitbox", Layers.Weapon, arm);
        // The hitbox is 1.2 long, so it covers 0.2 to 1.4 in Z and starts inside the attacker,
        // which reaches to 0.5.
        hitbox.Node.LocalPosition = new Vector3(0, 0, 0.8f);
        var victim = t.Box(new Vector3(0, 1f, 3f), new Vector3(1, 2, 1), 1f, "Victim");
        t.Step(20);
        var log = hitbox.GetComponent<TriggerLog>()!;
        Assert.Empty(log.Entered); // overlaps its own body from the start, never reported

        // The swing: the arm reaches forward over several frames.
        for (int i = 1; i <= 10; i++)
        {
            // The front edge is at 1.4 + 0.2 * i and meets the victim's near side at 2.5 from i =
            // 6 on. At i = 10 the blade covers 2.2 to 3.4, so it is still inside and one entry is
            // all there may be.
            arm.Node.LocalPosition = new Vector3(0, 0.5f, 0.2f * i);
            t.Step();
        }
        Assert.Equal(new[] { "Victim" }, log.Entered);
        // The victim was not pushed by the blade.
        Assert.Equal(3f, victim.Node.Position.Z, 2);
    }

    [Fact]
    public void FixedTriggerDoesNotReportFixedColliders()
    {
        var t = PhysicsTestScene.Create();
        t.Floor();
        // The volume spans -2 to 2 in height and so cuts through the floor, but neither of the two
        // has a body.
        var water = t.Trigger(new Vector3(0, 0, 0), new Vector3(50, 4, 50), "Water", Layers.Water);
        t.Step(5);
        Assert.Empty(water.GetComponent<TriggerLog>()!.Entered);
    }

    [Fact]
    public void SeveralEntriesInOneStepArriveInColliderOrder()
    {
        var t = PhysicsTestScene.Create();
        var water = t.Trigger(new Vector3(0, 0, 0), new Vector3(20, 2, 20), "Water");
        var names = new[] { "C", "A", "B" };
        var boxes = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            // Created in the order C, A, B and high above the water, so that none is reported yet.
            var b = t.Box(new Vector3(i * 2f - 2f, 20f, 0), Vector3.One, 1f, names[i]);
            b.GetComponent<RigidBody>()!.UseGravity = false;
            boxes.Add(b);
        }
        t.Step();
        // Moved in reverse, so the expected C, A, B can come neither from the order of the moves
        // nor from sorting by name; it is the order of creation.
        for (int i = 2; i >= 0; i--) boxes[i].Node.Position = new Vector3(i * 2f - 2f, 0, 0);
        t.Step();
        Assert.Equal(new[] { "C", "A", "B" }, water.GetComponent<TriggerLog>()!.Entered);
    }

    [Fact]
    public void LayerMatrixDecidesWhatATriggerSees()
    {
        var t = PhysicsTestScene.Create();
        t.World.SetLayerCollision(Layers.Water, Layers.Effect, false);
        var water = t.Trigger(Vector3.Zero, new Vector3(10, 2, 10), "Water", Layers.Water);
        var effect = t.Box(Vector3.Zero, Vector3.One, 1f, "Effect", Layers.Effect);
        // Also inside the water, as a control: it shows that the trigger works and that the effect
        // is missing because of its layer.
        var fighter = t.Box(new Vector3(2, 0, 0), Vector3.One, 1f, "Fighter", Layers.Fighter);
        effect.GetComponent<RigidBody>()!.UseGravity = false;
        fighter.GetComponent<RigidBody>()!.UseGravity = false;
        t.Step(2);
        Assert.Equal(new[] { "Fighter" }, water.GetComponent<TriggerLog>()!.Entered);
    }

    [Fact]
    public void ListenerMaySwitchThingsOffDuringTheReport()
    {
        var t = PhysicsTestScene.Create();
        var water = t.Trigger(Vector3.Zero, new Vector3(10, 2, 10), "Water");
        var sink = water.AddComponent<Sink>();
        var a = t.Box(new Vector3(-1, 0, 0), Vector3.One, 1f, "A");
        var b = t.Box(new Vector3(1, 0, 0), Vector3.One, 1f, "B");
        t.Step();
        // Sink switches A off in the middle of the report, and B must still be reported in the
        // same step.
        Assert.Equal(new[] { "A", "B" }, water.GetComponent<TriggerLog>()!.Entered);
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        Assert.Equal(0, t.World.BodyCount);
        // A was switched off while inside, so its return is a new entry, and Sink switches it off
        // again.
        a.SetActive(true);
        t.Step();
        Assert.Equal(new[] { "A", "B", "A" }, water.GetComponent<TriggerLog>()!.Entered);
    }

    [Fact]
    public void HitboxMovedToAnotherBodyReportsItsFormerOwner()
    {
        var t = PhysicsTestScene.Create();
        var a = t.Box(new Vector3(0, 0, 0), Vector3.One, 1f, "A");
        var b = t.Box(new Vector3(10, 0, 0), Vector3.One, 1f, "B");
        a.GetComponent<RigidBody>()!.UseGravity = false;
        b.GetComponent<RigidBody>()!.UseGravity = false;
        var hitbox = t.Trigger(new Vector3(0, 0, 0), new Vector3(2, 2, 2), "Hitbox", Layers.Weapon, a);
        t.Step(2);
        var log = hitbox.GetComponent<TriggerLog>()!;
        Assert.Empty(log.Entered);
        // The hitbox keeps its place around A while B, 10 away, becomes its owner. Nothing has
        // moved, yet A must now be reported because it is no longer the hitbox's own body.
        hitbox.SetParent(b, worldPositionStays: true);
        t.Step(2);
        Assert.Equal(new[] { "A" }, log.Entered);
    }

    /// <summary>
    /// Deactivates whatever enters from inside the callback, so the set of bodies changes while the
    /// world is still reporting.
    /// </summary>
    private sealed class Sink : Behaviour, ITriggerListener
    {
        public void OnTriggerEnter(Collider other) => other.Owner.SetActive(false);
    }
}
