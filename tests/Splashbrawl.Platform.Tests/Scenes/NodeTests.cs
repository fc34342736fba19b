/*
 * Checks how scene nodes combine local placement with their parents', how they convert Euler
 * angles, and how they tell that a world placement has gone stale. NodeTests covers reparenting,
 * refreshing cached matrices and the angle conventions; WorldVersionTests covers the counter that
 * moves when a placement may have changed. World matrices are cached, so several tests read one
 * first on purpose: without that read there would be nothing stale to detect.
 */
using System.Numerics;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Tests.Scenes;

public class NodeTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The dot product of unit quaternions is 1 or -1 for the same rotation, since q and -q turn
    /// alike, so its absolute value is compared with 1.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual, float tol = 1e-4f)
        => Assert.True(1f - MathF.Abs(Quaternion.Dot(expected, actual)) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Reparenting_keeps_the_world_placement_under_a_rotated_scaled_parent()
    {
        var host = TestHost.Empty();
        var parent = host.Scene.Create("parent");
        parent.Node.LocalPosition = new Vector3(3, -1, 2);
        parent.Node.LocalEulerAngles = new Vector3(10, 90, 30);
        // Uniform on purpose: an uneven scale above a rotated child would shear it, which
        // position, rotation and scale cannot express.
        parent.Node.LocalScale = new Vector3(2);
        var child = host.Scene.Create("child");
        child.Node.LocalPosition = new Vector3(1, 2, 3);
        child.Node.LocalEulerAngles = new Vector3(0, 45, 0);
        child.Node.LocalScale = new Vector3(3);
        var (p, r) = (child.Node.Position, child.Node.Rotation);

        child.SetParent(parent);

        Near(p, child.Node.Position);
        SameRotation(r, child.Node.Rotation);
        Near(new Vector3(3), child.Node.LossyScale);
        // A world scale of 3 under a parent scaled by 2 leaves 1.5 as the local scale.
        Near(new Vector3(1.5f), child.Node.LocalScale);
        // Moving the parent now carries the child along.
        parent.Node.Position += new Vector3(0, 5, 0);
        Near(p + new Vector3(0, 5, 0), child.Node.Position);

        child.SetParent(null);
        Near(p + new Vector3(0, 5, 0), child.Node.Position);
        SameRotation(r, child.Node.Rotation);
        // Without a parent, local and world scale are the same again, so 1.5 goes back to 3.
        Near(new Vector3(3), child.Node.LocalScale);
    }

    [Fact]
    public void Reparenting_without_keeping_world_placement_keeps_the_local_values()
    {
        var host = TestHost.Empty();
        var parent = host.Scene.Create("parent");
        parent.Node.LocalPosition = new Vector3(10, 0, 0);
        var child = host.Scene.Create("child");
        child.Node.LocalPosition = new Vector3(1, 0, 0);
        child.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), child.Node.LocalPosition);
        // The local offset of 1 is now measured from the parent at 10, so the child jumps from 1
        // to 11.
        Near(new Vector3(11, 0, 0), child.Node.Position);
    }

    [Fact]
    public void Reparenting_under_a_descendant_is_refused()
    {
        var host = TestHost.Empty();
        var a = host.Scene.Create("a");
        var b = a.CreateChild("b");
        // Accepting it would close a loop of parents, and a walk up to the root would not end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void A_world_matrix_cached_before_an_ancestor_moves_is_refreshed()
    {
        var host = TestHost.Empty();
        var a = host.Scene.Create("a");
        var b = a.CreateChild("b", new Vector3(0, 0, 1));
        var c = b.CreateChild("c", new Vector3(0, 0, 1));
        // This read fills the cached matrix of c. Without it the reads below would compute it for
        // the first time and prove nothing about refreshing.
        Near(new Vector3(0, 0, 2), c.Node.Position);
        a.Node.LocalEulerAngles = new Vector3(0, 90, 0);
        Near(new Vector3(2, 0, 0), c.Node.Position); // yaw +90 turns forward (+Z) to the right (+X)
        Near(Vector3.UnitX, c.Node.Forward);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(15, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(30, 200, 45)]
    [InlineData(350, 10, 300)]
    [InlineData(89, 45, 0)]
    [InlineData(270, 120, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = SceneNode.FromEuler(new Vector3(x, y, z));
        var e = SceneNode.ToEuler(q);
        foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 360f);
        // Compares rotations, not angles, because near a pitch of 90 or 270 degrees yaw and roll
        // turn about the same axis and different triples give one rotation.
        SameRotation(q, SceneNode.FromEuler(e));
        // Away from the poles the angles themselves come back (mod 360).
        if (MathF.Abs(MathF.Sin(x * MathF.PI / 180f)) < 0.999f)
        {
            // The cases with pitch 89 and 270 do not get here: the sine of 89 degrees is about
            // 0.9998, above the limit.
            Near(new Vector3(Mod(x), Mod(y), Mod(z)), e, 1e-2f);
        }
    }

    /// <summary>
    /// The % operator keeps the sign of its left side, so -10 gives -10, then 350 after adding 360.
    /// The second % brings values that were already positive back below 360.
    /// </summary>
    private static float Mod(float d) => ((d % 360f) + 360f) % 360f;

    [Fact]
    public void Euler_order_is_roll_then_pitch_then_yaw()
    {
        var q = SceneNode.FromEuler(new Vector3(90, 90, 0));
        // Pitch 90 first points forward down (-Y), then yaw leaves it pointing down.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, q));
        var r = SceneNode.FromEuler(new Vector3(0, 90, 90));
        // Roll 90 turns right (+X) to up (+Y); yaw then leaves up alone.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, r));
    }
}

/// <summary>
/// Checks WorldVersion, a number a reader can store and compare later to learn whether a node's
/// world placement may have changed, without comparing matrices.
/// </summary>
public class WorldVersionTests
{
    // Each case changes the world placement of "child" some way; its version must move, and a read with no
    // change in between must leave it be.
    [Theory]
    [InlineData("own position")]
    [InlineData("own rotation")]
    [InlineData("own scale")]
    [InlineData("parent position")]
    [InlineData("grandparent scale")]
    [InlineData("new parent")]
    public void Moves_whenever_the_world_placement_may_have_changed(string change)
    {
        var host = TestHost.Empty();
        var grand = host.Scene.Create("grand");
        var parent = host.Scene.Create("parent", grand);
        var other = host.Scene.Create("other");
        other.Node.Position = new Vector3(5, 0, 0);
        var child = host.Scene.Create("child", parent);
        // Brings the cached matrix up to date, so the version noted next belongs to a clean state
        // and the Position read after it has nothing to recompute.
        _ = child.Node.LocalToWorld;
        int before = child.Node.WorldVersion;
        _ = child.Node.Position;
        Assert.Equal(before, child.Node.WorldVersion);

        switch (change)
        {
            case "own position": child.Node.LocalPosition = new Vector3(1, 0, 0); break;
            case "own rotation": child.Node.LocalEulerAngles = new Vector3(0, 30, 0); break;
            case "own scale": child.Node.LocalScale = new Vector3(2); break;
            case "parent position": parent.Node.Position = new Vector3(0, 3, 0); break;
            // Every node in this chain sits at the origin, so the child's position stays the same
            // and only its world scale changes; the version must move all the same.
            case "grandparent scale": grand.Node.LocalScale = new Vector3(0.5f); break;
            // The local values are kept, so the child lands on the other object at x = 5.
            case "new parent": child.SetParent(other, worldPositionStays: false); break;
        }
        Assert.NotEqual(before, child.Node.WorldVersion);
    }

    [Fact]
    public void Changes_made_while_the_node_was_not_read_still_show_after_a_read()
    {
        var host = TestHost.Empty();
        var parent = host.Scene.Create("parent");
        var child = host.Scene.Create("child", parent);
        _ = child.Node.LocalToWorld;
        int seen = child.Node.WorldVersion;
        child.Node.LocalPosition = new Vector3(1, 0, 0);   // turns dirty: the version moves
        parent.Node.LocalPosition = new Vector3(0, 1, 0);  // already dirty below: no walk, but the move shows
        // Compared before anything is read again, so the version has to show the change by itself.
        // The position read after it must include both moves, (1, 0, 0) and (0, 1, 0).
        Assert.NotEqual(seen, child.Node.WorldVersion);
        Assert.Equal(new Vector3(1, 1, 0), child.Node.Position);
    }
}
