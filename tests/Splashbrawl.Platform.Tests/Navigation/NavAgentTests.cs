/*
 * Drives NavAgent over small walkable worlds and checks where it goes, how it turns and when it
 * replans. The tests lay out discs and boxes through NavWorld, set a destination and step the
 * host, either directly or through Walk, which records a trail until the path is gone. Trails are
 * held against NavWorld's own shape functions, so the edge checks do not rely on the mesh being
 * tested. Arrival is measured flat, in x and z, and usually has to be within 0.01.
 */
using System.Numerics;
using Splashbrawl.Platform.Navigation;

namespace Splashbrawl.Platform.Tests.Navigation;

public class NavAgentTests
{
    // Agents keep the agent radius off the edges, give or take half a grid cell.
    private const float Margin = 0.5f - 0.125f;

    [Fact]
    public void WalksOverABridgeToTheOtherPieceAndArrives()
    {
        var w = new NavWorld();
        w.Disc(-7, 0, 4);
        w.Disc(7, 0, 4);
        // The box runs from x = -4 to 4 and overlaps each disc by one unit. It is 2 wide, so with
        // the 0.5 agent radius kept off both sides only a strip about one unit wide is left to
        // walk on.
        w.Box(0, 0, 8, 2);
        var agent = w.Agent(-7, 2);
        var target = new Vector3(7, 0, -2);
        Assert.False(w.Nav.IsLineWalkable(agent.Node.Position, target)); // the straight line leaves the bridge

        Assert.True(agent.SetDestination(target));
        // No step has run yet: with a mesh present, SetDestination plans at once.
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.False(agent.PathPending);
        var trail = w.Walk(agent, 10f);

        Assert.False(agent.HasPath);
        Assert.True(NavWorld.Flat(agent.Node.Position, target) < 0.01f);
        Assert.Equal(0f, agent.RemainingDistance);
        foreach (var p in trail) Assert.True(w.KeepsOffEdges(p, Margin), $"too close to an edge at {p}");
        Assert.All(trail, p => Assert.Equal(0f, p.Y)); // Y is left alone
    }

    [Fact]
    public void CutsNoCornerOfAnLShapedPiece()
    {
        var w = NavWorld.LShape();
        var agent = w.Agent(11, 1.5f);
        var target = new Vector3(1.5f, 0, 11);

        agent.SetDestination(target);
        // The planned corners are checked apart from the walk, so a failure shows whether the plan
        // or the steering came too close.
        for (int i = 0; i < agent.Path.CornerCount; i++)
            Assert.True(w.KeepsOffEdges(agent.Path.GetCorner(i), Margin), $"corner {i} at {agent.Path.GetCorner(i)}");
        var trail = w.Walk(agent, 15f);

        Assert.True(NavWorld.Flat(agent.Node.Position, target) < 0.01f);
        foreach (var p in trail) Assert.True(w.KeepsOffEdges(p, Margin), $"too close to an edge at {p}");
        // Pulled straight: the walk is close to the shortest way round the inner corner, not a staircase.
        float walked = 0;
        for (int i = 1; i < trail.Count; i++) walked += NavWorld.Flat(trail[i - 1], trail[i]);
        // Bending at (2.5, 2.5), half a unit in from the inner corner (3, 3) on both axes, gives
        // two legs of about 8.56, or 17.1 in all. Walking only along the axes would take 9.5 + 9.5
        // = 19, so 17.5 tells the two apart.
        Assert.True(walked < 17.5f, $"walked {walked}");
    }

