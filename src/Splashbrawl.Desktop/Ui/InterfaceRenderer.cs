using System.Numerics;
using Raylib_cs;
using Splashbrawl.Desktop.Rendering;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;
using PColor = Splashbrawl.Platform.Rendering.Color;
using RColor = Raylib_cs.Color;
using UiImage = Splashbrawl.Platform.Ui.Image;

namespace Splashbrawl.Desktop.Ui;

/// <summary>
/// Draws a scene's interface over the 3D view: every rectangle of the layout's draw list in order (sprites
/// painted once into textures and nine-sliced where they have borders, texture pictures from render targets,
/// texts with outlines and drop shadows in the interface font), the scroll views' clipping as scissor boxes,
/// then the overlay labels on top. Pressed buttons arrive already shrunk and darkened from the layout.
/// Allocates nothing per frame once every sprite has been painted.
/// </summary>
internal sealed unsafe class InterfaceRenderer : IDisposable
{
    /// <summary>Finds the GPU picture of a render target (the 3D renderer owns them).</summary>
    public delegate bool TextureLookup(RenderTarget? target, out Texture2D texture);

    private static readonly Vector2[] s_outline = MakeRing(12);

    private readonly Dictionary<Sprite, Texture2D> _sprites = new();
    private long _spriteBytes;
    private readonly Dictionary<Sprite, Task<MipChain>> _painting = new();
    private readonly List<UiImage> _images = new();
    private Scene? _paintedFor;
    private readonly UiFonts _fonts = new();
    private readonly TextCache _texts;
    private Texture2D _white;
    private bool _loaded;
    private bool _clipping;
    private UiBox _clip;
    private float _clipScale;
    private int _screenWidth;

    /// <summary>Where texture pictures come from; nothing is drawn for them while unset.</summary>
    public TextureLookup? Textures { get; set; }

    /// <summary>The fonts (for measurers and diagnostics).</summary>
    public UiFonts Fonts => _fonts;

    /// <summary>CPU time of the last <see cref="Draw"/> in milliseconds (GPU work queued, not waited for).</summary>
    public double LastDrawMilliseconds { get; private set; }

    /// <summary>Sprites painted so far.</summary>
    public int SpriteTextureCount => _sprites.Count;

    public InterfaceRenderer() => _texts = new TextCache(this);

    /// <summary>Loads fonts; needs an open window.</summary>
    public void Load()
    {
        if (_loaded) return;
        _fonts.Load();
        var img = Raylib.GenImageColor(1, 1, new RColor(255, 255, 255, 255));
        _white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        _loaded = true;
    }

    private static Vector2[] MakeRing(int n)
    {
        var a = new Vector2[n];
        for (int i = 0; i < n; i++) a[i] = new Vector2(MathF.Cos(i * MathF.Tau / n), MathF.Sin(i * MathF.Tau / n));
        return a;
    }

    internal static RColor ToRl(PColor c, float shade = 1f)
        => new(PColor.ToByte(c.R * shade), PColor.ToByte(c.G * shade), PColor.ToByte(c.B * shade), PColor.ToByte(c.A));

