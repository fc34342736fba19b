namespace Splashbrawl.Platform.Storage;

/// <summary>Prefs kept in memory only (tests, or when no folder can be written).</summary>
public sealed class MemoryPrefs : Prefs
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    /// <summary>Number of flushes that had something to persist.</summary>
    public int FlushCount { get; private set; }

    /// <inheritdoc />
    public override int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <inheritdoc />
    public override void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }

    /// <inheritdoc />
    public override bool HasKey(string key) => _values.ContainsKey(key);

    /// <inheritdoc />
    public override void DeleteKey(string key) { if (_values.Remove(key)) _dirty = true; }

    /// <inheritdoc />
    public override bool IsDirty => _dirty;

    /// <inheritdoc />
    public override void Flush()
    {
        if (!_dirty) return;
        _dirty = false;
        FlushCount++;
    }
}
