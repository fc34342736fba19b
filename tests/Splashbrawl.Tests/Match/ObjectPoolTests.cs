/*
 * Checks how ObjectPool parks, hands out and takes back clones of a template object. Each test
 * builds its own GameHarness and mostly a small pool in it, then follows clones through GetObject
 * and Add while watching ObjectList, which holds the parked ones only. The later tests cover
 * objects that outlive their pool or their scene load, where a return must not put them back in
 * the list.
 */
using System.Numerics;
using Splashbrawl.Match;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Tests.Match;

public class ObjectPoolTests
{
    /// <summary>
    /// The pose is well away from the origin and turned, so a clone reset for parking can be told
    /// from one placed like the template. The child shows that the whole hierarchy is cloned.
    /// </summary>
    private static SceneObject Template(GameHarness g)
    {
        var t = g.Scene.Create("Crate", g.Parts.Templates);
        t.Node.LocalPosition = new Vector3(1, 2, 3);
        t.Node.LocalEulerAngles = new Vector3(0, 90, 0);
        t.CreateChild("Lid");
        return t;
    }

    [Fact]
    public void Clones_come_out_in_the_order_they_were_parked()
    {
        using var g = new GameHarness();
        var pool = ObjectPool.Create(Template(g), "Pool_Crate", 3);
        var a = pool.GetObject();
        var b = pool.GetObject();
        var c = pool.GetObject();
        Assert.Empty(pool.ObjectList);

        // Given back in another order than taken, so the result shows first in, first out: neither
        // the order of creation nor last in, first out would pass.
        pool.Add(b);
        pool.Add(a);
        pool.Add(c);

        Assert.Same(b, pool.GetObject());
        Assert.Same(a, pool.GetObject());
        Assert.Same(c, pool.GetObject());
    }

    [Fact]
    public void An_empty_pool_grows_by_one_and_keeps_what_is_given_back()
    {
        using var g = new GameHarness();
        // Three are made up front, so the fourth take in the loop finds the pool empty and has to
        // clone.
        var pool = ObjectPool.Create(Template(g), "Pool_Crate", 3);
        var out4 = new List<SceneObject>();
        for (int i = 0; i < 4; i++) out4.Add(pool.GetObject());
        Assert.Equal(4, out4.Distinct().Count());
        Assert.Empty(pool.ObjectList);

        foreach (var o in out4) pool.Add(o);

        // The extra clone is kept too: the starting size is not an upper limit.
        Assert.Equal(4, pool.ObjectList.Count);
    }

    /// <summary>
    /// A negative size is treated like zero instead of failing.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_pool_of_no_size_starts_empty_and_clones_on_demand(int size)
    {
        using var g = new GameHarness();
        var pool = ObjectPool.Create(Template(g), "Pool_Crate", size);
        Assert.Empty(pool.ObjectList);
        Assert.Equal(0, pool.Owner.ChildCount);

        var o = pool.GetObject();

        Assert.True(o.ActiveSelf);
        Assert.Equal("Crate", o.Name);
        // A clone taken without a holder hangs under the pool's own object, even while it is in
        // use.
        Assert.Equal(1, pool.Owner.ChildCount);
    }

    [Fact]
    public void Parked_clones_are_inactive_under_the_pool_at_the_origin()
    {
        using var g = new GameHarness();
        var template = Template(g);
        var pool = ObjectPool.Create(template, "Pool_Crate", 2);
        foreach (var parked in pool.ObjectList)
        {
            Assert.False(parked.ActiveSelf);
            Assert.Same(pool.Owner, parked.Parent);
            Assert.Equal(Vector3.Zero, parked.Node.Position);
            Assert.Equal("Crate", parked.Name);
            Assert.NotNull(parked.FindChild("Lid"));
        }

        var o = pool.GetObject(new Vector3(5, 1, -4), Quaternion.CreateFromYawPitchRoll(1f, 0, 0));
        Assert.True(o.ActiveInHierarchy);
        Assert.Equal(new Vector3(5, 1, -4), o.Node.Position);
        pool.Add(o);
        pool.Add(o); // a second expiry of the same object changes nothing

        Assert.False(o.ActiveSelf);
        Assert.Same(pool.Owner, o.Parent);
        Assert.Equal(Vector3.Zero, o.Node.Position);
        Assert.True(Quaternion.Dot(Quaternion.Identity, o.Node.Rotation) > 0.9999f);
        // Two were parked, one was taken and came back. Had the second Add counted, the list would
        // hold three and the same object could be handed out twice.
        Assert.Equal(2, pool.ObjectList.Count);
    }

