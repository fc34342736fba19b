using System.Numerics;

namespace Splashbrawl.Party;

/// <summary>
/// The shared camera's geometry. The camera looks along +Z pitched down by a fixed angle, without yaw, from
/// <c>focus − distance × forward</c>, where the focus lies on the ground (y = 0). For a set of points this finds the
/// focus and the smallest distance that show them all inside the picture less a margin, in closed form: across
/// the picture the best focus x balances the two sides; along it the three limits (top edge, bottom edge, the
/// sides) are straight lines in the focus's z, and the best z is where the falling one meets the higher rising one.
/// </summary>
public static class PartyFraming
{
    /// <summary>A camera placement: the ground point it looks at and its distance from it.</summary>
    public readonly record struct Placement(Vector3 Focus, float Distance);

    /// <summary>Unit view direction for a downward <paramref name="pitchDegrees"/>.</summary>
    public static Vector3 Forward(float pitchDegrees)
    {
        float p = pitchDegrees * (MathF.PI / 180f);
        return new Vector3(0f, -MathF.Sin(p), MathF.Cos(p));
    }

    /// <summary>Where the camera stands for a placement.</summary>
    public static Vector3 Position(Placement placement, float pitchDegrees) => placement.Focus - Forward(pitchDegrees) * placement.Distance;

    /// <summary>
    /// The focus and the least distance at which every point lies inside the picture of vertical field of view
    /// <paramref name="fovDegrees"/> and width over height <paramref name="aspect"/>, kept <paramref name="margin"/>
    /// (a fraction of the half-picture, 0–0.9) from its edges. No points: the origin at distance 0.
    /// </summary>
    public static Placement Fit(ReadOnlySpan<Vector3> points, float pitchDegrees, float fovDegrees, float aspect, float margin)
    {
        if (points.Length == 0) return new Placement(Vector3.Zero, 0f);
        Limits(pitchDegrees, fovDegrees, aspect, margin, out float tx, out float ty, out float sin, out float cos);
        // With the focus at z = 0: b0 is a point's depth offset along the view, c0 its height across it.
        float top = float.NegativeInfinity, bottom = float.NegativeInfinity, right = float.NegativeInfinity, left = float.NegativeInfinity;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            float b0 = -p.Y * sin + p.Z * cos;
            float c0 = p.Y * cos + p.Z * sin;
            top = MathF.Max(top, c0 / ty - b0);
            bottom = MathF.Max(bottom, -c0 / ty - b0);
            right = MathF.Max(right, p.X / tx - b0);
            left = MathF.Max(left, -p.X / tx - b0);
        }
        float sides = 0.5f * (right + left);
        // d(z) ≥ top − z (sin/ty − cos), d(z) ≥ bottom + z (sin/ty + cos), d(z) ≥ sides + z cos.
        float kTop = -(sin / ty - cos), kBottom = sin / ty + cos, kSides = cos;
        float bestZ = 0f, bestD = float.PositiveInfinity;
        Consider(Meet(top, kTop, bottom, kBottom));
        Consider(Meet(top, kTop, sides, kSides));
        if (!float.IsFinite(bestD)) Consider(0f);

        void Consider(float z)
        {
            if (!float.IsFinite(z)) return;
            float d = MathF.Max(top + kTop * z, MathF.Max(bottom + kBottom * z, sides + kSides * z));
            if (d < bestD) { bestD = d; bestZ = z; }
        }

