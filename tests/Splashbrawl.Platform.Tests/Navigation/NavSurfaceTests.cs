/*
 * Checks how pieces of ground are baked into the shared navigation mesh and what its queries then
 * answer. Each test creates scene objects, gives them a NavSurface shape and calls Build, which
 * takes the object's transform as it is at that moment. Only then does it ask the mesh about
 * walkable points, regions, heights or paths. Shape and transform therefore have to be set before
 * Build, and a later change needs another Build.
 */
using System.Numerics;
using Splashbrawl.Platform.Navigation;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Tests.Navigation;

public class NavSurfaceTests
{
    // Each piece stands at (10, 2, 0); the probe point is given relative to it.
    [Theory]
    [InlineData("box", 1.4f, 0.4f, true)]
    [InlineData("box", 0.4f, 1.4f, false)]        // 4 x 2 box: long along X
    [InlineData("box-yaw90", 0.4f, 1.4f, true)]   // turned a quarter: long along Z
    [InlineData("box-yaw90", 1.4f, 0.4f, false)]
    [InlineData("box-yaw45", 0.6f, -0.6f, true)]  // +X turns towards -Z
    [InlineData("box-yaw45", 1.0f, 1.0f, false)]
    [InlineData("disc-scaled", 3.2f, 0f, true)]   // radius 2 at scale 2
    [InlineData("disc-scaled", 0f, 3.8f, false)]
    [InlineData("triangle", 1f, 0.5f, true)]
    [InlineData("triangle", 1f, 2.5f, false)]
    [InlineData("concave", 2.75f, 2.75f, true)]   // U shape: inside an arm
    [InlineData("concave", 0f, 3f, false)]        // in the notch
    [InlineData("bounds", -1.2f, 1.2f, true)]
    [InlineData("bounds", -1.8f, 0f, false)]
    public void BakesTheFootprintWithTheObjectsTransform(string kind, float dx, float dz, bool walkable)
    {
        // The probes sit close to borders that have the 0.5 agent radius taken off. The 4 x 2 box
        // leaves 1.5 by 0.5, so (1.4, 0.4) is just inside. The scaled disc has radius 4 and leaves
        // 3.5, so 3.2 passes and 3.8 fails though it is still over the disc.
        var w = new NavWorld();
        var o = w.Scene.Create(kind);
        o.Node.Position = new Vector3(10, 2, 0);
        var s = o.AddComponent<NavSurface>();
        switch (kind)
        {
            case "box": s.SetBox(new Vector2(4, 2)); break;
            case "box-yaw90": s.SetBox(new Vector2(4, 2)); o.Node.EulerAngles = new Vector3(0, 90, 0); break;
            case "box-yaw45": s.SetBox(new Vector2(4, 2.5f)); o.Node.EulerAngles = new Vector3(0, 45, 0); break;
            case "disc-scaled": s.SetCylinder(2); o.Node.LocalScale = new Vector3(2, 1, 2); break;
            // Polygon points are local X and Z, held in a Vector2. The long side runs along x + z
            // = 3, so (1, 0.5) is inside and (1, 2.5) is beyond it.
            case "triangle": s.SetPolygon(new[] { new Vector2(-1, -1), new Vector2(4, -1), new Vector2(-1, 4) }); break;
            case "concave":
                s.SetPolygon(new[]
                {
                    new Vector2(-4, -1), new Vector2(4, -1), new Vector2(4, 4), new Vector2(1.5f, 4),
                    new Vector2(1.5f, 1.5f), new Vector2(-1.5f, 1.5f), new Vector2(-1.5f, 4), new Vector2(-4, 4),
                });
                break;
            // The second argument is the full size, not the half size: 4 leaves 1.5 each way after
            // the margin, so -1.8 is off. Were it a half size, -1.8 would be well inside.
            case "bounds": s.FromBounds(new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4)); break;
        }
        s.Build();

