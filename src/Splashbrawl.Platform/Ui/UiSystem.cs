using System.Numerics;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Ui;

/// <summary>
/// Lays out and runs the interface of a scene. In the present phase every shown canvas is laid out top-down
/// (anchors, row layouts, slider fills, text fitting) and a draw list is built in drawing order (canvases by
/// sort order, then each tree parent before children in child order). In the input phase of the next frame the
/// pointer is tested against that list from the top: the first graphic that catches presses wins and its nearest
/// button and scroll view above it get the press. Interface time is unscaled (a frozen game still scrolls).
/// </summary>
public sealed class UiSystem : SceneSystem
{
    private static readonly Vector2 s_reference = new(1080, 1920);
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiRect> _drawList = new();
    private bool _laidOut;

    private bool _tracking;
    private bool _dragging;
    private Button? _pressed;
    private ScrollView? _scroll;
    private ScrollView? _glide;
    private Slider? _slider;
    private Vector2 _downPoint;
    private Vector2 _lastPoint;
    private float _pointerScale = 1f;
    private readonly List<(Button, Canvas)> _focusables = new();
    private readonly FocusNavigator _focus = new();
    private Button? _followed;
    private Canvas? _layoutCanvas;

    /// <summary>Runs before other systems so taps are handled first.</summary>
    public override int Order => -1000;

    /// <summary>The interface goes on while the game is paused (the pause screen is an interface).</summary>
    public override bool RunsWhilePaused => true;

    /// <summary>Text metrics used to fit texts (the desktop sets the real font's).</summary>
    public ITextMeasurer Measurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>Window pixels per canvas unit for the 1080 × 1920 reference layout (or the landscape one, see <see cref="Landscape"/>).</summary>
    public float ScaleFactor => ScaleFactorFor(s_reference);

    /// <summary>
    /// The layout size every canvas uses in a window wider than tall (null: the portrait reference for every
    /// shape). The canvas scales so that this size fits the window and grows the other way, as in portrait.
    /// </summary>
    public System.Numerics.Vector2? LandscapeReference { get; set; }

