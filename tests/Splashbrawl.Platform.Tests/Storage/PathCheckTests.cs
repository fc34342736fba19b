/*
 * Checks the PathCheck methods, which return null for a usable path and otherwise a message with
 * the reason. Each theory pairs a path with a fragment of the expected message, or with null when
 * the path should be accepted. The tests for writing also look at the folder afterwards, since a
 * check must not create or change files.
 */
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Platform.Tests.Storage;

/// <summary>A path from a command line is judged before any work, and judging it leaves nothing behind.</summary>
public sealed class PathCheckTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "splashbrawl-paths-" + Guid.NewGuid().ToString("N"));

    public PathCheckTests()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "file.txt"), "kept");
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Attribute arguments must be constants, so the cases write @ for the temporary folder, whose
    /// name is known only at run time.
    /// </summary>
    private string At(string name) => name.Replace("@", _dir);

    [Theory]
    [InlineData("@/new.txt", null)]
    [InlineData("@/file.txt", null)]
    [InlineData("", "empty")]
    [InlineData(" ", "empty")]
    [InlineData("@", "is a folder")]
    [InlineData("@/no/such/x.txt", "does not exist")]
    [InlineData("@/file.txt/x.txt", "does not exist")]
    [InlineData("/proc/version", "cannot be written")]
    [InlineData("/dev/null", "not a regular file")]
    public void A_file_to_write(string path, string? problem)
    {
        // The cases use /proc and /dev, so on other systems the test returns without checking
        // anything.
        if (!OperatingSystem.IsLinux()) return;
        var why = PathCheck.WritableFile(At(path));
        if (problem == null) Assert.Null(why);
        else Assert.Contains(problem, why);
        // Holds for all cases, and matters most for @/new.txt: an accepted path must still not
        // exist afterwards.
        Assert.False(File.Exists(Path.Combine(_dir, "new.txt")));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(_dir, "file.txt")));
    }

    [Theory]
    [InlineData("@", null)]
    [InlineData("@/made/later", null)]
    [InlineData("", "empty")]
    [InlineData("@/file.txt", "not a folder")]
    [InlineData("@/file.txt/sub", "cannot be written")]
    [InlineData("/proc/version", "not a folder")]
    public void A_folder_to_write_into(string path, string? problem)
    {
        if (!OperatingSystem.IsLinux()) return;
        var why = PathCheck.WritableFolder(At(path));
        if (problem == null) Assert.Null(why);
        else Assert.Contains(problem, why);
        // Searches subfolders too, in case a probe file was left in a folder made during the
        // check.
        Assert.Empty(Directory.GetFiles(_dir, ".write-check*", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("@/file.txt", null)]
    [InlineData("", "empty")]
    [InlineData("@/none.txt", "no file")]
    [InlineData("@", "is a folder")]
    [InlineData("/dev/null", "not a regular file")]
    public void A_file_to_read(string path, string? problem)
    {
        if (!OperatingSystem.IsLinux()) return;
        var why = PathCheck.ReadableFile(At(path));
        if (problem == null) Assert.Null(why);
        else Assert.Contains(problem, why);
    }
}
