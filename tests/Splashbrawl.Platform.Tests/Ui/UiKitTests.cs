/*
 * Builds a button, a bar and a scroll row with UiKit, then drives them through the headless host
 * to show that presses, drags and fill widths come out right.
 */
using System.Numerics;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Ui;
using static Splashbrawl.Platform.Tests.Ui.UiTestScene;

namespace Splashbrawl.Platform.Tests.Ui;

public class UiKitTests
{
    [Fact]
    public void Kit_controls_tap_drag_and_fill_like_hand_built_ones()
    {
        int taps = 0;
        Slider bar = null!;
        ScrollView row = null!;
        var t = Start(root =>
        {
            var panel = Sprites.RoundedPanel("panel", Color.White);
            var b = UiKit.Button(root, "Go", panel, new(0.5f), new(0, 500), new(400, 150), Sprites.Icon(SpriteIcon.Play), "GO");
            b.OnClick.AddListener(() => taps++);
            bar = UiKit.Bar(root, "Bar", new(0.5f), new(0, 300), new(600, 50), null, Color.Black, Color.White);
            row = UiKit.ScrollRow(root, "Row", new(0.5f), Vector2.Zero, new(600, 300), 20, 40);
            for (int i = 0; i < 5; i++) row.Content!.CreateChild("card").SizeDelta = new Vector2(200, 250);
        });
        bar.MaxValue = 4;
        bar.Value = 1;
        // Without inertia the row stays exactly where the pointer leaves it, so the position can
        // be checked after release.
        row.Inertia = false;
        t.Host.Tap(400, 1460);    // on the icon, which lets presses through to its button
        t.Host.Tap(600, 1460);    // on the label
        Assert.Equal(2, taps);

        // The cards have no graphics: the row's own (invisible) image takes the drag.
        t.Host.PointerDown(700, 960); t.Host.Step();
        t.Host.PointerMove(600, 960); t.Host.Step();
        t.Host.PointerMove(500, 960); t.Host.Step();
        t.Host.PointerUp(); t.Host.Step();
        // The pointer went from 700 to 500, and five cards of 200 in a 600-wide view leave room
        // for the whole 200.
        Assert.Equal(-200, row.Content!.AnchoredPosition.X, 1);
        // A full fill is 600 - 16 = 584 wide, so value 1 of 4 gives 146.
        Assert.Equal((600 - 16) / 4f, bar.FillRect!.DrawnSize.X, 1);
    }
}
