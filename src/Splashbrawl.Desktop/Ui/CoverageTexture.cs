using Raylib_cs;
using Splashbrawl.Desktop.Rendering;

namespace Splashbrawl.Desktop.Ui;

/// <summary>
/// A glyph atlas kept as one byte of coverage per pixel and read by the GL as white with that coverage as alpha
/// (a texture swizzle), instead of raylib's two bytes of gray and alpha whose gray is always white: half the bytes
/// to upload, and on software GL the upload of the big atlas is most of the first frame's interface cost. Where
/// the swizzle cannot be set (no GL 3.3, no GL library to ask) the atlas goes up as gray and alpha as before.
/// </summary>
internal static unsafe class CoverageTexture
{
    private const uint GlTexture2D = 0x0DE1, GlTextureSwizzleRgba = 0x8E46;
    private const int GlOne = 1, GlRed = 0x1903;

    // raylib has no call for a texture's swizzle; two GL 1.1 entry points from the GL library the window uses.
    private static delegate* unmanaged<uint, uint, void> s_bindTexture;
    private static delegate* unmanaged<uint, uint, int*, void> s_texParameteriv;
    private static int s_state; // 0 not looked up, 1 ready, -1 not available

    /// <summary>Uploads <paramref name="coverage"/> (a grayscale chain); main thread, with the window open.</summary>
    public static Texture2D Upload(MipChain coverage)
    {
        if (coverage.Format == PixelFormat.UncompressedGrayscale && Ready())
        {
            var texture = coverage.Upload();
            if (texture.Id == 0) return texture;
            int* swizzle = stackalloc int[4] { GlOne, GlOne, GlOne, GlRed };
            s_bindTexture(GlTexture2D, texture.Id);
            s_texParameteriv(GlTexture2D, GlTextureSwizzleRgba, swizzle);
            s_bindTexture(GlTexture2D, 0);
            return texture;
        }
        return AsGrayAlpha(coverage).Upload();
    }

    /// <summary>The coverage of a raylib gray-and-alpha picture (its alpha bytes), as one byte per pixel.</summary>
    public static byte[] CoverageOf(ReadOnlySpan<byte> grayAlpha)
    {
        var coverage = new byte[grayAlpha.Length / 2];
        for (int i = 0; i < coverage.Length; i++) coverage[i] = grayAlpha[2 * i + 1];
        return coverage;
    }

    // White with the coverage as alpha, the form raylib's own font atlases take.
    private static MipChain AsGrayAlpha(MipChain coverage)
    {
        if (coverage.Format != PixelFormat.UncompressedGrayscale) return coverage;
        int n = coverage.Width * coverage.Height;
        var top = new byte[2 * n];
        for (int i = 0; i < n; i++)
        {
            top[2 * i] = 255;
            top[2 * i + 1] = coverage.Pixels[i];
        }
        return MipChain.Build(top, coverage.Width, coverage.Height, PixelFormat.UncompressedGrayAlpha, coverage.Levels > 1);
    }

    private static bool Ready()
    {
        if (s_state != 0) return s_state > 0;
        s_state = -1;
        // The swizzle is core from GL 3.3; raylib's desktop build asks for 3.3 (4.3 with its compute build).
        if (Rlgl.GetVersion() is not (GlVersion.OpenGl33 or GlVersion.OpenGl43)) return false;
        Span<nint> gl = stackalloc nint[2];
        if (!GlLibrary.TryGetExports(new[] { "glBindTexture", "glTexParameteriv" }, gl)) return false;
        s_bindTexture = (delegate* unmanaged<uint, uint, void>)gl[0];
        s_texParameteriv = (delegate* unmanaged<uint, uint, int*, void>)gl[1];
        s_state = 1;
        return true;
    }
}
