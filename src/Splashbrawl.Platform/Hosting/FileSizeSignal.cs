using System.Runtime.InteropServices;

namespace Splashbrawl.Platform.Hosting;

/// <summary>
/// Under a file-size limit (<c>ulimit -f</c>) a write past it raises SIGXFSZ, whose default is to kill the process
/// on the spot. Handled, the write fails instead, as on a full disk, and the store says so in its one line.
/// </summary>
public static class FileSizeSignal
{
    // The same number on Linux and macOS.
    private const int SIGXFSZ = 25;

    private static PosixSignalRegistration? s_registration;

    /// <summary>Takes SIGXFSZ for the whole process and does nothing with it (nothing on Windows). Never throws.</summary>
    public static void Ignore()
    {
        if (OperatingSystem.IsWindows() || s_registration != null) return;
        try { s_registration = PosixSignalRegistration.Create((PosixSignal)SIGXFSZ, context => context.Cancel = true); }
        catch (Exception e) when (e is PlatformNotSupportedException or IOException) { /* the limit stays fatal */ }
    }
}
