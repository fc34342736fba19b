using System.Numerics;

namespace Splashbrawl.Platform.Ui;

/// <summary>Where a rectangle sits in its parent: anchors, pivot, position and size, as <see cref="UiRect"/> keeps them.</summary>
public readonly record struct UiPlace(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    /// <summary>A place with one anchor point.</summary>
    public static UiPlace At(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) => new(anchor, anchor, pivot, position, size);

    /// <summary>Filling the parent inset by the margins.</summary>
    public static UiPlace Fill(float left = 0, float bottom = 0, float right = 0, float top = 0)
        => new(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f), new Vector2(-(left + right), -(bottom + top)));

    /// <summary>The place <paramref name="r"/> has now.</summary>
    public static UiPlace Of(UiRect r) => new(r.AnchorMin, r.AnchorMax, r.Pivot, r.AnchoredPosition, r.SizeDelta);

    /// <summary>Puts <paramref name="r"/> there.</summary>
    public void ApplyTo(UiRect r)
    {
        r.AnchorMin = AnchorMin;
        r.AnchorMax = AnchorMax;
        r.Pivot = Pivot;
        r.AnchoredPosition = Position;
        r.SizeDelta = Size;
    }
}