        // The side limits' balance point, with the depth offsets taken at the chosen z.
        float fx = 0.5f * tx * (right - left);
        return new Placement(new Vector3(fx, 0f, bestZ), bestD);
    }

    /// <summary>
    /// The focus that centres the points in the picture from a fixed <paramref name="distance"/> (one larger than
    /// the fit's, as when the camera may come no closer): as much room above the highest point as below the lowest,
    /// and left of the leftmost as right of the rightmost. Perspective makes the fit's own focus sit off-centre
    /// once the camera backs off, far points staying near their edge while near ones draw in.
    /// </summary>
    public static Vector3 CentreAt(ReadOnlySpan<Vector3> points, float distance, float pitchDegrees, Vector3 start)
    {
        if (points.Length == 0) return start;
        float p = pitchDegrees * (MathF.PI / 180f);
        float sin = MathF.Sin(p), cos = MathF.Cos(p);
        // Both balances fall as the focus moves forward (or right), so each is a bisection; within half the distance
        // of the start every point stays in front of the camera.
        float reach = 0.5f * distance;
        float lo = start.Z - reach, hi = start.Z + reach;
        for (int it = 0; it < 32; it++)
        {
            float z = 0.5f * (lo + hi);
            float top = float.NegativeInfinity, bottom = float.PositiveInfinity;
            for (int i = 0; i < points.Length; i++)
            {
                var q = points[i];
                float dz = q.Z - z;
                float depth = -q.Y * sin + dz * cos + distance;
                float v = (q.Y * cos + dz * sin) / MathF.Max(depth, 1e-3f);
                top = MathF.Max(top, v);
                bottom = MathF.Min(bottom, v);
            }
            if (top + bottom > 0f) lo = z; else hi = z;
        }
        float fz = 0.5f * (lo + hi);
        float left = start.X - reach, right = start.X + reach;
        for (int it = 0; it < 32; it++)
        {
            float x = 0.5f * (left + right);
            float most = float.NegativeInfinity, least = float.PositiveInfinity;
            for (int i = 0; i < points.Length; i++)
            {
                var q = points[i];
                float depth = -q.Y * sin + (q.Z - fz) * cos + distance;
                float u = (q.X - x) / MathF.Max(depth, 1e-3f);
                most = MathF.Max(most, u);
                least = MathF.Min(least, u);
            }
            if (most + least > 0f) left = x; else right = x;
        }
        return new Vector3(0.5f * (left + right), 0f, fz);
    }

    /// <summary>
    /// The least distance at which every point is inside the picture from the given <paramref name="focus"/>
    /// (the focus stays; only the camera backs off along its view).
    /// </summary>
    public static float DistanceToContain(ReadOnlySpan<Vector3> points, Vector3 focus, float pitchDegrees, float fovDegrees, float aspect, float margin)
    {
        Limits(pitchDegrees, fovDegrees, aspect, margin, out float tx, out float ty, out float sin, out float cos);
        float need = float.NegativeInfinity;
        for (int i = 0; i < points.Length; i++)
        {
            var q = points[i] - focus;
            float b = -q.Y * sin + q.Z * cos;
            float c = q.Y * cos + q.Z * sin;
            need = MathF.Max(need, MathF.Max(MathF.Abs(q.X) / tx, MathF.Abs(c) / ty) - b);
        }
        return need;
    }

    /// <summary>
    /// Points standing for a whole fighter at <paramref name="feet"/> of <paramref name="scale"/>: its width
    /// each way, and its head with the marker above it; <paramref name="pad"/> widens them all.
    /// </summary>
    public static int FighterPoints(Span<Vector3> into, Vector3 feet, float scale, float pad)
    {
        float w = 0.7f * scale + pad;
        into[0] = feet + new Vector3(-w, -pad, 0f);
        into[1] = feet + new Vector3(w, -pad, 0f);
        into[2] = feet + new Vector3(0f, -pad, -w);
        into[3] = feet + new Vector3(0f, -pad, w);
        into[4] = feet + new Vector3(0f, 2.2f * scale + MarkerHeight + pad, 0f);
        return PointsPerFighter;
    }

    /// <summary>Points <see cref="FighterPoints"/> writes.</summary>
    public const int PointsPerFighter = 5;

    /// <summary>Height of the marker's top above a fighter's head.</summary>
    public const float MarkerHeight = 1.1f;

    /// <summary>Points standing for a whole layout of <paramref name="radius"/>: its rim, and fighters standing on it.</summary>
    public static int LayoutPoints(Span<Vector3> into, float radius)
    {
        int n = into.Length / 2;
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            var rim = new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius);
            into[2 * i] = rim;
            into[2 * i + 1] = rim + new Vector3(0f, 2.2f + MarkerHeight, 0f);
        }
        return 2 * n;
    }

    private static float Meet(float a0, float ka, float b0, float kb) => MathF.Abs(ka - kb) < 1e-6f ? float.NaN : (b0 - a0) / (ka - kb);

    private static void Limits(float pitchDegrees, float fovDegrees, float aspect, float margin, out float tx, out float ty, out float sin, out float cos)
    {
        if (!(aspect > 0f) || !float.IsFinite(aspect)) aspect = 16f / 9f;
        margin = Math.Clamp(margin, 0f, 0.9f);
        float t = MathF.Tan(Math.Clamp(fovDegrees, 1f, 170f) * 0.5f * MathF.PI / 180f) * (1f - margin);
        ty = t;
        tx = t * aspect;
        float p = pitchDegrees * (MathF.PI / 180f);
        sin = MathF.Sin(p);
        cos = MathF.Cos(p);
    }
}
