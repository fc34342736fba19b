/*
 * Tests how rigid bodies move: falling and resting, impulses, damping, frozen axes, kinematic
 * pushing, scaled and offset shapes, and layers that ignore each other. Each test sets up a scene,
 * changes body or node between steps and compares the outcome with a value worked out from the
 * step length of 0.02 s. Both directions are covered: the solver's result must reach the node, and
 * a node moved by the test must carry its body along.
 */
using System.Numerics;
using Splashbrawl.Platform.Physics;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Tests.Physics;

public class RigidBodyTests
{
    /// <summary>
    /// Y is left free, so a body held this way can still fall, land and be pushed upwards.
    /// </summary>
    private const RigidbodyConstraints Standing =
        RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;

    [Fact]
    public void BoxDroppedOnFloorComesToRest()
    {
        var t = PhysicsTestScene.Create();
        t.Floor();
        var box = t.Box(new Vector3(0.3f, 4f, -0.2f), new Vector3(1, 2, 1));
        t.Step(200);
        var rb = box.GetComponent<RigidBody>()!;
        // The box is 2 high, so it rests with its centre at 1.
        Assert.InRange(box.Node.Position.Y, 0.95f, 1.05f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
        Assert.InRange(box.Node.Position.X, 0.25f, 0.35f);
    }

    [Theory]
    [InlineData(1f, 25f, 25f)]
    [InlineData(2f, 25f, 12.5f)]
    [InlineData(8f, 25f, 3.125f)]
    public void ImpulseChangesVelocityByImpulseOverMassAtTheNextStep(float mass, float impulse, float expected)
    {
        var t = PhysicsTestScene.Create();
        var box = t.Box(new Vector3(0, 10, 0), Vector3.One, mass);
        var rb = box.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        // Gravity and damping are off, so that impulse over mass is the whole change: 25 on a mass
        // of 2 gives 12.5.
        rb.LinearDamping = 0f;
        t.Step();
        rb.AddImpulse(new Vector3(impulse, 0, 0));
        Assert.Equal(0f, rb.Velocity.X, 4); // not until the next step
        t.Step();
        Assert.Equal(expected, rb.Velocity.X, 3);
        // The new velocity already moves the body in the step that applies it: 12.5 for 0.02 s is
        // 0.25.
        Assert.Equal(expected * 0.02f, box.Node.Position.X, 3);
    }

    [Fact]
    public void StandingBodiesPushedSidewaysIntoEachOtherPopApartAtBoundedSpeed()
    {
        // Two bodies that may only move up and down, overlapping from the side: the contact can only push
        // along the one free axis, which the solver alone would do without bound.
        var t = PhysicsTestScene.Create();
        t.Floor();
        var a = t.Box(new Vector3(0, 1f, 0), new Vector3(1, 2, 1), 1f, "A");
        // Both are 1 wide, so they start 0.45 deep in each other along X and 0.9 along Z, and
        // neither axis is free to separate them.
        var b = t.Box(new Vector3(0.55f, 1f, 0.1f), new Vector3(1, 2, 1), 1f, "B");
        a.GetComponent<RigidBody>()!.Constraints = Standing;
        b.GetComponent<RigidBody>()!.Constraints = Standing;
        float highest = 0f;
        for (int i = 0; i < 120; i++)
        {
            t.Step();
            // The absolute value also catches a body driven down through the floor.
            highest = MathF.Max(highest, MathF.Max(MathF.Abs(a.Node.Position.Y), MathF.Abs(b.Node.Position.Y)));
            Assert.True(a.GetComponent<RigidBody>()!.Velocity.Length() <= PhysicsWorld.MaxSpeed + 1e-3f);
        }
        Assert.True(highest < 60f, $"a body flew to {highest}");
    }

    [Fact]
    public void StandingBodyIsNotSlidByAFlyingBodyAndStillFalls()
    {
        var t = PhysicsTestScene.Create();
        t.Floor();
        var stander = t.Box(new Vector3(0, 3f, 0), new Vector3(1, 2, 1), 1f, "Stander");
        var srb = stander.GetComponent<RigidBody>()!;
        srb.Constraints = Standing;
        // Offset by 0.2 in Z, so the blow lands off centre and would turn a body that was free to
        // rotate.
        var flyer = t.Box(new Vector3(-4f, 1f, 0.2f), new Vector3(1, 1, 1), 1f, "Flyer");
        var frb = flyer.GetComponent<RigidBody>()!;
        frb.UseGravity = false;
        t.Step(60);
        // It fell onto the floor...
        Assert.InRange(stander.Node.Position.Y, 0.95f, 1.05f);
        // Contact comes when the flyer's centre is near -1, after about 3 units or 8 steps. Had it
        // gone through, 60 steps at this speed would have put it near x = 20.
        frb.Velocity = new Vector3(20f, 0, 0);
        t.Step(60);
        // ...the flyer struck it and bounced back...
        Assert.True(flyer.Node.Position.X < -0.9f, $"flyer at {flyer.Node.Position}");
        // ...and it did not budge sideways or turn.
        Assert.Equal(0f, stander.Node.Position.X, 3);
        Assert.Equal(0f, stander.Node.Position.Z, 3);
        Assert.Equal(Quaternion.Identity, stander.Node.Rotation);
    }

    [Fact]
    public void StandingBodyMovedByItsObjectEachFrameFollowsAndKeepsFalling()
    {
        var t = PhysicsTestScene.Create();
        t.Floor();
        var stander = t.Box(new Vector3(0, 3f, 0), new Vector3(1, 2, 1));
        stander.GetComponent<RigidBody>()!.Constraints = Standing;
        for (int i = 0; i < 100; i++)
        {
            // Added to the current position, so the height physics has reached is kept and the
            // fall goes on while X and Z are steered.
            stander.Node.Position += new Vector3(0.05f, 0, 0.02f);
            stander.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.05f);
            t.Step();
        }
        // 100 steps of 0.05 and 0.02 add up to 5 and 2.
        Assert.Equal(5f, stander.Node.Position.X, 3);
        Assert.Equal(2f, stander.Node.Position.Z, 3);
        Assert.InRange(stander.Node.Position.Y, 0.95f, 1.05f);
        // The last turn is 99 * 0.05 = 4.95 rad. That is beyond pi, so W is negative and must keep
        // its sign: its absolute value would give the shorter way round, about 1.33. The clamp
        // keeps rounding from pushing W outside the range of Acos.
        Assert.Equal(99 * 0.05f, 2f * MathF.Acos(Math.Clamp(stander.Node.Rotation.W, -1f, 1f)), 3);
    }

