/*
 * Plays real matches through MatchRun and checks what the match display shows: stage numbers, the
 * knock-out bar, the hit rating and the arrows towards opponents. Each test makes its own run and
 * has to leave the title first, by tapping start or by StartMatch, which waits until the stick is
 * enabled. Moved fighters and changed screen sizes are followed by steps, because arrows and
 * layout are read only after frames have run. The arrow tests pick an opponent, place it with its
 * agent switched off, then look its arrow up by the fighter's name.
 */
using System.Numerics;
using Splashbrawl.Fighters;
using Splashbrawl.Match;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Screens;

namespace Splashbrawl.Tests.Screens;

public class GameUiCtrlTests
{
    /// <summary>
    /// The saved stage counts from 0 and the display from 1, so a stored 4 reads 5 with 6 next. The
    /// row with 0 stores nothing and so covers a first launch with no saved stage.
    /// </summary>
    [Theory]
    [InlineData(0, "1", "2")]
    [InlineData(4, "5", "6")]
    public void The_ready_phase_shows_the_stage_numbers_the_hint_and_no_stick(int stage, string current, string next)
    {
        using var m = new MatchRun(p => { if (stage > 0) p.SetInt(Constant.StageKey, stage); });
        var hud = m.Screens.Hud;
        Assert.False(hud.Owner.ActiveSelf);
        m.Tap(m.Screens.StartButton);
        Assert.True(hud.Owner.ActiveSelf);
        Assert.Equal(current, hud.Text_Current!.Value);
        Assert.Equal(next, hud.Text_Next!.Value);
        Assert.False(m.Screens.JoyStick.Enabled);
        Assert.False(hud.StageSlider!.Owner.Parent!.ActiveSelf);
        Assert.True(hud.Infinity!.ActiveSelf);
    }

    [Fact]
    public void Play_sizes_the_bar_to_the_fighters_and_each_knock_out_advances_it()
    {
        using var m = new MatchRun();
        m.StartMatch();
        var hud = m.Screens.Hud;
        int fighters = m.H.Manager.GetPlayerCount();
        Assert.True(fighters > 2);
        // The maximum counts the player's own fighter too, since GetPlayerCount includes it; the
        // arrow test below takes one off to get the opponents.
        Assert.Equal(fighters, hud.StageSlider!.MaxValue);
        Assert.Equal(0, hud.StageSlider.Value);
        Assert.True(hud.StageSlider.Owner.Parent!.ActiveSelf);
        m.H.Manager.Kill();
        Assert.Equal(1, hud.StageSlider.Value);
        // The hint is given half a second of play to go, so this does not demand that it vanish on
        // the first frame.
        m.H.StepSeconds(0.5f);
        Assert.False(hud.Infinity!.ActiveSelf);
    }

    /// <summary>
    /// The lower bound of each band belongs to it: 0.999 is still good while exactly 1 is
    /// excellent, and 1.999 is excellent while exactly 2 is perfect.
    /// </summary>
    [Theory]
    [InlineData(0f, GameUiCtrl.GoodText)]
    [InlineData(0.999f, GameUiCtrl.GoodText)]
    [InlineData(1f, GameUiCtrl.ExcellentText)]
    [InlineData(1.999f, GameUiCtrl.ExcellentText)]
    [InlineData(2f, GameUiCtrl.PerfectText)]
    [InlineData(30f, GameUiCtrl.PerfectText)]
    public void A_hit_is_rated_by_the_victims_speed(float power, string rating)
    {
        using var m = new MatchRun();
        m.StartMatch();
        var t = m.Screens.Hud.Text_HitGuide!;
        Assert.False(t.Enabled);
        m.Screens.Hud.HitEvent(power);
        Assert.True(t.Enabled);
        Assert.Equal(rating, t.Value);
        // The text may tilt to either side, so only the size of the angle is compared.
        Assert.Equal(10f, MathF.Abs(t.Rect.LocalAngle), 3);
        var expected = rating == GameUiCtrl.GoodText ? Color.FromBytes(60, 255, 0) : rating == GameUiCtrl.ExcellentText ? Color.FromBytes(255, 109, 102) : Color.FromBytes(236, 52, 224);
        Assert.Equal(expected, t.Color);
    }

