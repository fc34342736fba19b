using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Collection;

/// <summary>The stored skin or weapon choice as the collections show it.</summary>
internal static class StoredChoice
{
    /// <summary>
    /// The item stored under <paramref name="key"/> (0 when absent). A hand-edited save may name an item that does
    /// not exist or a negative one: the first item stands in, as it does on the fighter, and the stored value is
    /// left as it is until the player chooses.
    /// </summary>
    public static int Read(Prefs prefs, string key, int count)
    {
        int v = prefs.GetInt(key, 0);
        return v >= 0 && v < count ? v : 0;
    }

    /// <summary>True when the stored value names an item that exists.</summary>
    public static bool IsValid(Prefs prefs, string key, int count)
    {
        int v = prefs.GetInt(key, 0);
        return v >= 0 && v < count;
    }
}
