using System.Numerics;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Ui;

/// <summary>
/// Shortcuts for building interface trees in code: each makes a child object on the <see cref="Layers.UI"/> layer
/// with a rectangle and the components of one kind of control (drop shadows under panels and buttons, outlined
/// bold text that shrinks to fit). The kit knows no look of its own beyond those defaults: colours and sprites
/// come from the caller, and every value can be changed afterwards.
/// </summary>
public static class UiKit
{
    /// <summary>The outline colour texts get when the caller names none: a dark blue ink.</summary>
    public static readonly Color DefaultOutline = new(0.12f, 0.16f, 0.3f, 0.9f);

    /// <summary>
    /// A screen's root: an object at the scene's root on the interface layer with a centred rectangle (made first,
    /// so children placed while the scene is built measure against the window) and a canvas drawn at <paramref name="order"/>.
    /// </summary>
    public static Canvas NewCanvas(Scene scene, string name, int order)
    {
        var o = scene.Create(name);
        o.Layer = Layers.UI;
        o.AddComponent<UiRect>().Pivot = new Vector2(0.5f);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = order;
        return c;
    }

    /// <summary>
    /// Gives <paramref name="r"/> a landscape arrangement beside the place it has now (its portrait one), and a
    /// text size of <paramref name="landscapeFontSize"/> and a uniform scale of <paramref name="scale"/> in landscape
    /// when above 0; returns the rectangle.
    /// </summary>
    public static UiRect Landscape(UiRect r, UiPlace landscape, float landscapeFontSize = 0, float scale = 0)
    {
        var shape = r.Owner.GetComponent<ShapeLayout>() ?? r.Owner.AddComponent<ShapeLayout>();
        if (!shape.AppliedLandscape) shape.Portrait = UiPlace.Of(r);
        shape.Landscape = landscape;
        shape.LandscapeScale = scale;
        if (landscapeFontSize > 0 && r.Owner.GetComponent<Text>() is { } text)
        {
            shape.PortraitFontSize = text.FontSize;
            shape.LandscapeFontSize = landscapeFontSize;
        }
        return r;
    }

