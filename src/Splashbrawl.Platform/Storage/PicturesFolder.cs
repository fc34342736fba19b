using System.Globalization;

namespace Splashbrawl.Platform.Storage;

/// <summary>
/// Where screenshots go: a <c>Splashbrawl</c> folder in the user's pictures folder (the XDG <c>PICTURES</c>
/// directory on Linux, My Pictures on Windows, <c>~/Pictures</c> on macOS), or in the data folder of
/// <see cref="DataDirectory"/> when there is no pictures folder or <c>$SPLASHBRAWL_DATA_DIR</c> is set (tests and
/// tools never write into a player's pictures). Files are named by local date and time, never overwriting one.
/// </summary>
public static class PicturesFolder
{
    /// <summary>Name of the game's folder inside the pictures (or data) folder.</summary>
    public const string FolderName = "Splashbrawl";

    /// <summary>The folder for this process's environment and operating system (not created).</summary>
    public static string Resolve()
    {
        var os = OperatingSystem.IsWindows() ? DataDirectory.HostOs.Windows
            : OperatingSystem.IsMacOS() ? DataDirectory.HostOs.MacOS : DataDirectory.HostOs.Linux;
        string home = Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } h
            ? h
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? windowsPictures = os == DataDirectory.HostOs.Windows
            ? Environment.GetFolderPath(Environment.SpecialFolder.MyPictures)
            : null;
        return Resolve(Environment.GetEnvironmentVariable, os, home, DataDirectory.Resolve(), ReadOrNull, Directory.Exists, windowsPictures);
    }

    /// <summary>
    /// The rules of <see cref="Resolve()"/> over a given environment: <paramref name="readFile"/> gives a file's
    /// text or null, <paramref name="exists"/> says whether a folder exists.
    /// </summary>
    internal static string Resolve(Func<string, string?> env, DataDirectory.HostOs os, string home, string dataFolder,
        Func<string, string?> readFile, Func<string, bool> exists, string? windowsPictures = null)
    {
        if (string.IsNullOrWhiteSpace(env(DataDirectory.EnvironmentVariable)))
        {
            string? pictures = os switch
            {
                DataDirectory.HostOs.Windows => windowsPictures,
                DataDirectory.HostOs.MacOS => string.IsNullOrEmpty(home) ? null : Path.Combine(home, "Pictures"),
                _ => XdgPictures(env, home, readFile),
            };
            if (!string.IsNullOrEmpty(pictures) && Path.IsPathRooted(pictures) && exists(pictures))
                return Path.Combine(pictures, FolderName);
        }
        return Path.Combine(dataFolder, FolderName);
    }

    // xdg-user-dir's rule: user-dirs.dirs first, then the environment; a value of $HOME itself means "none".
    private static string? XdgPictures(Func<string, string?> env, string home, Func<string, string?> readFile)
    {
        string config = env("XDG_CONFIG_HOME") is { Length: > 0 } x && Path.IsPathRooted(x)
            ? x
            : string.IsNullOrEmpty(home) ? "" : Path.Combine(home, ".config");
        string? value = config.Length > 0 ? FromUserDirs(readFile(Path.Combine(config, "user-dirs.dirs"))) : null;
        value ??= env("XDG_PICTURES_DIR");
        if (string.IsNullOrWhiteSpace(value)) return null;
        if (value.StartsWith("$HOME", StringComparison.Ordinal))
        {
            if (string.IsNullOrEmpty(home)) return null;
            value = home + value.Substring(5);
        }
        value = value.TrimEnd('/');
        if (value.Length == 0 || value == home.TrimEnd('/')) return null;
        return value;
    }

    private static string? FromUserDirs(string? text)
    {
        if (text == null) return null;
        string? found = null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            var v = line.Substring("XDG_PICTURES_DIR=".Length).Trim();
            if (v.Length >= 2 && v[0] == '"' && v[^1] == '"') v = v.Substring(1, v.Length - 2);
            found = v; // the last assignment wins, as when the shell sources the file
        }
        return found;
    }

    private static string? ReadOrNull(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// A new file name in <paramref name="folder"/> for a picture taken at <paramref name="localTime"/>:
    /// "Splashbrawl 2026-12-24 18-05-09.png", with " (2)", " (3)" … when that name is taken.
    /// </summary>
    public static string NewPicturePath(string folder, DateTime localTime, Func<string, bool> fileExists)
    {
        var stem = FolderName + " " + localTime.ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (int n = 2; fileExists(path); n++) path = Path.Combine(folder, stem + " (" + n.ToString(CultureInfo.InvariantCulture) + ").png");
        return path;
    }
}
