using System.Numerics;
using System.Runtime.InteropServices;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Tweens;

namespace Splashbrawl.Platform.Ui;

/// <summary>
/// The layout rectangle of an interface object. Its place is given relative to the parent's rectangle:
/// anchors (fractions of the parent, 0–1) mark a reference point or stretch band, <see cref="AnchoredPosition"/>
/// moves the pivot from that reference, <see cref="SizeDelta"/> is the size beyond what the anchors span.
/// Interface units are those of the canvas (a 1080 × 1920 reference layout, origin bottom-left, y up).
/// Scale and rotation come from the object's <see cref="SceneNode"/> (LocalScale x/y, rotation about z), so
/// tweens of scale and rotation work on interface objects unchanged; the node's local position is kept
/// in step with the anchored position both ways, so moving the node (e.g. a tween of its world position)
/// moves the rectangle. Every object below a canvas should carry one.
/// </summary>
public sealed class UiRect : Component, ITweenTarget
{
    /// <summary>Tween channel of <see cref="Size"/>.</summary>
    public const int SizeChannel = 0;

    /// <summary>Tween channel of <see cref="AnchoredPosition"/>.</summary>
    public const int AnchoredPositionChannel = 1;

    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchored;
    private Vector2 _sizeDelta = new(100, 100);
    // The local position this rectangle wrote last; a node moved by someone else is noticed against it.
    private Vector3 _written;

    [NoClone] internal Canvas? CanvasOwner;
    [NoClone] private SceneObject? _parentObject;
    [NoClone] private UiRect? _parentRect;
    [NoClone] private int _siblingStamp = -1;
    [NoClone] internal readonly List<Graphic> Graphics = new();
    [NoClone] internal Button? ButtonComponent;
    [NoClone] internal ScrollView? ScrollComponent;
    [NoClone] internal HorizontalLayoutGroup? LayoutComponent;
    [NoClone] internal Slider? SliderComponent;

