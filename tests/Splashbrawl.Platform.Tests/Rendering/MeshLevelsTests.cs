/*
 * Checks the chains of coarser meshes that the level factories link through Coarser, where each
 * link carries the pixel size below which the coarser mesh takes over. Chains pairs the finest
 * mesh of a shape with a function that measures how far a point lies from the ideal surface, and
 * two theories walk the links of those same rows, one for stray in pixels and one for bounds. The
 * remaining tests link bare meshes by hand to check which level is picked and which links are
 * refused.
 */
using System.Numerics;
using Splashbrawl.Platform.Rendering;

namespace Splashbrawl.Platform.Tests.Rendering;

public class MeshLevelsTests
{
    private const float R = 0.5f;

    // How far a point lies from the true shape the level stands for (the farthest any vertex or edge middle
    // strays is what a silhouette can show).
    public static TheoryData<string, Mesh, Func<Vector3, float>> Chains() => new()
    {
        { "sphere", Mesh.CreateSphereLevels(R, 20, 14, 14, 10, 7), p => MathF.Abs(p.Length() - R) },
        { "capsule", Mesh.CreateCapsuleLevels(R, 2f, 12, 6, 8, 6), p => MathF.Abs(ToSegment(p, 0.5f) - R) },
        { "cylinder", Mesh.CreateCylinderLevels(R, 1f, 16, 12, 8, 6), p => Rim(p) },
        { "ring", Mesh.CreateRingLevels(0.54f, 1f, 0.03f, 40, 28, 20, 14), p => RingEdge(p, 0.54f, 1f) },
        { "rounded box", Mesh.CreateRoundedBoxLevels(new Vector3(0.74f, 0.62f, 0.5f), 0.17f, 3, 2, 1, 0), p => RoundedBox(p, new Vector3(0.74f, 0.62f, 0.5f), 0.17f) },
        { "small rounding", Mesh.CreateRoundedBoxLevels(new Vector3(0.26f, 0.16f, 0.36f), 0.07f, 2, 1, 0), p => RoundedBox(p, new Vector3(0.26f, 0.16f, 0.36f), 0.07f) },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void A_coarser_level_strays_no_more_than_the_tolerance_at_the_largest_size_it_is_drawn(string shape, Mesh finest, Func<Vector3, float> stray)
    {
        int levels = 0;
        // The threshold sits on the finer mesh of a pair, so each turn judges m.Coarser at
        // m.CoarserBelowPixels, and the last level ends the walk because nothing follows it.
        for (var m = finest; m.Coarser != null; m = m.Coarser)
        {
            levels++;
            var coarse = m.Coarser;
            Assert.True(coarse.VertexCount < m.VertexCount, $"{shape}: level {levels} is not coarser");
            // Drawn below this many pixels across its largest side: its worst stray, in pixels there.
            float largest = Largest(coarse);
            float worst = WorstStray(coarse, stray);
            // Scales the stray from world units to pixels: a stray of 0.01 on a mesh 1 unit
            // across, swapped in at 50 px, shows as 0.01 * 50 / 1 = 0.5 px.
            float pixels = worst * m.CoarserBelowPixels / largest;
            Assert.True(pixels <= Mesh.DetailTolerancePixels * 1.02f, $"{shape}: level {levels} strays {pixels:0.00} px at {m.CoarserBelowPixels:0} px");
            Assert.True(coarse.Coarser == null || coarse.CoarserBelowPixels < m.CoarserBelowPixels, $"{shape}: thresholds must fall");
        }
        // A mesh with no chain would skip the loop and pass unchecked, so at least two coarser
        // levels are demanded.
        Assert.True(levels >= 2, shape);
    }

    [Theory]
    [MemberData(nameof(Chains))]
    public void Every_level_lies_within_the_finest_ones_bounds(string shape, Mesh finest, Func<Vector3, float> stray)
    {
        _ = stray;
        // Culling, shadows and the choice of level read the bounds of the mesh the snapshot carries (the finest).
        float slack = 1e-4f * Largest(finest);
        for (var m = finest.Coarser; m != null; m = m.Coarser)
        {
            // Min against zero keeps just the axes where the coarse mesh sticks out: (-0.02, 0.01,
            // 0) becomes (-0.02, 0, 0), so a coarser mesh may be smaller but not larger.
            Assert.True(Vector3.Min(m.BoundsMin - finest.BoundsMin, Vector3.Zero).Length() <= slack, $"{shape}: {m.BoundsMin} below {finest.BoundsMin}");
            Assert.True(Vector3.Max(m.BoundsMax - finest.BoundsMax, Vector3.Zero).Length() <= slack, $"{shape}: {m.BoundsMax} above {finest.BoundsMax}");
        }
    }

    [Theory]
    [InlineData(500f, 0)]
    [InlineData(100f, 1)]
    [InlineData(40f, 2)]
    [InlineData(10f, 3)]
    [InlineData(0f, 3)]
    public void The_level_drawn_follows_the_size_on_screen(float pixels, int expectedLevel)
    {
        var fine = new Mesh("fine");
        var mid = new Mesh("mid");
        var low = new Mesh("low");
        var lowest = new Mesh("lowest");
        // WithCoarser hands back the mesh it was called on, so the calls nest from the coarsest
        // end. At 100 px the size is under 200 but not under 60, which gives mid.
        fine.WithCoarser(mid.WithCoarser(low.WithCoarser(lowest, 20f), 60f), 200f);
        Assert.Same(new[] { fine, mid, low, lowest }[expectedLevel], fine.LevelFor(pixels));
    }

    [Fact]
    public void A_mesh_cannot_stand_in_for_itself_or_have_no_size()
    {
        var a = new Mesh("a");
        var b = new Mesh("b").WithCoarser(a, 10f);
        Assert.Throws<ArgumentException>(() => a.WithCoarser(a, 10f));
        // b already leads to a, so this link would close a loop and a walk along Coarser would not
        // end.
        Assert.Throws<ArgumentException>(() => a.WithCoarser(b, 10f));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.WithCoarser(new Mesh("c"), 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.WithCoarser(new Mesh("c"), float.NaN));
        Assert.Null(a.Coarser);
    }

    private static float WorstStray(Mesh m, Func<Vector3, float> stray)
    {
        float worst = 0f;
        var v = m.Vertices;
        var idx = m.Indices;
        foreach (var p in v) worst = MathF.Max(worst, stray(p));
        // Corners pair up as 0-1, 1-2 and 2-0. Edge middles matter because vertices can lie
        // exactly on the surface while the chord between them sags inside it.
        for (int t = 0; t < idx.Length; t += 3)
            for (int k = 0; k < 3; k++)
                worst = MathF.Max(worst, stray((v[idx[t + k]] + v[idx[t + (k + 1) % 3]]) * 0.5f));
        return worst;
    }

    private static float Largest(Mesh m)
    {
        var e = m.BoundsMax - m.BoundsMin;
        return MathF.Max(e.X, MathF.Max(e.Y, e.Z));
    }

    private static float ToSegment(Vector3 p, float half)
        => Vector3.Distance(p, new Vector3(0f, Math.Clamp(p.Y, -half, half), 0f));

    // The side's sag between rim points (the caps' and walls' flat parts stray nothing).
    private static float Rim(Vector3 p)
    {
        float r = new Vector2(p.X, p.Z).Length();
        // Points within 0.4 of the axis count as flat cap. The middle of a chord on a 6-sided rim
        // lies at 0.5 * cos 30° = 0.433, so it is still measured and gives 0.067.
        return r > R * 0.8f ? MathF.Abs(r - R) : 0f;
    }

    // The sag of chords along either circle (the flat top and bottom between them stray nothing).
    private static float RingEdge(Vector3 p, float inner, float outer)
    {
        float r = new Vector2(p.X, p.Z).Length();
        if (r > outer * 0.9f) return MathF.Abs(outer - r);
        // Chords of the inner circle cut into the hole, so their middles have r below inner. The
        // factor 1.0001 lets vertices through that rounding puts just outside it.
        return r < inner * 1.0001f && r > inner * 0.9f ? inner - r : 0f;
    }

    private static float RoundedBox(Vector3 p, Vector3 size, float radius)
    {
        // The surface lies one radius away from this inner box, on flat faces as well as on
        // rounded edges. For the first row its half sizes are 0.20, 0.14 and 0.08; a radius above
        // half the smallest side would turn the clamp range inside out.
        var inner = size * 0.5f - new Vector3(radius);
        var c = Vector3.Clamp(p, -inner, inner);
        return MathF.Abs(Vector3.Distance(p, c) - radius);
    }
}
