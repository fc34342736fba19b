/*
 * Checks the marker that singles out the player's fighter: a standard one, or a bold ring and
 * arrow in one of two colour pairs. The style comes from a stored option, which the tests set
 * either before the match is built or by tapping the options screen while it runs. They then look
 * at which parts are shown and in what colours.
 */
using Splashbrawl.Content;
using Splashbrawl.Control;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Services;
using Splashbrawl.Tests.Screens;

namespace Splashbrawl.Tests.Control;

public class PlayerMarkCtrlTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(7, false)]
    public void The_players_fighter_is_marked_as_the_setting_says_and_the_arrow_waits_for_the_match(int? setting, bool bold)
    {
        // Null leaves the key unset, which must look the same as 0; the unknown value 7 must do so
        // too.
        using var m = new MatchRun(p => { if (setting.HasValue) p.SetInt(GameOptions.Marker.Key, setting.Value); });
        var mark = m.Me.Owner.GetComponent<PlayerMarkCtrl>()!;
        Assert.Equal(bold, MatchRun.Shown(mark.Ring!.GetComponentInChildren<MeshRenderer>(true)));
        Assert.Equal(!bold, MatchRun.Shown(mark.Standard!.GetComponent<MeshRenderer>()));
        Assert.False(mark.Arrow!.ActiveSelf); // on the title the fighter stands under the logo

        m.StartMatch();
        m.H.Step();
        Assert.Equal(bold, mark.Arrow.ActiveInHierarchy);
        // The colours matter only for the bold marker, so the other settings are done here.
        if (!bold) return;
        var light = setting == 2 ? MarkerContent.ColourSafeLight : MarkerContent.HighContrastLight;
        var dark = setting == 2 ? MarkerContent.ColourSafeDark : MarkerContent.HighContrastDark;
        Assert.All(mark.Light, r => Assert.Equal(light, r.SharedMaterial!.Color));
        Assert.All(mark.Dark, r => Assert.Equal(dark, r.SharedMaterial!.Color));
        // Told apart by brightness, not hue alone.
        Assert.True(Luma(light) - Luma(dark) > 0.5f);
    }

    /// <summary>
    /// Weighted brightness from 0 for black to 1 for white, with green counting most. Two strong
    /// hues can still come out close, which is what the 0.5 gap rules out.
    /// </summary>
    private static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    [Fact]
    public void A_change_on_the_options_screen_shows_on_the_fighter_at_once()
    {
        using var m = new MatchRun();
        m.StartMatch();
        var mark = m.Me.Owner.GetComponent<PlayerMarkCtrl>()!;
        var screen = OptionsContent.Last!.Screen;
        screen.Open();
        m.H.Step();
        var row = screen.RowOf(GameOptions.Marker)!;
        // A segment's index is the value it sets, so the third one selects style 2. No restart or
        // new match follows, so the marker has to react to the change itself.
        m.Tap(row.Segments[2]);
        m.H.Step();
        Assert.Equal(2, mark.Style);
        Assert.True(mark.Arrow!.ActiveInHierarchy);
        Assert.False(mark.Standard!.ActiveSelf);
        m.Tap(row.Segments[0]);
        m.H.Step();
        Assert.Equal(0, mark.Style);
        Assert.False(mark.Arrow.ActiveSelf);
        Assert.False(mark.Ring!.ActiveSelf);
        Assert.True(mark.Standard.ActiveSelf);
    }

    [Fact]
    public void Every_body_the_player_can_choose_carries_the_markers()
    {
        using var m = new MatchRun();
        var linker = m.H.Parts.Fighters.Linker;
        // Goes through all the linker's children, including bodies not in use, because choosing a
        // skin only switches to one that is already there.
        for (int i = 0; i < linker.ChildCount; i++)
        {
            var mark = linker.GetChild(i).GetComponent<PlayerMarkCtrl>();
            Assert.NotNull(mark);
            Assert.NotNull(mark!.Standard);
        }
    }
}
