/*
 * Checks word wrapping at three levels: cutting a text into lines at a given size, searching for
 * the size at which the wrapped lines fit a box, and a text component doing this in a live scene.
 * The first two tests call TextFitter directly and reuse one list of breaks, which each call fills
 * afresh. The component test steps the host after each change, and only then reads the resolved
 * size and lines.
 */
using System.Numerics;
using Splashbrawl.Platform.Ui;
using static Splashbrawl.Platform.Tests.Ui.UiTestScene;

namespace Splashbrawl.Platform.Tests.Ui;

public class TextWrapTests
{
    private static readonly ApproximateTextMeasurer M = ApproximateTextMeasurer.Instance;

    /// <summary>
    /// The breaks are a flat list of start and length pairs, two numbers per line: in "Drag to
    /// move" the first line is 0, 7 and the second 8, 4.
    /// </summary>
    private static List<string> Lines(string text, List<int> breaks)
    {
        var result = new List<string>();
        for (int i = 0; i < breaks.Count; i += 2) result.Add(text.Substring(breaks[i], breaks[i + 1]));
        return result;
    }

    [Fact]
    public void Wrapping_breaks_between_words_keeps_explicit_breaks_and_gives_long_words_their_own_line()
    {
        var breaks = new List<int>();
        // At size 100 "Drag" is 2.2 em = 220 wide; a 500-wide box holds two short words per line.
        float widest = TextFitter.Wrap("Drag to move\nlift  to swing", 100, 500, FontWeight.Regular, M, breaks);
        var lines = Lines("Drag to move\nlift  to swing", breaks);
        Assert.Equal(new[] { "Drag to", "move", "lift  to", "swing" }, lines);
        Assert.True(widest <= 500);

        TextFitter.Wrap("a Unbelievable b", 100, 300, FontWeight.Regular, M, breaks);
        Assert.Equal(new[] { "a", "Unbelievable", "b" }, Lines("a Unbelievable b", breaks));
    }

    [Fact]
    public void A_wrapped_text_shrinks_only_as_far_as_needed_to_fit_both_ways()
    {
        const string text = "Drag anywhere to run and lift your finger to swing";
        var breaks = new List<int>();
        var box = new Vector2(600, 200);
        float size = TextFitter.FitWrapped(text, box, 80, 8, FontWeight.Bold, 1.05f, M, breaks);
        Assert.InRange(size, 8, 80);
        float widest = TextFitter.Wrap(text, size, box.X, FontWeight.Bold, M, breaks);
        int n = breaks.Count / 2;
        Assert.True(n > 1);
        Assert.True(widest <= box.X);
        // The first line takes one size of height and each further one 1.05 sizes, so three lines
        // at size 60 need 60 × 3.1 = 186 of the 200.
        Assert.True(size * (1 + (n - 1) * 1.05f) <= box.Y);
        // A little larger no longer fits.
        float bigger = size * 1.03f;
        float w2 = TextFitter.Wrap(text, bigger, box.X, FontWeight.Bold, M, breaks);
        Assert.False(w2 <= box.X && bigger * (1 + (breaks.Count / 2 - 1) * 1.05f) <= box.Y);
    }

    [Fact]
    public void A_text_component_exposes_its_wrapped_lines()
    {
        Text label = null!;
        var t = Start(root =>
        {
            var r = Box(root, "guide", new(0.5f), Vector2.Zero, new(500, 400), image: false);
            label = r.Owner.AddComponent<Text>();
            label.FontSize = 100;
            label.Weight = FontWeight.Regular;
            label.WordWrap = true;
            label.Value = "Drag to move";
        });
        t.Host.Step();
        Assert.Equal(100, label.ResolvedFontSize);
        Assert.Equal(2, label.LineCount);
        Assert.Equal("move", label.GetLine(1).ToString());
        // Unwrapped, the text must fit 500 in a single line, so it has to shrink below 100.
        label.WordWrap = false;
        t.Host.Step();
        Assert.Equal(1, label.LineCount);
        Assert.True(label.ResolvedFontSize < 100);
    }
}