    [Fact]
    public void GoesTheLongWayRoundARingOfPiecesJoinedByTurnedBridges()
    {
        var w = new NavWorld();
        for (int i = 0; i < 6; i++)
        {
            // Neighbouring centres are 12 apart and the radii add up to 10, so a gap of 2 stays
            // between pieces unless a bridge spans it.
            float a = i * MathF.PI / 3;
            w.Disc(12 * MathF.Cos(a), 12 * MathF.Sin(a), 5f);
        }
        for (int i = 0; i < 4; i++) // no bridge between pieces 4, 5 and 0
        {
            float a = (i + 0.5f) * MathF.PI / 3;
            // Yaw turns from z towards x while a runs from x towards z, hence the minus. The box's
            // local x then points outward and its 8-unit side reaches across the gap.
            w.Box(11 * MathF.Cos(a), 11 * MathF.Sin(a), 3, 8, yawDegrees: -a * 180 / MathF.PI);
        }
        // Pieces 0 to 4 are chained into one region and piece 5 is alone, so the way from 0 to 4
        // cannot go through 5.
        Assert.Equal(2, w.Nav.RegionCount);
        var agent = w.Agent(12, 0);
        var target = new Vector3(12 * MathF.Cos(4 * MathF.PI / 3), 0, 12 * MathF.Sin(4 * MathF.PI / 3));

        agent.SetDestination(target);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.InRange(agent.Path.Length, 4 * 12f * 0.8f, 4 * 12f); // four hops round the ring, corners cut
        var trail = w.Walk(agent, 20f);

        Assert.True(NavWorld.Flat(agent.Node.Position, target) < 0.01f);
        foreach (var p in trail) Assert.True(w.KeepsOffEdges(p, Margin), $"too close to an edge at {p}");
    }

    [Fact]
    public void DisabledAgentStandsAndEnablingDoesNotTeleport()
    {
        var w = new NavWorld();
        w.Disc(0, 0, 6);
        var agent = w.Agent(-3, 0);
        agent.SetDestination(new Vector3(3, 0, 0));
        w.Host.Step(20);
        var walking = agent.Node.Position;
        // Proves the agent was under way, so that standing still later is due to disabling it.
        Assert.True(walking.X > -3f);

        agent.Enabled = false;
        Assert.False(agent.SetDestination(new Vector3(0, 0, -3)));
        w.Host.Step(30);
        Assert.Equal(walking, agent.Node.Position);

        var moved = new Vector3(0, 0, 3);
        agent.Node.Position = moved; // something else (a knock-back) moves the body meanwhile
        w.Host.Step(10);
        agent.Enabled = true;
        // Enabling must accept the place it finds the body in and not revive the old path; a snap
        // back to the last walked position would fail here.
        w.Host.Step(5);
        Assert.Equal(moved, agent.Node.Position);
        Assert.False(agent.HasPath);

        var target = new Vector3(3, 0, 0);
        agent.SetDestination(target);
        w.Host.Step();
        // The first step starts from the new place and covers at most one frame of walking; 1e-4
        // allows for rounding.
        Assert.True(NavWorld.Flat(agent.Node.Position, moved) <= agent.Speed * w.Dt + 1e-4f);
        w.Walk(agent, 5f);
        Assert.True(NavWorld.Flat(agent.Node.Position, target) < 0.01f);
    }

