using System.Runtime.InteropServices;

namespace Splashbrawl.Platform.Hosting;

/// <summary>
/// The C library's heap, where the runtime's compiler and the native libraries allocate. glibc keeps a freed block
/// inside a thread's heap unless it lies at the top, and once a large block has been freed it stops giving large
/// blocks mappings of their own: each burst of background compiling after a scene load left a few megabytes
/// behind. <see cref="GiveBack"/> returns the free pages to the system; elsewhere it does nothing.
/// </summary>
public static partial class NativeHeap
{
    private static bool s_missing = !OperatingSystem.IsLinux();

    /// <summary>Returns the heap's free pages to the system (glibc's <c>malloc_trim</c>); never throws.</summary>
    public static void GiveBack()
    {
        if (s_missing) return;
        try { _ = MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { s_missing = true; } // musl and others
    }

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
