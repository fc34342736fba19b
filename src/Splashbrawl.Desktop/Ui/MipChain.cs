using Raylib_cs;

namespace Splashbrawl.Desktop.Ui;

/// <summary>
/// A picture with every mipmap level below it, built on the CPU (each level the 2 × 2 average of the one above)
/// so it can be made off the main thread and uploaded in one call: on software GL, generating mipmaps on the
/// "GPU" costs the main thread more than painting the picture did.
/// </summary>
internal sealed class MipChain
{
    /// <summary>All levels, largest first, packed one after the other as raylib uploads them.</summary>
    public byte[] Pixels { get; }

    public int Width { get; }
    public int Height { get; }
    public int Levels { get; }
    public PixelFormat Format { get; }

    private MipChain(byte[] pixels, int width, int height, int levels, PixelFormat format)
    {
        Pixels = pixels;
        Width = width;
        Height = height;
        Levels = levels;
        Format = format;
    }

    /// <summary>Bytes per pixel of the 8-bit formats this builds chains for.</summary>
    public static int BytesPerPixel(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedGrayscale => 1,
        PixelFormat.UncompressedGrayAlpha => 2,
        PixelFormat.UncompressedR8G8B8 => 3,
        PixelFormat.UncompressedR8G8B8A8 => 4,
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, "not an 8-bit format"),
    };

    /// <summary>The level sizes GL expects: halved (rounded down, at least 1) down to 1 × 1.</summary>
    public static int LevelCount(int width, int height)
    {
        int n = 1;
        while (width > 1 || height > 1) { width = Math.Max(1, width / 2); height = Math.Max(1, height / 2); n++; }
        return n;
    }

    /// <summary>
    /// Builds the chain under <paramref name="top"/> (<paramref name="width"/> × <paramref name="height"/>, rows top
    /// first); without <paramref name="mipmaps"/> the chain is the one picture.
    /// </summary>
    public static MipChain Build(ReadOnlySpan<byte> top, int width, int height, PixelFormat format, bool mipmaps = true)
    {
        int bpp = BytesPerPixel(format);
        int levels = mipmaps ? LevelCount(width, height) : 1;
        long total = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * bpp;
        var pixels = new byte[total];
        top[..(width * height * bpp)].CopyTo(pixels);
        int src = 0, sw = width, sh = height;
        for (int l = 1; l < levels; l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            int dst = src + sw * sh * bpp;
            Halve(pixels.AsSpan(src, sw * sh * bpp), sw, sh, pixels.AsSpan(dst, dw * dh * bpp), dw, dh, bpp);
            src = dst;
            sw = dw;
            sh = dh;
        }
        return new MipChain(pixels, width, height, levels, format);
    }

    // Each target pixel averages its 2 × 2 block; a side of 1 repeats its one row or column.
    private static void Halve(ReadOnlySpan<byte> s, int sw, int sh, Span<byte> d, int dw, int dh, int bpp)
    {
        for (int y = 0; y < dh; y++)
        {
            int y0 = Math.Min(sh - 1, y * 2), y1 = Math.Min(sh - 1, y * 2 + 1);
            for (int x = 0; x < dw; x++)
            {
                int x0 = Math.Min(sw - 1, x * 2), x1 = Math.Min(sw - 1, x * 2 + 1);
                int a = (y0 * sw + x0) * bpp, b = (y0 * sw + x1) * bpp, c = (y1 * sw + x0) * bpp, e = (y1 * sw + x1) * bpp;
                int o = (y * dw + x) * bpp;
                for (int k = 0; k < bpp; k++) d[o + k] = (byte)((s[a + k] + s[b + k] + s[c + k] + s[e + k] + 2) >> 2);
            }
        }
    }

    /// <summary>Uploads the chain as a texture (needs the window's GL context: main thread).</summary>
    public unsafe Texture2D Upload()
    {
        fixed (byte* p = Pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = Width, Height = Height, Mipmaps = Levels, Format = Format };
            return Raylib.LoadTextureFromImage(img);
        }
    }
}
