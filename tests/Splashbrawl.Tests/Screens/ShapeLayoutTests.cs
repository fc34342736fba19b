using Splashbrawl.Content;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Ui;
using Xunit.Abstractions;

namespace Splashbrawl.Tests.Screens;

/// <summary>
/// Every screen at every window shape from 9:16 to 21:9: on the top-most canvas with buttons, no two shown
/// buttons overlap and none leaves the window; at the handheld sizes every button is at least 48 px tall.
/// </summary>
public class ShapeLayoutTests(ITestOutputHelper output)
{
    /// <summary>Checks the top-most canvas with buttons; <paramref name="also"/> are rectangles that count as buttons (a join screen's cards).</summary>
    internal static void Check(HeadlessHost host, string screen, List<string> problems, ref int seen, IEnumerable<UiRect>? also = null, bool buttons = true)
    {
        var ui = host.Scene.GetSystem<UiSystem>();
        ui.Layout();
        Canvas? top = null;
        foreach (var r in ui.DrawList)
            if (r.Owner.GetComponent<Button>() is { } b && b.IsActiveAndEnabled) top = r.Canvas ?? top;
        if (top == null && buttons) { problems.Add($"{screen}: no buttons"); return; }
        var size = top?.Size ?? new System.Numerics.Vector2(host.ScreenWidth, host.ScreenHeight) / ui.ScaleFactor;
        var window = new CanvasBox(new System.Numerics.Vector2(-0.5f), size + new System.Numerics.Vector2(0.5f));
        var boxes = new List<(string Name, CanvasBox Box)>();
        // Every text shown anywhere stays inside the window too (a clipped row's cards aside).
        foreach (var r in ui.DrawList)
        {
            if (!r.Owner.ActiveInHierarchy || r.Owner.GetComponentInParent<ScrollView>() != null) continue;
            if (r.Owner.GetComponent<Text>() is not { } t || !t.IsActiveAndEnabled || t.Value.Trim().Length == 0 || t.Color.A <= 0.05f) continue;
            var box = CanvasBox.Drawn(r);
            var canvasSize = r.Canvas?.Size ?? size;
            var inside = new CanvasBox(new System.Numerics.Vector2(-2f), canvasSize + new System.Numerics.Vector2(2f));
            if (!inside.Contains(box.Min) || !inside.Contains(box.Max)) problems.Add($"{screen}: text '{t.Value.Replace('\n', ' ')}' ({r.Owner.Name}) {box} leaves the window {canvasSize.X:0}x{canvasSize.Y:0}");
        }
        var extra = also != null ? new HashSet<UiRect>(also) : null;
        foreach (var r in ui.DrawList)
        {
            bool counts = extra != null && extra.Contains(r) && r.Owner.ActiveInHierarchy;
            if (!counts && (r.Canvas != top || r.Owner.GetComponent<Button>() is not { } b || !b.IsActiveAndEnabled)) continue;
            // A card in a scrolling row is clipped to its viewport; the viewport is what counts.
            if (r.Owner.GetComponentInParent<ScrollView>() != null) continue;
            var box = CanvasBox.Drawn(r);
            if (box.Max.X - box.Min.X < 1f) continue; // popping in from nothing
            seen++;
            if (!window.Contains(box.Min) || !window.Contains(box.Max)) problems.Add($"{screen}: {r.Owner.Name} {box} leaves the window {size.X:0}x{size.Y:0}");
            foreach (var (name, other) in boxes)
                if (box.Overlaps(other)) problems.Add($"{screen}: {r.Owner.Name} {box} overlaps {name} {other}");
            boxes.Add((r.Owner.Name, box));
            float px = (box.Max.Y - box.Min.Y) * ui.ScaleFactor;
            bool handheld = host.ScreenWidth == 1280 && host.ScreenHeight <= 800;
            if (handheld && px < 47.5f) problems.Add($"{screen}: {r.Owner.Name} is {px:0.0} px tall < 48");
        }
    }

    [Theory]
    [InlineData(540, 960, 100)]     // 9:16
    [InlineData(720, 960, 100)]     // 3:4
    [InlineData(1000, 1000, 100)]   // 1:1
    [InlineData(1280, 960, 100)]    // 4:3
    [InlineData(1280, 800, 100)]    // 16:10
    [InlineData(1280, 720, 100)]    // 16:9
    [InlineData(2520, 1080, 100)]   // 21:9
    [InlineData(1280, 800, 150)]    // the largest text size on a handheld
    [InlineData(1280, 720, 150)]
    [InlineData(540, 960, 150)]
    public void No_button_overlaps_another_or_leaves_the_window(int width, int height, int textSize)
    {
        var problems = new List<string>();
        int seen = 0;
        ScreenTour.Run(width, height, textSize, (host, screen, buttons) =>
        {
            Check(host, screen, problems, ref seen, buttons: buttons);
            if (screen != "match (guide and rating)") return;
            var guide = ScreenContent.Last!.Hud.Text_Guide!;
            var rating = ScreenContent.Last!.Hud.Text_HitGuide!;
            if (guide.IsActiveAndEnabled && rating.IsActiveAndEnabled && CanvasBox.Drawn(guide.Rect).Overlaps(CanvasBox.Drawn(rating.Rect)))
                problems.Add($"match: the rating {CanvasBox.Drawn(rating.Rect)} lies over the guide {CanvasBox.Drawn(guide.Rect)}");
        });
        output.WriteLine($"{width}x{height} at {textSize} %: {seen} buttons checked");
        foreach (var p in problems) output.WriteLine(p);
        Assert.True(seen > 30, $"only {seen} buttons were seen");
        Assert.Empty(problems);
    }
}
