namespace Splashbrawl.Platform.Storage;

/// <summary>
/// Checks a path given on a command line before any work is done with it, so a tool that would write its output
/// after minutes of play says at once, in one line, why it cannot. Each check gives null when the path will do,
/// else the reason ("… is a folder"). Never throws.
/// </summary>
public static class PathCheck
{
    /// <summary>A file that can be made or replaced at <paramref name="path"/> (its folder exists; nothing else is in its place).</summary>
    public static string? WritableFile(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "an empty file name";
        try
        {
            var full = Path.GetFullPath(path);
            switch (FileKinds.Of(full))
            {
                case FileKind.Directory: return $"{path} is a folder";
                case FileKind.Special: return $"{path} is not a regular file";
                case FileKind.Unknown: return $"{path} cannot be looked at";
            }
            var folder = Path.GetDirectoryName(full);
            if (folder == null) return $"{path} names no file";
            if (FileKinds.Of(folder) != FileKind.Directory) return $"the folder of {path} does not exist";
            bool existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) { }
            if (!existed) File.Delete(full);
            // Some files open for writing and fail at the first byte (/proc, /sys); their folders take no new file.
            else if (WritableFolder(folder) != null) return $"{path} cannot be written (its folder takes no new files)";
            return null;
        }
        catch (Exception e) { return $"{path} cannot be written ({e.Message})"; }
    }

    /// <summary>A folder at <paramref name="path"/> that exists or can be made, and takes a new file.</summary>
    public static string? WritableFolder(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "an empty folder name";
        try
        {
            var full = Path.GetFullPath(path);
            var kind = FileKinds.Of(full);
            if (kind is not (FileKind.Missing or FileKind.Directory)) return $"{path} is not a folder";
            Directory.CreateDirectory(full);
            var probe = Path.Combine(full, ".write-check-" + Environment.ProcessId);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) { return $"{path} cannot be written ({e.Message})"; }
    }

    /// <summary>A regular file at <paramref name="path"/> that can be read.</summary>
    public static string? ReadableFile(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "an empty file name";
        try
        {
            switch (FileKinds.Of(path))
            {
                case FileKind.Missing: return $"no file at {path}";
                case FileKind.Directory: return $"{path} is a folder";
                case FileKind.Regular: break;
                default: return $"{path} is not a regular file";
            }
            using (new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)) { }
            return null;
        }
        catch (Exception e) { return $"{path} cannot be read ({e.Message})"; }
    }
}
