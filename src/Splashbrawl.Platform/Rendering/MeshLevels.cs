namespace Splashbrawl.Platform.Rendering;

// Levels of detail: a mesh may carry a coarser stand-in that the desktop draws while the mesh covers few pixels.
// A fighter's eye is a few pixels across in a match but fills a card's preview, and software GL pays for every
// vertex; the coarser level is only taken where its facets stray less than DetailTolerancePixels from the finest
// outline, so the picture does not change.
public sealed partial class Mesh
{
    /// <summary>How far, in pixels, a coarser level's outline may stray from the true curve.</summary>
    public const float DetailTolerancePixels = 1.5f;

    /// <summary>A coarser version drawn in this mesh's place below <see cref="CoarserBelowPixels"/>, or null.</summary>
    public Mesh? Coarser { get; private set; }

    /// <summary>Size on screen (pixels across the drawn bounds' largest side) below which <see cref="Coarser"/> is drawn.</summary>
    public float CoarserBelowPixels { get; private set; }

    /// <summary>
    /// Makes <paramref name="coarser"/> this mesh's stand-in below <paramref name="belowPixels"/> on screen and
    /// returns this mesh. Geometry only: colliders and bounds never read it.
    /// </summary>
    public Mesh WithCoarser(Mesh coarser, float belowPixels)
    {
        for (var m = coarser; m != null; m = m.Coarser)
            if (ReferenceEquals(m, this)) throw new ArgumentException("A mesh cannot stand in for itself.", nameof(coarser));
        if (!(belowPixels > 0f)) throw new ArgumentOutOfRangeException(nameof(belowPixels), "The size must be positive.");
        Coarser = coarser;
        CoarserBelowPixels = belowPixels;
        return this;
    }

    /// <summary>The level to draw when the mesh covers <paramref name="pixels"/> across on screen.</summary>
    public Mesh LevelFor(float pixels)
    {
        var m = this;
        while (m.Coarser != null && pixels < m.CoarserBelowPixels) m = m.Coarser;
        return m;
    }

    /// <summary>
    /// Pixels across a mesh may cover while a round outline of <paramref name="segmentsPerTurn"/> facets stays
    /// within <see cref="DetailTolerancePixels"/> of the true circle; <paramref name="curvedShare"/> is that
    /// circle's diameter as a share of the mesh's largest side.
    /// </summary>
    public static float PixelsForSegments(int segmentsPerTurn, float curvedShare = 1f)
        => PixelsForAngle(MathF.PI / Math.Max(3, segmentsPerTurn), curvedShare);

    // The same for a facet edge spanning twice halfAngle of the curve: its middle sags 1 - cos(halfAngle) of
    // the radius inside it.
    private static float PixelsForAngle(float halfAngle, float curvedShare)
    {
        float sag = 1f - MathF.Cos(Math.Clamp(halfAngle, 1e-3f, MathF.PI / 2f));
        return 2f * DetailTolerancePixels / sag / Math.Clamp(curvedShare, 1e-3f, 1f);
    }

    // A grid on a curve stepped by two angles: the quads' diagonals are the longest edges a silhouette can run along.
    private static float PixelsForGrid(float stepA, float stepB, float curvedShare)
        => PixelsForAngle(0.5f * MathF.Sqrt(stepA * stepA + stepB * stepB), curvedShare);

    /// <summary>
    /// <paramref name="build"/>(levels[0]) with each later level attached as the next coarser stand-in, taken
    /// below <paramref name="pixelsFor"/> of that level (levels from fine to coarse).
    /// </summary>
    public static Mesh WithLevels(Func<int, Mesh> build, Func<int, float> pixelsFor, params int[] levels)
    {
        if (levels.Length == 0) throw new ArgumentException("At least one level is needed.", nameof(levels));
        var finest = build(levels[0]);
        var last = finest;
        for (int i = 1; i < levels.Length; i++)
        {
            var next = build(levels[i]);
            last.WithCoarser(next, pixelsFor(levels[i]));
            last = next;
        }
        return finest;
    }

