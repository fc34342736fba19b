using System.Runtime.InteropServices;

namespace Splashbrawl.Desktop.Rendering;

/// <summary>
/// Whether the window's GL rasterises on the CPU (Mesa's llvmpipe and the like, as on a machine without a GPU
/// driver), and ways to start filling and to wait for what was drawn so far there. raylib exposes none of these, so
/// the GL 1.0 calls (<c>glGetString</c>, <c>glFlush</c>, <c>glFinish</c>) come from the system's GL library; when it
/// cannot be found the window counts as hardware and <see cref="Flush"/> and <see cref="Finish"/> do nothing.
/// </summary>
internal static unsafe class SoftwareGl
{
    private const uint GlRenderer = 0x1F01;
    private static delegate* unmanaged<void> s_finish, s_flush;

    /// <summary>True once <see cref="Detect"/> found a software rasteriser behind the current context.</summary>
    public static bool IsSoftware { get; private set; }

    /// <summary>The renderer's name as the GL gives it (empty until <see cref="Detect"/>, or when unknown).</summary>
    public static string Renderer { get; private set; } = "";

    /// <summary>Reads the current context's renderer; needs an open window.</summary>
    public static void Detect()
    {
        IsSoftware = false;
        s_finish = null;
        s_flush = null;
        Span<nint> gl = stackalloc nint[3];
        if (!GlLibrary.TryGetExports(new[] { "glGetString", "glFinish", "glFlush" }, gl)) return;
        var name = ((delegate* unmanaged<uint, byte*>)gl[0])(GlRenderer);
        Renderer = name == null ? "" : Marshal.PtrToStringUTF8((nint)name) ?? "";
        IsSoftware = IsSoftwareName(Renderer);
        if (!IsSoftware) return;
        s_finish = (delegate* unmanaged<void>)gl[1];
        s_flush = (delegate* unmanaged<void>)gl[2];
    }

    /// <summary>
    /// On a software rasteriser, hands what was drawn so far to its threads without waiting, so they fill it
    /// while the frame's later draws are built; elsewhere nothing.
    /// </summary>
    public static void Flush()
    {
        if (s_flush != null) s_flush();
    }

    /// <summary>On a software rasteriser, waits until everything drawn so far is in its pictures; elsewhere nothing.</summary>
    public static void Finish()
    {
        if (s_finish != null) s_finish();
    }

    /// <summary>True for the names software rasterisers give themselves (Mesa's, Windows' and Apple's).</summary>
    public static bool IsSoftwareName(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Basic Render", StringComparison.OrdinalIgnoreCase);
}