    [Theory]
    [InlineData(10f, 0f, 1f, 0f)]     // the centre of the other island: walks to our shore facing it
    [InlineData(0f, -20f, 0f, -1f)]   // far out in the water
    [InlineData(-2.9f, 0f, -1f, 0f)]  // on the piece but inside the eroded margin
    public void UnreachableDestinationEndsAtTheNearestReachablePoint(float tx, float tz, float dirX, float dirZ)
    {
        var w = new NavWorld();
        w.Disc(0, 0, 3);
        w.Disc(10, 0, 3);
        Assert.Equal(2, w.Nav.RegionCount);
        Assert.False(w.Nav.AreConnected(Vector3.Zero, new Vector3(10, 0, 0)));
        var agent = w.Agent(0.5f, 0.5f);

        agent.SetDestination(new Vector3(tx, 0, tz));
        // Partial applies even to the target on our own piece: at 2.9 from the centre it lies
        // beyond the 2.5 that the agent radius leaves walkable.
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        var trail = w.Walk(agent, 5f);

        Assert.False(agent.HasPath);
        var end = agent.Node.Position;
        // Radius 3 less the agent radius and half a grid cell is 2.375, so a target at (10, 0)
        // should end near (2.375, 0). The 0.3 tolerance absorbs the grid.
        var expected = new Vector3(dirX, 0, dirZ) * (3f - 0.5f - 0.125f);
        Assert.True(NavWorld.Flat(end, expected) < 0.3f, $"ended at {end}, expected near {expected}");
        foreach (var p in trail) Assert.True(w.KeepsOffEdges(p, Margin), $"too close to an edge at {p}");
        w.Host.Step(30);
        Assert.Equal(end, agent.Node.Position); // stays there
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(360f)]
    [InlineData(1000f)]
    public void TurnsNoFasterThanItsAngularSpeed(float angularSpeed)
    {
        var w = new NavWorld();
        w.Disc(0, 0, 12);
        var agent = w.Agent(0, 0, speed: 4f, angularSpeed: angularSpeed);
        var target = new Vector3(-2, 0, -6); // behind and a bit to the left: about 198 degrees of turn
        agent.SetDestination(target);
        // Measured from +z towards +x, as in NavWorld.Yaw, so the two compare directly. For (-2,
        // -6) this is about -161.6 degrees.
        float wanted = MathF.Atan2(target.X, target.Z) * 180f / MathF.PI;

        float prev = NavWorld.Yaw(agent);
        int framesToFace = -1;
        for (int f = 1; f <= 600 && agent.HasPath; f++)
        {
            w.Host.Step();
            float yaw = NavWorld.Yaw(agent);
            // Wrapped, so that passing from 179 to -179 counts as 2 degrees and not 358.
            float d = MathF.Abs(Wrap(yaw - prev));
            Assert.True(d <= angularSpeed * w.Dt + 1e-2f, $"frame {f}: turned {d} degrees");
            prev = yaw;
            if (framesToFace < 0 && MathF.Abs(Wrap(yaw - wanted)) < 2f) framesToFace = f;
        }
        Assert.True(framesToFace > 0);
        float turn = MathF.Abs(Wrap(wanted));
        // The per-frame limit must also hold over the whole turn. At 90 degrees a second, 161.6
        // less the 2 degrees of facing tolerance needs at least 1.77 seconds' worth of frames.
        Assert.True(framesToFace >= (turn - 2f) / (angularSpeed * w.Dt) - 1e-3f);
        Assert.True(NavWorld.Flat(agent.Node.Position, target) < 0.01f);
    }

    [Fact]
    public void AddingABridgeJoinsTheIslandsAndAWalkingAgentReplans()
    {
        var w = new NavWorld();
        w.Disc(-6, 0, 3.5f);
        w.Disc(6, 0, 3.5f);
        var agent = w.Agent(-6, 0);
        var target = new Vector3(6, 0, 0);
        agent.SetDestination(target);
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        w.Host.Step(10);

        int version = w.Nav.Version;
        // The discs leave a gap from x = -2.5 to 2.5; the box covers -3 to 3 and so overlaps both.
        var bridge = w.Box(0, 0, 6, 2.5f);
        Assert.True(w.Nav.Version > version);
        Assert.Equal(1, w.Nav.RegionCount);
        // SetDestination is not called again: the agent has to notice the changed mesh and plan
        // anew to the target it was given.
        w.Walk(agent, 10f);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.True(NavWorld.Flat(agent.Node.Position, target) < 0.01f);

        bridge.Owner.Destroy();
        w.Host.Step();
        Assert.Equal(2, w.Nav.RegionCount);
    }

