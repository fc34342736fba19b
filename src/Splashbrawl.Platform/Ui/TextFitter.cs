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

    /// <summary>
    /// Breaks <paramref name="text"/> into lines no wider than <paramref name="width"/> at <paramref name="fontSize"/>:
    /// at '\n', and between words where a line would grow too wide (a word wider than the box gets a line of its
    /// own). Appends (start, length) pairs to <paramref name="lines"/> after clearing it; returns the widest line's width.
    /// </summary>
    public static float Wrap(string text, float fontSize, float width, FontWeight weight, ITextMeasurer measurer, List<int> lines)
    {
        lines.Clear();
        float widest = 0;
        int paragraph = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            // One paragraph [paragraph, i): greedy word packing.
            int lineStart = paragraph, lineEnd = paragraph;
            int pos = paragraph;
            while (pos < i)
            {
                int wordEnd = pos;
                while (wordEnd < i && text[wordEnd] != ' ') wordEnd++;
                float w = measurer.MeasureWidth(text.AsSpan(lineStart, wordEnd - lineStart), fontSize, weight);
                if (w > width && lineEnd > lineStart)
                {
                    widest = MathF.Max(widest, measurer.MeasureWidth(text.AsSpan(lineStart, lineEnd - lineStart), fontSize, weight));
                    lines.Add(lineStart); lines.Add(lineEnd - lineStart);
                    lineStart = pos;
                }
                lineEnd = wordEnd;
                pos = wordEnd;
                while (pos < i && text[pos] == ' ') pos++;
            }
            widest = MathF.Max(widest, measurer.MeasureWidth(text.AsSpan(lineStart, Math.Max(0, lineEnd - lineStart)), fontSize, weight));
            lines.Add(lineStart); lines.Add(Math.Max(0, lineEnd - lineStart));
            paragraph = i + 1;
        }
        return widest;
    }

    /// <summary>
    /// The largest size up to <paramref name="maxSize"/> (not below <paramref name="minSize"/>) at which the
    /// word-wrapped text fits <paramref name="box"/>; <paramref name="lines"/> holds the breaks at that size.
    /// </summary>
    public static float FitWrapped(string text, System.Numerics.Vector2 box, float maxSize, float minSize, FontWeight weight, float lineSpacing, ITextMeasurer measurer, List<int> lines)
    {
        if (maxSize <= 0) { lines.Clear(); lines.Add(0); lines.Add(text.Length); return 0; }
        minSize = MathF.Min(minSize, maxSize);
        bool Fits(float size)
        {
            float widest = Wrap(text, size, box.X, weight, measurer, lines);
            int n = lines.Count / 2;
            return widest <= box.X && size * (1f + (n - 1) * lineSpacing) <= box.Y;
        }
        if (Fits(maxSize)) return maxSize;
        float lo = minSize, hi = maxSize;
        if (!Fits(lo)) { Wrap(text, lo, box.X, weight, measurer, lines); return lo; }
        for (int k = 0; k < 12; k++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Fits(mid)) lo = mid; else hi = mid;
        }
        Wrap(text, lo, box.X, weight, measurer, lines);
        return lo;
    }
}
