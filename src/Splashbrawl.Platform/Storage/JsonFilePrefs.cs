using System.Text.Json;

namespace Splashbrawl.Platform.Storage;

/// <summary>
/// Prefs kept in <c>prefs.json</c> (a flat JSON object of integers) in a data folder. Values are visible at once;
/// <see cref="Flush"/> writes only when something changed, atomically: a temporary file in the same folder,
/// flushed to disk, then renamed over the old file, so a crash leaves the old or the new file, never a mix.
/// A file that cannot be read or parsed is moved aside to <c>prefs.json.corrupt</c>; the entries that could be
/// read are kept and written back, the rest fall back to their defaults. When the folder cannot be written the
/// values stay in memory and the game goes on.
/// </summary>
public sealed class JsonFilePrefs : Prefs
{
    /// <summary>File name of the store.</summary>
    public const string FileName = "prefs.json";

    private const long MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    /// <summary>A store in <see cref="DataDirectory.Resolve()"/>.</summary>
    public JsonFilePrefs() : this(DataDirectory.Resolve()) { }

    /// <summary>A store in <paramref name="directory"/> (created on the first write); loads what is there.</summary>
    public JsonFilePrefs(string directory)
    {
        Directory = directory;
        FilePath = Path.Combine(directory, FileName);
        Load();
    }

    /// <summary>The data folder.</summary>
    public string Directory { get; }

    /// <summary>Full path of <c>prefs.json</c>.</summary>
    public string FilePath { get; }

    /// <summary>Path a damaged file is moved to.</summary>
    public string CorruptPath => FilePath + ".corrupt";

    private string TempPath => FilePath + ".tmp";

    /// <summary>True when loading found a damaged file and moved it aside.</summary>
    public bool RecoveredFromCorruption { get; private set; }

    /// <summary>Why the last write failed, or null after a successful one.</summary>
    public string? LastWriteError { get; private set; }

    /// <summary>Number of successful writes.</summary>
    public int WriteCount { get; private set; }

    /// <inheritdoc />
    public override int GetInt(string key, int defaultValue = 0)
        => key != null && _values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <inheritdoc />
    public override void SetInt(string key, int value)
    {
        if (key == null) return;
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }

    /// <inheritdoc />
    public override bool HasKey(string key) => key != null && _values.ContainsKey(key);

    /// <inheritdoc />
    public override void DeleteKey(string key)
    {
        if (key != null && _values.Remove(key)) _dirty = true;
    }

    /// <inheritdoc />
    public override bool IsDirty => _dirty;

    /// <summary>
    /// Writes the values when something changed. A failed write is not retried every frame: the next change
    /// (or an explicit <see cref="Save"/>) tries again. Never throws.
    /// </summary>
    public override void Flush()
    {
        if (!_dirty) return;
        _dirty = false;
        Save();
    }

    /// <summary>Writes all values now; false (with <see cref="LastWriteError"/>) when the folder cannot be written.</summary>
    public bool Save()
    {
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            var keys = new string[_values.Count];
            _values.Keys.CopyTo(keys, 0);
            Array.Sort(keys, StringComparer.Ordinal);
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    foreach (var k in keys) w.WriteNumber(k, _values[k]);
                    w.WriteEndObject();
                }
                fs.Flush(flushToDisk: true);
            }
            File.Move(TempPath, FilePath, overwrite: true);
            WriteCount++;
            LastWriteError = null;
            return true;
        }
        catch (Exception e)
        {
            LastWriteError = e.GetType().Name + ": " + e.Message;
            TryDelete(TempPath);
            return false;
        }
    }

    private void Load()
    {
        // A temporary file left behind means a write never reached its rename: the old file still holds the
        // last complete state, so the leftover is dropped.
        TryDelete(TempPath);
        byte[] bytes;
        try
        {
            var info = new FileInfo(FilePath);
            if (!info.Exists) return;
            // A handful of integers never comes near this; anything bigger is not ours.
            if (info.Length > MaxFileBytes) throw new InvalidDataException("prefs file too large");
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception)
        {
            MoveAside();
            return;
        }
        if (Parse(bytes, _values)) return;
        MoveAside();
        // Put the entries that survived back into a clean file straight away.
        if (_values.Count > 0) Save();
    }

    private void MoveAside()
    {
        RecoveredFromCorruption = true;
        try { File.Move(FilePath, CorruptPath, overwrite: true); }
        catch (Exception) { /* leave it; the next write replaces it */ }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception) { }
    }

    /// <summary>
    /// Reads the entries of a flat object of integers into <paramref name="into"/>; true when the whole file was
    /// clean. Entries of another type are skipped; at a syntax error reading stops with what was read so far.
    /// An entry counts only once the token after it was read, so a file cut off inside a number never yields a
    /// shortened value.
    /// </summary>
    internal static bool Parse(ReadOnlySpan<byte> json, Dictionary<string, int> into)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions
        {
            AllowTrailingCommas = true,
            CommentHandling = JsonCommentHandling.Skip,
        });
        bool clean = true;
        string? pendingKey = null;
        int pendingValue = 0;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            while (reader.Read())
            {
                if (pendingKey != null) { into[pendingKey] = pendingValue; pendingKey = null; }
                if (reader.TokenType == JsonTokenType.EndObject)
                    return clean && !reader.Read(); // anything after the object is damage too
                if (reader.TokenType != JsonTokenType.PropertyName) return false;
                var key = reader.GetString()!;
                if (!reader.Read()) return false;
                if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var v))
                {
                    pendingKey = key;
                    pendingValue = v;
                }
                else
                {
                    clean = false;
                    if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
                }
            }
            return false;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
