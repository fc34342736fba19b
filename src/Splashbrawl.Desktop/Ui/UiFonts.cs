using Raylib_cs;
using Splashbrawl.Desktop.Rendering;
using Splashbrawl.Platform.Ui;

namespace Splashbrawl.Desktop.Ui;

/// <summary>
/// The interface font in two cuts, each baked at a few sizes so any drawn size picks an atlas at or above it
/// (downscaled with mipmaps, so small text stays crisp and big text never blurs). Layout always measures with
/// the largest atlas's advances, so the measured width and the drawn width agree whatever atlas draws.
/// Falls back to raylib's built-in font when the files are missing.
/// </summary>
internal sealed unsafe class UiFonts : IDisposable
{
    private static readonly int[] s_sizes = { 36, 72, 144 };

    internal sealed class Face
    {
        public readonly Font[] Atlases = new Font[s_sizes.Length];
        // An atlas's picture goes up the first time text of its size is drawn: the first frame then waits only
        // for the sizes it shows. The glyph tables (all that measuring needs) are there from the load on.
        public readonly MipChain?[] Pending = new MipChain?[s_sizes.Length];
        public int AtlasCount;
        public readonly float[] Advance = new float[256];
        public readonly int[] GlyphIndex = new int[256];
        public float ReferenceSize = 1;
        public bool Owned;
        public long UploadedBytes;

        public Font Pick(float pixelSize)
        {
            int i = 0;
            while (i < AtlasCount - 1 && Atlases[i].BaseSize < pixelSize) i++;
            if (Pending[i] is { } chain)
            {
                Pending[i] = null;
                var texture = CoverageTexture.Upload(chain);
                if (texture.Id != 0) { UploadedBytes += chain.Pixels.Length; WindowMemory.Add(WindowMemory.Kind.FontAtlases, chain.Pixels.Length); }
                if (texture.Id != 0) Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                Atlases[i].Texture = texture;
            }
            return Atlases[i];
        }

        public float AdvanceOf(char c, in Font reference)
        {
            if (c < 256) return Advance[c];
            int gi = Raylib.GetGlyphIndex(reference, c);
            var g = reference.Glyphs[gi];
            return (g.AdvanceX != 0 ? g.AdvanceX : reference.Recs[gi].Width) / ReferenceSize;
        }
    }

    public Face Regular { get; } = new();
    public Face Bold { get; } = new();

    /// <summary>The measurer the interface fits texts with.</summary>
    public ITextMeasurer Measurer { get; }

    public bool UsingFallback { get; private set; }

    public UiFonts() => Measurer = new FontMeasurer(this);

    public Face Of(FontWeight weight) => weight == FontWeight.Bold ? Bold : Regular;

    /// <summary>
    /// Starts painting the atlases on worker threads (no window needed); <see cref="Load"/> waits for them and only
    /// uploads. Call as early as possible: the painting then overlaps opening the window.
    /// </summary>
    public static void StartBaking()
    {
        lock (s_bakeLock) s_next ??= BakeBoth();
    }

    private static readonly object s_bakeLock = new();
    private static Task<BakedAtlas?[]>[]? s_next;

    // The bake started early, or a new one: each upload hands the glyph data to its fonts, so a bake is used once.
    private static Task<BakedAtlas?[]>[] TakeBake()
    {
        lock (s_bakeLock)
        {
            var bake = s_next ?? BakeBoth();
            s_next = null;
            return bake;
        }
    }