    /// <summary>A child rectangle with one anchor point.</summary>
    public static UiRect Rect(UiRect parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
        => Rect(parent.Owner, name, anchor, pivot, position, size);

    /// <summary>A child rectangle with one anchor point, under any object of an interface tree.</summary>
    public static UiRect Rect(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = parent.CreateChild(name);
        o.Layer = Layers.UI;
        var r = o.AddComponent<UiRect>();
        r.Place(anchor, pivot, position, size);
        return r;
    }

    /// <summary>A child rectangle filling the parent, inset by the margins.</summary>
    public static UiRect Fill(UiRect parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
        => Fill(parent.Owner, name, left, bottom, right, top);

    /// <summary>A child rectangle filling the parent object's rectangle, inset by the margins.</summary>
    public static UiRect Fill(SceneObject parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var o = parent.CreateChild(name);
        o.Layer = Layers.UI;
        var r = o.AddComponent<UiRect>();
        r.Stretch(left, bottom, right, top);
        return r;
    }

    /// <summary>
    /// A square picture of <paramref name="size"/> units centred on the parent at <paramref name="offset"/>: it keeps
    /// the sprite's shape and lets presses through to what lies under it.
    /// </summary>
    public static Image Icon(SceneObject parent, string name, Sprite sprite, Vector2 offset, float size, Color color)
    {
        var r = Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), offset, new Vector2(size, size));
        var img = r.Owner.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// A rounded track on <paramref name="track"/> with a 0–1 slider inset inside it (a child named
    /// <paramref name="name"/>), its fill in <paramref name="fillColor"/>; neither catches presses.
    /// </summary>
    public static Slider Track(UiRect track, string name, Sprite sprite, float inset, Color trackColor, Color fillColor, float value)
    {
        var trackImage = track.Owner.AddComponent<Image>();
        trackImage.Sprite = sprite; trackImage.Color = trackColor; trackImage.RaycastTarget = false;
        var sliderRect = track.CreateChild(name);
        sliderRect.Stretch(inset, inset, inset, inset);
        var slider = sliderRect.Owner.AddComponent<Slider>();
        var fill = sliderRect.CreateChild("Fill");
        var fillImage = fill.Owner.AddComponent<Image>();
        fillImage.Sprite = sprite; fillImage.Color = fillColor; fillImage.RaycastTarget = false;
        slider.FillRect = fill;
        slider.MinValue = 0; slider.MaxValue = 1; slider.Value = value;
        return slider;
    }

    /// <summary>Adds an image to <paramref name="rect"/>.</summary>
    public static Image AddImage(UiRect rect, Sprite? sprite, Color color, bool shadow = false)
    {
        var img = rect.Owner.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.Shadow = shadow;
        return img;
    }

    /// <summary>Adds a text to <paramref name="rect"/>; an outline of <paramref name="outline"/> units in <see cref="DefaultOutline"/> when above 0.</summary>
    public static Text AddText(UiRect rect, string value, float fontSize, Color color, TextAlign align = TextAlign.Center, float outline = 0, FontWeight weight = FontWeight.Bold)
    {
        var t = rect.Owner.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = align;
        t.Weight = weight;
        if (outline > 0)
        {
            t.OutlineWidth = outline;
            t.OutlineColor = DefaultOutline;
        }
        return t;
    }

    /// <summary>A child filling <paramref name="parent"/> (inset) that carries a text.</summary>
    public static Text Label(UiRect parent, string name, string value, float fontSize, Color color, TextAlign align = TextAlign.Center, float outline = 0)
        => AddText(Fill(parent, name), value, fontSize, color, align, outline);

    /// <summary>
    /// A button: a sprite background with a drop shadow, an optional icon at the left (or centred without a
    /// label) and an optional outlined label filling the rest.
    /// </summary>
    public static Button Button(UiRect parent, string name, Sprite background, Vector2 anchor, Vector2 position, Vector2 size,
        Sprite? icon = null, string? label = null, float fontSize = 72)
    {
        var r = Rect(parent, name, anchor, new Vector2(0.5f), position, size);
        var img = AddImage(r, background, Color.White, shadow: true);
        img.ShadowOffset = new Vector2(0, -10);
        var b = r.Owner.AddComponent<Button>();
        float iconSize = MathF.Max(0, MathF.Min(size.Y - 50, 110));
        if (icon != null)
        {
            var ir = label == null
                ? Rect(r, "Icon", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 6), new Vector2(iconSize))
                : Rect(r, "Icon", new Vector2(0, 0.5f), new Vector2(0.5f), new Vector2(30 + iconSize / 2, 6), new Vector2(iconSize));
            AddImage(ir, icon, Color.White).RaycastTarget = false;
        }
        if (label != null)
        {
            float left = icon != null ? 50 + iconSize : 24;
            AddText(Fill(r, "Label", left, 14, 24, 0), label, fontSize, Color.White, TextAlign.Center, 6);
        }
        return b;
    }

    /// <summary>A bar: a background, a fill area inset by <paramref name="inset"/> and its fill driven by the slider.</summary>
    public static Slider Bar(UiRect parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite, Color back, Color fill, float inset = 8)
    {
        var r = Rect(parent, name, anchor, new Vector2(0.5f), position, size);
        AddImage(r, sprite, back);
        var slider = r.Owner.AddComponent<Slider>();
        var area = Fill(r, "Fill Area", inset, inset, inset, inset);
        var f = area.CreateChild("Fill");
        AddImage(f, sprite, fill);
        slider.FillRect = f;
        return slider;
    }

    /// <summary>
    /// A clipped viewport with a row inside that the player drags sideways; returns the scroll view, whose
    /// <see cref="ScrollView.Content"/> is the row (add cards as its children).
    /// </summary>
    public static ScrollView ScrollRow(UiRect parent, string name, Vector2 anchor, Vector2 position, Vector2 size, int padding, float spacing)
    {
        var view = Rect(parent, name, anchor, new Vector2(0.5f), position, size);
        // An invisible image so drags between cards still reach the row.
        AddImage(view, null, new Color(1, 1, 1, 0));
        var scroll = view.Owner.AddComponent<ScrollView>();
        var content = Rect(view, "Content", new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, size.Y));
        var row = content.Owner.AddComponent<HorizontalLayoutGroup>();
        row.PaddingLeft = padding;
        row.PaddingRight = padding;
        row.Spacing = spacing;
        scroll.Content = content;
        return scroll;
    }
}