    // Geometry of the last layout pass, in canvas units.
    [NoClone] internal Vector2 Corner0, Corner1, Corner2, Corner3;
    [NoClone] internal bool HasClip;
    [NoClone] internal UiBox Clip;
    [NoClone] internal float Shade = 1f;
    [NoClone] internal float PixelScale = 1f;
    [NoClone] internal int LaidOutFrame = -1;

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set { Sync(); _anchorMin = value; WriteLocal(); } }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set { Sync(); _anchorMax = value; WriteLocal(); } }

    /// <summary>The point of the rectangle (fractions of its size) that sits at the anchored position and that it scales and turns about.</summary>
    public Vector2 Pivot { get => _pivot; set { Sync(); _pivot = value; WriteLocal(); } }

    /// <summary>Offset of the pivot from the anchors' reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get { Sync(); return _anchored; }
        set { Sync(); _anchored = value; WriteLocal(); }
    }

    /// <summary>Size beyond the band the anchors span (the whole size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>The rectangle's size in its own units (before scale). Setting it adjusts <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get => CanvasOwner != null ? CanvasOwner.Size : _sizeDelta + (_anchorMax - _anchorMin) * ParentSize();
        set { if (CanvasOwner == null) _sizeDelta = value - (_anchorMax - _anchorMin) * ParentSize(); }
    }

    /// <summary>Width of the rectangle.</summary>
    public float Width => Size.X;

    /// <summary>Height of the rectangle.</summary>
    public float Height => Size.Y;

    /// <summary>The rectangle in its own space: the pivot at the origin.</summary>
    public UiBox Rect
    {
        get
        {
            var s = Size;
            return new UiBox(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Rotation about the screen normal in degrees, counter-clockwise on screen (the node's local rotation).</summary>
    public float LocalAngle
    {
        get
        {
            var q = Node.LocalRotation;
            return 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
        }
        set => Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
    }

    /// <summary>The rectangle of the parent object, or null when the parent has none.</summary>
    public UiRect? ParentRect
    {
        get
        {
            var p = OwnerOrNull?.Parent;
            // Looked up again when the parent changed, had none yet, or lost it.
            if (!ReferenceEquals(p, _parentObject) || (p != null && (_parentRect == null || !_parentRect.Exists)))
            {
                _parentObject = p;
                _parentRect = p?.GetComponent<UiRect>();
            }
            return _parentRect;
        }
    }

    /// <summary>The canvas this rectangle belongs to (the nearest one above it, itself included), or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var r = this; r != null; r = r.ParentRect)
                if (r.CanvasOwner != null) return r.CanvasOwner;
            return null;
        }
    }

    /// <summary>Anchors, pivot, position and size at once.</summary>
    public void Place(Vector2 anchor, Vector2 pivot, Vector2 anchoredPosition, Vector2 size)
    {
        Sync();
        _anchorMin = _anchorMax = anchor;
        _pivot = pivot;
        _anchored = anchoredPosition;
        _sizeDelta = size;
        WriteLocal();
    }

    /// <summary>Fills the parent's rectangle, inset by the given margins (in the parent's units).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        Sync();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchored = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        WriteLocal();
    }

    /// <summary>Creates a child object carrying a rectangle (centred, 100 × 100) and returns the rectangle.</summary>
    public UiRect CreateChild(string name) => Owner.CreateChild(name).AddComponent<UiRect>();

    /// <summary>The anchored position that would put the pivot at the window point <paramref name="screen"/> (pixels, origin bottom-left).</summary>
    public Vector2 ScreenToAnchoredPosition(Vector2 screen)
    {
        var canvasPoint = System.ScreenToCanvas(screen);
        var parent = OwnerOrNull?.Parent;
        var local = parent != null ? parent.Node.InverseTransformPoint(new Vector3(canvasPoint, 0)) : new Vector3(canvasPoint, 0);
        return new Vector2(local.X, local.Y) - AnchorReference();
    }

    /// <summary>Moves the pivot to the window point <paramref name="screen"/> (pixels, origin bottom-left).</summary>
    public void SetScreenPosition(Vector2 screen) => AnchoredPosition = ScreenToAnchoredPosition(screen);

    /// <summary>The pivot's place in window pixels (origin bottom-left).</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            var p = Node.Position;
            return System.CanvasToScreen(new Vector2(p.X, p.Y));
        }
    }

    /// <summary>The pivot's place in canvas units (origin bottom-left of the canvas).</summary>
    public Vector2 CanvasPosition
    {
        get { var p = Node.Position; return new Vector2(p.X, p.Y); }
        set { var p = Node.Position; Node.Position = new Vector3(value, p.Z); Sync(); }
    }

    /// <summary>True when the window point lies inside the rectangle as it is placed now (scale and rotation included).</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ContainsCanvasPoint(System.ScreenToCanvas(screen));

    /// <summary>True when the canvas point lies inside the rectangle as it is placed now.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        var local = Node.InverseTransformPoint(new Vector3(canvasPoint, 0));
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Corner <paramref name="index"/> (0 lower-left, 1 lower-right, 2 upper-right, 3 upper-left) in canvas units, as drawn in the last layout.</summary>
    public Vector2 GetDrawnCorner(int index) => index switch { 0 => Corner0, 1 => Corner1, 2 => Corner2, _ => Corner3 };

    /// <summary>Centre as drawn in the last layout, in canvas units.</summary>
    public Vector2 DrawnCenter => (Corner0 + Corner2) * 0.5f;

    /// <summary>Width and height as drawn in the last layout (scale included), in canvas units.</summary>
    public Vector2 DrawnSize => new(Vector2.Distance(Corner0, Corner1), Vector2.Distance(Corner0, Corner3));

    /// <summary>The graphics on this rectangle, in drawing order (a view for drawers; the list is the rectangle's own).</summary>
    public ReadOnlySpan<Graphic> DrawnGraphics => CollectionsMarshal.AsSpan(Graphics);

    /// <summary>Whether the last layout clipped this rectangle to a scroll view's box (<see cref="DrawnClip"/>).</summary>
    public bool IsClipped => HasClip;

    /// <summary>The box the last layout clipped this rectangle to, in canvas units; meaningful while <see cref="IsClipped"/>.</summary>
    public UiBox DrawnClip => Clip;

    /// <summary>Brightness factor of the last layout (a dimmed screen behind another is below 1).</summary>
    public float DrawnShade => Shade;

    /// <summary>Window pixels per canvas unit in the last layout.</summary>
    public float DrawnPixelScale => PixelScale;

    /// <summary>Rotation as drawn in the last layout, degrees counter-clockwise.</summary>
    public float DrawnAngle
    {
        get
        {
            var e = Corner1 - Corner0;
            return e.LengthSquared() < 1e-12f ? 0f : MathF.Atan2(e.Y, e.X) * (180f / MathF.PI);
        }
    }

    /// <inheritdoc />
    public Vector4 GetTweenValue(int channel)
    {
        var v = channel == AnchoredPositionChannel ? AnchoredPosition : Size;
        return new Vector4(v, 0, 0);
    }

    /// <inheritdoc />
    public void SetTweenValue(int channel, Vector4 value)
    {
        if (channel == AnchoredPositionChannel) AnchoredPosition = new Vector2(value.X, value.Y);
        else Size = new Vector2(value.X, value.Y);
    }

    private UiSystem System => Scene.GetSystem<UiSystem>();

    internal Vector2 ParentSize()
    {
        var p = ParentRect;
        return p != null ? p.Size : Vector2.Zero;
    }

    internal Vector2 AnchorReference()
    {
        var p = ParentRect;
        if (p == null) return Vector2.Zero;
        var pr = p.Rect;
        var a = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        return new Vector2(pr.XMin + a.X * pr.Width, pr.YMin + a.Y * pr.Height);
    }

    // Folds a node moved by someone else into the anchored position.
    private void Sync()
    {
        if (CanvasOwner != null || OwnerOrNull == null) return;
        var lp = Node.LocalPosition;
        if (lp.X == _written.X && lp.Y == _written.Y) return;
        _anchored = new Vector2(lp.X, lp.Y) - AnchorReference();
        _written = lp;
    }

    private void WriteLocal()
    {
        if (CanvasOwner != null || OwnerOrNull == null) return;
        var target = AnchorReference() + _anchored;
        var lp = Node.LocalPosition;
        if (lp.X != target.X || lp.Y != target.Y) Node.LocalPosition = new Vector3(target, lp.Z);
        _written = Node.LocalPosition;
    }

    /// <summary>Layout pass: brings the node in line with anchors and anchored position.</summary>
    internal void ApplyLayout()
    {
        Sync();
        WriteLocal();
    }

    internal void RefreshSiblings()
    {
        var comps = Owner.ComponentList;
        if (comps.Count == _siblingStamp) return;
        _siblingStamp = comps.Count;
        Graphics.Clear();
        ButtonComponent = null; ScrollComponent = null; LayoutComponent = null; SliderComponent = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Graphic g: Graphics.Add(g); break;
                case Button b: ButtonComponent ??= b; break;
                case ScrollView s: ScrollComponent ??= s; break;
                case HorizontalLayoutGroup h: LayoutComponent ??= h; break;
                case Slider sl: SliderComponent ??= sl; break;
            }
        }
    }
}
