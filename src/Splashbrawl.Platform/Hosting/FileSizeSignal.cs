using System.Runtime.InteropServices;

namespace Splashbrawl.Platform.Hosting;

/// <summary>
/// Under a file-size limit (<c>ulimit -f</c>) a write past it raises SIGXFSZ, whose default is to kill the process
/// on the spot. Ignored, the write fails instead, as on a full disk, and the store says so in its one line.
/// </summary>
public static partial class FileSizeSignal
{
    // The same number on Linux and macOS.
    private const int SIGXFSZ = 25;
    private static readonly nint SIG_IGN = 1;

    /// <summary>Ignores SIGXFSZ for the whole process (nothing on Windows). Never throws.</summary>
    public static void Ignore()
    {
        if (OperatingSystem.IsWindows()) return;
        try { Signal(SIGXFSZ, SIG_IGN); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* no C library to ask: the limit stays fatal */ }
    }

    [LibraryImport("libc", EntryPoint = "signal")]
    private static partial nint Signal(int signal, nint handler);
}
