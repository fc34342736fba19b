using System.Numerics;
using Splashbrawl.Platform.Physics;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Tests.Physics;

public class ParallelStepTests
{
    // Large worlds step on worker threads, small ones on the caller: a match must play out the same whichever
    // it gets, so the two have to agree to the last bit, contacts and pushes included.
    [Fact]
    public void ParallelAndSequentialStepsGiveBitIdenticalPoses()
    {
        var sequential = Pile(parallelFrom: int.MaxValue);
        var parallel = Pile(parallelFrom: 1);
        for (int step = 0; step < 150; step++)
        {
            Push(sequential.Boxes, step);
            Push(parallel.Boxes, step);
            sequential.Scene.Step();
            parallel.Scene.Step();
        }
        for (int i = 0; i < sequential.Boxes.Length; i++)
        {
            Assert.Equal(sequential.Boxes[i].Node.Position, parallel.Boxes[i].Node.Position);
            Assert.Equal(sequential.Boxes[i].Node.Rotation, parallel.Boxes[i].Node.Rotation);
        }
        // The pile must really have touched and moved, or the comparison says nothing.
        Assert.NotEqual(new Vector3(0f, 3f, 0f), sequential.Boxes[0].Node.Position);
    }

    private static (PhysicsTestScene Scene, SceneObject[] Boxes) Pile(int parallelFrom)
    {
        var t = PhysicsTestScene.Create();
        t.World.ParallelStepBodies = parallelFrom;
        t.Floor(size: 60f);
        var boxes = new SceneObject[96];
        for (int i = 0; i < boxes.Length; i++)
        {
            // Rows that overlap a little, two layers high, so every box has neighbours to push on.
            var p = new Vector3(i % 8 * 0.95f - 3.5f, 3f + i / 48 * 1.1f, i / 8 % 6 * 0.95f - 2.5f);
            if (i == 0) p = new Vector3(0f, 3f, 0f);
            boxes[i] = t.Box(p, Vector3.One, 1f + i % 3, "Box" + i);
        }
        return (t, boxes);
    }

    private static void Push(SceneObject[] boxes, int step)
    {
        if (step % 30 != 10) return;
        for (int i = 0; i < boxes.Length; i += 7)
            boxes[i].GetComponent<RigidBody>()!.AddImpulse(new Vector3((i % 5 - 2) * 1.5f, 2f, (i % 3 - 1) * 1.5f));
    }
}
