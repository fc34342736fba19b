using System.Numerics;
using Splashbrawl.Match;
using Splashbrawl.Platform.Replay;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Screens;

/// <summary>
/// The replay card's camera: low, from the side of the flight, far enough back that the hitter and the victim
/// (feet to head) are in the picture through the blow, then following the victim's flight to its splash.
/// The framing is planned once per moment over evenly spaced times and smoothed, so the camera glides instead
/// of jerking with each body; allocates nothing.
/// </summary>
public sealed class ReplayCardCamera
{
    /// <summary>Vertical field of view in degrees.</summary>
    public const float FieldOfView = 40f;

    /// <summary>How far the camera looks down, in degrees (low: the flight reads against the sky).</summary>
    public const float Pitch = 14f;

    /// <summary>Seconds after the hit the hitter stays framed.</summary>
    public const float HitterFor = 0.2f;

    private const int Samples = 64;
    private const float BodyHeight = 2f, BodyHalfWidth = 0.7f, Margin = 1.18f;

    private readonly Vector3[] _min = new Vector3[Samples], _max = new Vector3[Samples];
    private readonly Vector3[] _centre = new Vector3[Samples];
    private readonly float[] _radius = new float[Samples];
    private readonly Vector3[] _smoothCentre = new Vector3[Samples];
    private readonly float[] _smoothRadius = new float[Samples];
    private double _start, _end;

    /// <summary>Unit horizontal direction from the framed middle towards the camera.</summary>
    public Vector3 Side { get; private set; } = -Vector3.UnitZ;

    /// <summary>Width over height of the card's picture.</summary>
    public float Aspect { get; private set; } = 4f / 3f;

    /// <summary>Plans the framing of <paramref name="moment"/> for a picture of <paramref name="aspect"/>.</summary>
    public void Plan(KnockoutReplay moment, float aspect)
    {
        Aspect = aspect > 0.1f ? aspect : 4f / 3f;
        _start = moment.Start;
        _end = Math.Max(moment.End, moment.Start + 1e-3);
        var clip = moment.Moment;
        var last = moment.SplashPosition;
        bool seen = false;
        // Bodies first, seen or not; later times keep the last place a body was seen.
        for (int s = 0; s < Samples; s++)
        {
            double t = TimeOf(s);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            if (clip.TryGetRoot(moment.VictimId, t, out var v)) { last = v.Position; seen = true; Include(v, ref min, ref max); }
            else Include(new ReplayPose(seen ? last : moment.SplashPosition, Quaternion.Identity, Vector3.One), ref min, ref max);
            // The hitter is framed with its victim through the blow; then the camera follows the flight alone.
            if (moment.HitterId != 0 && t <= moment.HitTime + HitterFor && clip.TryGetRoot(moment.HitterId, t, out var h)) Include(h, ref min, ref max);
            _min[s] = min;
            _max[s] = max;
        }
        for (int s = 0; s < Samples; s++)
        {
            _centre[s] = (_min[s] + _max[s]) * 0.5f;
            _radius[s] = (_max[s] - _min[s]).Length() * 0.5f;
        }
        // The middle follows the bodies, averaged over a few hundredths of a second either side so it glides. The radius
        // is what keeps every body of the nearby samples in from that middle, widened to the largest over a
        // short span and then averaged over the same span (an average of such maxima still covers each
        // sample), so it opens ahead of a fast flight and closes after it without a jump.
        const int w = 2, near = 1, span = 3;
        for (int s = 0; s < Samples; s++)
        {
            var sum = Vector3.Zero;
            float weight = 0f;
            for (int j = Math.Max(0, s - w); j <= Math.Min(Samples - 1, s + w); j++)
            {
                float k = w + 1 - Math.Abs(j - s);
                sum += _centre[j] * k;
                weight += k;
            }
            _smoothCentre[s] = sum / weight;
        }
        // Three passes, each reading the one before: what the nearby samples need, its maximum, its average.
        var need = _smoothRadius;
        for (int s = 0; s < Samples; s++)
        {
            float r = 0f;
            for (int j = Math.Max(0, s - near); j <= Math.Min(Samples - 1, s + near); j++)
                r = MathF.Max(r, Vector3.Distance(_smoothCentre[s], _centre[j]) + _radius[j]);
            need[s] = r;
        }
        for (int s = 0; s < Samples; s++)
        {
            float top = 0f;
            for (int j = Math.Max(0, s - span); j <= Math.Min(Samples - 1, s + span); j++) top = MathF.Max(top, need[j]);
            _radius[s] = top;
        }
        for (int s = 0; s < Samples; s++)
        {
            float sum = 0f;
            int n = 0;
            for (int j = Math.Max(0, s - span); j <= Math.Min(Samples - 1, s + span); j++) { sum += _radius[j]; n++; }
            _smoothRadius[s] = sum / n;
        }
        Side = SideOf(moment, clip);
    }