    [Fact]
    public void RotationLockedBodyIsKnockedBackWithoutTurning()
    {
        var t = PhysicsTestScene.Create();
        t.Floor();
        var box = t.Box(new Vector3(0, 1f, 0), new Vector3(1, 2, 1));
        var rb = box.GetComponent<RigidBody>()!;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        t.Step(20);
        // Normalised, the push is about 22.3, 2.2 and 11.1 at mass 1. X gets twice as much as Z,
        // and the two limits below keep that ratio.
        rb.AddImpulse(Vector3.Normalize(new Vector3(1, 0.1f, 0.5f)) * 25f);
        t.Step(100);
        Assert.True(box.Node.Position.X > 3f, $"at {box.Node.Position}");
        Assert.True(box.Node.Position.Z > 1.5f, $"at {box.Node.Position}");
        Assert.Equal(Quaternion.Identity, box.Node.Rotation);
    }

    [Fact]
    public void FreeBodyRotatesAndItsObjectFollows()
    {
        var t = PhysicsTestScene.Create();
        var box = t.Box(new Vector3(0, 10f, 0), Vector3.One);
        var rb = box.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.AngularDamping = 0f;
        t.Step();
        rb.AngularVelocity = new Vector3(0, 1f, 0);
        t.Step(50);
        // One second at 1 rad/s about Y.
        var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(box.Node.Rotation.W), -1f, 1f));
        Assert.Equal(1f, angle, 1);
    }

    [Fact]
    public void NothingMovesAtTimeScaleZero()
    {
        var t = PhysicsTestScene.Create();
        t.Floor();
        var box = t.Box(new Vector3(0, 5f, 0), Vector3.One);
        var rb = box.GetComponent<RigidBody>()!;
        t.Step(5);
        // Queued before the clock stops. It must neither act during the 30 frames without a step
        // nor be lost: the first step afterwards moves the box.
        rb.AddImpulse(new Vector3(3, 0, 0));
        var before = box.Node.Position;
        int steps = t.World.StepCount;
        t.Host.Time.TimeScale = 0f;
        t.Step(30);
        Assert.Equal(before, box.Node.Position);
        Assert.Equal(steps, t.World.StepCount);
        t.Host.Time.TimeScale = 1f;
        t.Step();
        Assert.True(box.Node.Position.X > before.X);
    }

    [Fact]
    public void LinearDampingSlowsLikeDragPerSecond()
    {
        var t = PhysicsTestScene.Create();
        var box = t.Box(new Vector3(0, 10f, 0), Vector3.One);
        var rb = box.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.LinearDamping = 2f;
        t.Step();
        rb.Velocity = new Vector3(10f, 0, 0);
        t.Step(50);
        // Each step divides the speed by 1 + 2 * 0.02 = 1.04, so 50 steps leave about 1.407. A
        // continuous decay would leave 1.353, which two decimals tell apart.
        Assert.Equal(10f * MathF.Pow(1f / (1f + 2f * 0.02f), 50), rb.Velocity.X, 2);
    }

    [Fact]
    public void ScaledObjectGetsAScaledShapeAndGrowingKeepsItOnTheFloor()
    {
        var t = PhysicsTestScene.Create();
        t.Floor();
        var box = t.Box(new Vector3(0, 3f, 0), Vector3.One);
        box.Node.LocalScale = new Vector3(2f);
        box.GetComponent<RigidBody>()!.Constraints = RigidbodyConstraints.FreezeRotation;
        t.Step(150);
        Assert.InRange(box.Node.Position.Y, 0.95f, 1.05f);
        // Growing from 2 to 3 about the centre puts the underside at -0.5, inside the floor, so
        // the body has to be lifted to 1.5.
        box.Node.LocalScale = new Vector3(3f);
        t.Step(100);
        Assert.InRange(box.Node.Position.Y, 1.45f, 1.55f);
    }

    [Fact]
    public void ColliderCentreOffsetsTheShape()
    {
        var t = PhysicsTestScene.Create();
        t.Floor();
        var box = t.Box(new Vector3(0, 3f, 0), new Vector3(1, 2, 1));
        // Shifted up by half its height, the shape has its underside at the node's own position,
        // which must then come to rest at 0.
        box.GetComponent<BoxCollider>()!.Center = new Vector3(0, 1f, 0);
        box.GetComponent<RigidBody>()!.Constraints = RigidbodyConstraints.FreezeRotation;
        t.Step(150);
        // The pivot sits at the bottom of the box.
        Assert.InRange(box.Node.Position.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void KinematicBodyFollowsItsObjectAndPushesDynamicOnes()
    {
        var t = PhysicsTestScene.Create();
        t.Floor();
        var pusher = t.Box(new Vector3(-3f, 1f, 0), new Vector3(1, 2, 1), 1f, "Pusher");
        pusher.GetComponent<RigidBody>()!.IsKinematic = true;
        var box = t.Box(new Vector3(0, 0.5f, 0), Vector3.One);
        for (int i = 0; i < 60; i++)
        {
            pusher.Node.Position += new Vector3(0.1f, 0, 0);
            t.Step();
        }
        Assert.Equal(3f, pusher.Node.Position.X, 3);
        Assert.Equal(1f, pusher.Node.Position.Y, 3);
        // The pusher ends at 3 with its front at 3.5, so the box, half a unit deep, should be near
        // 4; the limit leaves room for overlap.
        Assert.True(box.Node.Position.X > 3.4f, $"box at {box.Node.Position}");
    }

    [Fact]
    public void LayersThatDoNotCollidePassThroughEachOther()
    {
        var t = PhysicsTestScene.Create();
        // Set as Effect with Floor and read back below the other way round, so the pair must count
        // in both orders.
        t.World.SetLayerCollision(Layers.Effect, Layers.Floor, false);
        t.Floor();
        var ghost = t.Box(new Vector3(0, 2f, 0), Vector3.One, 1f, "Ghost", Layers.Effect);
        var solid = t.Box(new Vector3(3, 2f, 0), Vector3.One, 1f, "Solid", Layers.Fighter);
        t.Step(100);
        // Two seconds of undamped fall is almost 20 m, so the ghost is far below the floor by now.
        Assert.True(ghost.Node.Position.Y < -3f);
        Assert.InRange(solid.Node.Position.Y, 0.45f, 0.55f);
        Assert.False(t.World.GetLayerCollision(Layers.Floor, Layers.Effect));
        t.World.SetLayerCollision(99, 0, false); // ignored
    }
}