    /// <summary>Every text's size is multiplied by this (a player's text size: 1, 1.25, 1.5); at most 3.</summary>
    public float TextScale { get => _textScale; set => _textScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 3f) : 1f; }

    private float _textScale = 1f;

    /// <summary>
    /// The least drawn size of a text in a landscape window, in window pixels (0: none): a text's fitting never
    /// shrinks it below, and a smaller size grows to it. The text size multiplies it too.
    /// </summary>
    public float LandscapeMinTextPixels { get; set; }

    /// <summary>True while the canvases lay out on <see cref="LandscapeReference"/>: one is set and the window is wider than tall.</summary>
    public bool Landscape => LandscapeReference != null && Scene.Host.ScreenWidth > Scene.Host.ScreenHeight;

    /// <summary>The rectangles to draw, in drawing order, as of the last layout.</summary>
    public IReadOnlyList<UiRect> DrawList => _drawList;

    /// <summary>The shown canvases in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The button the pointer holds down, if any.</summary>
    public Button? PressedButton => _pressed;

    /// <summary>The button the keys and pads point at (see <see cref="FocusNavigator"/>), if any.</summary>
    public Button? FocusedButton => _focus.Focused;

    /// <summary>True while the focus highlight should show (a key or pad was used since the pointer last went down).</summary>
    public bool FocusVisible => _focus.Visible && _focus.Focused != null;

    /// <summary>While true the keys and pads leave the focus alone (a screen reads a key of its own, such as a key to bind); the pointer still works.</summary>
    public bool FocusKeysHeld { get; set; }

    /// <summary>Puts the focus on <paramref name="button"/> (it must be shown on the top-most canvas with buttons to keep it).</summary>
    public void Focus(Button? button) => _focus.Focus(button);

    /// <summary>True while the pointer press began on a graphic that catches presses.</summary>
    public bool PointerCaptured => _tracking;

    /// <summary>Window point (pixels, origin bottom-left) to reference canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    /// <summary>Reference canvas units to a window point (pixels, origin bottom-left).</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * ScaleFactor;

    internal float ScaleFactorFor(Vector2 reference)
    {
        var host = Scene.Host;
        float w = host.ScreenWidth, h = host.ScreenHeight;
        if (LandscapeReference is { } wide && w > h) reference = wide;
        if (!(w > 0) || !(h > 0) || !(reference.X > 0) || !(reference.Y > 0)) return 1f;
        return MathF.Max(1e-4f, MathF.Min(w / reference.X, h / reference.Y));
    }

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        SortCanvases();
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    private readonly List<ShapeLayout> _shapes = new();
    private float _textFloor;
    private bool _shapeLandscape;

    internal void RegisterShape(ShapeLayout s) { if (!_shapes.Contains(s)) _shapes.Add(s); }

    internal void UnregisterShape(ShapeLayout s) => _shapes.Remove(s);

    // A window that turned from portrait to landscape (or back) since the last layout swaps every shown arrangement.
    private void FollowShape()
    {
        bool landscape = Landscape;
        if (landscape == _shapeLandscape) return;
        _shapeLandscape = landscape;
        for (int i = 0; i < _shapes.Count; i++) _shapes[i].Apply(landscape);
    }

    private void SortCanvases()
    {
        // Stable insertion sort: equal sort orders keep the order they were shown in.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    /// <inheritdoc />
    protected internal override void OnInput()
    {
        // The pause screen shown at the start of this frame must be laid out before the focus looks for it.
        if (!_laidOut || Scene.Host.Pause.ChangedThisFrame) Layout();
        HandlePointer();
        HandleWheel();
        _focus.Update(_focusables, Scene.Host, FocusKeysHeld);
        FeedTextField();
        FollowFocus();
        _glide?.Glide(Scene.Time.UnscaledDeltaTime);
    }

    // The focused text field types this frame's characters; one that only got the focus this frame waits a frame,
    // so the key that moved the focus there (a key set's S) is not typed into it.
    private void FeedTextField()
    {
        var keyboard = Scene.Host.Keyboard;
        var field = _focus.Focused is { TakesText: true } b ? b.Field : null;
        keyboard.TextEntry = field != null;
        if (field != null && field == _typingField) field.TakeKeys(keyboard, Scene.Time.UnscaledDeltaTime);
        _typingField = field;
    }

    private TextField? _typingField;

    /// <inheritdoc />
    protected internal override void OnPresent(float dt) => Layout();

    /// <summary>Lays out every shown canvas now and rebuilds the draw list.</summary>
    public void Layout()
    {
        FollowShape();
        _textFloor = Landscape ? LandscapeMinTextPixels * _textScale : 0f;
        SortCanvases();
        _drawList.Clear();
        _focusables.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            _layoutCanvas = canvas;
            canvas.PlaceNode();
            Visit(canvas.Rect, canvas.ScaleFactor, false, default, 1f, false, default, 1f);
        }
        _laidOut = true;
    }

    private void Visit(UiRect r, float pixelScale, bool hasClip, UiBox clip, float shade, bool press, Vector2 pressCenter, float pressScale)
    {
        r.RefreshSiblings();
        if (r.CanvasOwner == null) r.ApplyLayout();
        var slider = r.SliderComponent;
        if (slider != null && slider.Enabled) slider.UpdateFill();
        var row = r.LayoutComponent;
        if (row != null && row.Enabled) row.Apply(r);

        var box = r.Rect;
        var m = r.Node.LocalToWorld;
        var c0 = Flat(Vector3.Transform(new Vector3(box.XMin, box.YMin, 0), m));
        var c1 = Flat(Vector3.Transform(new Vector3(box.XMax, box.YMin, 0), m));
        var c2 = Flat(Vector3.Transform(new Vector3(box.XMax, box.YMax, 0), m));
        var c3 = Flat(Vector3.Transform(new Vector3(box.XMin, box.YMax, 0), m));

        var button = r.ButtonComponent;
        if (button != null && button.Enabled)
        {
            button.Field?.Refresh();
            if (button.Focusable && _layoutCanvas != null) _focusables.Add((button, _layoutCanvas));
            if (!button.Interactable) shade *= button.DisabledShade;
            else if (button.IsPressed)
            {
                // The whole button, children included, shrinks about its own centre.
                var centre = (c0 + c2) * 0.5f;
                if (press) centre = pressCenter + (centre - pressCenter) * pressScale;
                else pressScale = 1f;
                press = true;
                pressCenter = centre;
                pressScale *= button.PressedScale;
                shade *= button.PressedShade;
            }
        }
        if (press)
        {
            c0 = pressCenter + (c0 - pressCenter) * pressScale;
            c1 = pressCenter + (c1 - pressCenter) * pressScale;
            c2 = pressCenter + (c2 - pressCenter) * pressScale;
            c3 = pressCenter + (c3 - pressCenter) * pressScale;
        }
        r.Corner0 = c0; r.Corner1 = c1; r.Corner2 = c2; r.Corner3 = c3;
        r.HasClip = hasClip;
        r.Clip = clip;
        r.Shade = shade;
        r.PixelScale = pixelScale;
        r.LaidOutFrame = Scene.Time.FrameCount;
        // Wholly clipped away (a card scrolled far out of its row): nothing of it or below it can show or be hit,
        // so it is neither drawn nor descended into. It still counts for the keys, which may scroll it into view.
        if (hasClip && OutsideClip(c0, c1, c2, c3, clip)) return;

        var graphics = r.Graphics;
        float floor = 0f;
        if (_textFloor > 0f)
        {
            // The node's own scale (a pop-in, a smaller panel) counts: the floor is on the drawn size.
            float nodeScale = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
            if (nodeScale > 0.05f) floor = _textFloor / (pixelScale * nodeScale);
        }
        for (int i = 0; i < graphics.Count; i++)
            if (graphics[i] is Text t && t.Enabled) t.Fit(Measurer, _textScale, floor);
        _drawList.Add(r);

        var scroll = r.ScrollComponent;
        if (scroll != null && scroll.Enabled && scroll.ClipContent)
        {
            float x0 = MathF.Min(MathF.Min(c0.X, c1.X), MathF.Min(c2.X, c3.X));
            float x1 = MathF.Max(MathF.Max(c0.X, c1.X), MathF.Max(c2.X, c3.X));
            float y0 = MathF.Min(MathF.Min(c0.Y, c1.Y), MathF.Min(c2.Y, c3.Y));
            float y1 = MathF.Max(MathF.Max(c0.Y, c1.Y), MathF.Max(c2.Y, c3.Y));
            var own = new UiBox(x0, y0, x1 - x0, y1 - y0);
            clip = hasClip ? UiBox.Intersect(clip, own) : own;
            hasClip = true;
        }

        var owner = r.Owner;
        for (int i = 0; i < owner.ChildCount; i++)
        {
            var child = owner.GetChild(i);
            if (!child.ActiveSelf) continue;
            var cr = child.GetComponent<UiRect>();
            if (cr != null) Visit(cr, pixelScale, hasClip, clip, shade, press, pressCenter, pressScale);
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    // Beyond the clip by more than a quarter of its own size, so parts that stand a little out of it are kept.
    private static bool OutsideClip(Vector2 a, Vector2 b, Vector2 c, Vector2 d, in UiBox clip)
    {
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        float mx = (x1 - x0) * 0.25f, my = (y1 - y0) * 0.25f;
        return x1 + mx < clip.XMin || x0 - mx > clip.XMax || y1 + my < clip.YMin || y0 - my > clip.YMax;
    }

    /// <summary>The top-most rectangle under the window point whose graphic catches presses, as of the last layout; null when none.</summary>
    public UiRect? HitTest(Vector2 screen)
    {
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            var r = _drawList[i];
            if (!r.Exists || !r.Owner.ActiveInHierarchy) continue;
            if (!CatchesPresses(r)) continue;
            var p = screen / r.PixelScale;
            if (r.HasClip && !r.Clip.Contains(p)) continue;
            if (InsideQuad(p, r.Corner0, r.Corner1, r.Corner3)) return r;
        }
        return null;
    }

    private static bool CatchesPresses(UiRect r)
    {
        var g = r.Graphics;
        for (int i = 0; i < g.Count; i++)
            if (g[i].RaycastTarget && g[i].IsActiveAndEnabled) return true;
        return false;
    }

    private static bool InsideQuad(Vector2 p, Vector2 origin, Vector2 right, Vector2 up)
    {
        var e1 = right - origin;
        var e2 = up - origin;
        float l1 = e1.LengthSquared(), l2 = e2.LengthSquared();
        if (l1 <= 0 || l2 <= 0) return false;
        var d = p - origin;
        float u = Vector2.Dot(d, e1) / l1, v = Vector2.Dot(d, e2) / l2;
        return u >= 0 && u <= 1 && v >= 0 && v <= 1;
    }

    private static Button? ButtonAbove(UiRect? target) => EnabledAbove<Button>(target);

    private static ScrollView? ScrollAbove(UiRect? target) => EnabledAbove<ScrollView>(target);

    // The first enabled T on the target or an ancestor, not looking past the target's canvas.
    private static T? EnabledAbove<T>(UiRect? target) where T : Component
    {
        for (var o = target?.Owner; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null && c.Enabled) return c;
            if (o.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    private void HandlePointer()
    {
        var pointer = Scene.Host.Pointer;
        // The press that paused or resumed the game belongs to the pause.
        if (pointer.Down && Scene.Host.Pause.ChangedThisFrame) return;
        if (pointer.Down)
        {
            var target = HitTest(pointer.Position);
            _tracking = target != null;
            _dragging = false;
            _pressed = ButtonAbove(target);
            if (_pressed != null && !_pressed.Interactable) _pressed = null;
            _focus.PointerPressed(_pressed);
            _scroll = ScrollAbove(target);
            _pointerScale = target?.PixelScale ?? 1f;
            _downPoint = _lastPoint = pointer.Position;
            if (_scroll != null) { _scroll.Velocity = 0; if (_glide == _scroll) _glide = null; }
            if (_pressed != null) _pressed.IsPressed = true;
            _slider = EnabledAbove<Slider>(target);
            if (_slider != null && !_slider.Interactable) _slider = null;
            if (_slider != null) { _slider.IsDragged = true; _slider.DragTo(ScreenToCanvas(pointer.Position)); }
        }
        else if (pointer.Held && _tracking)
        {
            var pos = pointer.Position;
            if (_slider != null && _slider.Exists && _slider.IsActiveAndEnabled) _slider.DragTo(ScreenToCanvas(pos));
            if (_scroll != null && !_scroll.Exists) _scroll = null;
            if (!_dragging && _scroll != null && MathF.Abs(pos.X - _downPoint.X) / _pointerScale >= _scroll.DragThreshold)
            {
                _dragging = true;
                _scroll.Dragging = true;
                _lastPoint = _downPoint;
                if (_pressed != null) { _pressed.IsPressed = false; _pressed = null; }
            }
            if (_dragging && _scroll != null)
            {
                float dx = (pos.X - _lastPoint.X) / _pointerScale;
                _scroll.ScrollBy(dx);
                float dt = Scene.Time.UnscaledDeltaTime;
                if (dt > 0) _scroll.Velocity = _scroll.Velocity * 0.4f + dx / dt * 0.6f;
            }
            else if (_pressed != null)
            {
                _pressed.IsPressed = _pressed.Exists && ButtonAbove(HitTest(pos)) == _pressed;
            }
            _lastPoint = pos;
        }

        if (pointer.Up && _tracking)
        {
            if (_dragging && _scroll != null)
            {
                _scroll.Dragging = false;
                if (_scroll.Inertia) _glide = _scroll; else _scroll.Velocity = 0;
            }
            else if (_pressed != null && _pressed.Exists && ButtonAbove(HitTest(pointer.Position)) == _pressed)
            {
                var b = _pressed;
                b.IsPressed = false;
                try { b.Click(); }
                catch (Exception e) when (Scene.Host.ReportException(e)) { }
            }
            if (_pressed != null) _pressed.IsPressed = false;
            _pressed = null;
            _scroll = null;
            EndSliderDrag();
            _tracking = false;
            _dragging = false;
        }
    }

    // A button the keys or a pad moved the focus to inside a scroll view is brought into its viewport (a press of
    // the pointer moves the focus too, but never the row: the press must stay on what it pressed).
    private void FollowFocus()
    {
        var focused = _focus.Focused;
        if (focused == _followed) return;
        _followed = focused;
        if (focused == null || !_focus.Visible) return;
        var rect = focused.Owner.GetComponent<UiRect>();
        var scroll = EnabledAbove<ScrollView>(rect);
        if (rect == null || scroll == null) return;
        scroll.Velocity = 0;
        if (_glide == scroll) _glide = null;
        scroll.ScrollIntoView(rect);
    }

    // The wheel turns the scroll view under the pointer (towards the player moves the row left, to what follows).
    private void HandleWheel()
    {
        var pointer = Scene.Host.Pointer;
        float notches = pointer.Wheel;
        if (notches == 0 || _dragging) return;
        var scroll = ScrollAbove(HitTest(pointer.Position));
        if (scroll == null) return;
        scroll.Velocity = 0;
        if (_glide == scroll) _glide = null;
        scroll.ScrollBy(notches * scroll.WheelStep);
    }

    private void EndSliderDrag()
    {
        var s = _slider;
        _slider = null;
        if (s == null) return;
        s.IsDragged = false;
        if (!s.Exists) return;
        try { s.EndDrag(); }
        catch (Exception e) when (Scene.Host.ReportException(e)) { }
    }

    /// <inheritdoc />
    protected internal override void OnSceneUnload()
    {
        _canvases.Clear();
        _drawList.Clear();
        _focusables.Clear();
        _focus.Clear();
        _followed = null;
        _pressed = null; _scroll = null; _glide = null; _slider = null;
    }
}
