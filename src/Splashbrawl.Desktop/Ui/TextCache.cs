using System.Numerics;
using Raylib_cs;
using Splashbrawl.Desktop.Rendering;
using Splashbrawl.Platform.Ui;
using RColor = Raylib_cs.Color;

namespace Splashbrawl.Desktop.Ui;

/// <summary>
/// Outlined texts drawn once into a picture of their own and shown from there while they stay the same. An
/// outlined glyph is drawn a dozen times around its outline ring (and again for its drop shadow), and software
/// GL blends every copy over the screen: the HUD's three digits cost more fill than all its panels. A text is
/// taken in only after it has looked the same for two frames in a row, so counting or pulsing texts keep being
/// drawn straight. The picture holds the layers composed premultiplied and goes on screen pixel for pixel, so
/// it shows what the straight drawing would (within a step of rounding on the glyphs' soft edges).
/// </summary>
internal sealed class TextCache : IDisposable
{
    // GL blend factors and equation for composing the layers premultiplied.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    private const int ForgetAfterFrames = 120;
    private const int MaxEntries = 64;

    /// <summary>Everything that changes a text's pixels apart from a whole-pixel move.</summary>
    internal readonly record struct Look(
        string Value, uint FontTexture, float FontSize, Vector2 Size, Vector2 Fraction, float Top, float Advance,
        int Align, float Unit, float Shade, RColor Color, RColor Outline, RColor Shadow, float OutlineWidth,
        Vector2 ShadowOffset, bool HasShadow);

    private sealed class Entry
    {
        public Look Look;
        public int SeenFrame;
        public bool Ready;
        public RenderTexture2D Target;
        // Where the picture's top-left pixel sits from the text box's top-left, whole pixels.
        public Vector2 Corner;
    }

    private readonly InterfaceRenderer _owner;
    private readonly Dictionary<Text, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> _stale = new();
    private int _frame;

    public TextCache(InterfaceRenderer owner) => _owner = owner;

    /// <summary>A new frame: pictures of texts not drawn for a while are let go.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % 30 != 0 || _entries.Count == 0) return;
        foreach (var (text, entry) in _entries)
            if (_frame - entry.SeenFrame > ForgetAfterFrames) _stale.Add(text);
        for (int i = 0; i < _stale.Count; i++) Forget(_stale[i]);
        _stale.Clear();
    }

    /// <summary>
    /// Draws <paramref name="layers"/> with the text box's top-left at <paramref name="boxCorner"/> (screen
    /// pixels, unturned) from its picture when it has one for exactly this look; false when the caller must
    /// draw it straight.
    /// </summary>
    public bool TryDraw(in InterfaceRenderer.TextLayers layers, Vector2 boxCorner)
    {
        var text = layers.Text;
        var look = KeyOf(layers, boxCorner, out var whole);
        if (!_entries.TryGetValue(text, out var entry))
        {
            if (_entries.Count >= MaxEntries) return false;
            entry = new Entry { Look = look, SeenFrame = _frame };
            _entries[text] = entry;
            return false;
        }
        bool same = entry.Look == look;
        bool steady = same && entry.SeenFrame == _frame - 1;
        entry.SeenFrame = _frame;
        if (!same)
        {
            entry.Look = look;
            entry.Ready = false;
            return false;
        }
        if (!entry.Ready)
        {
            if (!steady) return false;
            Render(entry, layers, boxCorner - whole);
        }
        var t = entry.Target.Texture;
        var at = whole + entry.Corner;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(at.X, at.Y, t.Width, t.Height), Vector2.Zero, 0f, RColor.White);
        Raylib.EndBlendMode();
        return true;
    }

    /// <summary>
    /// The key a text's picture is kept under: its look with the box corner's fraction of a pixel, so a move by
    /// whole pixels (<paramref name="whole"/>, the corner rounded down) shows the same picture and any other change
    /// draws it anew.
    /// </summary>
    internal static Look KeyOf(in InterfaceRenderer.TextLayers layers, Vector2 boxCorner, out Vector2 whole)
    {
        whole = new Vector2(MathF.Floor(boxCorner.X), MathF.Floor(boxCorner.Y));
        return LookOf(layers, boxCorner - whole);
    }

    private static Look LookOf(in InterfaceRenderer.TextLayers l, Vector2 fraction)
    {
        var t = l.Text;
        return new Look(t.Value, l.Font.Texture.Id, l.FontSize, l.Size, fraction, l.Top, l.Advance, l.Align, l.Unit,
            l.Shade, InterfaceRenderer.ToRl(t.Color), InterfaceRenderer.ToRl(t.OutlineColor), InterfaceRenderer.ToRl(t.ShadowColor),
            t.OutlineWidth, t.ShadowOffset, t.Shadow);
    }

    // Draws the layers into the entry's picture, the text box's top-left at the same fraction of a pixel as on
    // screen so every glyph lands on the same place within its pixels.
    private void Render(Entry entry, in InterfaceRenderer.TextLayers l, Vector2 fraction)
    {
        _owner.LineBounds(l, out var min, out var max);
        var text = l.Text;
        // The outline ring, the shadow's offset and the glyphs' reach past their line (accents, descenders).
        float reach = text.OutlineWidth * l.Unit + 0.35f * l.FontSize + 2f;
        var shadow = text.Shadow ? new Vector2(text.ShadowOffset.X, -text.ShadowOffset.Y) * l.Unit : Vector2.Zero;
        var lo = Vector2.Min(min, min + shadow) - new Vector2(reach) + fraction;
        var hi = Vector2.Max(max, max + shadow) + new Vector2(reach) + fraction;
        var corner = new Vector2(MathF.Floor(lo.X), MathF.Floor(lo.Y));
        int w = Math.Max(1, (int)MathF.Ceiling(hi.X - corner.X));
        int h = Math.Max(1, (int)MathF.Ceiling(hi.Y - corner.Y));
        if (entry.Target.Id == 0 || entry.Target.Texture.Width != w || entry.Target.Texture.Height != h)
        {
            Unload(entry);
            entry.Target = Raylib.LoadRenderTexture(w, h);
            WindowMemory.Add(WindowMemory.Kind.TextPictures, WindowMemory.TargetBytes(w, h));
            Raylib.SetTextureFilter(entry.Target.Texture, TextureFilter.Point);
        }
        entry.Corner = corner;
        Raylib.BeginTextureMode(entry.Target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.PushMatrix();
        Rlgl.Translatef(fraction.X - corner.X, fraction.Y - corner.Y, 0f);
        _owner.DrawLayers(l);
        Rlgl.PopMatrix();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        entry.Ready = true;
    }

    private void Forget(Text text)
    {
        if (!_entries.Remove(text, out var entry)) return;
        Unload(entry);
    }

    private static void Unload(Entry entry)
    {
        if (entry.Target.Id == 0) return;
        WindowMemory.Add(WindowMemory.Kind.TextPictures, -WindowMemory.TargetBytes(entry.Target.Texture.Width, entry.Target.Texture.Height));
        Raylib.UnloadRenderTexture(entry.Target);
        entry.Target = default;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Unload(entry);
        _entries.Clear();
    }
}
