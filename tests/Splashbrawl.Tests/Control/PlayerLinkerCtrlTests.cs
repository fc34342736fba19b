/*
 * Checks which body the stored skin number selects as the player's fighter. The number is the
 * index of a child of the linker; PlayerSet reads it again and has to move the registry, camera
 * and stick over to the new body together.
 */
using Splashbrawl.Match;
using Splashbrawl.Tests.Screens;

namespace Splashbrawl.Tests.Control;

public class PlayerLinkerCtrlTests
{
    [Fact]
    public void Choosing_another_skin_swaps_the_body_in_the_registry_and_rebinds_camera_stick_and_manager()
    {
        using var m = new MatchRun();
        var linker = m.H.Parts.Fighters.Linker;
        var old = m.Me;
        Assert.Same(linker.GetChild(0), old.Owner);
        m.H.Prefs.SetInt(Constant.PlayerSkinKey, 3);
        m.H.Manager.PlayerSet();
        var now = m.Me;
        Assert.Same(linker.GetChild(3), now.Owner);
        Assert.False(old.Owner.ActiveSelf);
        // Fighters are looked up by their object's id, so the old body must leave the registry, or
        // it would count as a second fighter.
        Assert.Null(m.H.Manager.GetPlayer(old.Owner.Id));
        Assert.Same(now, m.H.Manager.GetPlayer(now.Owner.Id));
        Assert.Equal(1, m.H.Manager.GetPlayerCount());
        Assert.Same(now, m.Cameras.Mover.Player);
        Assert.Same(now, m.Screens.JoyStick.Player);
        Assert.True(now.IsMine());
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-1)]
    [InlineData(8)]
    public void A_stored_skin_that_names_no_body_falls_back_to_skin_0(int stored)
    {
        // Stored while the run is being set up, so the very first choice of a body already meets
        // the bad number.
        using var m = new MatchRun(p => p.SetInt(Constant.PlayerSkinKey, stored));
        Assert.Same(m.H.Parts.Fighters.Linker.GetChild(0), m.Me.Owner);
        Assert.Same(m.Me, m.Screens.JoyStick.Player);
    }
}
