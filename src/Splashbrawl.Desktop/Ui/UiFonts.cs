using System.Numerics;
using Raylib_cs;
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
        public int AtlasCount;
        public readonly float[] Advance = new float[256];
        public readonly int[] GlyphIndex = new int[256];
        public float ReferenceSize = 1;
        public bool Owned;

        public Font Pick(float pixelSize)
        {
            for (int i = 0; i < AtlasCount; i++)
                if (Atlases[i].BaseSize >= pixelSize) return Atlases[i];
            return Atlases[AtlasCount - 1];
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

    public void Load()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        LoadFace(Bold, Path.Combine(dir, "Fredoka_700Bold.ttf"));
        LoadFace(Regular, Path.Combine(dir, "Fredoka_400Regular.ttf"));
    }

    private void LoadFace(Face face, string path)
    {
        var codepoints = new int[95 + 2];
        for (int i = 0; i < 95; i++) codepoints[i] = 32 + i;
        codepoints[95] = 0xD7;   // ×
        codepoints[96] = 0xB7;   // ·
        face.AtlasCount = 0;
        if (File.Exists(path))
        {
            for (int i = 0; i < s_sizes.Length; i++)
            {
                var f = Raylib.LoadFontEx(path, s_sizes[i], codepoints, codepoints.Length);
                if (f.Texture.Id == 0 || f.GlyphCount == 0) continue;
                Raylib.GenTextureMipmaps(ref f.Texture);
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                face.Atlases[face.AtlasCount++] = f;
            }
            face.Owned = face.AtlasCount > 0;
        }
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
            face.AtlasCount = 0;
            face.Owned = false;
        }
    }
}
