namespace Splashbrawl.Desktop.Rendering;

/// <summary>
/// What the window holds for the game, by kind, in bytes: counted where each thing is made and let go, so a tool
/// can say where the window's memory goes (on software GL all of it is the process's own memory). Pictures count
/// their pixels (every mip level), render targets their colour and depth, meshes the copy raylib keeps beside the
/// GL's. Safe to read from any thread.
/// </summary>
public static class WindowMemory
{
    /// <summary>The kinds counted.</summary>
    public enum Kind
    {
        /// <summary>The interface's painted sprites (panels, icons, card pictures).</summary>
        Sprites,
        /// <summary>Render targets of the scene (the collection cards, the replay card).</summary>
        RenderTargets,
        /// <summary>The glyph atlases of every font size.</summary>
        FontAtlases,
        /// <summary>Outlined texts kept as pictures of their own.</summary>
        TextPictures,
        /// <summary>The scene's uploaded meshes, every level of detail.</summary>
        Meshes,
        /// <summary>The batches and the water grid, filled anew every frame.</summary>
        DynamicMeshes,
    }

    private static readonly long[] s_now = new long[Enum.GetValues<Kind>().Length];
    private static readonly long[] s_peak = new long[s_now.Length];

    /// <summary>Counts <paramref name="bytes"/> more (or fewer, when negative) of <paramref name="kind"/>.</summary>
    public static void Add(Kind kind, long bytes)
    {
        long now = Interlocked.Add(ref s_now[(int)kind], bytes);
        long peak;
        while (now > (peak = Interlocked.Read(ref s_peak[(int)kind])) && Interlocked.CompareExchange(ref s_peak[(int)kind], now, peak) != peak) { }
    }

    /// <summary>Bytes of <paramref name="kind"/> held now.</summary>
    public static long Now(Kind kind) => Interlocked.Read(ref s_now[(int)kind]);

    /// <summary>Most bytes of <paramref name="kind"/> held at once so far.</summary>
    public static long Peak(Kind kind) => Interlocked.Read(ref s_peak[(int)kind]);

    /// <summary>A render target's colour and depth (four bytes a pixel each, as Mesa keeps a 24-bit depth).</summary>
    public static long TargetBytes(int width, int height) => 8L * Math.Max(0, width) * Math.Max(0, height);
}
