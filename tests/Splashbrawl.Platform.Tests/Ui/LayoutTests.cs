/*
 * Checks where rectangles end up on the canvas, and how sliders and text adapt to their boxes. A
 * test builds its tree in the Start callback, calls Step to run a layout, and compares drawn
 * corners, centres and sizes with values worked out by hand. Canvas coordinates start at the
 * bottom left with y upwards, and the default canvas measures 1080 by 1920. Corner 0 is the bottom
 * left of a rectangle and corner 2 its top right. Changes made after a layout are generally
 * followed by another Step before drawn values are read.
 */
using System.Numerics;
using Splashbrawl.Platform.Ui;
using static Splashbrawl.Platform.Tests.Ui.UiTestScene;

namespace Splashbrawl.Platform.Tests.Ui;

public class LayoutTests
{
    /// <summary>
    /// The tolerance applies to the distance between the two points, not to x and y separately.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float tol = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }


    /// <summary>
    /// The size is the anchor span times the parent size, plus SizeDelta. The pivot sits at its own
    /// fraction of the anchor span, shifted by AnchoredPosition, and corner 0 is that point minus
    /// pivot times size. In the first row the width is 1080 - 40 = 1040 and the pivot x is 540 + 10
    /// = 550, so the left edge is 550 - 520 = 30. The last four values are the expected corner and
    /// size.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 10f, 20f, -40f, -60f, 30f, 50f, 1040f, 1860f)]   // stretched, inset 10/40 l/r... see expected
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 30f, -40f, 200f, 100f, 30f, 1780f, 200f, 100f)]      // top-left corner
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -30f, 40f, 200f, 100f, 850f, 40f, 200f, 100f)]       // bottom-right corner
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100f, -50f, 300f, 120f, 490f, 850f, 300f, 120f)] // centre
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 0f, 0f, 200f, -100f, 80f, 50f, 1160f, 980f, 80f)]  // horizontal band, bottom pivot
    public void Anchors_and_pivot_place_the_rectangle(float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY,
        float posX, float posY, float sdX, float sdY, float x, float y, float w, float h)
    {
        UiRect r = null!;
        var t = Start(root =>
        {
            r = root.CreateChild("r");
            r.AnchorMin = new(aMinX, aMinY);
            r.AnchorMax = new(aMaxX, aMaxY);
            r.Pivot = new(pX, pY);
            r.AnchoredPosition = new(posX, posY);
            r.SizeDelta = new(sdX, sdY);
        });
        t.Host.Step();
        AssertNear(new Vector2(x, y), r.GetDrawnCorner(0));
        AssertNear(new Vector2(w, h), r.DrawnSize);
    }

    [Fact]
    public void Nested_rectangles_follow_their_parent_its_scale_and_rotation()
    {
        UiRect panel = null!, child = null!;
        var t = Start(root =>
        {
            panel = root.CreateChild("panel");
            panel.Place(new(0.5f), new(0.5f), new(0, 0), new(400, 200));
            child = panel.CreateChild("child");
            child.Place(new(1, 1), new(1, 1), new(-10, -10), new(100, 50)); // inside the panel's top-right corner
        });
        t.Host.Step();
        // Panel centred: 340..740 × 860..1060; child top-right at (730, 1050).
        AssertNear(new Vector2(730, 1050), child.GetDrawnCorner(2));
        AssertNear(new Vector2(630, 1000), child.GetDrawnCorner(0));

        panel.Node.LocalScale = new Vector3(2, 2, 1);
        panel.LocalAngle = 90;
        t.Host.Step();
        // Child centre relative to panel centre (540, 960): (140, 65) local → scaled ×2, turned 90° CCW → (−130, 280).
        AssertNear(new Vector2(410, 1240), child.DrawnCenter, 0.05f);
        // Drawn size is measured along the rectangle's own axes: the scale doubles 100 by 50, and
        // the quarter turn does not swap width and height.
        AssertNear(new Vector2(200, 100), child.DrawnSize, 0.05f);
        Assert.Equal(90, child.DrawnAngle, 1);
    }

    [Fact]
    public void Resizing_the_parent_moves_stretched_children_at_the_next_layout()
    {
        UiRect panel = null!, fill = null!;
        var t = Start(root =>
        {
            panel = root.CreateChild("panel");
            panel.Place(new(0, 0), new(0, 0), new(0, 0), new(200, 100));
            fill = panel.CreateChild("fill");
            // Stretch takes insets from the parent's edges, so the fill is 10 units smaller than
            // the panel in both directions: 190 by 90 now, 390 by 90 after the resize.
            fill.Stretch(5, 5, 5, 5);
        });
        t.Host.Step();
        AssertNear(new Vector2(190, 90), fill.DrawnSize);
        panel.Size = new Vector2(400, 100);
        t.Host.Step();
        AssertNear(new Vector2(390, 90), fill.DrawnSize);
        // The panel's pivot is its bottom left, so it grows to the right and the fill's lower left
        // corner stays put.
        AssertNear(new Vector2(5, 5), fill.GetDrawnCorner(0));
    }

    [Fact]
    public void Moving_the_node_moves_the_rectangle_and_its_anchored_position()
    {
        UiRect coin = null!;
        var t = Start(root =>
        {
            coin = root.CreateChild("coin");
            coin.Place(new(0, 1), new(0.5f), new(100, -100), new(50, 50));
        });
        // A world-position tween writes the node directly.
        coin.Node.Position = new Vector3(300, 1500, 0);
        // Read before any Step, so the anchored position must already reflect the node's new
        // place. The anchor is the canvas's top left (0, 1920), which gives (300, -420).
        AssertNear(new Vector2(300, 1500 - 1920), coin.AnchoredPosition);
        // The layout must keep the moved position and not put the coin back at its earlier (100,
        // -100).
        t.Host.Step();
        AssertNear(new Vector2(300, 1500), coin.DrawnCenter);
    }

    /// <summary>
    /// The expected scale is the smaller of width / 1080 and height / 1920, and the canvas size is
    /// the window divided by it. For 1920 by 1080 the ratios are 1.78 and 0.5625, so the canvas is
    /// 1920 / 0.5625 = 3413.33 wide and 1920 high.
    /// </summary>
    [Theory]
    [InlineData(1080f, 1920f, 1f, 1080f, 1920f)]
    [InlineData(540f, 960f, 0.5f, 1080f, 1920f)]
    [InlineData(1920f, 1080f, 0.5625f, 3413.33f, 1920f)]   // landscape: the height fits, the canvas widens
    [InlineData(720f, 1920f, 0.6667f, 1080f, 2880f)]       // very tall: the width fits, the canvas heightens
    public void Canvas_scales_uniformly_and_extends_in_the_free_direction(float w, float h, float scale, float cw, float ch)
    {
        UiRect background = null!;
        var t = Start(root => { background = root.CreateChild("bg"); background.Stretch(); }, w, h);
        t.Host.Step();
        var canvas = t.Root.Canvas!;
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        AssertNear(new Vector2(cw, ch), canvas.Size, 0.05f);
        AssertNear(new Vector2(cw, ch), background.DrawnSize, 0.05f);
    }

    [Fact]
    public void Screen_points_convert_to_anchored_positions_and_back()
    {
        UiRect nav = null!, arrow = null!;
        var t = Start(root =>
        {
            nav = root.CreateChild("nav");
            nav.Stretch();
            arrow = nav.CreateChild("arrow");
            arrow.Place(new(0, 1), new(0.5f), Vector2.Zero, new(80, 80));
        }, 540, 960);
        t.Host.Step();
        // Window pixels at half the reference size: (270, 240) is canvas (540, 480), i.e. 1440 below the top edge.
        var anchored = arrow.ScreenToAnchoredPosition(new Vector2(270, 240));
        AssertNear(new Vector2(540, -1440), anchored);
        arrow.SetScreenPosition(new Vector2(10, 950));
        // At scale 0.5, pixel (10, 950) is canvas (20, 1900), which lies 20 right of and 20 below
        // the top left anchor.
        AssertNear(new Vector2(20, -20), arrow.AnchoredPosition);
        AssertNear(new Vector2(10, 950), arrow.ScreenPosition);
        t.Host.Step();
        // The 80-unit arrow is 40 pixels wide on screen, reaching from x -10 to 30 around its
        // centre, so x 40 falls outside.
        Assert.True(arrow.ContainsScreenPoint(new Vector2(10, 950)));
        Assert.False(arrow.ContainsScreenPoint(new Vector2(40, 950)));
    }

    [Fact]
    public void Row_layout_lines_children_up_with_padding_and_spacing_and_fits_its_width()
    {
        UiRect row = null!;
        var cards = new UiRect[3];
        var t = Start(root =>
        {
            row = root.CreateChild("row");
            // The row's left edge is at canvas x 0 and its middle at y 960. Its width of 10 is a
            // dummy that the layout group must replace.
            row.Place(new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(10, 300));
            var layout = row.Owner.AddComponent<HorizontalLayoutGroup>();
            layout.PaddingLeft = 20;
            layout.PaddingRight = 20;
            layout.Spacing = 30;
            for (int i = 0; i < 3; i++)
            {
                cards[i] = row.CreateChild("card" + i);
                // Widths are 100, 150 and 200, so the left edges fall at 20, then 20 + 100 + 30 =
                // 150, then 150 + 150 + 30 = 330.
                cards[i].SizeDelta = new Vector2(100 + 50 * i, 200);
            }
        });
        t.Host.Step();
        Assert.Equal(20, cards[0].GetDrawnCorner(0).X, 2);
        Assert.Equal(150, cards[1].GetDrawnCorner(0).X, 2);
        Assert.Equal(330, cards[2].GetDrawnCorner(0).X, 2);
        Assert.Equal(960, cards[1].DrawnCenter.Y, 2);
        Assert.Equal(20 + 100 + 30 + 150 + 30 + 200 + 20, row.Width, 2);

        cards[1].Owner.SetActive(false);
        t.Host.Step();
        // The inactive card gives up both its width and its gap, so the third card moves to where
        // the second began.
        Assert.Equal(150, cards[2].GetDrawnCorner(0).X, 2);
    }

    [Fact]
    public void Slider_fill_follows_the_value_within_its_range()
    {
        Slider slider = null!;
        UiRect fill = null!;
        var t = Start(root =>
        {
            var bar = Box(root, "bar", new(0.5f), Vector2.Zero, new(400, 40));
            slider = bar.Owner.AddComponent<Slider>();
            var area = bar.CreateChild("area");
            area.Stretch();
            fill = area.CreateChild("fill");
            fill.Stretch();
            slider.FillRect = fill;
            slider.MaxValue = 6;
        });
        slider.Value = 2;
        t.Host.Step();
        // A value of 2 out of 6 fills a third of the 400-wide bar. The bar is centred, so the fill
        // starts at 540 - 200 = 340.
        Assert.Equal(400f / 3f, fill.DrawnSize.X, 2);
        Assert.Equal(340, fill.GetDrawnCorner(0).X, 2);

        slider.Value = 99;
        Assert.Equal(6, slider.Value);
        // Lowering the maximum must pull the stored value down with it, without a new assignment
        // to Value.
        slider.MaxValue = 4;
        Assert.Equal(4, slider.Value);
        slider.Value = -3;
        t.Host.Step();
        Assert.Equal(0, slider.Value);
        Assert.Equal(0, fill.DrawnSize.X, 2);
    }

    [Theory]
    [InlineData("Play", 400f, 100f)]                    // fits as asked
    [InlineData("Excellent", 200f, 100f)]               // the width decides
    [InlineData("Collect 12", 1000f, 60f)]              // the height decides
    [InlineData("Two\nlines", 1000f, 100f)]             // two lines share the height
    [InlineData("Unbelievably long label", 10f, 100f)]  // never below the minimum
    public void Auto_shrink_chooses_the_largest_size_that_fits(string text, float w, float h)
    {
        const float max = 80f, min = 8f;
        var m = ApproximateTextMeasurer.Instance;
        // Restates the fitting rule apart from the fitter: the widest line must fit the width, and
        // the first line counts as one size with 1.05 sizes for a further line. Two lines in a
        // height of 100 thus allow about 100 / 2.05 = 48.8. The factor has to match the spacing
        // passed to Fit below.
        bool Fits(float size) => TextFitter.MeasureWidest(text, size, FontWeight.Regular, m) <= w
                                 && size * (1 + (TextFitter.CountLines(text) - 1) * 1.05f) <= h;
        float chosen = TextFitter.Fit(text, new Vector2(w, h), max, min, FontWeight.Regular, 1.05f, m);
        Assert.InRange(chosen, min, max);
        // The minimum is exempt here because it is returned even when the text overflows the box.
        if (chosen > min) Assert.True(Fits(chosen), $"{chosen} overflows");
        // A size strictly between the limits must be the largest possible: 1% more has to
        // overflow.
        if (chosen < max && chosen > min) Assert.False(Fits(chosen * 1.01f), $"{chosen} is not the largest that fits");
        if (Fits(max)) Assert.Equal(max, chosen);
        if (!Fits(min)) Assert.Equal(min, chosen);
    }

    [Fact]
    public void A_text_component_fits_its_box_at_layout_and_refits_when_the_string_changes()
    {
        Text label = null!;
        var t = Start(root =>
        {
            var r = Box(root, "label", new(0.5f), Vector2.Zero, new(300, 100), image: false);
            label = r.Owner.AddComponent<Text>();
            // FontSize acts as the upper limit: the short string is resolved at the full 90, the
            // longer one below it.
            label.FontSize = 90;
            label.Value = "Go";
        });
        t.Host.Step();
        Assert.Equal(90, label.ResolvedFontSize);
        label.Value = "Victory and more";
        t.Host.Step();
        Assert.True(label.ResolvedFontSize < 90);
        // The whole string is measured as one line against the box width of 300.
        Assert.True(ApproximateTextMeasurer.Instance.MeasureWidth(label.Value, label.ResolvedFontSize, label.Weight) <= 300);
    }
}

