using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Match;

/// <summary>
/// The counters of saved progress ("Stage", "Money") read and grown as counts: a negative stored value (a
/// hand-edited save) reads as 0 wherever it is read, and growing stops at the largest 32-bit value instead of
/// wrapping. Reading never writes, so the file keeps what was there until the next real change.
/// </summary>
public static class SavedCount
{
    /// <summary>The count stored under <paramref name="key"/>: 0 when absent or negative.</summary>
    public static int Read(Prefs prefs, string key) => Math.Max(0, prefs.GetInt(key, 0));

    /// <summary><paramref name="count"/> + <paramref name="add"/>, held at the largest 32-bit value.</summary>
    public static int Add(int count, long add) => (int)Math.Clamp(count + add, 0L, int.MaxValue);
}
