namespace Splashbrawl.Platform.Storage;

/// <summary>
/// The key-value store of 32-bit integers behind saved progress. Values written are visible at once; the host
/// persists changes at the end of the frame that made them (<see cref="Flush"/>) and at quit.
/// </summary>
public abstract class Prefs
{
    /// <summary>The stored value of <paramref name="key"/>, or <paramref name="defaultValue"/> when absent.</summary>
    public abstract int GetInt(string key, int defaultValue = 0);

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>.</summary>
    public abstract void SetInt(string key, int value);

    /// <summary>True when <paramref name="key"/> has a stored value.</summary>
    public abstract bool HasKey(string key);

    /// <summary>Removes <paramref name="key"/>.</summary>
    public abstract void DeleteKey(string key);

    /// <summary>True when something changed since the last <see cref="Flush"/>.</summary>
    public abstract bool IsDirty { get; }

    /// <summary>Persists pending changes (no-op when nothing changed). Never throws.</summary>
    public abstract void Flush();

    /// <summary>Looks whether the saved file is still where it was and writes it back when it is not. Never throws.</summary>
    public virtual void CheckOnDisk() { }

    /// <summary>At quit: persists pending changes, and whatever else a store needs so the save is on disk. Never throws.</summary>
    public virtual void Close() => Flush();
}
