using System.Globalization;
using System.Text;

namespace Splashbrawl.Platform.Storage;

/// <summary>
/// A short log of a crash beside the save (<c>crash.log</c>: time, version, the exception and its stack, newest
/// last), and the one line the next start says about it. Writing never touches the saved progress.
/// </summary>
public static class CrashLog
{
    /// <summary>File name of the log in the data folder.</summary>
    public const string FileName = "crash.log";

    // Present while a crash has not been mentioned at a start yet.
    private const string UnseenName = "crash.unseen";

    // Older crashes are dropped once the log grows past this.
    private const long MaxBytes = 256 * 1024;

    /// <summary>Appends the crash to the log in <paramref name="directory"/>; the log's path, or null when it could not be written. Never throws.</summary>
    public static string? Write(string directory, Exception exception, string version)
    {
        try
        {
            System.IO.Directory.CreateDirectory(directory);
            var path = Path.Combine(directory, FileName);
            if (FileKinds.Of(path) is not (FileKind.Missing or FileKind.Regular)) return null;
            var text = new StringBuilder();
            text.Append("time: ").Append(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture)).Append('\n');
            text.Append("version: ").Append(version).Append('\n');
            text.Append("exception: ").Append(exception.GetType().FullName).Append(": ").Append(exception.Message).Append('\n');
            text.Append("stack:\n").Append(exception.ToString()).Append("\n\n");
            bool fresh = !File.Exists(path) || new FileInfo(path).Length > MaxBytes;
            using (var fs = new FileStream(path, fresh ? FileMode.Create : FileMode.Append, FileAccess.Write, FileShare.Read))
            {
                fs.Write(Encoding.UTF8.GetBytes(text.ToString()));
                fs.Flush(flushToDisk: true);
            }
            File.WriteAllBytes(Path.Combine(directory, UnseenName), Array.Empty<byte>());
            return path;
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// The line to say at start when a crash was logged since the last start ("the last run crashed; its log is
    /// at PATH"), or null. Saying it once is enough: it is not returned again for the same crash. Never throws.
    /// </summary>
    public static string? TakeNotice(string directory)
    {
        try
        {
            var unseen = Path.Combine(directory, UnseenName);
            if (FileKinds.Of(unseen, followLinks: false) != FileKind.Regular) return null;
            File.Delete(unseen);
            var path = Path.Combine(directory, FileName);
            return File.Exists(path) ? "the last run crashed; its log is at " + path : null;
        }
        catch (Exception)
        {
            return null;
        }
    }
}
