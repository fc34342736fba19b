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
/// A text label. Lines break at '\n' (and between words with <see cref="WordWrap"/>). With <see cref="AutoShrink"/> (the default) the drawn size is the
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
    [NoClone] private bool _fitWrap;
    [NoClone] private float _fitScale = 1f, _fitFloor;
    [NoClone] private readonly List<int> _lines = new();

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

    /// <summary>When true long lines break between words to fit the width (before any shrinking).</summary>
    public bool WordWrap { get; set; }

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

    /// <summary>Number of lines as of the last fit (breaks at '\n' and, with <see cref="WordWrap"/>, between words).</summary>
    public int LineCount => _lines.Count > 0 ? _lines.Count / 2 : TextFitter.CountLines(_value);

    /// <summary>Line <paramref name="index"/> of the last fit.</summary>
    public ReadOnlySpan<char> GetLine(int index)
    {
        if (_lines.Count == 0) return index == 0 ? _value.AsSpan() : ReadOnlySpan<char>.Empty;
        int i = index * 2;
        if (index < 0 || i + 1 >= _lines.Count) return ReadOnlySpan<char>.Empty;
        int start = Math.Min(_lines[i], _value.Length);
        return _value.AsSpan(start, Math.Min(_lines[i + 1], _value.Length - start));
    }

    /// <summary>
    /// Breaks and sizes the text for its box with <paramref name="measurer"/>, at the text size and floor of the last
    /// layout; nothing is done again until something that decides it changes.
    /// </summary>
    public void Fit(ITextMeasurer measurer) => Fit(measurer, _fitScale, _fitFloor);

    // scale: the interface's text size (every size is multiplied by it); floor: the least size in layout units,
    // which neither the shrinking nor a small size goes below (the text may then overrun its box).
    internal void Fit(ITextMeasurer measurer, float scale, float floor)
    {
        var box = Rect.Size;
        // Outline grows the ink by its width on every side.
        box -= new Vector2(OutlineWidth * 2f);
        if (ReferenceEquals(_fitText, _value) && _fitBox == box && _fitSize == FontSize && _fitMin == MinFontSize
            && _fitWeight == Weight && _fitShrink == AutoShrink && _fitSpacing == LineSpacing && ReferenceEquals(_fitMeasurer, measurer)
            && _fitWrap == WordWrap && _fitScale == scale && _fitFloor == floor)
            return;
        _fitScale = scale; _fitFloor = floor;
        float size = MathF.Max(FontSize * scale, floor), min = MathF.Min(size, MathF.Max(MinFontSize * scale, floor));
        _fitText = _value; _fitBox = box; _fitSize = FontSize; _fitMin = MinFontSize; _fitWeight = Weight;
        _fitShrink = AutoShrink; _fitSpacing = LineSpacing; _fitMeasurer = measurer; _fitWrap = WordWrap;
        if (WordWrap)
        {
            if (AutoShrink) _resolved = TextFitter.FitWrapped(_value, box, size, min, Weight, LineSpacing, measurer, _lines);
            else { _resolved = size; TextFitter.Wrap(_value, size, box.X, Weight, measurer, _lines); }
            return;
        }
        _resolved = AutoShrink ? TextFitter.Fit(_value, box, size, min, Weight, LineSpacing, measurer) : size;
        // Lines break at '\n' only.
        _lines.Clear();
        int start = 0;
        for (int i = 0; i <= _value.Length; i++)
        {
            if (i < _value.Length && _value[i] != '\n') continue;
            _lines.Add(start); _lines.Add(i - start);
            start = i + 1;
        }
    }
}
