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
/// </summary>
public sealed class SaveLock : IDisposable
{
    /// <summary>File name of the lock in the data folder.</summary>
    public const string FileName = "prefs.lock";

    private FileStream? _stream;

    private SaveLock(FileStream stream, string path)
    {
        _stream = stream;
        Path = path;
    }

    /// <summary>Full path of the lock file.</summary>
    public string Path { get; }

    /// <summary>Tries to take the lock of the save in <paramref name="directory"/>; never throws.</summary>
    public static SaveLockState TryAcquire(string directory, out SaveLock? held)
    {
        held = null;
        string path;
        try
        {
            path = System.IO.Path.Combine(directory, FileName);
            System.IO.Directory.CreateDirectory(directory);
        }
        catch (Exception) { return SaveLockState.Unavailable; }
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
            held = new SaveLock(stream, path);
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
        _stream?.Dispose();
        _stream = null;
    }
}
