using System.Runtime.InteropServices;

namespace Splashbrawl.Desktop.Rendering;

/// <summary>The system's GL library, for the few GL 1.x calls raylib has no wrapper for.</summary>
internal static class GlLibrary
{
    /// <summary>
    /// Finds every one of <paramref name="names"/> in the first GL library of the system that has them all, into
    /// <paramref name="exports"/> (same order); false when none does. The library stays loaded: the window's GL
    /// lives in it.
    /// </summary>
    public static bool TryGetExports(ReadOnlySpan<string> names, Span<nint> exports)
    {
        foreach (var file in Files())
        {
            if (!NativeLibrary.TryLoad(file, out var lib)) continue;
            int found = 0;
            while (found < names.Length && NativeLibrary.TryGetExport(lib, names[found], out exports[found])) found++;
            if (found == names.Length) return true;
            NativeLibrary.Free(lib);
        }
        return false;
    }

    private static string[] Files()
    {
        if (OperatingSystem.IsWindows()) return new[] { "opengl32.dll" };
        if (OperatingSystem.IsMacOS()) return new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" };
        return new[] { "libGL.so.1", "libOpenGL.so.0", "libGL.so" };
    }
}