    private static Task<BakedAtlas?[]>[] BakeBoth()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        return new[] { BakeFace(Path.Combine(dir, "Fredoka_700Bold.ttf")), BakeFace(Path.Combine(dir, "Fredoka_400Regular.ttf")) };
    }

    private static Task<BakedAtlas?[]> BakeFace(string path)
    {
        if (!File.Exists(path)) return Task.FromResult(Array.Empty<BakedAtlas?>());
        var file = Task.Run(() => File.ReadAllBytes(path));
        var sizes = new Task<BakedAtlas?>[s_sizes.Length];
        for (int i = 0; i < s_sizes.Length; i++)
        {
            int size = s_sizes[i];
            sizes[i] = file.ContinueWith(t => BakedAtlas.Bake(t.Result, size, Codepoints()), TaskContinuationOptions.OnlyOnRanToCompletion);
        }
        return Task.WhenAll(sizes);
    }

    private static int[] Codepoints()
    {
        var codepoints = new int[95 + 2];
        for (int i = 0; i < 95; i++) codepoints[i] = 32 + i;
        codepoints[95] = 0xD7;   // ×
        codepoints[96] = 0xB7;   // ·
        return codepoints;
    }

    public void Load()
    {
        var baked = TakeBake();
        LoadFace(Bold, baked[0]);
        LoadFace(Regular, baked[1]);
    }

    private void LoadFace(Face face, Task<BakedAtlas?[]> bake)
    {
        face.AtlasCount = 0;
        Array.Clear(face.Pending);
        BakedAtlas?[] atlases;
        try { atlases = bake.Result; }
        catch (AggregateException) { atlases = Array.Empty<BakedAtlas?>(); } // an unreadable font file: the built-in font
        foreach (var a in atlases)
        {
            if (a == null) continue;
            var f = a.TakeGlyphs(out var picture);
            if (f.GlyphCount == 0) continue;
            face.Pending[face.AtlasCount] = picture;
            face.Atlases[face.AtlasCount++] = f;
        }
        face.Owned = face.AtlasCount > 0;
        if (face.AtlasCount == 0)
        {
            UsingFallback = true;
            face.Atlases[0] = Raylib.GetFontDefault();
            face.AtlasCount = 1;
        }
        var reference = face.Atlases[face.AtlasCount - 1];
        face.ReferenceSize = Math.Max(1, reference.BaseSize);
        for (int c = 0; c < 256; c++)
        {
            int gi = Raylib.GetGlyphIndex(reference, c);
            face.GlyphIndex[c] = gi;
            var g = reference.Glyphs[gi];
            face.Advance[c] = (g.AdvanceX != 0 ? g.AdvanceX : reference.Recs[gi].Width) / face.ReferenceSize;
        }
        // The fallback font is tiny and spaced by raylib's own rule: one pixel per char at its base size.
        if (UsingFallback && !face.Owned)
            for (int c = 0; c < 256; c++) face.Advance[c] += 1f / face.ReferenceSize;
    }

    /// <summary>Width of a line in pixels at <paramref name="size"/>.</summary>
    public float Measure(Face face, ReadOnlySpan<char> line, float size)
    {
        var reference = face.Atlases[face.AtlasCount - 1];
        float w = 0;
        for (int i = 0; i < line.Length; i++) w += face.AdvanceOf(line[i], reference);
        return w * size;
    }

    private sealed class FontMeasurer : ITextMeasurer
    {
        private readonly UiFonts _fonts;
        public FontMeasurer(UiFonts fonts) => _fonts = fonts;
        public float MeasureWidth(ReadOnlySpan<char> line, float fontSize, FontWeight weight) => _fonts.Measure(_fonts.Of(weight), line, fontSize);
    }

    public void Dispose()
    {
        foreach (var face in new[] { Regular, Bold })
        {
            if (!face.Owned) continue;
            for (int i = 0; i < face.AtlasCount; i++) Raylib.UnloadFont(face.Atlases[i]);
            WindowMemory.Add(WindowMemory.Kind.FontAtlases, -face.UploadedBytes);
            face.UploadedBytes = 0;
            face.AtlasCount = 0;
            face.Owned = false;
        }
    }

    /// <summary>One size of a face painted on the CPU: raylib's glyph data and its atlas with mipmaps.</summary>
    private sealed class BakedAtlas
    {
        private GlyphInfo* _glyphs;
        private Rectangle* _recs;
        private int _count;
        private int _size;
        private MipChain _atlas = null!;

        // What LoadFontEx does, minus the upload, so it can run on any thread: glyphs, then their atlas
        // (4 pixels of padding, raylib's default), then the mipmaps.
        public static BakedAtlas? Bake(byte[] ttf, int size, int[] codepoints)
        {
            fixed (byte* data = ttf)
            fixed (int* cps = codepoints)
            {
                var glyphs = Raylib.LoadFontData(data, ttf.Length, size, cps, codepoints.Length, FontType.Default);
                if (glyphs == null) return null;
                Rectangle* recs = null;
                var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
                if (image.Data == null)
                {
                    Raylib.UnloadFontData(glyphs, codepoints.Length);
                    return null;
                }
                var span = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * MipChain.BytesPerPixel(image.Format));
                // raylib's atlas is white with the glyphs' coverage as alpha: the coverage alone is kept.
                var chain = image.Format == PixelFormat.UncompressedGrayAlpha
                    ? MipChain.Build(CoverageTexture.CoverageOf(span), image.Width, image.Height, PixelFormat.UncompressedGrayscale)
                    : MipChain.Build(span, image.Width, image.Height, image.Format);
                Raylib.UnloadImage(image);
                return new BakedAtlas { _glyphs = glyphs, _recs = recs, _count = codepoints.Length, _size = size, _atlas = chain };
            }
        }

        private const int GlyphPadding = 4;

        /// <summary>
        /// The font without its texture, and the atlas picture to upload for it (main thread); the glyph data
        /// passes to the font, so take it once.
        /// </summary>
        public Font TakeGlyphs(out MipChain picture)
        {
            picture = _atlas;
            return new Font
            {
                BaseSize = _size,
                GlyphCount = _count,
                GlyphPadding = GlyphPadding,
                Recs = _recs,
                Glyphs = _glyphs,
            };
        }
    }
}