/// <summary>
/// Covers building a tree in an awkward order, where a child rectangle looks for its parent before
/// the parent object has one.
/// </summary>
public class LayoutOrderTests
{
    [Fact]
    public void A_parent_that_gets_its_rectangle_after_the_child_still_anchors_it()
    {
        Splashbrawl.Platform.Ui.UiRect child = null!;
        var t = UiTestScene.Start(root =>
        {
            var panelObj = root.Owner.CreateChild("panel");
            child = panelObj.CreateChild("child").AddComponent<Splashbrawl.Platform.Ui.UiRect>();
            child.Place(new System.Numerics.Vector2(1, 1), new System.Numerics.Vector2(1, 1), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(10, 10));
            // Reading the size forces the parent lookup early. If that result were kept after the
            // panel gains its rectangle, the child would not be anchored to it.
            _ = child.Size;   // looked up before the parent had a rectangle
            var panel = panelObj.AddComponent<Splashbrawl.Platform.Ui.UiRect>();
            panel.Place(new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(0, 0), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 100));
        });
        t.Host.Step();
        // Anchor and pivot are both the top right with no offset, so the child's corner 2 must
        // meet the panel's at (200, 100).
        Assert.Equal(new System.Numerics.Vector2(200, 100), child.GetDrawnCorner(2));
    }
}

/// <summary>
/// Checks that the canvas already has its size inside the build callback, before the test itself
/// asks for a Step.
/// </summary>
public class CanvasBuildTests
{
    [Fact]
    public void Rectangles_placed_while_the_scene_is_built_measure_against_the_canvas_at_once()
    {
        Splashbrawl.Platform.Ui.UiRect corner = null!;
        System.Numerics.Vector2 duringBuild = default;
        UiTestScene.Start(root =>
        {
            corner = root.CreateChild("corner");
            corner.Place(new System.Numerics.Vector2(1, 1), new System.Numerics.Vector2(1, 1), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 100));
            // Captured here and asserted later, so the value shows the state during the build.
            // CanvasPosition gives the pivot, which is the canvas's top right corner; the
            // rectangle's centre would be (1030, 1870).
            duringBuild = corner.CanvasPosition;
        });
        Assert.Equal(new System.Numerics.Vector2(1080, 1920), duringBuild);
    }
}
