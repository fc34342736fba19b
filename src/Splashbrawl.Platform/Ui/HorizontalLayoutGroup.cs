using System.Numerics;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Ui;

/// <summary>Vertical placement of children in a horizontal row.</summary>
public enum RowAlign
{
    /// <summary>Along the top edge.</summary>
    Top,
    /// <summary>Centred.</summary>
    Middle,
    /// <summary>Along the bottom edge.</summary>
    Bottom,
}

/// <summary>
/// Lines up the active children left to right in child order: <see cref="PaddingLeft"/> before the first, then
/// each child's own width followed by <see cref="Spacing"/>. Children get top-left anchors. With
/// <see cref="FitWidthToContent"/> the row's own width becomes the children's total plus the paddings.
/// </summary>
public sealed class HorizontalLayoutGroup : Component
{
    /// <summary>Space before the first child.</summary>
    public int PaddingLeft { get; set; }

    /// <summary>Space after the last child (for the fitted width).</summary>
    public int PaddingRight { get; set; }

    /// <summary>Space above the children.</summary>
    public int PaddingTop { get; set; }

    /// <summary>Space below the children.</summary>
    public int PaddingBottom { get; set; }

    /// <summary>Space between neighbours.</summary>
    public float Spacing { get; set; }

    /// <summary>Vertical placement of the children.</summary>
    public RowAlign ChildAlignment { get; set; } = RowAlign.Middle;

    /// <summary>When true the row's width follows its content.</summary>
    public bool FitWidthToContent { get; set; } = true;

    /// <summary>Total width of the content: paddings, children and spacing.</summary>
    public float ContentWidth { get; private set; }

    internal void Apply(UiRect self)
    {
        var owner = Owner;
        var size = self.Size;
        float innerHeight = size.Y - PaddingTop - PaddingBottom;
        float align = ChildAlignment switch { RowAlign.Top => 0f, RowAlign.Bottom => 1f, _ => 0.5f };
        float x = PaddingLeft;
        int placed = 0;
        var topLeft = new Vector2(0, 1);
        for (int i = 0; i < owner.ChildCount; i++)
        {
            var child = owner.GetChild(i);
            if (!child.ActiveSelf) continue;
            var r = child.GetComponent<UiRect>();
            if (r == null) continue;
            if (placed > 0) x += Spacing;
            if (r.AnchorMin != topLeft) r.AnchorMin = topLeft;
            if (r.AnchorMax != topLeft) r.AnchorMax = topLeft;
            var cs = r.SizeDelta;
            var pivot = r.Pivot;
            float top = -PaddingTop - (innerHeight - cs.Y) * align;
            var pos = new Vector2(x + pivot.X * cs.X, top - (1f - pivot.Y) * cs.Y);
            if (r.AnchoredPosition != pos) r.AnchoredPosition = pos;
            x += cs.X;
            placed++;
        }
        ContentWidth = x + PaddingRight;
        if (FitWidthToContent && MathF.Abs(size.X - ContentWidth) > 1e-4f) self.Size = new Vector2(ContentWidth, size.Y);
    }
}
