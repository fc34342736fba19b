/*
 * Tests rays and box sweeps against the world: which object is met first, at what distance, and
 * how layer masks, trigger skipping and reach change the answer. Two tests share the small island
 * built by Island, the others set up cylinders, hulls and scaled boxes. Scenes are stepped before
 * they are queried. A last test uses the same kinds of shape as ground for falling boxes.
 */
using System.Numerics;
using Splashbrawl.Platform.Physics;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Tests.Physics;

public class QueryTests
{
    private static readonly int WaterOrFloor = Layers.Mask(Layers.Water) | Layers.Mask(Layers.Floor);

    /// <summary>An island (floor, top at 0, 10 wide) in a water volume (top at −1), a fighter standing on it.</summary>
    private static PhysicsTestScene Island()
    {
        var t = PhysicsTestScene.Create();
        t.Floor(0f, 10f);
        var water = t.Trigger(new Vector3(0, -3f, 0), new Vector3(100, 4, 100), "Water", Layers.Water);
        // These tests do not read the trigger reports, so the log is switched off; the water's
        // collider stays on and can still be hit.
        water.GetComponent<TriggerLog>()!.Enabled = false;
        var fighter = t.Box(new Vector3(0, 1f, 0), new Vector3(1, 2, 1), 1f, "Fighter", Layers.Fighter);
        // Held in all directions, so the fighter stays at exactly 0 to 2 in height and the
        // distances below can be given in advance.
        fighter.GetComponent<RigidBody>()!.Constraints = RigidbodyConstraints.FreezeAll;
        return t;
    }

    [Theory]
    [InlineData(0f, "Floor", 9f)]
    [InlineData(4f, "Floor", 9f)]
    [InlineData(7f, "Water", 10f)]
    [InlineData(-30f, "Water", 10f)]
    public void BoxSweepDownFindsTheFirstOfWaterOrFloor(float x, string expected, float distance)
    {
        var t = Island();
        t.Step();
        // The swept box is 2 high and starts centred at 10, so its underside is at 9. That gives 9
        // to the floor at 0 and 10 to the water at -1. At x = 4 it spans 3.5 to 4.5, still over
        // the floor, which ends at 5; at x = 7 it misses the floor. At x = 0 the mask leaves the
        // fighter out.
        var half = new Vector3(0.5f, 1f, 0.5f);
        bool hit = t.World.BoxCast(new Vector3(x, 10f, 0), half, Quaternion.Identity, -Vector3.UnitY, 1000f,
            WaterOrFloor, out var h);
        Assert.True(hit);
        Assert.Equal(expected, h.SceneObject.Name);
        Assert.Equal(distance, h.Distance, 2);
        Assert.Equal(Vector3.UnitY, h.Normal);
        Assert.Same(h.Collider, h.SceneObject.GetComponent<BoxCollider>());
    }

    [Fact]
    public void SweepSkipsTriggersWhenAskedAndMissesBeyondItsReach()
    {
        var t = Island();
        t.Step();
        var half = new Vector3(0.5f, 1f, 0.5f);
        // At x = 20 there is only water underneath, and that is a trigger, so nothing is left to
        // hit.
        Assert.False(t.World.BoxCast(new Vector3(20f, 10f, 0), half, Quaternion.Identity, -Vector3.UnitY, 1000f,
            WaterOrFloor, out _, hitTriggers: false));
        // A reach of 5 brings the underside from 9 down to 4, short of the floor at 0.
        Assert.False(t.World.BoxCast(new Vector3(0f, 10f, 0), half, Quaternion.Identity, -Vector3.UnitY, 5f,
            WaterOrFloor, out _));
        // Every layer: the fighter on the island is met first.
        Assert.True(t.World.BoxCast(new Vector3(0f, 10f, 0), half, Quaternion.Identity, -Vector3.UnitY, 1000f,
            Layers.All, out var h));
        Assert.Equal("Fighter", h.SceneObject.Name);
        // From the underside at 9 to the fighter's head at 2.
        Assert.Equal(7f, h.Distance, 2);
    }