    [Fact]
    public void A_second_hit_keeps_the_rating_up_for_a_full_second_after_it()
    {
        using var m = new MatchRun();
        m.StartMatch();
        var hud = m.Screens.Hud;
        var t = hud.Text_HitGuide!;
        hud.HitEvent(1f);
        // The second hit comes at 0.9 s and the first reading at 1.8 s, which is past the first
        // hit's second but only 0.9 s after the second hit. A timer left running from the first
        // hit would have shrunk the text by then. Another 0.3 s makes it 1.2 s after the second
        // hit, and the text must be gone.
        m.H.StepSeconds(0.9f);
        hud.HitEvent(1f);
        m.H.StepSeconds(0.9f);
        Assert.True(t.Enabled);
        Assert.Equal(1f, t.Node.LocalScale.X, 3);
        m.H.StepSeconds(0.3f);
        Assert.False(t.Enabled);
        // A hit while it shrinks pops it back and it stays.
        hud.HitEvent(2f);
        // At 1.05 s the full second is over and the shrinking has begun. The new hit must restore
        // the scale and also stop the old ending, which would otherwise hide the text within the
        // next 0.3 s.
        m.H.StepSeconds(1.05f);
        hud.HitEvent(2f);
        m.H.StepSeconds(0.3f);
        Assert.True(t.Enabled);
        Assert.Equal(1f, t.Node.LocalScale.X, 3);
    }

    /// <summary>
    /// Matches arrows to fighters by name and passes over children that no longer exist. It throws
    /// instead of returning null, so a missing arrow fails with the fighter's name.
    /// </summary>
    private static (SceneObject arrow, UiRect rect) ArrowOf(MatchRun m, PlayerCtrl p)
    {
        var nav = m.Screens.Hud.Nav!;
        for (int i = 0; i < nav.ChildCount; i++)
            if (nav.GetChild(i).Name == p.Owner.Name && nav.GetChild(i).Exists) return (nav.GetChild(i), nav.GetChild(i).GetComponent<UiRect>()!);
        throw new Xunit.Sdk.XunitException("no arrow for " + p.Owner.Name);
    }

    private static PlayerCtrl Opponent(MatchRun m)
    {
        foreach (var p in m.H.Manager.GetPlayerList()) if (!p.IsMine()) return p;
        throw new Xunit.Sdk.XunitException("no opponent");
    }

