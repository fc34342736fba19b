/*
 * Measures where the result screen's parts, the hit rating and the drawn winner lie, and fails
 * when two that must stay apart share canvas space. The comparisons are made in canvas units with
 * y growing upward, so points projected by the camera, which come in window pixels, are converted
 * first. The first two classes load the scene into a headless host and switch on what they need by
 * hand; the last plays a match to a win, because its result depends on the camera's framing and
 * the fighter's pose. Window size comes first, then a frame or a layout pass, and only then are
 * positions read, as they depend on both.
 */
using System.Numerics;
using Splashbrawl.Content;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Storage;
using Splashbrawl.Platform.Ui;

namespace Splashbrawl.Tests.Screens;

/// <summary>Where the result screen's parts lie on the canvas, and the place it keeps free for a card.</summary>
public class ResultLayoutTests
{
    /// <summary>
    /// Works from the node's position, the pivot and the size, and leaves out any scale on the
    /// node. A 200 by 80 rect with its pivot at (0.5, 0.5) and its position at (540, 300) gives a
    /// box from (440, 260) to (640, 340).
    /// </summary>
    private static CanvasBox BoxOf(SceneObject o)
    {
        var r = o.GetComponent<UiRect>()!;
        var at = new Vector2(o.Node.Position.X, o.Node.Position.Y);
        var size = r.Size;
        return new CanvasBox(at - r.Pivot * size, at + (Vector2.One - r.Pivot) * size);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1000, 560)]
    public void The_card_place_covers_no_button_no_countdown_and_not_the_coins_path(int width, int height)
    {
        var host = new HeadlessHost(new MemoryPrefs()) { ScreenWidth = width, ScreenHeight = height };
        host.Load(new GameScene());
        host.Step();
        var s = ScreenContent.Last!;
        var end = s.End;
        var canvas = end.Owner.GetComponent<UiRect>()!;
        float w = canvas.Size.X;
        var place = ResultContent.CardPlace;
        var card = new CanvasBox(new Vector2(place.AnchorMin.X * w, place.Bottom), new Vector2(place.AnchorMax.X * w, place.Top));
        // Runs before the landscape swap below, so the portrait place is held to about 40 % of the
        // canvas width at the landscape sizes too.
        Assert.InRange(card.Max.X - card.Min.X, 0.38f * w, 0.42f * w);
        if (width > height)
        {
            // A landscape window keeps its own place at the left, beside the column of buttons.
            var wide = ResultContent.WideCardPlace;
            // From and To are fractions of the canvas width, while Bottom and Top are already
            // canvas units and are not scaled.
            card = new CanvasBox(new Vector2(wide.From * w, wide.Bottom), new Vector2(wide.To * w, wide.Top));
        }

        end.Owner.SetActive(true);
        foreach (var b in new[] { end.Btt_Reward!, end.Btt_Collect!, end.Btt_Revive!, end.Btt_Continue! })
        {
            // Buttons switched on earlier stay on. That does no harm, since each is compared with
            // the card and not with the others.
            b.Owner.SetActive(true);
            host.Step();
            Assert.False(card.Overlaps(BoxOf(b.Owner)), b.Owner.Name);
        }
        Assert.False(card.Overlaps(BoxOf(end.Countdown!.Owner.Parent!)), "countdown");
        Assert.False(card.Overlaps(BoxOf(end.ResultText!.Owner.Parent!)), "title");

        var from = end.MoneyCreatePos!.Node.Position;
        var to = s.Money.Image_Money!.Node.Position;
        // Takes 21 points, both ends included, 5 % of the way apart. They are bare points on a
        // straight line, so a coin's own width is not allowed for.
        for (int i = 0; i <= 20; i++)
        {
            var p = Vector3.Lerp(from, to, i / 20f);
            Assert.False(card.Contains(new Vector2(p.X, p.Y)), $"coin path at {p}");
        }
        host.Shutdown();
    }
}

