namespace Splashbrawl.Platform.Ui;

/// <summary>Measures text in a font: widths and line heights scale with the size.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line (no line breaks) at <paramref name="fontSize"/>.</summary>
    float MeasureWidth(ReadOnlySpan<char> line, float fontSize, FontWeight weight);
}

/// <summary>
/// A measurer without a font: average advances of a rounded display face. Headless runs use it; the desktop
/// swaps in the real font's metrics.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    /// <summary>The measurer.</summary>
    public static ApproximateTextMeasurer Instance { get; } = new();

    /// <inheritdoc />
    public float MeasureWidth(ReadOnlySpan<char> line, float fontSize, FontWeight weight)
    {
        float em = 0;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            em += c switch
            {
                ' ' => 0.25f,
                'i' or 'l' or 'j' or 'I' or '!' or '.' or ',' or ':' or ';' or '\'' or '|' => 0.26f,
                'm' or 'w' or 'M' or 'W' => 0.82f,
                >= 'A' and <= 'Z' => 0.64f,
                >= '0' and <= '9' => 0.56f,
                _ => 0.54f,
            };
        }
        return em * fontSize * (weight == FontWeight.Bold ? 1.04f : 1f);
    }
}

/// <summary>Chooses the font size at which a text fits a box.</summary>
public static class TextFitter
{
    /// <summary>Number of lines ('\n' separated; an empty string is one line).</summary>
    public static int CountLines(string text)
    {
        int n = 1;
        for (int i = 0; i < text.Length; i++) if (text[i] == '\n') n++;
        return n;
    }

    /// <summary>Width of the widest line at <paramref name="fontSize"/>.</summary>
    public static float MeasureWidest(string text, float fontSize, FontWeight weight, ITextMeasurer measurer)
    {
        float widest = 0;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            widest = MathF.Max(widest, measurer.MeasureWidth(text.AsSpan(start, i - start), fontSize, weight));
            start = i + 1;
        }
        return widest;
    }

    /// <summary>
    /// The largest size up to <paramref name="maxSize"/> (and not below <paramref name="minSize"/>) at which every
    /// line of <paramref name="text"/> fits <paramref name="box"/>: widths and heights grow linearly with the size.
    /// </summary>
    public static float Fit(string text, System.Numerics.Vector2 box, float maxSize, float minSize, FontWeight weight, float lineSpacing, ITextMeasurer measurer)
    {
        if (maxSize <= 0) return 0;
        minSize = MathF.Min(minSize, maxSize);
        float size = maxSize;
        float width = MeasureWidest(text, maxSize, weight, measurer);
        if (width > 0 && width > box.X) size = MathF.Min(size, maxSize * MathF.Max(0, box.X) / width);
        int lines = CountLines(text);
        // The last line needs only one font size of height, the others a line advance each.
        float height = maxSize * (1f + (lines - 1) * lineSpacing);
        if (height > box.Y) size = MathF.Min(size, maxSize * MathF.Max(0, box.Y) / height);
        // Keep a hair of slack so rounding in the renderer never tips a fitted line over.
        if (size < maxSize) size *= 0.995f;
        return MathF.Max(minSize, size);
    }
}
