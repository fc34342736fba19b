/*
 * Drives the title screen through a running match: each test builds its own MatchRun, in one case
 * seeding the stored settings first, then taps buttons and reads the outcome from the scene
 * objects and the preferences. The switch tests check the stored number and the button's look side
 * by side. The second class resizes the window, grows the fighter and compares its head with the
 * logo in screen pixels.
 */
using System.Numerics;
using Splashbrawl.Match;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Screens;

namespace Splashbrawl.Tests.Screens;

public class TitleScreenTests
{
    /// <summary>
    /// Walks from button to icon to marker by child index, so reordering a switch's children breaks
    /// the lookup. An active marker means the switch is off.
    /// </summary>
    private static bool OffMarker(Button b) => b.Owner.GetChild(0).GetChild(0).ActiveSelf;
    private static Image Icon(Button b) => b.Owner.GetChild(0).GetComponent<Image>()!;

    [Fact]
    public void First_launch_shows_both_switches_on_and_start_hides_the_title()
    {
        using var m = new MatchRun();
        var t = m.Screens.Title;
        Assert.False(OffMarker(t.SoundBtt!));
        Assert.False(OffMarker(t.VibeBtt!));
        Assert.True(t.Owner.ActiveInHierarchy);
        m.Tap(m.Screens.StartButton);
        Assert.False(t.Owner.ActiveInHierarchy);
    }

    /// <summary>
    /// Each row holds the stored value, then the value after one tap and after two. A stored 7 is
    /// not 1, so the first tap stores 1 and the second stores 0. Null leaves the key unset, which
    /// behaves like a stored 1.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 1)]
    [InlineData(1, 0, 1)]
    [InlineData(0, 1, 0)]
    [InlineData(7, 1, 0)]
    [InlineData(-3, 1, 0)]
    public void The_vibration_switch_flips_1_and_0_and_makes_any_other_value_1(int? stored, int afterOne, int afterTwo)
    {
        using var m = new MatchRun(p => { if (stored.HasValue) p.SetInt(Constant.VibeKey, stored.Value); });
        var vibe = m.Screens.Title.VibeBtt!;
        // 7 and -3 must look on at set-up, as must the unset case, because null == 0 is false.
        Assert.Equal(stored == 0, OffMarker(vibe));
        Assert.True(Icon(vibe).Enabled); // the icon is not touched at set-up
        m.Tap(vibe);
        Assert.Equal(afterOne, m.H.Prefs.GetInt(Constant.VibeKey, 1));
        Assert.Equal(afterOne == 0, OffMarker(vibe));
        Assert.Equal(afterOne != 0, Icon(vibe).Enabled);
        m.Tap(vibe);
        Assert.Equal(afterTwo, m.H.Prefs.GetInt(Constant.VibeKey, 1));
        Assert.Equal(afterTwo == 0, OffMarker(vibe));
    }

    [Fact]
    public void The_sound_switch_stores_its_state_and_never_hides_its_icon()
    {
        using var m = new MatchRun();
        var sound = m.Screens.Title.SoundBtt!;
        m.Tap(sound);
        Assert.Equal(0, m.H.Prefs.GetInt(Constant.SoundKey, 1));
        Assert.True(OffMarker(sound));
        Assert.True(Icon(sound).Enabled);
        m.Tap(sound);
        Assert.Equal(1, m.H.Prefs.GetInt(Constant.SoundKey, 1));
        Assert.False(OffMarker(sound));
    }

    [Fact]
    public void The_grow_bonus_sets_the_players_scale_to_exactly_2_once()
    {
        using var m = new MatchRun();
        // Starting at 1.5 tells setting from multiplying: doubling would give 3.
        m.Me.Node.LocalScale = new Vector3(1.5f);
        var grow = m.Screens.GrowButton;
        m.Tap(grow);
        Assert.Equal(new Vector3(2f), m.Me.Node.LocalScale);
        Assert.False(grow.Owner.ActiveSelf);
        Assert.False(grow.Click()); // hidden: a second grant cannot happen
        Assert.Equal(new Vector3(2f), m.Me.Node.LocalScale);
        Assert.Empty(m.H.Manager.RewardList);
    }