    [Fact]
    public void The_three_ways_of_taking_place_the_clone()
    {
        using var g = new GameHarness();
        var template = Template(g);
        // With a size of 1, the second take below comes from a new clone, as the first is still
        // out.
        var pool = ObjectPool.Create(template, "Pool_Crate", 1);
        var holder = g.Scene.Create("Holder");
        holder.Node.Position = new Vector3(10, 0, 0);

        var plain = pool.GetObject();
        Assert.Same(pool.Owner, plain.Parent);
        Assert.Equal(template.Node.LocalPosition, plain.Node.LocalPosition);
        // The absolute value is needed because a quaternion and its negative describe the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(template.Node.Rotation, plain.Node.Rotation)) > 0.9999f);

        var held = pool.GetObject(holder);
        Assert.Same(holder, held.Parent);
        // The clone keeps the template's local position under the holder: (10, 0, 0) plus (1, 2,
        // 3) gives (11, 2, 3).
        Assert.Equal(new Vector3(11, 2, 3), held.Node.Position);
        Assert.Same(template, pool.GetSourceObject());
    }

    [Fact]
    public void A_destroyed_clone_at_the_front_is_replaced_and_a_gone_pool_destroys_returns()
    {
        using var g = new GameHarness();
        var pool = ObjectPool.Create(Template(g), "Pool_Crate", 2);
        var first = pool.ObjectList[0];
        first.Destroy();
        g.Step();

        var o = pool.GetObject();
        Assert.NotSame(first, o);
        Assert.True(o.Exists);
        // One of the two is still parked, so the dead clone at the front was replaced by a new one
        // and the second was not used up.
        Assert.Single(pool.ObjectList);

        var parkedLeft = pool.ObjectList[0];
        // Without this the clone would still be a child of the pool and be destroyed along with
        // it, and the late return could not be tried.
        o.SetParent(null); // out in the scene, not under the pool
        pool.Owner.Destroy();
        g.Step();
        Assert.False(parkedLeft.Exists);
        Assert.Empty(pool.ObjectList);
        Assert.True(o.Exists); // out in the scene: left alone until it comes back

        // There is no list left to go back to, so the returned object is destroyed instead of
        // staying in the scene.
        pool.Add(o);
        Assert.False(o.Exists);
    }

    [Fact]
    public void A_destroyed_or_stale_object_given_back_is_not_parked()
    {
        using var g = new GameHarness();
        var pool = ObjectPool.Create(Template(g), "Pool_Crate", 0);
        var gone = pool.GetObject();
        gone.Destroy();
        g.Step();

        pool.Add(gone);

        Assert.Empty(pool.ObjectList);
        Assert.Equal(0, pool.Owner.ChildCount); // no dead object hanging under the pool

        // A clone still held from the previous load comes back after the return to the title.
        var stale = g.Manager.GetPool(eResource.Hit)!.GetObject();
        g.Manager.GotoMain();
        g.Step();
        // The pool is fetched again after the return to the title, as the one the stale clone came
        // from belongs to the earlier load.
        var hits = g.Manager.GetPool(eResource.Hit)!;

        hits.Add(stale);

        // The count stays at the three parked clones, so the stale one was turned away and did not
        // push another out.
        Assert.Equal(3, hits.ObjectList.Count);
        Assert.DoesNotContain(stale, hits.ObjectList);
    }

    [Fact]
    public void After_a_reload_Create_makes_a_new_root()
    {
        using var g = new GameHarness();
        // The root shared by the pools is reached through a static member, so it could outlast a
        // reload and leave new pools under a destroyed object.
        var oldRoot = ObjectPool.Parent!;
        g.Host.RequestReload();
        g.Step();

        var pool = ObjectPool.Create(Template(g), "Pool_Crate", 1);

        Assert.False(oldRoot.Exists);
        Assert.NotSame(oldRoot, pool.Owner.Parent);
        Assert.Equal("Object Pool", pool.Owner.Parent!.Name);
        Assert.True(pool.Owner.Parent.Exists);
        Assert.Same(g.Scene, pool.Owner.Scene);
    }
}
