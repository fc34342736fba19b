using System.Globalization;

namespace Splashbrawl.Platform.Storage;

/// <summary>
/// Prefs kept in <c>prefs.json</c> (a flat JSON object of integers, <see cref="PrefsJson"/>) in a data folder.
/// Values are visible at once; <see cref="Flush"/> writes only when something changed, atomically: a temporary
/// file beside the file, flushed to disk, then renamed over it, so a crash leaves the old or the new file, never a
/// mix. A symbolic link is written through: the temporary file goes beside the link's final target and is renamed
/// onto it, so the link stays a link. Neither loading nor saving ever throws.
/// <list type="bullet">
/// <item>A value that is not a 32-bit integer (text, a fraction, an array, a number beyond 32 bits) is not damage:
/// <see cref="GetInt"/> gives the caller's default and <see cref="HasKey"/> is false, and the file keeps the value as
/// it was written until the game sets or deletes that key.</item>
/// <item>A damaged file (not a well-formed JSON object) is renamed aside (<c>prefs.json.corrupt-</c> and the time, never over an earlier one);
/// the entries that could be read are kept and written back into a clean file.</item>
/// <item>Something that is not a regular file in the file's place (a folder, a named pipe, a device) is never
/// opened, moved or replaced, and a file that cannot be read is never written over: the game plays on defaults
/// without saving (<see cref="CanSave"/> is false).</item>
/// <item>A file is at most <see cref="MaxFileBytes"/>, read or written. A bigger one (a hand edit, a tool) is copied
/// aside once and the next write keeps the keys the game uses first, then as many others as fit.</item>
/// <item>An unwritable folder keeps the values in memory; each new failure to save is said once.</item>
/// <item>A data folder or file removed while the game runs is written back whole at the next save and at
/// <see cref="Close"/>, and the save's lock is taken again.</item>
/// </list>
/// Every such problem is said in one line through the report given to the constructor (standard error by default).
/// </summary>
public sealed class JsonFilePrefs : Prefs
{
    /// <summary>File name of the store.</summary>
    public const string FileName = "prefs.json";

    /// <summary>
    /// What follows the file's name in the temporary file a write goes through before its rename; the process id
    /// and a count follow it, so nothing left or made in the folder can hold the name a write needs.
    /// </summary>
    public const string TempSuffix = ".tmp";

    /// <summary>What a damaged file is renamed to, before the time it was found.</summary>
    public const string CorruptSuffix = ".corrupt-";

    /// <summary>The largest file the store reads as a save and the most it ever writes (1 MiB).</summary>
    public const int MaxFileBytes = 1 << 20;

    // A bigger file is still read whole up to this, so the game's own values in it survive; past it only this much.
    private const int MaxReadBytes = 8 * MaxFileBytes;

    // Names a write tries before it gives up (something holds each of them).
    private const int TempAttempts = 16;

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    // Raw text of the values the file holds that the game did not set (see PrefsJson.Parse).
    private readonly Dictionary<string, byte[]> _kept = new(StringComparer.Ordinal);
    // The keys the game has asked for or set: they come first when a file would be too large.
    private readonly HashSet<string> _used = new(StringComparer.Ordinal);
    private readonly Action<string> _report;
    private bool _dirty;
    private bool _failureReported;
    private bool _lossReported;
    private bool _lockReported;
    private int _tempCount;
    // A file was there at the load or has been written since: when it goes missing, something removed it.
    private bool _loadedFromDisk;

    /// <summary>A store in <see cref="DataDirectory.Resolve()"/>.</summary>
    public JsonFilePrefs() : this(DataDirectory.Resolve()) { }

    /// <summary>
    /// A store in <paramref name="directory"/> (created on the first write); loads what is there. Problems are
    /// said through <paramref name="report"/>, one line each (standard error when null).
    /// </summary>
    public JsonFilePrefs(string directory, Action<string>? report = null)
    {
        _report = report ?? (line => Console.Error.WriteLine("splashbrawl: " + line));
        Directory = directory;
        FilePath = Path.Combine(directory, FileName);
        TargetPath = FilePath;
        Load();
    }

    /// <summary>The data folder.</summary>
    public string Directory { get; }

    /// <summary>Full path of <c>prefs.json</c>.</summary>
    public string FilePath { get; }

