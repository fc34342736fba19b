using Splashbrawl.Content;
using Splashbrawl.Services;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Input;
using Splashbrawl.Platform.Ui;
using Xunit.Abstractions;

namespace Splashbrawl.Tests.Screens;

/// <summary>
/// Handheld PCs' screens: every text shown on every screen has capitals at least 12 pixels tall and lower case
/// (the x-height) at least 9, at every text size, worked out from the canvas scale, the scale of the text's
/// parents and the font size the layout settled on. The game's face is drawn at its full height (ascender to
/// descender, 1210 of its units): its capitals are 700 of them, its x-height 500.
/// </summary>
public class TextSizeTests(ITestOutputHelper output)
{
    private const float CapHeight = 700f / 1210f, XHeight = 500f / 1210f;
    private const float MinCaps = 12f, MinXHeight = 9f;

    private static bool HasLowerCase(string s) { foreach (char c in s) if (char.IsLower(c)) return true; return false; }

    /// <summary>Every shown text of the scene against the floor.</summary>
    internal static void Check(Splashbrawl.Platform.Hosting.HeadlessHost host, string screen, List<string> problems, ref int seen)
    {
        var ui = host.Scene.GetSystem<UiSystem>();
        ui.Layout();
        foreach (var r in ui.DrawList)
        {
            if (!r.Owner.ActiveInHierarchy) continue;
            var texts = new List<Text>();
            r.Owner.GetComponents(texts);
            foreach (var t in texts)
            {
                if ( !t.IsActiveAndEnabled || t.Value.Trim().Length == 0 || t.Color.A <= 0.05f) continue;
                float height = r.Rect.Height;
                float nodeScale = height > 0 ? r.DrawnSize.Y / height : 1f;
                if (nodeScale <= 0.01f) continue; // not on screen (popping in from nothing)
                float px = t.ResolvedFontSize * CapHeight * ui.ScaleFactor * nodeScale;
                seen++;
                string what = $"{screen}: '{t.Value.Replace('\n', ' ')}' ({r.Owner.Name})";
                if (px < MinCaps - 0.01f) problems.Add($"{what} capitals {px:0.0} px < {MinCaps}");
                float x = px / CapHeight * XHeight;
                if (HasLowerCase(t.Value) && x < MinXHeight - 0.01f) problems.Add($"{what} lower case {x:0.0} px < {MinXHeight}");
            }
        }
    }

    [Theory]
    [InlineData(1280, 800, 100)]
    [InlineData(1280, 720, 100)]
    [InlineData(1280, 800, 150)]
    [InlineData(1280, 720, 150)]
    public void Every_text_on_every_screen_is_big_enough_on_a_handheld(int width, int height, int textSize)
    {
        var problems = new List<string>();
        int seen = 0;
        ScreenTour.Run(width, height, textSize, (host, screen, _) => Check(host, screen, problems, ref seen));

        output.WriteLine($"{width}x{height}: {seen} texts checked");
        foreach (var p in problems) output.WriteLine(p);
        Assert.True(seen > 40, $"only {seen} texts were seen");
        Assert.Empty(problems);
    }
}
