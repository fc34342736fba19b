using System.Numerics;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Ui;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlign
{
    /// <summary>Top left.</summary>
    TopLeft,
    /// <summary>Top, centred horizontally.</summary>
    Top,
    /// <summary>Top right.</summary>
    TopRight,
    /// <summary>Middle left.</summary>
    Left,
    /// <summary>Centred both ways.</summary>
    Center,
    /// <summary>Middle right.</summary>
    Right,
    /// <summary>Bottom left.</summary>
    BottomLeft,
    /// <summary>Bottom, centred horizontally.</summary>
    Bottom,
    /// <summary>Bottom right.</summary>
    BottomRight,
}

/// <summary>Weight of the interface font.</summary>
public enum FontWeight
{
    /// <summary>The regular cut.</summary>
    Regular,
    /// <summary>The bold display cut (titles, buttons).</summary>
    Bold,
}

/// <summary>
/// A text label. Lines break only at '\n'. With <see cref="AutoShrink"/> (the default) the drawn size is the
/// largest up to <see cref="FontSize"/> at which every line fits the rectangle, so a text never overflows.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";

    // Fit cache: recomputed only when something that decides the size changed.
    [NoClone] private string? _fitText;
    [NoClone] private Vector2 _fitBox;
    [NoClone] private float _fitSize = -1, _fitMin, _fitSpacing;
    [NoClone] private FontWeight _fitWeight;
    [NoClone] private bool _fitShrink;
    [NoClone] private ITextMeasurer? _fitMeasurer;
    [NoClone] private float _resolved;

    /// <summary>A text; texts do not catch presses unless asked to.</summary>
    public Text() => RaycastTarget = false;

    /// <summary>The string shown (null reads as empty).</summary>
    public string Value { get => _value; set => _value = value ?? ""; }

    /// <summary>Largest size in canvas units (the height of a line).</summary>
    public float FontSize { get; set; } = 48;

    /// <summary>Smallest size auto-shrink may choose.</summary>
    public float MinFontSize { get; set; } = 8;

    /// <summary>When true the size shrinks so the text fits its rectangle.</summary>
    public bool AutoShrink { get; set; } = true;

    /// <summary>Placement inside the rectangle.</summary>
    public TextAlign Alignment { get; set; } = TextAlign.Center;

    /// <summary>Font cut.</summary>
    public FontWeight Weight { get; set; } = FontWeight.Bold;

    /// <summary>Line advance as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.05f;

    /// <summary>Outline colour (drawn when <see cref="OutlineWidth"/> is above 0).</summary>
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.85f);

    /// <summary>Outline thickness in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>The size the text is drawn at, as of the last layout (before the rectangle's scale).</summary>
    public float ResolvedFontSize => _resolved > 0 ? _resolved : FontSize;

    /// <summary>Number of lines of the current value.</summary>
    public int LineCount => TextFitter.CountLines(_value);

    internal void Fit(ITextMeasurer measurer)
    {
        var box = Rect.Size;
        // Outline grows the ink by its width on every side.
        box -= new Vector2(OutlineWidth * 2f);
        if (ReferenceEquals(_fitText, _value) && _fitBox == box && _fitSize == FontSize && _fitMin == MinFontSize
            && _fitWeight == Weight && _fitShrink == AutoShrink && _fitSpacing == LineSpacing && ReferenceEquals(_fitMeasurer, measurer))
            return;
        _fitText = _value; _fitBox = box; _fitSize = FontSize; _fitMin = MinFontSize; _fitWeight = Weight;
        _fitShrink = AutoShrink; _fitSpacing = LineSpacing; _fitMeasurer = measurer;
        _resolved = AutoShrink ? TextFitter.Fit(_value, box, FontSize, MinFontSize, Weight, LineSpacing, measurer) : FontSize;
    }
}
