using System.Numerics;

namespace Splashbrawl.Platform.Rendering;

/// <summary>A colour as four floats (red, green, blue, alpha), each normally in [0, 1].</summary>
public readonly struct Color : IEquatable<Color>
{
    /// <summary>Red.</summary>
    public readonly float R;
    /// <summary>Green.</summary>
    public readonly float G;
    /// <summary>Blue.</summary>
    public readonly float B;
    /// <summary>Alpha (1 opaque).</summary>
    public readonly float A;

    /// <summary>A colour from its four channels.</summary>
    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    /// <summary>Opaque white.</summary>
    public static Color White => new(1f, 1f, 1f, 1f);
    /// <summary>Opaque black.</summary>
    public static Color Black => new(0f, 0f, 0f, 1f);
    /// <summary>Transparent black.</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);
    /// <summary>Opaque red.</summary>
    public static Color Red => new(1f, 0f, 0f, 1f);
    /// <summary>Opaque mid grey.</summary>
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>A colour from 8-bit channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>A colour from a 0xRRGGBB number, opaque.</summary>
    public static Color FromHex(int rgb) => FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>The same colour with another alpha.</summary>
    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>The colour scaled towards black (<paramref name="f"/> below 1) or brighter (above 1); alpha kept.</summary>
    public Color Scaled(float f) => new(R * f, G * f, B * f, A);

    /// <summary>Linear blend from <paramref name="a"/> to <paramref name="b"/>; <paramref name="t"/> is clamped to [0, 1].</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Channel-wise product.</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>The channels as a vector (x red … w alpha).</summary>
    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Channel clamped to [0, 1] and scaled to a byte.</summary>
    public static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <inheritdoc />
    public bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;
    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    /// <summary>Exact equality of all four channels.</summary>
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    /// <summary>Inequality.</summary>
    public static bool operator !=(Color a, Color b) => !a.Equals(b);
    /// <inheritdoc />
    public override string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
}