    /// <summary>Where writes land: <see cref="FilePath"/>, or the final target when it is a symbolic link.</summary>
    public string TargetPath { get; private set; }

    /// <summary>The temporary file the next write tries first (beside <see cref="TargetPath"/>).</summary>
    public string TempPath => TempName(_tempCount);

    private string TempName(int count)
        => TargetPath + TempSuffix + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + count.ToString(CultureInfo.InvariantCulture);

    /// <summary>True when loading found a damaged file (it was kept aside at <see cref="CorruptPath"/> when it could be).</summary>
    public bool RecoveredFromCorruption { get; private set; }

    /// <summary>True when loading found a file larger than <see cref="MaxFileBytes"/> (a copy was kept at <see cref="CorruptPath"/>).</summary>
    public bool WasTooLarge { get; private set; }

    /// <summary>Where this load kept the damaged or too large file, or null.</summary>
    public string? CorruptPath { get; private set; }

    /// <summary>False when the file's place holds something that must not be written over; values then live in memory only.</summary>
    public bool CanSave { get; private set; } = true;

    /// <summary>The line said about the load (damage, or why nothing is saved), or null when the load was clean.</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>Why the last write failed, or null after a successful one.</summary>
    public string? LastWriteError { get; private set; }

    /// <summary>Number of successful writes.</summary>
    public int WriteCount { get; private set; }

    /// <summary>The keys held, in no particular order.</summary>
    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>
    /// The keys whose value is written back as the file held it: values that are not 32-bit integers, and whole
    /// numbers written another way (<c>5.0</c>). Setting or deleting the key drops it from here.
    /// </summary>
    public IEnumerable<string> KeptKeys => _kept.Keys;