    // Puts an opponent at a place relative to the match camera and lets the arrow routine see it once.
    private static void PutOpponent(MatchRun m, PlayerCtrl p, Vector3 at)
    {
        // With the agent on, the fighter could walk away from the place under test. The position
        // is set again after the first step, so that whatever moved the fighter in that frame does
        // not shift what the second step sees.
        p.Owner.GetComponent<Splashbrawl.Platform.Navigation.NavAgent>()!.Enabled = false;
        p.Node.Position = at;
        m.H.Step();
        p.Node.Position = at;
        m.H.Step();
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void An_opponent_off_the_left_or_right_edge_gets_its_arrow_at_the_edge(int side)
    {
        using var m = new MatchRun();
        m.StartMatch();
        var p = Opponent(m);
        var cam = Camera.Main(m.H.Scene)!.Node.Position;
        // Being 40 to the side at only 30 ahead of the camera puts the opponent past the side edge
        // while still in front.
        PutOpponent(m, p, new Vector3(side * 40f, 0f, cam.Z + 30f));
        var (arrow, rect) = ArrowOf(m, p);
        Assert.True(arrow.ActiveSelf);
        float w = rect.Size.X;
        // The canvas is 1080 wide here. An arrow 100 wide would sit at 110 on the left and at 970
        // on the right.
        Assert.Equal(side < 0 ? w + 10f : 1080f - w - 10f, rect.AnchoredPosition.X, 3);
        // It points from the opponent towards the player's fighter.
        var d = m.Me.Node.Position - p.Node.Position;
        // The factor turns radians into degrees, and the 90 taken off makes an unturned arrow
        // stand for +Z: a player straight along +Z gives 90 - 90 = 0, one along +X gives -90.
        // Whole turns are removed before comparing.
        Assert.Equal(MathF.Atan2(d.Z, d.X) * 57.29578f - 90f, NormalizeDegrees(rect.LocalAngle, MathF.Atan2(d.Z, d.X) * 57.29578f - 90f), 2);
    }

    [Fact]
    public void An_opponent_behind_the_camera_gets_an_arrow_inside_the_screen_and_one_off_the_top_gets_none()
    {
        using var m = new MatchRun();
        m.StartMatch();
        var opponents = m.H.Manager.GetPlayerList().FindAll(f => !f.IsMine());
        var cam = Camera.Main(m.H.Scene)!.Node.Position;
        // Above and behind the camera: flung there by a hit.
        PutOpponent(m, opponents[0], new Vector3(0f, cam.Y + 5f, cam.Z - 10f));
        // Checks the set-up, not the arrow: if the camera moved, the opponent might no longer be
        // behind it and the test would prove nothing.
        Assert.True(Camera.Main(m.H.Scene)!.WorldToViewportPoint(opponents[0].Node.Position).Z < 1f);
        var (arrow, rect) = ArrowOf(m, opponents[0]);
        Assert.True(arrow.ActiveSelf);
        Assert.InRange(rect.AnchoredPosition.Y, -1920f + rect.Size.Y - 160f - 1e-3f, 0f);

        // Far ahead: on screen left to right, above the top edge: no arrow.
        PutOpponent(m, opponents[1], new Vector3(0f, 0f, 400f));
        var v = Camera.Main(m.H.Scene)!.WorldToViewportPoint(opponents[1].Node.Position);
        Assert.True(v.Y > 1f && v.X is > 0f and < 1f, $"viewport {v} at {opponents[1].Node.Position}");
        Assert.False(ArrowOf(m, opponents[1]).arrow.ActiveSelf);
    }

    [Fact]
    public void An_arrow_goes_with_its_opponent_and_a_revive_rebuilds_the_arrows()
    {
        using var m = new MatchRun();
        m.StartMatch();
        var nav = m.Screens.Hud.Nav!;
        int opponents = m.H.Manager.GetPlayerCount() - 1;
        Assert.Equal(opponents, nav.ChildCount);
        var p = Opponent(m);
        p.SetDie(true);
        m.H.Step(2);
        Assert.Equal(opponents - 1, nav.ChildCount);
        p.SetDie(false);
        var bar = m.Screens.Hud.StageSlider!;
        m.H.Manager.Kill();
        // One knock-out is on the bar before the loss, so a revive that reset the value to 0 or
        // sized the bar anew would show below.
        float max = bar.MaxValue;
        m.EndMatch(won: false);
        Assert.False(m.Screens.Hud.Owner.ActiveSelf);
        m.Me.Revive();
        Assert.True(m.Screens.Hud.Owner.ActiveSelf);
        // The player's fall did not count and the revive keeps the bar as it was.
        Assert.Equal(1f, bar.Value);
        Assert.Equal(max, bar.MaxValue);
        Assert.True(m.Screens.JoyStick.Enabled);
        m.H.Step();
        Assert.Equal(m.H.Manager.GetPlayerCount() - 1, nav.ChildCount);
    }

    /// <summary>
    /// Shifts the angle by whole turns until it lies within 180 of the wanted one, so equal
    /// headings compare equal: 350 near -10 becomes -10.
    /// </summary>
    private static float NormalizeDegrees(float a, float near)
    {
        while (a - near > 180f) a -= 360f;
        while (a - near < -180f) a += 360f;
        return a;
    }
}

/// <summary>What the match display shows never covers what the player must read.</summary>
public class HudOverlapTests
{
    /// <summary>
    /// Two boxes overlap when their centres are closer than half their summed sizes on both axes.
    /// Widths of 100 and 60 overlap below 80 apart; boxes that only touch do not count.
    /// </summary>
    private static bool Overlap(Platform.Ui.UiRect a, Platform.Ui.UiRect b)
    {
        var d = a.DrawnCenter - b.DrawnCenter;
        var s = (a.DrawnSize + b.DrawnSize) * 0.5f;
        return MathF.Abs(d.X) < s.X && MathF.Abs(d.Y) < s.Y;
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 800)]
    public void A_rating_while_the_guide_shows_sits_clear_of_it_and_later_ones_take_their_own_place(int width, int height)
    {
        using var m = new MatchRun();
        m.H.Host.ScreenWidth = width;
        m.H.Host.ScreenHeight = height;
        // The new size needs frames to reach the layout before StartMatch taps the button at its
        // drawn centre.
        m.H.Step(2);
        m.StartMatch();
        var hud = m.Screens.Hud;
        var guide = hud.Text_Guide!;
        var rating = hud.Text_HitGuide!;
        Assert.True(guide.Enabled);
        // Taken before the first hit, because a rating shown beside the guide may be moved from
        // its usual place.
        var home = rating.Rect.AnchoredPosition;
        hud.HitEvent(0.5f);
        for (int i = 0; i < 40 && guide.Enabled; i++)
        {
            m.H.Step();
            // Positions are compared only once the rating has grown to nearly full scale.
            if (rating.Enabled && rating.Node.LocalScale.X > 0.99f) Assert.False(Overlap(guide.Rect, rating.Rect), "the rating covers the guide");
        }
        Assert.True(m.H.Host.StepUntil(() => !guide.Enabled, 200));
        hud.HitEvent(2.5f);
        m.H.Step(12);
        Assert.Equal(home, rating.Rect.AnchoredPosition);
    }
}
