using System.Reflection;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Desktop;

/// <summary>
/// Runs the game around its save: one copy per save (a second one says so and exits 1), the one line about a crash
/// the last run logged, and a crash log beside the save when this run ends with an exception.
/// </summary>
public static class SaveGuard
{
    /// <summary>Exit code of a second copy started on a save that is in use.</summary>
    public const int InUseExitCode = 1;

    /// <summary>Exit code of a run that ended with an exception.</summary>
    public const int CrashExitCode = 70;

    /// <summary>Runs <paramref name="play"/> holding the save's lock; its exit code, or one of the codes above.</summary>
    public static int Run(Func<int> play)
    {
        string? dir = null;
        try { dir = DataDirectory.Resolve(); }
        catch (Exception) { /* no folder to name: the store says so and the game plays on defaults */ }

        SaveLock? held = null;
        if (dir != null && SaveLock.TryAcquire(dir, out held) == SaveLockState.HeldByAnother)
        {
            Console.Error.WriteLine($"splashbrawl: another copy of the game is running with the save in {dir}; only one can play at a time");
            return InUseExitCode;
        }
        if (dir != null && CrashLog.TakeNotice(dir) is { } notice) Console.Error.WriteLine("splashbrawl: " + notice);

        // An exception on another thread ends the process without reaching the catch below.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Report(dir, ex);
        };
        try
        {
            return play();
        }
        catch (Exception e)
        {
            Report(dir, e);
            return CrashExitCode;
        }
        finally
        {
            held?.Dispose();
        }
    }

    private static void Report(string? dir, Exception e)
    {
        var path = dir != null ? CrashLog.Write(dir, e, Version) : null;
        Console.Error.WriteLine($"splashbrawl: crashed ({e.GetType().Name}: {e.Message}); " + (path != null ? "log at " + path : "no log could be written"));
    }

    private static string Version
        => typeof(SaveGuard).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
           ?? typeof(SaveGuard).Assembly.GetName().Version?.ToString() ?? "unknown";
}