    /// <summary>Draws the interface and overlay of <paramref name="scene"/> on a window of the given size.</summary>
    public void Draw(Scene scene, int screenWidth, int screenHeight)
    {
        if (!_loaded) Load();
        if (!ReferenceEquals(scene, _paintedFor)) PaintAhead(scene);
        _screenWidth = screenWidth;
        _texts.BeginFrame();
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawScene(scene, screenHeight);
        LastDrawMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    /// <summary>
    /// Adds to <paramref name="into"/> the render targets whose pictures <see cref="Draw"/> would show now for
    /// <paramref name="scene"/> on a window of the given size: the same visibility tests, without drawing, and
    /// only pictures that reach into the window and its clip (a bounding circle, so a turned picture is kept).
    /// </summary>
    public void CollectShownPictures(Scene scene, int screenWidth, int screenHeight, List<RenderTarget> into)
    {
        var ui = scene.FindSystem<UiSystem>();
        if (ui == null) return;
        var list = ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.Exists || !r.Owner.ActiveInHierarchy) continue;
            float s = r.DrawnPixelScale;
            var size = r.DrawnSize * s;
            if (size.X <= 0.01f || size.Y <= 0.01f) continue;
            if (!ReachesWindow(r, s, size, 0f, screenWidth, screenHeight)) continue;
            var graphics = r.DrawnGraphics;
            for (int g = 0; g < graphics.Length; g++)
                if (graphics[g] is TextureImage { IsActiveAndEnabled: true, Texture: { } target } pic && pic.Color.A > 0) into.Add(target);
        }
    }

    // Whether a rectangle's bounding circle, grown by extra pixels, meets the window and the rectangle's clip.
    private static bool ReachesWindow(UiRect r, float s, Vector2 size, float extra, int screenWidth, int screenHeight)
    {
        var c = r.DrawnCenter * s;
        float reach = 0.5f * size.Length() + extra + 1f;
        // In the interface's own units, y up, like the clip.
        float xMin = 0, yMin = 0, xMax = screenWidth, yMax = screenHeight;
        if (r.IsClipped)
        {
            var b = r.DrawnClip;
            xMin = MathF.Max(xMin, b.XMin * s);
            xMax = MathF.Min(xMax, b.XMax * s);
            yMin = MathF.Max(yMin, b.YMin * s);
            yMax = MathF.Min(yMax, b.YMax * s);
        }
        return c.X + reach >= xMin && c.X - reach <= xMax && c.Y + reach >= yMin && c.Y - reach <= yMax;
    }

    private void DrawScene(Scene scene, int screenHeight)
    {
        var ui = scene.FindSystem<UiSystem>();
        if (ui != null)
        {
            ui.Measurer = _fonts.Measurer;
            var list = ui.DrawList;
            for (int i = 0; i < list.Count; i++) DrawRect(list[i], screenHeight);
            EndClip();
            if (ui.FocusVisible) DrawFocus(ui.FocusedButton!, screenHeight);
        }
        var overlay = scene.FindSystem<DebugOverlay>();
        if (overlay != null)
        {
            var labels = overlay.Labels;
            for (int i = 0; i < labels.Count; i++)
            {
                var l = labels[i];
                var face = _fonts.Regular;
                var font = face.Pick(l.FontSize);
                DrawLine(face, font, l.Text.AsSpan(), new Vector2(l.X, l.Y), l.FontSize, ToRl(l.Color));
            }
        }
    }

    // The keys' and pads' focus: a bright rounded ring just outside the button, breathing a little.
    private static void DrawFocus(Button button, int screenHeight)
    {
        var r = button.Owner.GetComponent<UiRect>();
        if (r == null || !r.Owner.ActiveInHierarchy) return;
        float s = r.DrawnPixelScale;
        var c = r.DrawnCenter;
        var size = r.DrawnSize * s;
        float pad = 14f * s + 2f;
        float thick = MathF.Max(3f, 9f * s);
        var box = new Rectangle(c.X * s - size.X / 2 - pad, screenHeight - c.Y * s - size.Y / 2 - pad, size.X + 2 * pad, size.Y + 2 * pad);
        float roundness = Math.Clamp(2f * (36f * s + pad) / MathF.Min(box.Width, box.Height), 0f, 1f);
        float pulse = 0.75f + 0.25f * MathF.Sin((float)Raylib.GetTime() * 5f);
        Raylib.DrawRectangleRoundedLinesEx(box, roundness, 12, thick + 4f, new RColor(29, 35, 64, (int)(170 * pulse)));
        Raylib.DrawRectangleRoundedLinesEx(box, roundness, 12, thick, new RColor(255, 236, 140, (int)(255 * pulse)));
    }

    private void DrawRect(UiRect r, int screenHeight)
    {
        if (!r.Exists || !r.Owner.ActiveInHierarchy) return;
        var graphics = r.DrawnGraphics;
        if (graphics.Length == 0) return;
        float s = r.DrawnPixelScale;
        var c = r.DrawnCenter;
        var center = new Vector2(c.X * s, screenHeight - c.Y * s);
        var size = r.DrawnSize * s;
        float rot = -r.DrawnAngle;
        if (size.X <= 0.01f || size.Y <= 0.01f) return;
        SetClip(r, s, screenHeight);
        float shade = r.DrawnShade;
        // Pictures wholly outside the window (panels waiting off screen) are not drawn, so their sprites are
        // painted onto the GPU only once they come into sight. Texts may run past their box and are always drawn.
        bool picturesInSight = ReachesWindow(r, s, size, MaxShadowReach(graphics, s), _screenWidth, screenHeight);
        for (int i = 0; i < graphics.Length; i++)
        {
            var g = graphics[i];
            if (!g.IsActiveAndEnabled) continue;
            var shadowOffset = new Vector2(g.ShadowOffset.X * s, -g.ShadowOffset.Y * s);
            switch (g)
            {
                case UiImage img:
                    if (img.Color.A <= 0 || !picturesInSight) break;
                    if (img.Shadow) DrawImage(img, center + shadowOffset, size, rot, ToRl(img.ShadowColor), s);
                    DrawImage(img, center, size, rot, ToRl(img.Color, shade), s);
                    break;
                case TextureImage pic:
                    if (picturesInSight && Textures != null && Textures(pic.Texture, out var tex) && tex.Id != 0)
                    {
                        var src = new Rectangle(0, 0, tex.Width, -tex.Height);
                        if (pic.Shadow) Raylib.DrawTexturePro(_white, new Rectangle(0, 0, 1, 1), new Rectangle(center.X + shadowOffset.X, center.Y + shadowOffset.Y, size.X, size.Y), size * 0.5f, rot, ToRl(pic.ShadowColor));
                        Raylib.DrawTexturePro(tex, src, new Rectangle(center.X, center.Y, size.X, size.Y), size * 0.5f, rot, ToRl(pic.Color, shade));
                    }
                    break;
                case Text text:
                    DrawText(text, r, center, size, rot, s, shade);
                    break;
            }
        }
    }

    private static float MaxShadowReach(ReadOnlySpan<Graphic> graphics, float s)
    {
        float m = 0;
        for (int i = 0; i < graphics.Length; i++) m = MathF.Max(m, graphics[i].ShadowOffset.Length() * s);
        return m;
    }

    private void SetClip(UiRect r, float scale, int screenHeight)
    {
        if (!r.IsClipped) { EndClip(); return; }
        if (_clipping && _clip.Equals(r.DrawnClip) && _clipScale == scale) return;
        EndClip();
        var b = r.DrawnClip;
        int x = (int)MathF.Floor(b.XMin * scale), y = (int)MathF.Floor(screenHeight - b.YMax * scale);
        int w = (int)MathF.Ceiling(b.Width * scale), h = (int)MathF.Ceiling(b.Height * scale);
        Raylib.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
        _clipping = true;
        _clip = b;
        _clipScale = scale;
    }

    private void EndClip()
    {
        if (!_clipping) return;
        Raylib.EndScissorMode();
        _clipping = false;
    }

    private Texture2D SpriteTexture(Sprite sprite)
    {
        if (_sprites.TryGetValue(sprite, out var tex)) return tex;
        var chain = _painting.Remove(sprite, out var painting) ? painting.Result : Paint(sprite);
        tex = chain.Upload();
        if (tex.Id != 0) { _spriteBytes += chain.Pixels.Length; WindowMemory.Add(WindowMemory.Kind.Sprites, chain.Pixels.Length); }
        if (sprite.IsSliced) Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        else Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        _sprites[sprite] = tex;
        return tex;
    }

    // Sliced sprites are drawn near their own size and have no mipmaps; the others are scaled and do.
    private static MipChain Paint(Sprite sprite)
        => MipChain.Build(SpriteRasterizer.Rasterize(sprite), sprite.Width, sprite.Height, PixelFormat.UncompressedR8G8B8A8, mipmaps: !sprite.IsSliced);

    // Every sprite on an image of a newly loaded scene that has no texture yet starts painting on a worker
    // thread, so the first frame waits for the slowest picture rather than for all of them in a row.
    public void PaintAhead(Scene scene)
    {
        _paintedFor = scene;
        _images.Clear();
        scene.FindObjectsOfType(_images, includeInactive: true);
        foreach (var image in _images)
        {
            var sprite = image.Sprite;
            if (sprite == null || _sprites.ContainsKey(sprite) || _painting.ContainsKey(sprite)) continue;
            _painting[sprite] = Task.Run(() => Paint(sprite));
        }
        _images.Clear();
    }

    // Draws a piece of the rectangle: local top-left (ox, oy) and size in pixels, turned with the rectangle about its centre.
    private static void Piece(Texture2D tex, Rectangle src, Vector2 center, Vector2 size, float ox, float oy, float w, float h, float rot, RColor tint)
    {
        if (w <= 0 || h <= 0) return;
        Raylib.DrawTexturePro(tex, src, new Rectangle(center.X, center.Y, w, h), new Vector2(size.X * 0.5f - ox, size.Y * 0.5f - oy), rot, tint);
    }

    private void DrawImage(UiImage img, Vector2 center, Vector2 size, float rot, RColor tint, float scale)
    {
        if (img.FillMethod == FillMethod.Radial && img.FillAmount < 1f)
        {
            if (img.FillAmount > 0) DrawRadial(img.Sprite != null ? SpriteTexture(img.Sprite) : _white, img.Sprite == null, center, size, rot, img.FillAmount, tint);
            return;
        }
        float fill = img.FillMethod == FillMethod.Horizontal || img.FillMethod == FillMethod.Vertical ? img.FillAmount : 1f;
        if (fill <= 0) return;
        var sprite = img.Sprite;
        float w = size.X, h = size.Y;
        float fw = img.FillMethod == FillMethod.Horizontal ? w * fill : w;
        float fh = img.FillMethod == FillMethod.Vertical ? h * fill : h;
        float oy = h - fh;   // vertical fills grow from the bottom
        if (sprite == null)
        {
            Piece(_white, new Rectangle(0, 0, 1, 1), center, size, 0, oy, fw, fh, rot, tint);
            return;
        }
        var tex = SpriteTexture(sprite);
        float tw = sprite.Width, th = sprite.Height;
        if (!sprite.IsSliced)
        {
            float ox = 0;
            float dw = fw, dh = fh;
            float oyy = oy;
            if (img.PreserveAspect)
            {
                float k = MathF.Min(w / tw, h / th);
                float iw = tw * k, ih = th * k;
                ox = (w - iw) * 0.5f;
                oyy = (h - ih) * 0.5f + (ih - ih * (fh / h));
                dw = iw * (fw / w);
                dh = ih * (fh / h);
            }
            var src = new Rectangle(0, th * (1 - fh / h), tw * (fw / w), th * (fh / h));
            Piece(tex, src, center, size, ox, oyy, dw, dh, rot, tint);
            return;
        }
        // Nine slices: corners keep one sprite pixel per canvas unit, shrunk together when the box is too small.
        var bd = sprite.Border; // x left, y bottom, z right, w top (sprite pixels)
        float l = bd.X * scale, b = bd.Y * scale, r = bd.Z * scale, t = bd.W * scale;
        if (l + r > fw) { float k = fw / (l + r); l *= k; r *= k; }
        if (t + b > fh) { float k = fh / (t + b); t *= k; b *= k; }
        // Column and row edges in destination (top-down) and source (top-down) coordinates.
        Span<float> xs = stackalloc float[] { 0, l, fw - r, fw };
        Span<float> ys = stackalloc float[] { oy, oy + t, oy + fh - b, oy + fh };
        Span<float> us = stackalloc float[] { 0, bd.X, tw - bd.Z, tw };
        Span<float> vs = stackalloc float[] { 0, bd.W, th - bd.Y, th };
        for (int row = 0; row < 3; row++)
        {
            float dy = ys[row], dh = ys[row + 1] - dy;
            float sy = vs[row], sh = vs[row + 1] - sy;
            if (dh <= 0 || sh <= 0) continue;
            for (int col = 0; col < 3; col++)
            {
                float dx = xs[col], dw = xs[col + 1] - dx;
                float sx = us[col], sw = us[col + 1] - sx;
                if (dw <= 0 || sw <= 0) continue;
                Piece(tex, new Rectangle(sx, sy, sw, sh), center, size, dx, dy, dw, dh, rot, tint);
            }
        }
    }

    // A clock-hand fill from the top, clockwise: a fan of triangles from the centre to the box's edge, with the
    // corners as extra points so the straight edges are covered exactly.
    private static void DrawRadial(Texture2D tex, bool plain, Vector2 center, Vector2 size, float rot, float fill, RColor tint)
    {
        float hw = size.X * 0.5f, hh = size.Y * 0.5f;
        float corner = MathF.Atan2(hw, hh);
        float end = fill * MathF.Tau;
        Span<float> angles = stackalloc float[6];
        int n = 0;
        angles[n++] = 0;
        float c0 = corner, c1 = MathF.PI - corner, c2 = MathF.PI + corner, c3 = MathF.Tau - corner;
        if (c0 < end) angles[n++] = c0;
        if (c1 < end) angles[n++] = c1;
        if (c2 < end) angles[n++] = c2;
        if (c3 < end) angles[n++] = c3;
        angles[n++] = end;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.Translatef(center.X, center.Y, 0);
        Rlgl.Rotatef(rot, 0, 0, 1);
        // Begin first: a change of draw mode resets the batch's texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i + 1 < n; i++)
        {
            var a = EdgePoint(angles[i], hw, hh);
            var b = EdgePoint(angles[i + 1], hw, hh);
            Vertex(Vector2.Zero, hw, hh, plain);
            Vertex(a, hw, hh, plain);
            Vertex(b, hw, hh, plain);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.PopMatrix();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // Where a ray from the centre at angle a (0 up, clockwise; y down) leaves the box.
    private static Vector2 EdgePoint(float a, float hw, float hh)
    {
        var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return d * MathF.Min(tx, ty);
    }

    private static void Vertex(Vector2 p, float hw, float hh, bool plain)
    {
        if (plain) Rlgl.TexCoord2f(0.5f, 0.5f);
        else Rlgl.TexCoord2f((p.X + hw) / (2 * hw), (p.Y + hh) / (2 * hh));
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(Text text, UiRect r, Vector2 center, Vector2 size, float rot, float scale, float shade)
    {
        var value = text.Value;
        if (value.Length == 0 || text.Color.A <= 0) return;
        text.Fit(_fonts.Measurer);
        var box = r.Rect;
        float k = box.Height > 0 ? size.Y / (box.Height * scale) : box.Width > 0 ? size.X / (box.Width * scale) : 1f;
        float fs = text.ResolvedFontSize * k * scale;
        if (fs < 1f) return;
        var face = _fonts.Of(text.Weight);
        var font = face.Pick(fs);
        int lines = text.LineCount;
        float advance = fs * text.LineSpacing;
        float block = fs + (lines - 1) * advance;
        var align = text.Alignment;
        float top = align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => 0f,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => size.Y - block,
            _ => (size.Y - block) * 0.5f,
        };
        int h = align switch
        {
            TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => 0,
            TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => 2,
            _ => 1,
        };

        var layers = new TextLayers(face, font, text, size, top, advance, fs, h, k * scale, shade);
        // Outlined texts are a dozen copies of every glyph each: one that stays the same is drawn once into a
        // picture of its own and shown from there.
        if (rot == 0f && !_clipping && text.OutlineWidth > 0 && _texts.TryDraw(layers, center - size * 0.5f)) return;
        Rlgl.PushMatrix();
        Rlgl.Translatef(center.X, center.Y, 0);
        Rlgl.Rotatef(rot, 0, 0, 1);
        Rlgl.Translatef(-size.X * 0.5f, -size.Y * 0.5f, 0);
        DrawLayers(layers);
        Rlgl.PopMatrix();
    }

    /// <summary>What a text's drawing needs once its size and place in its box are worked out.</summary>
    internal readonly struct TextLayers
    {
        public readonly UiFonts.Face Face;
        public readonly Font Font;
        public readonly Text Text;
        public readonly Vector2 Size;
        public readonly float Top, Advance, FontSize, Unit, Shade;
        public readonly int Align;

        public TextLayers(UiFonts.Face face, Font font, Text text, Vector2 size, float top, float advance, float fontSize, int align, float unit, float shade)
        {
            Face = face; Font = font; Text = text; Size = size; Top = top; Advance = advance; FontSize = fontSize;
            Align = align; Unit = unit; Shade = shade;
        }
    }

    /// <summary>The drop shadow, the outline and the text itself, with the box's top-left at the current origin.</summary>
    internal void DrawLayers(in TextLayers l)
    {
        var text = l.Text;
        if (text.Shadow)
        {
            var off = new Vector2(text.ShadowOffset.X, -text.ShadowOffset.Y) * l.Unit;
            if (text.OutlineWidth > 0) DrawBlockOutlined(l.Face, l.Font, text, l.Size.X, l.Top, l.Advance, l.FontSize, l.Align, off, text.OutlineWidth * l.Unit, ToRl(text.ShadowColor));
            else DrawBlock(l.Face, l.Font, text, l.Size.X, l.Top, l.Advance, l.FontSize, l.Align, off, ToRl(text.ShadowColor));
        }
        if (text.OutlineWidth > 0)
            DrawBlockOutlined(l.Face, l.Font, text, l.Size.X, l.Top, l.Advance, l.FontSize, l.Align, Vector2.Zero, text.OutlineWidth * l.Unit, ToRl(text.OutlineColor));
        DrawBlock(l.Face, l.Font, text, l.Size.X, l.Top, l.Advance, l.FontSize, l.Align, Vector2.Zero, ToRl(text.Color, l.Shade));
    }

    /// <summary>
    /// The box (relative to the text box's top-left) that holds every line as laid out, before outline,
    /// shadow and the glyphs' own overhang.
    /// </summary>
    internal void LineBounds(in TextLayers l, out Vector2 min, out Vector2 max)
    {
        var text = l.Text;
        min = Vector2.Zero;
        max = l.Size;
        int count = text.LineCount;
        for (int i = 0; i < count; i++)
        {
            float lw = _fonts.Measure(l.Face, text.GetLine(i), l.FontSize);
            float x = l.Align == 0 ? 0 : l.Align == 1 ? (l.Size.X - lw) * 0.5f : l.Size.X - lw;
            min.X = MathF.Min(min.X, x);
            max.X = MathF.Max(max.X, x + lw);
        }
        min.Y = MathF.Min(0f, l.Top);
        max.Y = MathF.Max(l.Size.Y, l.Top + l.FontSize + (count - 1) * l.Advance);
    }

    private void DrawBlockOutlined(UiFonts.Face face, Font font, Text text, float width, float top, float advance, float fs, int h, Vector2 offset, float outline, RColor color)
    {
        for (int i = 0; i < s_outline.Length; i++)
            DrawBlock(face, font, text, width, top, advance, fs, h, offset + s_outline[i] * outline, color);
    }

    private void DrawBlock(UiFonts.Face face, Font font, Text text, float width, float top, float advance, float fs, int h, Vector2 offset, RColor color)
    {
        int count = text.LineCount;
        float y = top;
        for (int i = 0; i < count; i++)
        {
            var line = text.GetLine(i);
            float lw = _fonts.Measure(face, line, fs);
            float x = h == 0 ? 0 : h == 1 ? (width - lw) * 0.5f : width - lw;
            DrawLine(face, font, line, new Vector2(x, y) + offset, fs, color);
            y += advance;
        }
    }

    private void DrawLine(UiFonts.Face face, Font font, ReadOnlySpan<char> line, Vector2 pos, float fs, RColor color)
    {
        var reference = face.Atlases[face.AtlasCount - 1];
        float x = pos.X;
        for (int i = 0; i < line.Length; i++)
        {
            char ch = line[i];
            if (ch != ' ' && ch != '\t') Raylib.DrawTextCodepoint(font, ch, new Vector2(x, pos.Y), fs, color);
            x += face.AdvanceOf(ch, reference) * fs;
        }
    }

    public void Dispose()
    {
        if (!_loaded) return;
        foreach (var t in _sprites.Values) Raylib.UnloadTexture(t);
        _sprites.Clear();
        WindowMemory.Add(WindowMemory.Kind.Sprites, -_spriteBytes);
        _spriteBytes = 0;
        _painting.Clear();
        Raylib.UnloadTexture(_white);
        _texts.Dispose();
        _fonts.Dispose();
        _loaded = false;
    }
}