    private double TimeOf(int s) => _start + (_end - _start) * s / (Samples - 1);

    // A standing body from its feet to its head, as wide as it is grown.
    private static void Include(in ReplayPose root, ref Vector3 min, ref Vector3 max)
    {
        float k = MathF.Max(1f, root.Scale.Y);
        var feet = root.Position;
        var lo = feet - new Vector3(BodyHalfWidth * k, 0f, BodyHalfWidth * k);
        var hi = feet + new Vector3(BodyHalfWidth * k, BodyHeight * k, BodyHalfWidth * k);
        min = Vector3.Min(min, lo);
        max = Vector3.Max(max, hi);
    }

    // Across the flight (from where the victim was at the start to the splash), from the side that looks the
    // same way as the match camera (towards +Z), so the island reads as the player knows it.
    private static Vector3 SideOf(KnockoutReplay moment, ReplayBuffer clip)
    {
        var from = clip.TryGetRoot(moment.VictimId, moment.Start, out var v) ? v.Position : moment.SplashPosition;
        var flight = moment.SplashPosition - from;
        flight.Y = 0f;
        if (flight.LengthSquared() < 0.04f && moment.HitterId != 0 && clip.TryGetRoot(moment.HitterId, moment.Start, out var h))
        {
            flight = from - h.Position;
            flight.Y = 0f;
        }
        if (flight.LengthSquared() < 1e-4f) return -Vector3.UnitZ;
        flight = Vector3.Normalize(flight);
        var side = new Vector3(flight.Z, 0f, -flight.X);
        if (side.Z > 0f || (MathF.Abs(side.Z) < 1e-4f && side.X > 0f)) side = -side;
        return Vector3.Normalize(side);
    }

    /// <summary>The camera's place and rotation at replay time <paramref name="time"/>.</summary>
    public void PoseAt(double time, out Vector3 position, out Quaternion rotation)
    {
        double u = (Math.Clamp(time, _start, _end) - _start) / (_end - _start) * (Samples - 1);
        int i = Math.Min(Samples - 2, (int)u);
        float f = (float)(u - i);
        var centre = Vector3.Lerp(_smoothCentre[i], _smoothCentre[i + 1], f);
        float radius = MathF.Max(1.2f, _smoothRadius[i] + (_smoothRadius[i + 1] - _smoothRadius[i]) * f);
        float halfV = FieldOfView * 0.5f * MathF.PI / 180f;
        float halfH = MathF.Atan(MathF.Tan(halfV) * Aspect);
        float distance = radius * Margin / MathF.Sin(MathF.Min(halfV, halfH));
        float pitch = Pitch * MathF.PI / 180f;
        position = centre + Side * (distance * MathF.Cos(pitch)) + Vector3.UnitY * (distance * MathF.Sin(pitch));
        rotation = SceneNode.LookRotation(centre - position, Vector3.UnitY);
    }
}
