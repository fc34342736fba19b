namespace Splashbrawl.Platform.Storage;

/// <summary>
/// Where saved progress lives: <c>$SPLASHBRAWL_DATA_DIR</c> when set, otherwise a <c>splashbrawl</c> folder in the
/// per-user config folder (<c>$XDG_CONFIG_HOME</c> or <c>~/.config</c> on Linux, <c>%APPDATA%</c> on Windows,
/// <c>~/Library/Application Support</c> on macOS).
/// </summary>
public static class DataDirectory
{
    /// <summary>The environment variable that overrides the folder (tests and tools point it at a temporary one).</summary>
    public const string EnvironmentVariable = "SPLASHBRAWL_DATA_DIR";

    /// <summary>Name of the folder inside the per-user config folder.</summary>
    public const string FolderName = "splashbrawl";

    /// <summary>The folder for this process's environment and operating system (not created).</summary>
    public static string Resolve()
    {
        var os = OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux;
        string home = Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } h
            ? h
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (os == HostOs.Windows && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("APPDATA")))
            home = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        return Resolve(Environment.GetEnvironmentVariable, os, home);
    }

    internal enum HostOs { Linux, Windows, MacOS }

    /// <summary>The rules of <see cref="Resolve()"/> over a given environment (for Windows, <paramref name="home"/> stands in for a missing %APPDATA%).</summary>
    internal static string Resolve(Func<string, string?> env, HostOs os, string home)
    {
        var overridden = env(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
        string? baseDir = os switch
        {
            HostOs.Windows => NonEmpty(env("APPDATA")) ?? NonEmpty(home),
            HostOs.MacOS => NonEmpty(home) is { } h ? Path.Combine(h, "Library", "Application Support") : null,
            _ => env("XDG_CONFIG_HOME") is { Length: > 0 } x && Path.IsPathRooted(x)
                ? x
                : NonEmpty(home) is { } h2 ? Path.Combine(h2, ".config") : null,
        };
        // No home at all (a stripped-down service account): somewhere writable beats nowhere.
        baseDir ??= Path.GetTempPath();
        return Path.Combine(baseDir, FolderName);
    }

    private static string? NonEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;
}