public class HitRatingLayoutTests
{
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(600, 1000)]
    [InlineData(1280, 720)]
    public void The_hit_rating_sits_between_the_stage_bar_and_the_fighters_around_the_player(int width, int height)
    {
        var host = new HeadlessHost(new MemoryPrefs()) { ScreenWidth = width, ScreenHeight = height };
        var builder = new GameScene();
        host.Load(builder);
        host.Step();
        var s = ScreenContent.Last!;
        var rating = s.Hud.Text_HitGuide!.Owner;
        var bar = s.Hud.Owner.FindChild("StageBar")!;
        var cam = builder.Parts!.MainCamera;
        // The pivot says which share of the height lies below the position: at y 1000 with height
        // 100 and pivot 0.25, the bottom is 975 and the top 1075.
        float Bottom(SceneObject o) { var r = o.GetComponent<UiRect>()!; return o.Node.Position.Y - r.Pivot.Y * r.Size.Y; }
        float Top(SceneObject o) { var r = o.GetComponent<UiRect>()!; return o.Node.Position.Y + (1 - r.Pivot.Y) * r.Size.Y; }
        Assert.True(Top(rating) <= Bottom(bar), "under the stage bar");
        var canvasRect = s.Hud.Owner.GetComponent<UiRect>()!;
        if (width > height)
        {
            // Landscape: beside the player, clear of the fighters standing within 2 units of the start.
            float perPixel = canvasRect.Size.Y / height;
            var r = rating.GetComponent<UiRect>()!;
            float left = rating.Node.Position.X - r.Pivot.X * r.Size.X;
            for (int a = 0; a < 360; a += 10)
            {
                float t = a * MathF.PI / 180f;
                var p = cam.WorldToScreenPoint(new Vector3(2f * MathF.Cos(t), 2.2f, 2f * MathF.Sin(t)), width, height);
                // The factor comes from the heights but is applied to x, which relies on the
                // canvas scaling alike both ways. With a canvas 1440 units high in a 720 pixel
                // window it is 2, so pixel 300 becomes unit 600.
                Assert.True(p.X * perPixel < left, $"a fighter near the player at x {p.X * perPixel:0} under the rating from {left:0}");
            }
            host.Shutdown();
            return;
        }

        // The head of a fighter standing anywhere within 6 units of the player's start, in canvas units.
        var canvas = s.Hud.Owner.GetComponent<UiRect>()!;
        float unitsPerPixel = canvas.Size.Y / height;
        float highest = 0f;
        for (int a = 0; a < 360; a += 10)
        {
            float r = a * MathF.PI / 180f;
            var head = cam.WorldToScreenPoint(new Vector3(6f * MathF.Cos(r), 2.2f, 6f * MathF.Sin(r)), width, height);
            highest = MathF.Max(highest, head.Y * unitsPerPixel);
        }
        // Only heights are compared: the highest of the 36 sampled heads sets the limit even if it
        // stands far to one side of the rating.
        Assert.True(Bottom(rating) >= highest, $"rating from {Bottom(rating):0} down to the heads at {highest:0}");
        // It stays in the match display's drawing order after the stick.
        int IndexOf(SceneObject o) { var p = o.Parent!; for (int i = 0; i < p.ChildCount; i++) if (p.GetChild(i) == o) return i; return -1; }
        // Each index is counted under the object's own parent, so the comparison has meaning only
        // while the rating and the stick are siblings.
        Assert.True(IndexOf(rating) > IndexOf(s.JoyStick.Owner));
        host.Shutdown();
    }
}

/// <summary>After a win in a landscape window the celebrating fighter stands clear between the card's place and the column of offers.</summary>
public class ResultWinnerLayoutTests
{
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2520, 1080)]
    public void No_offer_nor_the_payout_nor_the_card_place_covers_the_winner(int width, int height)
    {
        using var m = new MatchRun();
        m.H.Host.ScreenWidth = width;
        m.H.Host.ScreenHeight = height;
        m.H.Step();
        m.StartMatch();
        m.EndMatch(won: true);
        // Long enough for the camera to frame the winner and both offers to pop in.
        m.H.StepSeconds(2.5f);
        var end = m.Screens.End;
        Assert.True(MatchRun.Shown(end.Btt_Reward) && MatchRun.Shown(end.Btt_Collect));
        var ui = m.H.Scene.GetSystem<UiSystem>();
        ui.Layout();
        float scale = end.Owner.GetComponent<Canvas>()!.ScaleFactor;
        var cam = m.H.Parts.MainCamera;

        // The fighter as drawn: every part of its body (the raised hands too), projected onto the canvas.
        var min = new Vector2(float.MaxValue);
        // The box starts inside out, so the first projected corner sets both ends. If no renderer
        // passes the filter it stays that way and the width check after the loop fails.
        var max = new Vector2(float.MinValue);
        foreach (var r in m.Me.Owner.GetComponentsInChildren<Splashbrawl.Platform.Rendering.MeshRenderer>())
        {
            if (!r.Enabled || r.Mesh == null || !r.Owner.ActiveInHierarchy) continue;
            r.GetWorldBounds(out var lo, out var hi);
            for (int k = 0; k < 8; k++)
            {
                // The three bits of k pick low or high per axis: k = 5 takes high x, low y, high
                // z. All eight corners are needed because, seen in perspective, any of them can be
                // the outermost.
                var corner = new Vector3((k & 1) != 0 ? hi.X : lo.X, (k & 2) != 0 ? hi.Y : lo.Y, (k & 4) != 0 ? hi.Z : lo.Z);
                var p = cam.WorldToScreenPoint(corner, width, height);
                // ScaleFactor is pixels per canvas unit, hence the division: at 0.5, pixel 300 is
                // unit 600.
                min = Vector2.Min(min, new Vector2(p.X, p.Y) / scale);
                max = Vector2.Max(max, new Vector2(p.X, p.Y) / scale);
            }
        }
        var fighter = new CanvasBox(min, max);
        Assert.True(fighter.Max.X > fighter.Min.X, "no fighter drawn");
        // The place kept for the replay card, at the left, leaves the other hand clear too.
        float w = end.Owner.GetComponent<UiRect>()!.Size.X;
        var place = ResultContent.WideCardPlace;
        var card = new CanvasBox(new Vector2(place.From * w, place.Bottom), new Vector2(place.To * w, place.Top));
        Assert.False(card.Overlaps(fighter), $"card place {card} over the fighter {fighter}");

        foreach (var b in new Component[] { end.Btt_Reward!, end.Btt_Collect!, end.Btt_Revive!, end.Btt_Continue! })
        {
            b.Owner.SetActive(true);
            // Only the layout runs here, not a frame, so the winner keeps the pose that was
            // measured above.
            ui.Layout();
            var box = CanvasBox.Drawn(b.Owner.GetComponent<UiRect>()!);
            Assert.False(box.Overlaps(fighter), $"{b.Owner.Name} {box} over the fighter {fighter}");
        }
        var payout = end.Owner.FindChild("Payout")!;
        payout.SetActive(true);
        ui.Layout();
        var banner = CanvasBox.Drawn(payout.GetComponent<UiRect>()!);
        Assert.False(banner.Overlaps(fighter), $"payout {banner} over the fighter {fighter}");
    }
}
