namespace Splashbrawl.Platform.Storage;

/// <summary>What became of an attempt to take the save's lock.</summary>
public enum SaveLockState
{
    /// <summary>This process holds the lock.</summary>
    Acquired,
    /// <summary>Another running process holds it: a second game on the same save.</summary>
    HeldByAnother,
    /// <summary>The lock could not be made (an unwritable folder, something odd in its place); play goes on without it.</summary>
    Unavailable,
}

/// <summary>
/// One game at a time per save: an exclusive lock on <c>prefs.lock</c> in the data folder, held while the game
/// runs, so two processes never write the same file. The operating system drops the lock when the process ends
/// however it ends, so a game that was killed never blocks the next start (the file left behind is only a file).
/// A lock whose file was removed (the whole data folder deleted under the running game) guards nothing, so the
/// store takes it again with <see cref="Renew"/> when it writes the save back.
/// </summary>
public sealed class SaveLock : IDisposable
{
    /// <summary>File name of the lock in the data folder.</summary>
    public const string FileName = "prefs.lock";

    private FileStream? _stream;

    // The locks this process holds, so the store can take its folder's lock again.
    private static readonly List<SaveLock> s_held = new();

    private SaveLock(FileStream stream, string path, string directory)
    {
        _stream = stream;
        Path = path;
        Directory = directory;
        lock (s_held) s_held.Add(this);
    }

    /// <summary>The data folder the lock guards (full path).</summary>
    public string Directory { get; }

    /// <summary>Full path of the lock file.</summary>
    public string Path { get; }

    /// <summary>Tries to take the lock of the save in <paramref name="directory"/>; never throws.</summary>
    public static SaveLockState TryAcquire(string directory, out SaveLock? held)
    {
        held = null;
        string path, full;
        try
        {
            full = System.IO.Path.GetFullPath(directory);
            path = System.IO.Path.Combine(full, FileName);
            System.IO.Directory.CreateDirectory(full);
        }
        catch (Exception) { return SaveLockState.Unavailable; }
        var state = Open(path, out var stream);
        if (stream != null) held = new SaveLock(stream, path, full);
        return state;
    }

    /// <summary>
    /// For the lock this process holds on <paramref name="directory"/>: when its file is no longer the one held (it
    /// was removed, or the folder with it), takes the lock again. <see cref="SaveLockState.Acquired"/> when the lock
    /// is held now or this process holds none there; <see cref="SaveLockState.HeldByAnother"/> when another copy
    /// took it meanwhile. Never throws.
    /// </summary>
    public static SaveLockState Renew(string directory)
    {
        SaveLock? mine = null;
        try
        {
            var full = System.IO.Path.GetFullPath(directory);
            lock (s_held) mine = s_held.Find(l => l.Directory == full);
        }
        catch (Exception) { }
        if (mine == null || mine._stream == null || !mine.IsLost()) return SaveLockState.Acquired;
        try { System.IO.Directory.CreateDirectory(mine.Directory); }
        catch (Exception) { return SaveLockState.Unavailable; }
        var state = Open(mine.Path, out var stream);
        if (stream == null) return state;
        mine._stream.Dispose();
        mine._stream = stream;
        return state;
    }

    // True when the open file was removed (a new file at the same path is not ours). Linux marks a removed file
    // "(deleted)" in /proc; elsewhere a missing file is what can be seen.
    private bool IsLost()
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                var fd = _stream!.SafeFileHandle.DangerousGetHandle().ToInt64();
                var target = new FileInfo("/proc/self/fd/" + fd.ToString(System.Globalization.CultureInfo.InvariantCulture)).LinkTarget;
                if (target != null) return target.EndsWith(" (deleted)", StringComparison.Ordinal);
            }
            return FileKinds.Of(Path, followLinks: false) == FileKind.Missing;
        }
        catch (Exception) { return false; }
    }

    private static SaveLockState Open(string path, out FileStream? held)
    {
        held = null;
        // Opening a pipe or a device in the lock's place could block or do worse; such a folder gets no lock.
        if (FileKinds.Of(path) is not (FileKind.Missing or FileKind.Regular)) return SaveLockState.Unavailable;
        try
        {
            // FileShare.None is an exclusive lock of the open file (flock on Unix, a share mode on Windows).
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            try
            {
                stream.SetLength(0);
                var line = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
                stream.Write(line);
                stream.Flush();
            }
            catch (IOException) { /* the lock is what matters, not its note of who holds it */ }
            held = stream;
            return SaveLockState.Acquired;
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            return SaveLockState.HeldByAnother;
        }
        catch (Exception)
        {
            return SaveLockState.Unavailable;
        }
    }

    // EWOULDBLOCK from flock on Linux (11) and macOS (35); ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION on Windows.
    private static bool IsSharingViolation(IOException e)
    {
        int code = e.HResult;
        if (OperatingSystem.IsWindows()) return (code & 0xFFFF) is 32 or 33;
        return code is 11 or 35;
    }

    /// <summary>Lets go of the lock (the file stays; the next game takes it again).</summary>
    public void Dispose()
    {
        lock (s_held) s_held.Remove(this);
        _stream?.Dispose();
        _stream = null;
    }
}
