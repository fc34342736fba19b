/*
 * Watches the particles of a splash taken from the water pool and checks how high, how far and how
 * wide they go, at normal size and at double scale.
 */
using System.Numerics;
using Splashbrawl.Content;
using Splashbrawl.Match;
using Splashbrawl.Platform.Rendering;

namespace Splashbrawl.Tests.Match;

/// <summary>The ring-out splash as the water shows it where a fighter sank.</summary>
public class SplashTests
{
    /// <summary>
    /// Returns the greatest plume height, droplet reach and ring radius seen over the splash's
    /// life. It also fails if the splash is not back in its pool after 90 steps.
    /// </summary>
    private static (float plume, float drops, float ring) Watch(GameHarness g, float scale)
    {
        var splash = g.Manager.GetPool(eResource.Water)!.GetObject();
        splash.Node.Position = new Vector3(0f, StageContent.WaterTriggerTop, 0f);
        splash.Node.LocalScale = Vector3.One * scale;
        var parts = splash.GetComponentsInChildren<ParticleSystem>();
        // Single fails if the named part is missing or present twice, so the measurements cannot
        // mix up parts.
        var plume = parts.Single(p => p.Owner.Name == EffectContent.SplashPlume);
        var drops = parts.Single(p => p.Owner.Name == EffectContent.SplashDroplets);
        var ring = parts.Single(p => p.Owner.Name == EffectContent.SplashRing);
        float top = 0f, reach = 0f, spread = 0f;
        bool fell = false;
        for (int f = 0; f < 90 && splash.ActiveSelf; f++)
        {
            g.Step();
            foreach (ref readonly var p in plume.Particles) top = MathF.Max(top, p.Position.Y - StageContent.WaterLevel);
            foreach (ref readonly var p in drops.Particles)
            {
                // The splash stands at X and Z zero, so the flat length of a position is its
                // distance from the centre.
                reach = MathF.Max(reach, new Vector2(p.Position.X, p.Position.Z).Length());
                if (p.Velocity.Y < -2f) fell = true;
            }
            foreach (ref readonly var p in ring.Particles) spread = MathF.Max(spread, new Vector2(p.Position.X, p.Position.Z).Length());
        }
        Assert.True(fell, "droplets fall back");
        Assert.False(splash.ActiveSelf, "back in its pool within 1.5 s");
        return (top, reach, spread);
    }

    [Fact]
    public void A_splash_throws_a_2_unit_plume_arcing_drops_and_a_spreading_ring_and_grows_with_the_fighter()
    {
        using var g = new GameHarness();
        var normal = Watch(g, 1f);
        Assert.InRange(normal.plume, 1.5f, 2.7f);
        Assert.InRange(normal.drops, 1.5f, 8f);
        Assert.InRange(normal.ring, 1.5f, 3.5f);

        var grown = Watch(g, 2f);
        // Doubling the scale need not double the height exactly: a plume of 2 units may grow to
        // anything from 3 to 5.
        Assert.InRange(grown.plume, normal.plume * 1.5f, normal.plume * 2.5f);
        Assert.True(grown.ring > normal.ring * 1.5f);
    }
}
