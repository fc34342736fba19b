/*
 * Checks that the physics world follows its scene objects as they are switched off, destroyed,
 * cloned, reloaded, teleported or given unusable shapes. Tests build a headless scene through
 * PhysicsTestScene, change an object or component, advance it in steps of 0.02 s, then read node
 * positions, world counts or ray hits. Where the Step calls stand matters, because several changes
 * show up in the world at the following step. The default floor has its top at 0, so a unit box
 * rests with its centre at 0.5, which gives the recurring range 0.45 to 0.55.
 */
using System.Numerics;
using Splashbrawl.Platform.Physics;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Tests.Physics;

public class LifecycleTests
{
    [Fact]
    public void DeactivatedObjectsLeaveTheWorldAndComeBackWhenActivated()
    {
        var t = PhysicsTestScene.Create();
        var floor = t.Floor();
        var box = t.Box(new Vector3(0, 5f, 0), Vector3.One);
        var rb = box.GetComponent<RigidBody>()!;
        t.Step(10);
        // A clearly non-zero speed, so that reading zero after the switch-off proves the velocity
        // was reset and not merely small.
        rb.Velocity = new Vector3(0, -3f, 0);
        box.SetActive(false);
        Assert.Equal(0, t.World.BodyCount);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        var parked = box.Node.Position;
        t.Step(20);
        Assert.Equal(parked, box.Node.Position);
        // The mask holds the box's layer but not the floor's, so a miss means the box is gone;
        // with the floor included the ray would hit either way.
        Assert.False(t.World.Raycast(new Vector3(0, 20f, 0), -Vector3.UnitY, 100f, Layers.Mask(Layers.Default), out _));

        box.SetActive(true);
        Assert.Equal(Vector3.Zero, rb.Velocity); // comes back at rest
        t.Step(150);
        Assert.InRange(box.Node.Position.Y, 0.45f, 0.55f);

        // The floor switched off: the box falls through.
        floor.SetActive(false);
        // 50 steps are one second, in which an undamped body drops about 4.9 m, well past the -2
        // checked below.
        t.Step(50);
        Assert.True(box.Node.Position.Y < -2f);
        floor.SetActive(true);
        box.Node.Position = new Vector3(0, 3f, 0);
        // The box has gathered speed while falling. Without this reset it would hit the floor
        // again at that speed instead of dropping from rest.
        rb.Velocity = Vector3.Zero;
        t.Step(150);
        Assert.InRange(box.Node.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void DisabledColliderIsNotHitAndTheBodyFallsThroughThings()
    {
        var t = PhysicsTestScene.Create();
        t.Floor();
        var box = t.Box(new Vector3(0, 3f, 0), Vector3.One);
        box.GetComponent<BoxCollider>()!.Enabled = false;
        // The body still falls without a usable shape: 1.2 s of undamped fall is about 7 m, which
        // takes it from 3 to far below the floor.
        t.Step(60);
        Assert.True(box.Node.Position.Y < -1f);
        Assert.False(t.World.Raycast(box.Node.Position + new Vector3(0, 0, -5), Vector3.UnitZ, 10f, Layers.All, out _));
    }

    [Fact]
    public void DestroyedObjectsAreRemoved()
    {
        var t = PhysicsTestScene.Create();
        t.Floor();
        var box = t.Box(new Vector3(0, 0.5f, 0), Vector3.One);
        t.Step();
        Assert.Equal(1, t.World.BodyCount);
        // The floor has a collider but no body, so it counts here and not in BodyCount.
        Assert.Equal(2, t.World.ColliderCount);
        box.Destroy();
        t.Step();
        Assert.Equal(0, t.World.BodyCount);
        Assert.Equal(1, t.World.ColliderCount);
        // The ray runs level at 0.5, above the floor's top at 0, so even with all layers in the
        // mask only the destroyed box could have stopped it.
        Assert.False(t.World.Raycast(new Vector3(0, 0.5f, -5f), Vector3.UnitZ, 10f, Layers.All, out _));
    }

    [Fact]
    public void ClonedBodiesAreIndependent()
    {
        var t = PhysicsTestScene.Create();
        t.Floor();
        var template = t.Box(new Vector3(0, 0.5f, 0), Vector3.One, 3f, "Template");
        template.GetComponent<RigidBody>()!.Constraints = RigidbodyConstraints.FreezeRotation;
        // Switched off before cloning, so the template stays out of the world: the body count of 2
        // below is the two clones alone. The second clone is moved before it is activated, so the
        // two do not start inside each other.
        template.SetActive(false);
        var a = SceneObject.Clone(template);
        var b = SceneObject.Clone(template);
        a.SetActive(true);
        b.Node.Position = new Vector3(5, 0.5f, 0);
        b.SetActive(true);
        var ra = a.GetComponent<RigidBody>()!;
        var rbb = b.GetComponent<RigidBody>()!;
        Assert.Equal(3f, rbb.Mass);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, rbb.Constraints);
        Assert.NotSame(ra.Jitter, rbb.Jitter);
        Assert.NotSame(template.GetComponent<RigidBody>()!.Jitter, ra.Jitter);
        Assert.NotSame(template.GetComponent<BoxCollider>()!.Shape, a.GetComponent<BoxCollider>()!.Shape);
        Assert.Equal(2, t.World.BodyCount);
        t.Step(5);
        // 30 over a mass of 3 gives 10 m/s, or 2 m in the ten steps before friction; more than 1 m
        // is required. The other clone must stay where it was put.
        ra.AddImpulse(new Vector3(0, 0, 30f));
        t.Step(10);
        Assert.True(a.Node.Position.Z > 1f);
        Assert.Equal(0f, b.Node.Position.Z, 3);
        Assert.Equal(5f, b.Node.Position.X, 3);
    }

    [Fact]
    public void RemovingTheBodyComponentLeavesAFixedCollider()
    {
        var t = PhysicsTestScene.Create();
        var model = t.Box(new Vector3(0, 10f, 0), Vector3.One, 1f, "Model");
        model.GetComponent<RigidBody>()!.Destroy();
        t.Step();
        Assert.Equal(0, t.World.BodyCount);
        // Read after the step that removed the body, then compared exactly: a collider without a
        // body must not drift at all.
        var y = model.Node.Position.Y;
        t.Step(30);
        Assert.Equal(y, model.Node.Position.Y);
        Assert.True(t.World.Raycast(new Vector3(0, 20f, 0), -Vector3.UnitY, 100f, Layers.All, out var h));
        Assert.Equal("Model", h.SceneObject.Name);
        // The box is 1 high and centred at 10, so its top is at 10.5, and a ray from 20 travels
        // 9.5.
        Assert.Equal(9.5f, h.Distance, 3);
    }

    [Fact]
    public void BodyAddedAfterItsColliderTakesTheShape()
    {
        var t = PhysicsTestScene.Create();
        t.Floor();
        var o = t.Scene.Create("Late");
        o.Node.Position = new Vector3(0, 3f, 0);
        o.AddComponent<BoxCollider>();
        t.Step(10);
        // With no body yet the collider is fixed, so it hangs at 3 exactly.
        Assert.Equal(3f, o.Node.Position.Y);
        o.AddComponent<RigidBody>();
        t.Step(150);
        Assert.InRange(o.Node.Position.Y, 0.45f, 0.55f);
        // Floor and box: adding the body takes over the existing collider and does not register a
        // second one.
        Assert.Equal(2, t.World.ColliderCount);
    }

    [Fact]
    public void ReloadStartsAFreshWorld()
    {
        int builds = 0;
        var t = PhysicsTestScene.Create(scene =>
        {
            builds++;
            var o = scene.Create("Box");
            o.AddComponent<RigidBody>();
            o.AddComponent<BoxCollider>();
        });
        var first = t.World;
        t.Step(3);
        // The request is carried out by the following Step. After it t.World yields another
        // instance, since the property looks the world up in the host's current scene, so the
        // first one had to be kept in a variable for the comparison.
        t.Host.RequestReload();
        t.Step();
        Assert.Equal(2, builds);
        Assert.NotSame(first, t.World);
        Assert.Equal(1, t.World.BodyCount);
        t.Step(3);
    }

    [Fact]
    public void SteadyStepsAndQueriesAllocateNothing()
    {
        var t = PhysicsTestScene.Create();
        t.Floor();
        var water = t.Trigger(new Vector3(0, -3f, 0), new Vector3(100, 4, 100), "Water", Layers.Water);
        for (int i = 0; i < 10; i++)
        {
            var b = t.Box(new Vector3(i * 1.5f - 7f, 1f, 0), new Vector3(1, 2, 1), 1f, "B" + i);
            b.GetComponent<RigidBody>()!.Constraints = RigidbodyConstraints.FreezeRotation
                | RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
            var arm = b.CreateChild("Arm");
            // The helper sets a world position, which is replaced here by a local one, so that the
            // hitbox sits 1 in front of its arm whatever the box's x is.
            t.Trigger(new Vector3(0, 0, 1f), new Vector3(0.3f, 0.3f, 1f), "Hitbox", Layers.Weapon, arm)
                .Node.LocalPosition = new Vector3(0, 0, 1f);
        }
        var mover = t.Scene.FindObject("B3")!;
        var arm3 = mover.FindDescendant("Arm")!;
        t.Step(60);
        // Shared by all calls of Play, so the arm's rotation goes on from the warm-up into the
        // measured run without a jump.
        int step = 0;
        void Play(int steps)
        {
            for (int end = step + steps; step < end; step++)
            {
                mover.Node.Position += new Vector3(0, 0, 0.01f);
                arm3.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, step * 0.1f);
                t.World.BoxCast(new Vector3(0, 10, 0), new Vector3(0.5f, 1f, 0.5f), Quaternion.Identity, -Vector3.UnitY, 1000f,
                    Layers.Mask(Layers.Water) | Layers.Mask(Layers.Floor), out _);
                t.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 100f, Layers.All, out _);
                t.Step();
            }
        }
        // Warm-up outside the measurement, so that buffers and first-call costs are not counted.
        Play(100);
        // Anything per step or per query would add up to kilobytes over 300 steps; allow the runtime's one-offs.
        long allocated = Allocations.Least(() => Play(300));
        // Even one 24-byte object per step would come to 7200 bytes over 300 steps, far above this
        // limit.
        Assert.True(allocated < 1024, $"{allocated} bytes over 300 steps");
        Assert.NotNull(water);
    }

    [Fact]
    public void BadShapesAndPosesDoNotBreakTheWorld()
    {
        var t = PhysicsTestScene.Create();
        t.Floor();
        // The four points lie in one plane, so the hull has no volume; the next collider has a
        // single point.
        var flat = t.Scene.Create("Flat");
        flat.AddComponent<ConvexHullCollider>().Points = new[]
        {
            new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 1),
        };
        var tooFew = t.Scene.Create("TooFew").AddComponent<ConvexHullCollider>();
        tooFew.Points = new[] { Vector3.Zero };
        var zero = t.Box(new Vector3(5, 2, 0), Vector3.Zero, 1f, "Zero");
        var nan = t.Box(new Vector3(-5, 2, 0), new Vector3(float.NaN, 1, 1), 1f, "NaN");
        var lost = t.Box(new Vector3(0, 3, 5), Vector3.One, 1f, "Lost");
        lost.Node.Position = new Vector3(float.NaN, 0, 0);
        zero.Node.LocalScale = Vector3.Zero;
        // Not a number must not be taken over as gravity: the Y of -9.81 is still there at the
        // end, and the healthy box has fallen by it.
        t.World.Gravity = new Vector3(float.NaN, 0, 0);
        var box = t.Box(new Vector3(0, 3f, -8f), Vector3.One);
        t.Step(150);
        Assert.InRange(box.Node.Position.Y, 0.45f, 0.55f);
        Assert.Equal(-9.81f, t.World.Gravity.Y, 3);
        Assert.True(t.World.Raycast(new Vector3(0, 10, -8f), -Vector3.UnitY, 20f, Layers.All, out var h));
        Assert.Equal("Box", h.SceneObject.Name);
        Assert.NotNull(nan);
    }
}

