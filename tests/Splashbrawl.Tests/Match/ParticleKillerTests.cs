/*
 * Checks that an effect taken from a pool goes back to it by itself once its particles have had
 * time to die. ParticleKiller sets its timer from the particle systems when the effect is taken,
 * counts it down in game time and returns the effect to the pool registered for its type. PoolWith
 * builds such an effect with chosen lifetimes, while the last tests use the pools the game itself
 * sets up.
 */
using System.Numerics;
using Splashbrawl.Match;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Tests.Match;

public class ParticleKillerTests
{
    // An effect kind the game never asks for, so the test owns its pool.
    private const eResource Kind = eResource.HappyRed;

    /// <summary>
    /// The first lifetime goes on the effect itself and each further one on a child of its own.
    /// With none given, the effect has no particle system at all.
    /// </summary>
    private static ObjectPool PoolWith(GameHarness g, params float[] lifetimes)
    {
        var t = g.Scene.Create("FX_Test", g.Parts.Templates);
        t.AddComponent<ParticleKiller>().type = Kind;
        for (int i = 0; i < lifetimes.Length; i++)
        {
            var host = i == 0 ? t : t.CreateChild("Part" + i);
            host.AddComponent<ParticleSystem>().StartLifetime = lifetimes[i];
        }
        var pool = ObjectPool.Create(t, "Pool_FX_Test", 1);
        // The key must equal the type set on the killer above, as that is how an expired effect
        // finds its way back to this pool.
        g.Manager.mPool[Kind] = pool;
        return pool;
    }

    [Fact]
    public void An_effect_goes_back_after_its_longest_start_lifetime()
    {
        using var g = new GameHarness();
        var pool = PoolWith(g, 1.5f, 2f);
        var fx = pool.GetObject(new Vector3(3, 0, 3), Quaternion.Identity);
        // The longer of 1.5 and 2 counts, although it belongs to a child. The steps below look
        // just before it, at 1.95 s, and just after, at 2.05 s.
        Assert.Equal(2f, fx.GetComponent<ParticleKiller>()!.timer);

        g.StepSeconds(1.95f);
        Assert.True(fx.ActiveSelf);
        g.StepSeconds(0.1f);

        Assert.False(fx.ActiveSelf);
        Assert.Same(fx, Assert.Single(pool.ObjectList));
        Assert.Equal(Vector3.Zero, fx.Node.Position);
    }

    [Fact]
    public void An_effect_without_particles_goes_back_at_once()
    {
        using var g = new GameHarness();
        var pool = PoolWith(g);
        var fx = pool.GetObject();
        // With no particle system to wait for, the timer is zero and the effect is gone within two
        // steps.
        Assert.Equal(0f, fx.GetComponent<ParticleKiller>()!.timer);
        g.Step(2);
        Assert.False(fx.ActiveSelf);
        Assert.Single(pool.ObjectList);
    }

    [Fact]
    public void The_expiry_stands_still_while_time_is_frozen()
    {
        using var g = new GameHarness();
        var pool = PoolWith(g, 0.5f);
        // Frozen before the effect is taken, so none of its 0.5 s can run off. The 3 s stepped
        // below would otherwise be far more than enough.
        g.Host.Time.TimeScale = 0f;
        var fx = pool.GetObject();

        g.StepSeconds(3f);
        Assert.True(fx.ActiveSelf);

        g.Host.Time.TimeScale = 1f;
        g.StepSeconds(0.55f);
        Assert.False(fx.ActiveSelf);
    }

    [Fact]
    public void Taking_and_giving_back_effects_allocates_nothing_once_warm()
    {
        using var g = new GameHarness();
        var pool = g.Manager.GetPool(eResource.Hit)!;
        var taken = new SceneObject[3];
        // Takes all three before giving any back, so the pool is emptied and refilled without
        // having to grow.
        void Cycle()
        {
            for (int i = 0; i < taken.Length; i++) taken[i] = pool.GetObject(Vector3.UnitY, Quaternion.Identity);
            for (int i = 0; i < taken.Length; i++) pool.Add(taken[i]);
        }
        // The first rounds may still allocate for one-off work, so they run before the
        // measurement.
        for (int i = 0; i < 4; i++) { Cycle(); g.Step(); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(3, pool.ObjectList.Count);
    }

    [Fact]
    public void Every_scene_effect_returns_to_its_own_pool_in_time()
    {
        using var g = new GameHarness();
        var m = g.Manager;
        Assert.Equal(8, m.ResourceObj.Length);
        for (int i = 0; i < m.ResourceObj.Length; i++)
        {
            var kind = (eResource)i;
            // The array index must equal the enum value, because the loop casts one to the other
            // to find the pool.
            Assert.Equal(kind, m.ResourceObj[i].GetComponent<ParticleKiller>()!.type);
            var pool = m.GetPool(kind)!;
            var fx = pool.GetObject(new Vector3(0, 1, 0), Quaternion.Identity);
            float life = fx.GetComponent<ParticleKiller>()!.timer;
            var (lo, hi) = kind switch
            {
                eResource.Hit => (0.3f, 0.6f),
                eResource.Water => (0.8f, 1.2f),
                _ => (1.5f, 2.5f),
            };
            Assert.InRange(life, lo, hi);
            Assert.Equal(Layers.Effect, fx.Layer);
            g.Step(2);
            // Some effects carry the particle system on the object itself and others only on a
            // child, so both are tried.
            Assert.True(fx.GetComponent<ParticleSystem>() is { } ps ? ps.ParticleCount > 0 : fx.GetComponentInChildren<ParticleSystem>()!.ParticleCount > 0);
            g.StepSeconds(life + 0.05f);
            Assert.False(fx.ActiveSelf, kind.ToString());
            // Back to three parked means the effect went to the pool of its own kind and nothing
            // extra was left in it.
            Assert.Equal(3, pool.ObjectList.Count);
        }
    }
}