        Assert.True(s.IsBuilt);
        // The piece stands at height 2 and the probe at 0, so the cases that expect true also show
        // that this query goes by X and Z alone.
        Assert.Equal(walkable, w.Nav.IsWalkable(new Vector3(10 + dx, 0, dz)));
    }

    [Fact]
    public void AgentsStandAtTheTopHeightWhenAskedAndTopsWithinAStepJoin()
    {
        // The low piece spans x -3 to 3, and each neighbour overlaps it by half a unit. What
        // separates them is the height alone: a rise of 0.3 joins, a rise of 2 does not, which
        // gives two regions.
        var w = new NavWorld();
        var low = w.Scene.Create("low");
        low.AddComponent<NavSurface>().FromBounds(new Vector3(0, -0.5f, 0), new Vector3(6, 1, 6)).Build(); // top at 0
        var high = w.Scene.Create("high");
        high.Node.Position = new Vector3(5.5f, 0.3f, 0);
        high.AddComponent<NavSurface>().SetCylinder(3f).Build();                                           // top at 0.3
        var cliff = w.Scene.Create("cliff");
        cliff.Node.Position = new Vector3(-5.5f, 2f, 0);
        cliff.AddComponent<NavSurface>().SetCylinder(3f).Build();                                          // 2 up: no step

        Assert.Equal(2, w.Nav.RegionCount);
        // The probe is 4.7 above the surface and still hits with a range of 1, so the range limits
        // the horizontal distance only.
        Assert.True(w.Nav.SamplePosition(new Vector3(6, 5, 0), 1f, out var hit));
        Assert.Equal(0.3f, hit.Y, 4);
        Assert.False(w.Nav.SamplePosition(new Vector3(30, 0, 0), 1f, out _));

        var agent = w.Agent(-1, 0);
        agent.FollowSurfaceHeight = true;
        agent.SetDestination(new Vector3(6, 0, 0));
        for (int i = 0; i < 300 && agent.HasPath; i++) w.Host.Step();
        Assert.Equal(0.3f, agent.Node.Position.Y, 4);
        var path = new NavPath();
        // CalculatePath returns true for a partial path too, so a caller that needs to arrive must
        // read Status as well.
        Assert.True(w.Nav.CalculatePath(agent.Node.Position, new Vector3(-5.5f, 2, 0), path));
        Assert.Equal(NavPathStatus.Partial, path.Status); // the cliff top is too high to step onto
    }

    [Fact]
    public void BuildingAgainAfterAMoveTakesTheNewPlace()
    {
        var w = new NavWorld();
        var s = w.Disc(0, 0, 3);
        s.Node.Position = new Vector3(20, 0, 0);
        Assert.True(w.Nav.IsWalkable(Vector3.Zero)); // baked: moving alone changes nothing
        s.Build();
        Assert.False(w.Nav.IsWalkable(Vector3.Zero));
        Assert.True(w.Nav.IsWalkable(new Vector3(20, 0, 0)));
        // Building again replaces the surface's earlier entry. A second entry would leave the old
        // place walkable.
        Assert.Equal(1, w.Nav.SurfaceCount);
    }

    [Fact]
    public void PiecesFarApartCoarsenTheGridInsteadOfExhaustingMemory()
    {
        var w = new NavWorld();
        // At cells of 0.25, the 5012 by 12 rectangle round both discs would need about 960,000
        // cells, far over this limit. The cells must grow, yet stay small enough that both discs
        // are still found.
        w.Nav.MaxCells = 100_000;
        w.Disc(0, 0, 6);
        w.Disc(5000, 0, 6);

        Assert.True(w.Nav.EffectiveCellSize > w.Nav.CellSize);
        Assert.True(w.Nav.IsWalkable(Vector3.Zero));
        Assert.True(w.Nav.IsWalkable(new Vector3(5000, 0, 0)));
        Assert.Equal(2, w.Nav.RegionCount);
    }

    [Fact]
    public void DegenerateSurfacesBakeNothingAndQueriesStaySafe()
    {
        var w = new NavWorld();
        var o = w.Scene.Create("bad");
        // Three ways to have no area: a size that is not a number, a polygon of two points, and a
        // scale of zero. Build must accept each without throwing and add nothing to the mesh.
        o.AddComponent<NavSurface>().SetBox(new Vector2(float.NaN, 2)).Build();
        o.CreateChild("flat").AddComponent<NavSurface>().SetPolygon(new[] { Vector2.Zero, Vector2.One }).Build();
        var zero = o.CreateChild("zero");
        zero.Node.LocalScale = Vector3.Zero;
        zero.AddComponent<NavSurface>().SetCylinder(3).Build();

        Assert.False(w.Nav.HasMesh);
        var path = new NavPath();
        // False goes with Invalid: with no mesh there is not even a nearest point to walk to,
        // unlike the partial case, which returns true.
        Assert.False(w.Nav.CalculatePath(Vector3.Zero, Vector3.One, path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.False(w.Nav.SamplePosition(Vector3.Zero, 100f, out _));
        Assert.False(w.Nav.IsLineWalkable(Vector3.Zero, Vector3.One));
    }

    [Fact]
    public void ClonedPiecesAndAgentsKeepTheirSettingsButNotTheirState()
    {
        var w = new NavWorld();
        var piece = w.Scene.Create("piece");
        piece.AddComponent<NavSurface>().SetCylinder(4);
        var body = piece.CreateChild("body");
        var agent = body.AddComponent<NavAgent>();
        agent.Speed = 6f;
        // The original is built and given a destination before it is cloned. Otherwise the checks
        // that the copy is unbuilt and has no path would prove nothing.
        piece.GetComponent<NavSurface>()!.Build();
        agent.SetDestination(new Vector3(2, 0, 0));

        var copy = SceneObject.Clone(piece);
        var copySurface = copy.GetComponent<NavSurface>()!;
        var copyAgent = copy.GetComponentInChildren<NavAgent>()!;
        Assert.False(copySurface.IsBuilt);
        Assert.Equal(NavShape.Cylinder, copySurface.Shape);
        Assert.Equal(6f, copyAgent.Speed);
        Assert.False(copyAgent.HasPath);
        // A shared path object would let one agent's planning overwrite the route the other is
        // walking.
        Assert.NotSame(agent.Path, copyAgent.Path);
    }
}
