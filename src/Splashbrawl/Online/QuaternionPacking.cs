using System.Numerics;

namespace Splashbrawl.Online;

/// <summary>
/// A unit rotation in 32 bits: which component is largest (2 bits) and the other three in 10 bits each, the
/// largest rebuilt from unit length. About a tenth of a degree at worst, plenty for drawing.
/// </summary>
public static class QuaternionPacking
{
    private const float Range = 0.70710678f;
    private const int Max = 1023;

    /// <summary>Packs <paramref name="q"/> (normalised first; a broken one packs as no rotation).</summary>
    public static uint Pack(Quaternion q)
    {
        float len = q.Length();
        if (!(len > 1e-6f) || !float.IsFinite(len)) q = Quaternion.Identity;
        else q = Quaternion.Normalize(q);
        Span<float> c = stackalloc float[4] { q.X, q.Y, q.Z, q.W };
        int largest = 0;
        for (int i = 1; i < 4; i++) if (MathF.Abs(c[i]) > MathF.Abs(c[largest])) largest = i;
        float sign = c[largest] < 0 ? -1f : 1f;
        uint bits = (uint)largest;
        int shift = 2;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            float v = Math.Clamp(c[i] * sign, -Range, Range);
            uint n = (uint)Math.Clamp((int)MathF.Round((v + Range) / (2 * Range) * Max), 0, Max);
            bits |= n << shift;
            shift += 10;
        }
        return bits;
    }

    /// <summary>The rotation of packed <paramref name="bits"/>; every 32-bit value unpacks to a unit rotation.</summary>
    public static Quaternion Unpack(uint bits)
    {
        int largest = (int)(bits & 3);
        Span<float> c = stackalloc float[4];
        int shift = 2;
        float sum = 0;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            float v = ((bits >> shift) & Max) / (float)Max * 2 * Range - Range;
            c[i] = v;
            sum += v * v;
            shift += 10;
        }
        c[largest] = MathF.Sqrt(MathF.Max(0, 1 - sum));
        return Quaternion.Normalize(new Quaternion(c[0], c[1], c[2], c[3]));
    }
}
