/*
 * Checks how the options' rows are spread over pages at several screen and text sizes. The paging
 * test walks from page to page with the next button and collects the visible rows, so that a row
 * missing, repeated, overlapping or outside the panel fails. The other test changes the text size
 * while the screen is open and expects the layout to follow without losing sight of the row being
 * changed.
 */
using Splashbrawl.Content;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Services;

namespace Splashbrawl.Tests.Screens;

/// <summary>The options' rows at every text size: each row on exactly one page, within the panel, none over another.</summary>
public class OptionPagesTests
{
    /// <summary>
    /// The last number is the pages expected: 1280 by 720 fits on one page at 100 %, but needs
    /// three at 125 % and 150 %.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 100, 1)]
    [InlineData(1280, 720, 100, 1)]
    [InlineData(1280, 720, 125, 3)]
    [InlineData(1280, 720, 150, 3)]
    [InlineData(1280, 800, 150, 3)]
    [InlineData(540, 960, 150, 1)]   // portrait rows already fill the panel's width
    public void Every_row_shows_on_one_page_inside_the_panel(int width, int height, int textSize, int pages)
    {
        using var m = new MatchRun(p => p.SetInt(GameOptions.TextSize.Key, textSize));
        m.H.Host.ScreenWidth = width;
        m.H.Host.ScreenHeight = height;
        m.H.Step(2);
        var screen = OptionsContent.Last!.Screen;
        screen.Open();
        m.H.Step(2);
        var layout = screen.Layout!;
        Assert.Equal(pages, layout.Pages);
        var ui = m.H.Scene.GetSystem<UiSystem>();
        var panel = CanvasBox.Drawn(screen.Owner.FindChild("Panel")!.GetComponent<UiRect>()!);
        // Holds rows across all the pages, while the list of boxes starts anew on each page, since
        // only rows shown together can overlap.
        var seen = new HashSet<UiRect>();
        for (int page = 0; page < layout.Pages; page++)
        {
            if (page > 0) { layout.Btt_Next!.Click(); m.H.Step(1); }
            ui.Layout();
            Assert.Equal(page, layout.Page);
            var boxes = new List<CanvasBox>();
            foreach (var row in layout.Rows)
            {
                if (!row.Owner.ActiveInHierarchy) continue;
                Assert.True(seen.Add(row), $"{row.Owner.Name} shows on two pages");
                var box = CanvasBox.Drawn(row);
                Assert.True(panel.Contains(box.Min) && panel.Contains(box.Max), $"{row.Owner.Name} {box} leaves the panel {panel}");
                foreach (var other in boxes) Assert.False(box.Overlaps(other), $"{row.Owner.Name} {box} overlaps {other}");
                boxes.Add(box);
            }
        }
        // Repeats were caught by the set, so equal counts mean that no row was left out.
        Assert.Equal(layout.Rows.Length, seen.Count);
    }

    [Fact]
    public void A_new_text_size_takes_effect_at_once_and_keeps_its_row_in_sight()
    {
        using var m = new MatchRun();
        m.H.Host.ScreenWidth = 1280;
        m.H.Host.ScreenHeight = 720;
        m.H.Step(2);
        var screen = OptionsContent.Last!.Screen;
        screen.Open();
        m.H.Step(2);
        var ui = m.H.Scene.GetSystem<UiSystem>();
        Assert.Equal(1f, ui.TextScale);
        screen.Set(GameOptions.TextSize, 150);
        m.H.Step(1);
        Assert.Equal(1.5f, ui.TextScale);
        Assert.True(screen.Layout!.Pages > 1);
        var row = screen.RowOf(GameOptions.TextSize)!;
        // With more than one page the row being tapped could land elsewhere, and the player would
        // lose the control in use.
        Assert.True(row.Owner.ActiveInHierarchy, "the text size row went to another page");
        screen.ResetToDefaults();
        m.H.Step(1);
        Assert.Equal(1f, ui.TextScale);
        Assert.Equal(1, screen.Layout.Pages);
    }
}
