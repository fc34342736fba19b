using System.Security.Cryptography;

namespace Splashbrawl.Net;

/// <summary>
/// A room's code: six capital letters with no look-alikes (no I, L, O or U, which read as 1, 0 and V), so it can be
/// read out over a call and typed without mistakes. About 113 million codes.
/// </summary>
public static class RoomCode
{
    /// <summary>Letters a code is made of.</summary>
    public const string Letters = "ABCDEFGHJKMNPQRSTVWXYZ";

    /// <summary>Letters in a code.</summary>
    public const int Length = 6;

    /// <summary>A fresh code from the system's secure random (codes must not be guessable from one another).</summary>
    public static string New()
    {
        Span<char> code = stackalloc char[Length];
        for (int i = 0; i < Length; i++) code[i] = Letters[RandomNumberGenerator.GetInt32(Letters.Length)];
        return new string(code);
    }

    /// <summary>
    /// The code a player typed, in its one form: capitals, with spaces and dashes left out. Null when it is not a
    /// code (a letter no code has, a digit, the wrong length).
    /// </summary>
    public static string? Normalize(string? typed)
    {
        if (typed == null || typed.Length > 32) return null;
        Span<char> code = stackalloc char[Length];
        int n = 0;
        foreach (char raw in typed)
        {
            if (raw == ' ' || raw == '-') continue;
            char c = char.ToUpperInvariant(raw);
            if (n == Length || Letters.IndexOf(c) < 0) return null;
            code[n++] = c;
        }
        return n == Length ? new string(code) : null;
    }

    /// <summary>True for a code in its one form.</summary>
    public static bool IsValid(string? code) => code != null && code.Length == Length && Normalize(code) == code;
}