    /// <inheritdoc />
    public override int GetInt(string key, int defaultValue = 0)
    {
        if (key == null) return defaultValue;
        _used.Add(key);
        return _values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    /// <inheritdoc />
    public override void SetInt(string key, int value)
    {
        if (key == null) return;
        _used.Add(key);
        if (_kept.Remove(key)) _dirty = true;
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }

    /// <inheritdoc />
    public override bool HasKey(string key)
    {
        if (key == null) return false;
        _used.Add(key);
        return _values.ContainsKey(key);
    }

    /// <inheritdoc />
    public override void DeleteKey(string key)
    {
        if (key == null) return;
        if (_kept.Remove(key) | _values.Remove(key)) _dirty = true;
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

    /// <summary>
    /// Writes the whole save back when its file, or the data folder with it, was removed since it was loaded or
    /// written (and takes the save's lock again); the host asks every few seconds. Never throws.
    /// </summary>
    public override void CheckOnDisk()
    {
        if (CanSave && _loadedFromDisk && FileKinds.Of(TargetPath) == FileKind.Missing) Save();
    }

    /// <summary>
    /// At quit: writes pending changes, and the whole save again when its file is missing (the folder was removed
    /// while the game ran), so quitting always leaves on disk what the game holds. Never throws.
    /// </summary>
    public override void Close()
    {
        if (_dirty || CanSave && _values.Count + _kept.Count > 0 && FileKinds.Of(TargetPath) == FileKind.Missing)
        {
            _dirty = false;
            Save();
        }
    }

    /// <summary>Writes all values now; false (with <see cref="LastWriteError"/>) when they could not be written.</summary>
    public bool Save()
    {
        if (!CanSave)
        {
            LastWriteError = LoadProblem;
            return false;
        }
        string? temp = null;
        try
        {
            // A folder removed under the running game is made again and the lock taken again with it.
            bool lost = FileKinds.Of(TargetPath) == FileKind.Missing && (WriteCount > 0 || _loadedFromDisk);
            System.IO.Directory.CreateDirectory(Directory);
            var bytes = PrefsJson.Write(_values, _kept, MaxFileBytes, _used.Contains, out int dropped);
            // Whatever appeared in the file's place since the load must not be replaced by the rename.
            var kind = FileKinds.Of(TargetPath);
            if (kind is not (FileKind.Missing or FileKind.Regular))
                throw new IOException($"{TargetPath} is no longer a regular file");
            // Values left out of a file that held them: the file as it was goes aside first, once.
            if (dropped > 0 && CorruptPath == null && kind == FileKind.Regular)
            {
                CorruptPath = KeepAside(copy: true) ?? throw new IOException($"{TargetPath} could not be kept aside before leaving values out");
                _report($"{FilePath} would be larger than a save can be (at most {MaxFileBytes} bytes); {dropped} value(s) the game does not use are left out, the whole file is kept as {CorruptPath}");
            }
            string made;
            using (var fs = CreateTemp(out temp))
            {
                made = temp!;
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(made, TargetPath, overwrite: true);
            temp = null;
            WriteCount++;
            _loadedFromDisk = true;
            LastWriteError = null;
            _failureReported = false;
            if (lost && !_lossReported)
            {
                _lossReported = true;
                _report($"{FilePath} was removed while the game ran; it is written back with the progress the game holds");
            }
            if (dropped > 0) _dirty |= _used.Count == 0; // written before the game asked for its keys: again once it has
            TakeLockAgain();
            return true;
        }
        catch (Exception e)
        {
            LastWriteError = e.GetType().Name + ": " + e.Message;
            if (temp != null) TryDelete(temp);
            if (!_failureReported)
            {
                _failureReported = true;
                // A write past a file-size limit (ulimit -f) comes back as an out-of-range length.
                var why = e is ArgumentOutOfRangeException ? "the file would pass this system's file-size limit" : e.Message;
                _report($"progress could not be saved ({why}); the game goes on and keeps it in memory");
            }
            return false;
        }
    }

    // A temporary file under a name nothing else holds: this process's id and a count, the next count when
    // something (a folder, a file left by a crash, another store in this process) has the name already.
    private FileStream CreateTemp(out string? path)
    {
        for (int attempt = 0; ; attempt++)
        {
            path = TempName(_tempCount++);
            try
            {
                return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            }
            catch (IOException) when (attempt + 1 < TempAttempts && FileKinds.Of(path, followLinks: false) != FileKind.Missing)
            {
                // taken: the next name
            }
            catch (Exception)
            {
                path = null;
                throw;
            }
        }
    }

    private void TakeLockAgain()
    {
        if (SaveLock.Renew(Directory) != SaveLockState.HeldByAnother || _lockReported) return;
        _lockReported = true;
        _report($"another copy of the game took the save in {Directory} while its folder was gone; both may now write it");
    }

    private void Load()
    {
        try
        {
            LoadFile();
        }
        catch (Exception e)
        {
            // Nothing above should throw; if it did, the file is left alone and the game plays on.
            Refuse($"{FilePath} could not be loaded ({e.Message})");
        }
        if (LoadProblem != null) _report(LoadProblem);
    }

    private void LoadFile()
    {
        var own = FileKinds.Of(FilePath, followLinks: false);
        if (own == FileKind.Link)
        {
            FileSystemInfo? final;
            try { final = File.ResolveLinkTarget(Path.GetFullPath(FilePath), returnFinalTarget: true); }
            catch (IOException e) { Refuse($"{FilePath} is a link that leads nowhere ({e.Message})"); return; }
            if (final != null) TargetPath = final.FullName;
        }
        // A temporary file left behind means a write never reached its rename: the file still holds the last
        // complete state, so the leftover is dropped.
        DropLeftoverTemps();

        switch (FileKinds.Of(TargetPath))
        {
            case FileKind.Missing:
                return;
            case FileKind.Regular:
                break;
            case FileKind.Directory:
                Refuse($"{TargetPath} is a folder, not a save file");
                return;
            case FileKind.Special:
                Refuse($"{TargetPath} is not a regular file (a pipe or a device)");
                return;
            default:
                Refuse($"{TargetPath} cannot be looked at");
                return;
        }

        byte[] bytes;
        bool whole;
        try
        {
            using var fs = new FileStream(TargetPath, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            bytes = ReadUpTo(fs, MaxReadBytes + 1);
            whole = bytes.Length <= MaxReadBytes;
            if (!whole) Array.Resize(ref bytes, MaxReadBytes);
        }
        catch (Exception e)
        {
            Refuse($"{TargetPath} cannot be read ({e.Message})");
            return;
        }

        bool wellFormed = PrefsJson.Parse(bytes, _values, _kept);
        _loadedFromDisk = true;
        if (wellFormed && bytes.Length <= MaxFileBytes) return;
        if (wellFormed && whole)
        {
            // Too large to keep as it is: a copy goes aside once, and the first write (once the game has asked for
            // its keys) keeps those first.
            WasTooLarge = true;
            CorruptPath = KeepAside(copy: true);
            if (CorruptPath == null)
            {
                Refuse($"{TargetPath} is larger than a save can be ({bytes.Length} bytes, at most {MaxFileBytes}) and could not be kept aside");
                return;
            }
            _dirty = true;
            LoadProblem = $"{FilePath} is larger than a save can be ({bytes.Length} bytes, at most {MaxFileBytes}); kept as {CorruptPath}, the game's own values stay and the rest is dropped";
            return;
        }

        RecoveredFromCorruption = true;
        _loadedFromDisk = false; // moved aside: no file until the survivors are written
        CorruptPath = KeepAside();
        if (CorruptPath == null)
        {
            // Writing the survivors back would destroy the only copy of what could not be read.
            Refuse($"{TargetPath} is damaged and could not be kept aside");
            return;
        }
        LoadProblem = $"{FilePath} was damaged; kept as {CorruptPath}, {_values.Count} value(s) recovered";
        // Put the entries that survived back into a clean file straight away. If that fails (a full disk), the
        // damaged file goes back in its place, so the next start reads the same survivors again.
        if (_values.Count + _kept.Count > 0 && !SaveQuietly() && RestoreAside())
        {
            LoadProblem = $"{FilePath} is damaged ({_values.Count} value(s) recovered) and could not be replaced ({LastWriteError}); it is left as it was";
            _loadedFromDisk = true;
        }
    }

    private bool SaveQuietly()
    {
        _failureReported = true; // the load's own line says it
        return Save();
    }

    private bool RestoreAside()
    {
        try
        {
            File.Move(CorruptPath!, TargetPath, overwrite: false);
            CorruptPath = null;
            return true;
        }
        catch (Exception) { return false; }
    }

    // The game plays on what it has in memory and never touches the file's place.
    private void Refuse(string why)
    {
        CanSave = false;
        LoadProblem = why + (_values.Count > 0
            ? $"; playing on the {_values.Count} value(s) that could be read, progress will not be saved"
            : "; playing on defaults, progress will not be saved");
    }

    // Renames the damaged file to a name no earlier one holds; null when it could not be moved.
    private string? KeepAside(bool copy = false)
    {
        var stamp = TargetPath + CorruptSuffix + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; n <= 1000; n++)
        {
            var aside = n == 1 ? stamp : stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (FileKinds.Of(aside, followLinks: false) != FileKind.Missing) continue;
            try
            {
                if (copy) File.Copy(TargetPath, aside, overwrite: false);
                else File.Move(TargetPath, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside)) { /* taken meanwhile: try the next name */ }
            catch (Exception) { return null; }
        }
        return null;
    }

    private static byte[] ReadUpTo(FileStream fs, int limit)
    {
        var buffer = new byte[Math.Min(limit, 4096)];
        int n = 0;
        while (n < limit)
        {
            if (n == buffer.Length) Array.Resize(ref buffer, Math.Min(limit, buffer.Length * 2));
            int r = fs.Read(buffer, n, buffer.Length - n);
            if (r <= 0) break;
            n += r;
        }
        Array.Resize(ref buffer, n);
        return buffer;
    }

    // A temporary file left behind means a write never reached its rename (a crash, a kill): the file still holds
    // the last complete state, so the leftover is dropped. Only plain files: a folder or a link is not ours.
    private void DropLeftoverTemps()
    {
        try
        {
            var folder = Path.GetDirectoryName(TargetPath);
            if (folder == null || FileKinds.Of(folder) != FileKind.Directory) return;
            var prefix = Path.GetFileName(TargetPath) + TempSuffix;
            foreach (var path in System.IO.Directory.EnumerateFileSystemEntries(folder, prefix + "*"))
            {
                var name = Path.GetFileName(path);
                if (name.Length != prefix.Length && name[prefix.Length] != '-') continue;
                if (FileKinds.Of(path, followLinks: false) == FileKind.Regular) TryDelete(path);
            }
        }
        catch (Exception) { /* a folder that cannot be listed: the leftovers stay, the save is unharmed */ }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception) { }
    }
}