    [Fact]
    public void A_two_state_tab_comes_back_in_its_authored_state_when_shown_again()
    {
        using var m = new MatchRun();
        var tab = m.Screens.SkinTab;
        var rect = tab.Owner.GetComponent<UiRect>()!;
        var size = rect.Size;
        m.Tap(tab);
        Assert.True(tab.IsActiveLook);
        Assert.Equal(size + new Vector2(0, 20), rect.Size);
        Assert.False(m.Screens.WeaponTab.IsActiveLook);
        // Hiding and showing is what drops the active look; the 20 units of added height must go
        // with it.
        tab.Owner.SetActive(false);
        tab.Owner.SetActive(true);
        Assert.False(tab.IsActiveLook);
        Assert.Equal(size, rect.Size);
    }

    [Fact]
    public void The_start_button_pulses_its_size_not_its_scale()
    {
        using var m = new MatchRun();
        var rect = m.Screens.StartButton.Owner.GetComponent<UiRect>()!;
        // Over more than one whole pulse: the widest over the narrowest.
        float largest = 0, smallest = float.MaxValue;
        // The extremes start at 0 and MaxValue so that the first frame replaces both.
        for (int i = 0; i < 40; i++) { m.H.Step(); largest = MathF.Max(largest, rect.Size.X); smallest = MathF.Min(smallest, rect.Size.X); }
        Assert.InRange(largest / smallest, 1.04f, 1.0501f);
        Assert.Equal(Vector3.One, rect.Node.LocalScale);
    }
}

/// <summary>GIANT on the title: the grown fighter's head stays clear of the logo at every window shape.</summary>
public class GiantTitleTests
{
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 1440)]
    [InlineData(1200, 1920)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 800)]
    [InlineData(2560, 1080)]
    public void The_giants_head_is_not_behind_the_logo(int width, int height)
    {
        using var m = new MatchRun();
        m.H.Host.ScreenWidth = width;
        m.H.Host.ScreenHeight = height;
        m.H.Step(2);
        m.Tap(m.Screens.GrowButton);
        m.H.Step(3);
        Assert.Equal(2f, m.Me.Node.LocalScale.X);
        // The fighter's top, the middle of its highest point, as the title camera shows it (pixels, y up).
        float top = float.MinValue;
        var centre = System.Numerics.Vector3.Zero;
        foreach (var r in m.Me.Owner.GetComponentsInChildren<Platform.Rendering.MeshRenderer>())
        {
            r.GetWorldBounds(out var min, out var max);
            // The highest mesh need not stand over the fighter's origin, so its own centre
            // supplies X and Z for the point.
            if (max.Y > top) { top = max.Y; centre = (min + max) * 0.5f; }
        }
        var head = m.Cameras.Title.WorldToScreenPoint(new System.Numerics.Vector3(centre.X, top, centre.Z));
        var ui = m.H.Scene.GetSystem<Platform.Ui.UiSystem>();
        var logo = m.Screens.Logo.GetComponent<Platform.Ui.UiRect>()!;
        var a = ui.CanvasToScreen(logo.GetDrawnCorner(0));
        var b = ui.CanvasToScreen(logo.GetDrawnCorner(2));
        // Min and Max make the edges independent of which corner is which.
        float left = MathF.Min(a.X, b.X), right = MathF.Max(a.X, b.X), bottom = MathF.Min(a.Y, b.Y);
        // With y up, a head under the logo's bottom edge passes, and so does one to its left or
        // right at any height.
        bool beside = head.X < left || head.X > right;
        Assert.True(beside || head.Y < bottom, $"head at ({head.X:0}, {head.Y:0}) behind the logo ({left:0}..{right:0}, from {bottom:0} up)");
        Assert.True(head.Y < height, "the head is off the top of the window");
    }
}