public class OnlyMovedBodiesTests
{
    [Fact]
    public void A_body_at_rest_writes_nothing_back_and_one_moved_by_its_object_is_taken_again()
    {
        var t = PhysicsTestScene.Create();
        t.Floor();
        var box = t.Box(new Vector3(0, 0.5f, 0), Vector3.One, 1f);
        var rb = box.GetComponent<RigidBody>()!;
        rb.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
        t.Step(120);
        // The version is compared as well as the height, because writing back an unchanged pose
        // could leave the height equal and still mark the node as moved.
        int resting = box.Node.WorldVersion;
        var y = box.Node.Position.Y;
        t.Step(30);
        Assert.Equal(resting, box.Node.WorldVersion);
        Assert.Equal(y, box.Node.Position.Y);

        // Moving the object is a teleport the next step sees, as before.
        box.Node.Position = new Vector3(6f, y, 0f);
        t.Step();
        Assert.Equal(6f, box.Node.Position.X, 4);
        // Without the teleport the ray at x = 6 would pass to the floor; hitting the box shows
        // that its collider moved too.
        Assert.True(t.World.Raycast(new Vector3(6f, 5f, 0f), -Vector3.UnitY, 10f, ~0, out var hit, hitTriggers: false));
        Assert.Equal(box, hit.Collider.Owner);
    }

    [Fact]
    public void A_fixed_piece_carried_by_its_parent_is_followed()
    {
        var t = PhysicsTestScene.Create();
        var arm = t.Scene.Create("Arm");
        // Parented to an arm at the origin, so moving the arm to x = 10 brings the hitbox from -10
        // to 0, onto the victim, without its own local position changing.
        var hitbox = t.Trigger(new Vector3(-10f, 0f, 0f), new Vector3(1f, 1f, 1f), "Hitbox", parent: arm);
        var victim = t.Box(Vector3.Zero, Vector3.One, 1f, "Victim");
        victim.GetComponent<RigidBody>()!.UseGravity = false;
        t.Step(3);
        var log = hitbox.GetComponent<TriggerLog>()!;
        Assert.Empty(log.Entered);
        arm.Node.Position = new Vector3(10f, 0f, 0f); // only the parent moves
        t.Step();
        Assert.Equal(new[] { "Victim" }, log.Entered);
    }
}