    [Fact]
    public void RaycastReportsPointNormalAndDistance()
    {
        var t = Island();
        t.Step();
        // The direction has length 3 on purpose: the distance must still come out in world units,
        // 19.5 from -20 to the fighter's side at -0.5, and not a third of that.
        Assert.True(t.World.Raycast(new Vector3(-20f, 1f, 0), Vector3.UnitX * 3f, 100f, Layers.All, out var h));
        Assert.Equal("Fighter", h.SceneObject.Name);
        Assert.Equal(19.5f, h.Distance, 3);
        Assert.Equal(new Vector3(-0.5f, 1f, 0f), h.Point);
        Assert.Equal(-Vector3.UnitX, h.Normal);
        // At height 1 the ray passes above the floor's top at 0.
        Assert.False(t.World.Raycast(new Vector3(-20f, 1f, 0), Vector3.UnitX, 100f, Layers.Mask(Layers.Floor), out _));
        // A zero direction points nowhere and has to give a plain miss.
        Assert.False(t.World.Raycast(new Vector3(-20f, 1f, 0), Vector3.Zero, 100f, Layers.All, out _));
    }

    [Fact]
    public void QueriesSeeRotatedCylindersAndHulls()
    {
        var t = PhysicsTestScene.Create();
        var post = t.Scene.Create("Post");
        post.Node.Position = new Vector3(5, 0, 0);
        var cyl = post.AddComponent<CylinderCollider>();
        cyl.Radius = 1f;
        cyl.Height = 4f;
        var plank = t.Scene.Create("Plank");
        plank.Node.Position = new Vector3(0, 0, 5);
        plank.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // Both scale and rotation count: 3 times 2 is 6 long, so along Z it reaches from 2 to 8
        // and is hit at 2. Without the turn the near face would be at 4.5.
        plank.Node.LocalScale = new Vector3(2f, 1f, 1f);
        plank.AddComponent<BoxCollider>().Size = new Vector3(3, 1, 1); // 6 long, turned to lie along Z
        var rock = t.Scene.Create("Rock");
        rock.Node.Position = new Vector3(-5, 0, 0);
        rock.AddComponent<ConvexHullCollider>().Points = new[]
        {
            new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(0, 0, 1), new Vector3(0, 2, 0),
        };
        t.Step();
        Assert.True(t.World.Raycast(new Vector3(0, 0, 0), Vector3.UnitX, 100f, Layers.All, out var h));
        Assert.Equal("Post", h.SceneObject.Name);
        Assert.Equal(4f, h.Distance, 2);
        Assert.True(t.World.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, 100f, Layers.All, out h));
        Assert.Equal("Plank", h.SceneObject.Name);
        Assert.Equal(2f, h.Distance, 2);
        Assert.True(t.World.Raycast(new Vector3(-5, 10, 0), -Vector3.UnitY, 100f, Layers.All, out h));
        Assert.Equal("Rock", h.SceneObject.Name);
        // The hull's tip is at height 2, so a ray from 10 travels 8.
        Assert.Equal(8f, h.Distance, 2);
    }

    [Fact]
    public void BoxesRestOnCylinderAndHullIslandPieces()
    {
        var t = PhysicsTestScene.Create();
        var post = t.Scene.Create("Post");
        // Centred at -2 with a height of 4, the post has its top at 0, as does the hull, whose
        // upper points are at 0 and stay there when scaled. Both boxes must therefore rest at 0.5.
        post.Node.Position = new Vector3(0, -2f, 0);
        var cyl = post.AddComponent<CylinderCollider>();
        cyl.Radius = 3f;
        cyl.Height = 4f;
        var rock = t.Scene.Create("Rock");
        rock.Node.Position = new Vector3(20, 0, 0);
        rock.Node.LocalScale = new Vector3(2f);
        rock.AddComponent<ConvexHullCollider>().Points = new[]
        {
            new Vector3(-2, -1, -2), new Vector3(2, -1, -2), new Vector3(2, -1, 2), new Vector3(-2, -1, 2),
            new Vector3(-2, 0, -2), new Vector3(2, 0, -2), new Vector3(2, 0, 2), new Vector3(-2, 0, 2),
        };
        var a = t.Box(new Vector3(0, 3f, 0), Vector3.One);
        var b = t.Box(new Vector3(20, 3f, 0), Vector3.One);
        t.Step(150);
        Assert.InRange(a.Node.Position.Y, 0.45f, 0.55f);
        Assert.InRange(b.Node.Position.Y, 0.45f, 0.55f);
    }
}