    /// <summary>A sphere (see <see cref="CreateSphere"/>) with coarser levels of <paramref name="coarser"/> segments.</summary>
    public static Mesh CreateSphereLevels(float radius, int segments, int rings, params int[] coarser)
    {
        int RingsFor(int s) => Math.Max(3, (int)MathF.Round(s * rings / (float)segments));
        return WithLevels(s => CreateSphere(radius, s, RingsFor(s)),
            s => PixelsForGrid(MathF.Tau / s, MathF.PI / RingsFor(s), 1f), Prepend(segments, coarser));
    }

    /// <summary>A capsule (see <see cref="CreateCapsule"/>) with coarser levels of <paramref name="coarser"/> segments.</summary>
    public static Mesh CreateCapsuleLevels(float radius, float height, int segments, int rings, params int[] coarser)
    {
        float share = 2f * radius / MathF.Max(height, 2f * radius);
        int RingsFor(int s) => Math.Max(4, (int)MathF.Round(s * rings / (float)segments)) / 2 * 2;
        return WithLevels(s => CreateCapsule(radius, height, s, RingsFor(s)),
            s => PixelsForGrid(MathF.Tau / s, MathF.PI / RingsFor(s), share), Prepend(segments, coarser));
    }

    /// <summary>A cylinder (see <see cref="CreateCylinder"/>) with coarser levels of <paramref name="coarser"/> segments.</summary>
    public static Mesh CreateCylinderLevels(float radius, float height, int segments, params int[] coarser)
    {
        float share = 2f * radius / MathF.Max(height, 2f * radius);
        return WithLevels(s => CreateCylinder(radius, height, s), s => PixelsForSegments(s, share), Prepend(segments, coarser));
    }

    /// <summary>A cone (see <see cref="CreateCone"/>) with coarser levels of <paramref name="coarser"/> segments.</summary>
    public static Mesh CreateConeLevels(float radius, float height, int segments, params int[] coarser)
    {
        float share = 2f * radius / MathF.Max(height, 2f * radius);
        return WithLevels(s => CreateCone(radius, height, s), s => PixelsForSegments(s, share), Prepend(segments, coarser));
    }

    /// <summary>A flat ring (see <see cref="CreateRing"/>) with coarser levels of <paramref name="coarser"/> segments.</summary>
    public static Mesh CreateRingLevels(float innerRadius, float outerRadius, float height, int segments, params int[] coarser)
        => WithLevels(s => CreateRing(innerRadius, outerRadius, height, s), s => PixelsForSegments(s), Prepend(segments, coarser));

    /// <summary>
    /// A rounded box (see <see cref="CreateRoundedBox"/>) with coarser levels of <paramref name="coarser"/> steps
    /// per rounded edge (0: a plain box, whose corners stray 0.73 of the rounding).
    /// </summary>
    public static Mesh CreateRoundedBoxLevels(System.Numerics.Vector3 size, float radius, int segments, params int[] coarser)
    {
        float largest = MathF.Max(MathF.Abs(size.X), MathF.Max(MathF.Abs(size.Y), MathF.Abs(size.Z)));
        float share = 2f * radius / MathF.Max(largest, 1e-6f);
        // Each face rounds its half of an edge's quarter turn in `s` steps, a little wider at the corners.
        return WithLevels(s => CreateRoundedBox(size, radius, s),
            s => s == 0 ? DetailTolerancePixels / (0.732f * MathF.Max(share * 0.5f, 1e-3f)) : PixelsForGrid(0.87f / s, 0.87f / s, share),
            Prepend(segments, coarser));
    }

    private static int[] Prepend(int first, int[] rest)
    {
        var all = new int[rest.Length + 1];
        all[0] = first;
        rest.CopyTo(all, 1);
        return all;
    }
}
