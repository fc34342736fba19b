using System.Numerics;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Ui;

/// <summary>
/// A viewport that clips its children and lets the player drag <see cref="Content"/> sideways. The content is
/// kept so that it covers the viewport (its left edge not right of the viewport's, its right edge not left of
/// it; content narrower than the viewport rests at the left), give or take <see cref="Overscroll"/>. After a
/// release it glides on and slows down. A drag that starts on a button inside cancels that button's tap; the
/// mouse wheel over the viewport moves the row too.
/// </summary>
public sealed class ScrollView : Component
{
    [NoClone] internal float Velocity;
    [NoClone] internal bool Dragging;

    /// <summary>The dragged row (usually carrying a <see cref="HorizontalLayoutGroup"/>).</summary>
    public UiRect? Content { get; set; }

    /// <summary>When true a release keeps the row moving for a moment.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the glide speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>When true children are drawn and tapped only inside the viewport.</summary>
    public bool ClipContent { get; set; } = true;

    /// <summary>Pointer travel (canvas units) before a press turns into a drag.</summary>
    public float DragThreshold { get; set; } = 14f;

    /// <summary>
    /// How far (in the viewport's units) either end of the row may stand inside the viewport, so a row that
    /// centres its items can bring its first and last one to the middle. 0: the row always covers the viewport.
    /// </summary>
    public float Overscroll { get; set; }

    /// <summary>Canvas units the row moves per notch of the mouse wheel.</summary>
    public float WheelStep { get; set; } = 140f;

    /// <summary>True while the player drags the row.</summary>
    public bool IsDragging => Dragging;

    /// <summary>Moves the row by <paramref name="dx"/> canvas units and keeps it within bounds; returns the distance moved.</summary>
    public float ScrollBy(float dx)
    {
        var content = Content;
        if (content == null || !content.Exists) return 0;
        float scale = ParentScaleX(content);
        var before = content.AnchoredPosition;
        content.AnchoredPosition = before + new Vector2(dx / scale, 0);
        Clamp();
        return (content.AnchoredPosition.X - before.X) * scale;
    }

    /// <summary>Brings the row back within bounds; returns true when it had to move.</summary>
    public bool Clamp()
    {
        var content = Content;
        if (content == null || !content.Exists) return false;
        var view = Owner.GetComponent<UiRect>();
        if (view == null) return false;
        // Both edges in the viewport's own space.
        GetXRange(content, view, out float cMin, out float cMax);
        var vr = view.Rect;
        float lo = vr.XMin + Overscroll, hi = vr.XMax - Overscroll;
        float shift = 0;
        if (cMax - cMin <= hi - lo) shift = lo - cMin;
        else if (cMin > lo) shift = lo - cMin;
        else if (cMax < hi) shift = hi - cMax;
        if (MathF.Abs(shift) < 1e-3f) return false;
        float scale = ParentScaleX(content) / ScaleX(view);
        content.AnchoredPosition += new Vector2(shift / scale, 0);
        return true;
    }

    /// <summary>
    /// Moves the row the least that puts <paramref name="item"/> (a rectangle inside it) wholly inside the viewport,
    /// <paramref name="margin"/> viewport units clear of its edges where there is room; returns the distance moved.
    /// </summary>
    public float ScrollIntoView(UiRect item, float margin = 24f)
    {
        var content = Content;
        var view = Owner.GetComponent<UiRect>();
        if (content == null || !content.Exists || view == null || item == null || !item.Exists) return 0;
        GetXRange(item, view, out float iMin, out float iMax);
        var vr = view.Rect;
        float lo = vr.XMin + margin, hi = vr.XMax - margin;
        float shift = 0;
        if (iMax - iMin > hi - lo) shift = (lo + hi - iMin - iMax) * 0.5f;
        else if (iMin < lo) shift = lo - iMin;
        else if (iMax > hi) shift = hi - iMax;
        if (MathF.Abs(shift) < 1e-3f) return 0;
        // Viewport units to the canvas units the row moves in.
        return ScrollBy(shift * ScaleX(view));
    }

    private static void GetXRange(UiRect content, UiRect view, out float min, out float max)
    {
        var r = content.Rect;
        var m = content.Node.LocalToWorld;
        var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        var b = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
        var la = view.Node.InverseTransformPoint(a);
        var lb = view.Node.InverseTransformPoint(b);
        min = MathF.Min(la.X, lb.X);
        max = MathF.Max(la.X, lb.X);
    }

    private static float ScaleX(UiRect r) => MathF.Max(1e-4f, MathF.Abs(r.Node.LossyScale.X));

    private static float ParentScaleX(UiRect r)
    {
        var p = r.Owner.Parent;
        return p == null ? 1f : MathF.Max(1e-4f, MathF.Abs(p.Node.LossyScale.X));
    }

    internal void Glide(float dt)
    {
        if (Dragging || Velocity == 0 || dt <= 0) return;
        float moved = ScrollBy(Velocity * dt);
        if (MathF.Abs(moved) < MathF.Abs(Velocity * dt) * 0.5f) { Velocity = 0; return; }
        Velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
        if (MathF.Abs(Velocity) < 5f) Velocity = 0;
    }

    /// <inheritdoc />
    protected internal override void OnDisable() { Dragging = false; Velocity = 0; }
}