    [Fact]
    public void WaitsForAMeshThenWalksAndStepsOntoItFromOffTheEdge()
    {
        var w = new NavWorld();
        var agent = w.Agent(5, 0);
        var target = new Vector3(-1, 0, 0);
        // Without a mesh the destination is still accepted, but it stays pending and the agent
        // does not move.
        Assert.True(agent.SetDestination(target));
        Assert.True(agent.PathPending);
        w.Host.Step(10);
        Assert.Equal(new Vector3(5, 0, 0), agent.Node.Position);

        // The disc ends at x = 3, which leaves the agent two units off the mesh.
        w.Disc(0, 0, 3);
        w.Host.Step();
        Assert.False(agent.PathPending);
        Assert.True(agent.Node.Position.X < 5f && agent.Node.Position.X > 4.5f); // walks, no jump onto the mesh
        w.Walk(agent, 5f);
        Assert.True(NavWorld.Flat(agent.Node.Position, target) < 0.01f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void StopsAtTheStoppingDistanceAndFreezesWithTime(float stoppingDistance)
    {
        var w = new NavWorld();
        w.Disc(0, 0, 8);
        var agent = w.Agent(-4, 0);
        agent.StoppingDistance = stoppingDistance;
        var target = new Vector3(4, 0, 0);
        agent.SetDestination(target);
        w.Host.Step(10);
        var before = agent.Node.Position;
        // The host keeps stepping at time scale 0; the agent must stand still yet keep its path,
        // since the walk goes on below without a new destination.
        w.Host.Time.TimeScale = 0f;
        w.Host.Step(10);
        Assert.Equal(before, agent.Node.Position);
        w.Host.Time.TimeScale = 1f;

        w.Walk(agent, 5f);
        Assert.False(agent.HasPath);
        Assert.Equal(stoppingDistance, NavWorld.Flat(agent.Node.Position, target), 2);
    }

    [Fact]
    public void PushedWhileWalkingReplansFromTheNewPlaceAndStoppedHoldsItsPath()
    {
        var w = NavWorld.LShape();
        var agent = w.Agent(11, 1.5f);
        var target = new Vector3(1.5f, 0, 11);
        agent.SetDestination(target);
        w.Host.Step(30);

        // The agent must detect the move by itself, as the destination is not set again.
        agent.Node.Position = new Vector3(1.5f, 0, 5); // shoved round the corner by something else
        w.Host.Step();
        Assert.True(agent.Path.GetCorner(0).Z >= 5f - 1e-3f); // the path now starts where it was put
        Assert.True(agent.Node.Position.Z > 5f);

        // Stopping differs from disabling: the path survives, so clearing the flag is enough to
        // walk on.
        agent.IsStopped = true;
        var held = agent.Node.Position;
        w.Host.Step(20);
        Assert.Equal(held, agent.Node.Position);
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        var trail = w.Walk(agent, 5f);
        Assert.True(NavWorld.Flat(agent.Node.Position, target) < 0.01f);
        foreach (var p in trail) Assert.True(w.KeepsOffEdges(p, Margin), $"too close to an edge at {p}");
    }

    [Fact]
    public void SteadyWalkingAndPlanningAllocateNothing()
    {
        var w = NavWorld.LShape();
        var agents = new[] { w.Agent(11, 1.5f), w.Agent(1.5f, 11) };
        var path = new NavPath();
        var a = new Vector3(11, 0, 1.5f);
        var b = new Vector3(1.5f, 0, 11);
        // One round covers a plan that succeeds, one to a point outside the L, two agents
        // replanning and twenty frames of walking.
        void Round()
        {
            w.Nav.CalculatePath(a, b, path);
            w.Nav.CalculatePath(a, new Vector3(30, 0, 30), path);
            agents[0].SetDestination(b);
            agents[1].SetDestination(a);
            for (int i = 0; i < 20; i++) w.Host.Step();
        }
        // A warm-up round, so that allocations made only on first use are not counted.
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < 10; r++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Brings an angle into -180 to 180, both ends included. The remainder keeps its sign and stays
    /// below 360 in size, so one correction is enough: 358 becomes -2 and -350 becomes 10.
    /// </summary>
    private static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg > 180f) deg -= 360f;
        if (deg < -180f) deg += 360f;
        return deg;
    }
}
