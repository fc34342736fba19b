using System.Reflection;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Platform.Hosting;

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

    /// <summary>
    /// Runs <paramref name="play"/> holding the lock of the save in <paramref name="directory"/> (the player's data
    /// folder when null); its exit code, or one of the codes above. The lines go to <paramref name="log"/> (standard
    /// error when null).
    /// </summary>
    public static int Run(Func<int> play, string? directory = null, TextWriter? log = null)
    {
        // Standard error is opened only when there is a line to say: opening it costs every start a few ms.
        TextWriter Log() => log ??= Console.Error;
        string? dir = directory;
        try { dir ??= DataDirectory.Resolve(); }
        catch (Exception) { /* no folder to name: the store says so and the game plays on defaults */ }

        SaveLock? held = null;
        if (dir != null && SaveLock.TryAcquire(dir, out held) == SaveLockState.HeldByAnother)
        {
            Log().WriteLine($"splashbrawl: another copy of the game is running with the save in {dir}; only one can play at a time");
            return InUseExitCode;
        }
        if (dir != null && CrashLog.TakeNotice(dir) is { } notice) Log().WriteLine("splashbrawl: " + notice);

        // An exception on another thread ends the process without reaching the catch below.
        UnhandledExceptionEventHandler onUnhandled = (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Report(dir, ex, Log());
        };
        AppDomain.CurrentDomain.UnhandledException += onUnhandled;
        try
        {
            return play();
        }
        catch (Exception e)
        {
            Report(dir, e, Log());
            return CrashExitCode;
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= onUnhandled;
            held?.Dispose();
        }
    }

    private static void Report(string? dir, Exception e, TextWriter log)
    {
        var path = dir != null ? CrashLog.Write(dir, e, Version) : null;
        log.WriteLine($"splashbrawl: crashed ({e.GetType().Name}: {e.Message}); " + (path != null ? "log at " + path : "no log could be written"));
    }

    // The version of the executable that runs the game.
    private static string Version
    {
        get
        {
            var assembly = Assembly.GetEntryAssembly() ?? typeof(SaveGuard).Assembly;
            return assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                   ?? assembly.GetName().Version?.ToString() ?? "unknown";
        }
    }
}
