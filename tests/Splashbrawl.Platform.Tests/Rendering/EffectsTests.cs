/*
 * Runs particle systems, trails and a water surface in a headless host and checks their counts,
 * positions, ages and colours without drawing. Each test builds its scene in a callback, keeps the
 * component in a local and then moves time on with Step or StepSeconds. Particles and trail points
 * come and go in those steps, while switching an effect off empties it at once.
 */
using System.Numerics;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Tests.Rendering;

public class EffectsTests
{
    /// <summary>
    /// The build callback has run by the time this returns, which is why callers may start their
    /// captured locals as null! and use them straight afterwards.
    /// </summary>
    private static HeadlessHost Host(Action<Scene> build)
    {
        var host = new HeadlessHost();
        host.Load(new BuildWith(build));
        return host;
    }

    [Fact]
    public void A_burst_lives_at_most_its_start_lifetime_then_the_system_is_dead()
    {
        ParticleSystem ps = null!;
        var host = Host(s =>
        {
            ps = s.Create("fx").AddComponent<ParticleSystem>();
            ps.StartLifetime = 0.5f;
            ps.Count = 30;
            ps.GravityModifier = 1;
        });
        // The system counts as alive before its first frame, so code that clears away dead effects
        // would not take one whose burst is still to come.
        Assert.True(ps.IsAlive);
        host.Step();
        Assert.Equal(30, ps.ParticleCount);
        // Lifetimes are spread from 70% to 100% of StartLifetime: 0.5 s gives 0.35 to 0.5 s. The
        // small margin is for float rounding.
        Assert.All(ps.Particles.ToArray(), p => Assert.InRange(p.Lifetime, 0.35f - 1e-4f, 0.5f + 1e-4f));
        host.StepSeconds(0.3f);
        Assert.True(ps.IsAlive);
        // This brings the time to at least 0.55 s, past the longest life of 0.5 s.
        host.StepSeconds(0.25f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void The_burst_leaves_where_the_effect_was_put_after_showing_it_and_replays_when_shown_again()
    {
        ParticleSystem ps = null!;
        var host = Host(s =>
        {
            var o = s.Create("fx");
            ps = o.AddComponent<ParticleSystem>();
            // With no radius the particles start exactly at the node, so the distance checked
            // below is only what they travel in one frame.
            ps.ShapeRadius = 0;
            ps.Count = 5;
            o.SetActive(false);
        });
        ps.Owner.SetActive(true);
        ps.Node.Position = new Vector3(10, 0, 0); // placed after activation, like a pooled effect
        host.Step();
        Assert.Equal(5, ps.ParticleCount);
        Assert.All(ps.Particles.ToArray(), p => Assert.True(Vector3.Distance(p.Position, new Vector3(10, 0, 0)) < 1f));
        ps.Owner.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        ps.Owner.SetActive(true);
        host.Step();
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void Particles_freeze_while_time_stands_still()
    {
        ParticleSystem ps = null!;
        var host = Host(s => { ps = s.Create("fx").AddComponent<ParticleSystem>(); ps.StartLifetime = 0.2f; });
        host.Step();
        host.Time.TimeScale = 0;
        host.StepSeconds(1f);
        // One second is five lifetimes, yet the whole burst is still there, because ageing follows
        // scaled time. The 20 is the default Count, which this test leaves alone.
        Assert.Equal(20, ps.ParticleCount);
        host.Time.TimeScale = 1;
        host.StepSeconds(0.25f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_stream_emits_for_its_duration_within_its_fixed_buffer()
    {
        ParticleSystem ps = null!;
        var host = Host(s =>
        {
            ps = s.Create("fx").AddComponent<ParticleSystem>();
            ps.Count = 0;
            ps.RateOverTime = 60;
            ps.Duration = 0.5f;
            ps.StartLifetime = 2f;
        });
        host.StepSeconds(0.5f);
        // 60 per second for 0.5 s makes 30; the range leaves room for frame rounding at both ends.
        // With a StartLifetime of 2 s none has died yet.
        Assert.InRange(ps.ParticleCount, 28, 31);
        Assert.True(ps.ParticleCount <= ps.MaxParticles);
        host.StepSeconds(0.5f);
        Assert.False(ps.IsPlaying);
        // Playing covers emission only. The last particles leave at about 0.5 s and may live 2 s
        // more, so the system stays alive until they are gone.
        Assert.True(ps.IsAlive);
        host.StepSeconds(2.1f);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void A_trail_lays_points_as_its_object_moves_and_fades_them_out()
    {
        TrailRenderer trail = null!;
        var host = Host(s =>
        {
            trail = s.Create("tip").AddComponent<TrailRenderer>();
            trail.Time = 0.5f;
            trail.StartColor = Color.White;
            trail.EndColor = Color.White.WithAlpha(0);
            trail.StartWidth = 0.4f;
            trail.EndWidth = 0f;
        });
        for (int i = 0; i < 10; i++) { trail.Node.Position = new Vector3(i * 0.2f, 0, 0); host.Step(); }
        Assert.Equal(11, trail.PointCount); // ten laid plus the head
        float lastAge = -1;
        for (int i = 0; i < trail.PointCount; i++)
        {
            trail.GetPoint(i, out float age);
            // Index 0 is the head, and points get older towards the tail.
            Assert.True(age >= lastAge);
            lastAge = age;
        }
        Assert.Equal(1f, trail.ColorAt(0).A);
        // The argument runs from 0 at the head to 1 at the tail, so halfway gives alpha 0.5
        // between 1 and 0, and width 0.2 between 0.4 and 0.
        Assert.Equal(0.5f, trail.ColorAt(0.5f).A, 3);
        Assert.Equal(0.2f, trail.WidthAt(0.5f), 3);

        trail.Emitting = false; // standing still, no new points: the old ones expire
        host.StepSeconds(0.6f);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void A_trail_keeps_a_bounded_ring_and_empties_when_switched_off()
    {
        TrailRenderer trail = null!;
        // A fade time of 100 s keeps points from expiring, so only the ring's capacity can remove
        // them.
        var host = Host(s => { trail = s.Create("tip").AddComponent<TrailRenderer>(); trail.Time = 100; });
        for (int i = 0; i < 200; i++) { trail.Node.Position = new Vector3(i, 0, 0); host.Step(); }
        Assert.Equal(TrailRenderer.Capacity + 1, trail.PointCount);
        // The head and the newest laid point both sit at x = 199, so index 1 is 199 and index
        // Capacity lies Capacity - 1 steps further back.
        Assert.Equal(new Vector3(199 - TrailRenderer.Capacity + 1, 0, 0), trail.GetPoint(TrailRenderer.Capacity, out _));
        trail.Enabled = false;
        Assert.Equal(0, trail.PointCount);
        trail.Enabled = true;
        host.Step();
        Assert.Equal(2, trail.PointCount); // a fresh start: one point and the head
    }

    [Fact]
    public void Clones_keep_their_own_trail_points_and_particles()
    {
        TrailRenderer trail = null!;
        ParticleSystem ps = null!;
        var host = Host(s =>
        {
            var o = s.Create("weapon");
            trail = o.AddComponent<TrailRenderer>();
            trail.Time = 10;
            ps = o.AddComponent<ParticleSystem>();
            ps.Count = 4;
        });
        for (int i = 0; i < 5; i++) { trail.Node.Position = new Vector3(i, 0, 0); host.Step(); }
        var copy = SceneObject.Clone(trail.Owner);
        var copyTrail = copy.GetComponent<TrailRenderer>()!;
        var copyPs = copy.GetComponent<ParticleSystem>()!;
        // The copy moves along z while the original rests at x = 4, so points landing in a shared
        // buffer would show up in the wrong trail.
        for (int i = 0; i < 3; i++) { copy.Node.Position = new Vector3(0, 0, 10 + i); host.Step(); }
        Assert.Equal(new Vector3(4, 0, 0), trail.GetPoint(0, out _));
        Assert.Equal(new Vector3(0, 0, 12), copyTrail.GetPoint(0, out _));
        // Had the copy taken over the five points already laid, this count would be higher.
        Assert.Equal(4, copyTrail.PointCount); // three laid plus the head
        Assert.Equal(4, ps.ParticleCount);
        Assert.Equal(4, copyPs.ParticleCount);
        copyPs.Stop(clear: true);
        Assert.Equal(4, ps.ParticleCount);
    }

    [Fact]
    public void Water_colour_setter_stores_and_reapplies()
    {
        WaterSurface w = null!;
        var host = Host(s => { w = s.Create("water").AddComponent<WaterSurface>(); });
        int v = w.ParameterVersion;
        var c = new Color(0.1f, 0.5f, 0.3f);
        w.SetColor(c);
        Assert.Equal(c, w.WaterColor);
        Assert.True(w.ParameterVersion > v);
        // The highlight and deep colours are derived from the one given, lighter and darker than
        // it in green.
        Assert.True(w.HighlightColor.G > c.G && w.DeepColor.G < c.G);
        Assert.True(w.Mesh.VertexCount > 1000);
    }
}
