using System.Numerics;
using Splashbrawl.Platform.Rendering;

namespace Splashbrawl.Platform.Ui;

/// <summary>
/// Shortcuts for building interface trees in code: each makes a child object with a rectangle and the
/// components of one kind of control, with the chunky defaults of the game's look (drop shadows under panels
/// and buttons, outlined bold text that shrinks to fit). Every value can be changed afterwards.
/// </summary>
public static class UiKit
{
    /// <summary>A child rectangle with one anchor point.</summary>
    public static UiRect Rect(UiRect parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var r = parent.CreateChild(name);
        r.Place(anchor, pivot, position, size);
        return r;
    }

    /// <summary>A child rectangle filling the parent, inset by the margins.</summary>
    public static UiRect Fill(UiRect parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var r = parent.CreateChild(name);
        r.Stretch(left, bottom, right, top);
        return r;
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

    /// <summary>Adds a text to <paramref name="rect"/>; an outline of <paramref name="outline"/> units in a dark ink when above 0.</summary>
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
            t.OutlineColor = new Color(0.12f, 0.16f, 0.3f, 0.9f);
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
