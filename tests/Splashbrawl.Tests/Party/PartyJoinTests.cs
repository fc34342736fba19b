/*
 * Drives joining a party at two levels. PartyJoinTests works on a bare PartyJoin with scripted
 * devices and no scene, checking the action each press returns and the slot state it leaves
 * behind. The later classes run a headless game, so presses reach the same state through stepped
 * frames, and they check where the fighters are drawn, which key set joins and how the final
 * scoreboard marks its choice. Each test builds its own state, and the order of presses matters
 * because a button's meaning depends on what the slot already holds.
 */
using Splashbrawl.Party;

namespace Splashbrawl.Tests.Party;

public class PartyJoinTests
{
    /// <summary>
    /// The id is passed twice, and the flag is true just for ids starting with "pad": "keys1" gives
    /// false, "pad0" true.
    /// </summary>
    private static ScriptedPartyDevice Dev(string id) => new(id, id, id.StartsWith("pad"));

    /// <summary>
    /// Makes one complete press: the first poll takes in the scripted press, Handle turns it into
    /// an action, and the second poll moves the device past it so the next call starts with a fresh
    /// press.
    /// </summary>
    private static JoinAction Press(PartyJoin join, ScriptedPartyDevice d, Action<ScriptedPartyDevice> press)
    {
        press(d);
        d.Poll();
        var a = join.Handle(d);
        d.Poll();
        return a;
    }

    [Theory]
    [InlineData("keys1")]
    [InlineData("keys2")]
    [InlineData("pad0")]
    [InlineData("pad3")]
    public void Each_device_joins_with_confirm_readies_unreadies_and_leaves_with_back(string id)
    {
        var join = new PartyJoin();
        var d = Dev(id);
        Assert.Equal(JoinAction.Joined, Press(join, d, x => x.PressConfirm()));
        var slot = join.SlotOf(d)!;
        Assert.Equal(1, slot.Number);
        Assert.False(slot.Ready);
        Assert.Equal(JoinAction.Readied, Press(join, d, x => x.PressConfirm()));
        Assert.True(slot.Ready);
        Assert.Equal(JoinAction.Unreadied, Press(join, d, x => x.PressConfirm()));
        Assert.False(slot.Ready);
        // Back is pressed from a slot that is joined but not ready, so one press is enough to
        // leave.
        Assert.Equal(JoinAction.Left, Press(join, d, x => x.PressBack()));
        Assert.Null(join.SlotOf(d));
        Assert.Equal(0, join.JoinedCount);
        // With nobody joined, the same button now asks for the title instead of leaving a slot.
        Assert.Equal(JoinAction.BackToTitle, Press(join, d, x => x.PressBack()));
    }

    [Fact]
    public void Devices_take_the_lowest_free_slot_and_a_fifth_finds_none()
    {
        var join = new PartyJoin();
        var devs = new[] { Dev("keys1"), Dev("keys2"), Dev("pad0"), Dev("pad1"), Dev("pad2") };
        for (int i = 0; i < 4; i++) Press(join, devs[i], x => x.PressConfirm());
        Assert.Equal(new[] { 1, 2, 3, 4 }, devs[..4].Select(d => join.SlotOf(d)!.Number));
        Assert.Equal(JoinAction.None, Press(join, devs[4], x => x.PressConfirm()));
        // Frees slot 2 while 1, 3 and 4 stay taken, so the fifth device must fill the gap and get
        // number 2.
        Press(join, devs[1], x => x.PressBack());
        Assert.Equal(JoinAction.Joined, Press(join, devs[4], x => x.PressConfirm()));
        Assert.Equal(2, join.SlotOf(devs[4])!.Number);
        // Back from a device without a slot does nothing while others are joined.
        Assert.Equal(JoinAction.None, Press(join, devs[1], x => x.PressBack()));
    }

    /// <summary>
    /// A lone first device starts at skin 0 of 0 to 7, so one left wraps to 7, eight rights come
    /// back to 0, and three lefts give 8 - 3 = 5.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(0, 1, 7)]
    [InlineData(8, 0, 0)]
    [InlineData(0, 3, 5)]
    public void Left_and_right_walk_through_all_eight_skins_and_wrap(int rights, int lefts, int expected)
    {
        var join = new PartyJoin();
        var d = Dev("keys1");
        Press(join, d, x => x.PressConfirm());
        for (int i = 0; i < rights; i++) Assert.Equal(JoinAction.SkinChanged, Press(join, d, x => x.PressRight()));
        for (int i = 0; i < lefts; i++) Press(join, d, x => x.PressLeft());
        Assert.Equal(expected, join.SlotOf(d)!.Skin);
    }

    [Fact]
    public void A_ready_slot_keeps_its_skin_and_two_may_wear_the_same()
    {
        var join = new PartyJoin();
        var a = Dev("keys1");
        var b = Dev("pad0");
        Press(join, a, x => x.PressConfirm());
        Press(join, b, x => x.PressConfirm());
        // The second device joined on skin 1, not on the first one's 0; one left brings it to 0,
        // which is allowed although that skin is in use.
        Press(join, b, x => x.PressLeft());
        Assert.Equal(join.SlotOf(a)!.Skin, join.SlotOf(b)!.Skin);
        // Readies the first slot, after which a right press returns None and the skin stays 0.
        Press(join, a, x => x.PressConfirm());
        Assert.Equal(JoinAction.None, Press(join, a, x => x.PressRight()));
        Assert.Equal(0, join.SlotOf(a)!.Skin);
    }

    [Fact]
    public void The_party_starts_with_two_or_more_joined_and_every_one_ready()
    {
        var join = new PartyJoin();
        var a = Dev("keys1");
        var b = Dev("keys2");
        var c = Dev("pad0");
        Press(join, a, x => x.PressConfirm());
        Press(join, a, x => x.PressConfirm());
        Assert.False(join.CanStart); // one alone
        Press(join, b, x => x.PressConfirm());
        Press(join, c, x => x.PressConfirm());
        Press(join, b, x => x.PressConfirm());
        Assert.False(join.CanStart); // c not ready
        Press(join, c, x => x.PressConfirm());
        Assert.True(join.CanStart);
        // One back takes c out even though it was ready. Had it merely become unready, CanStart
        // would be false, as it was before c's last confirm.
        Press(join, c, x => x.PressBack());
        Assert.True(join.CanStart);
    }

    [Fact]
    public void An_unplugged_pad_presses_nothing()
    {
        var join = new PartyJoin();
        var d = Dev("pad1");
        // Unplugged before the press, so the confirm must be lost on its way to Handle.
        d.SetConnected(false);
        Assert.Equal(JoinAction.None, Press(join, d, x => x.PressConfirm()));
    }
}

/// <summary>The join screen as a new player meets it.</summary>
public class JoinScreenDetailTests
{
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 1440)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(800, 800)]
    public void Every_fighter_weapon_included_stands_inside_the_window(int width, int height)
    {
        using var run = new PartyRun().AtTitle();
        run.Host.ScreenWidth = width;
        run.Host.ScreenHeight = height;
        var join = run.Party.Join!;
        join.Open();
        run.Host.Step();
        foreach (var id in new[] { "keys1", "keys2", "pad0", "pad1" })
        {
            // The four devices join in turn, filling slots 0 to 3, so the outermost places are
            // measured too.
            run.Device(id).PressConfirm();
            run.Host.Step(2);
        }
        run.Host.Step(3);
        for (int slot = 0; slot < 4; slot++)
        {
            var body = join.BodyOf(slot);
            Assert.NotNull(body);
            foreach (var r in body!.GetComponentsInChildren<Splashbrawl.Platform.Rendering.MeshRenderer>())
            {
                r.GetWorldBounds(out var min, out var max);
                // The bits of c pick min or max per axis: bit 0 for X, bit 1 for Y, bit 2 for Z.
                // For c = 5 the corner is max X, min Y, max Z.
                for (int c = 0; c < 8; c++)
                {
                    var corner = new System.Numerics.Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
                    var p = join.View!.WorldToScreenPoint(corner);
                    Assert.InRange(p.X, 0f, width);
                    Assert.InRange(p.Y, 0f, height);
                }
            }
        }
    }
}

public class JoinScreenKeysTests
{
    [Theory]
    [InlineData(Platform.Input.KeyCode.Enter, "keys2")]
    [InlineData(Platform.Input.KeyCode.Space, "keys1")]
    public void The_confirm_that_pressed_PARTY_opens_the_screen_without_joining_and_the_next_one_joins(int key, string device)
    {
        // The game's own devices: the two key sets read the host's keyboard.
        using var h = new GameHarness();
        h.SettleStartUp();
        var party = Splashbrawl.Content.PartyContent.Last!;
        var ui = h.Scene.GetSystem<Platform.Ui.UiSystem>();
        h.Host.KeyTap(Platform.Input.KeyCode.Down);
        h.Step(2);
        // Focus is set directly, so the test doesn't depend on how the title's buttons are laid
        // out.
        ui.Focus(party.PartyButton);
        h.Step();
        h.Host.KeyTap(key);
        // The key that presses the button is also a key set's confirm, so these frames would
        // reveal a tap counted twice, as a join too.
        h.Step(3);
        var join = party.Join!;
        Assert.True(join.IsOpen);
        Assert.Equal(0, join.Join!.JoinedCount);
        h.Host.KeyTap(key);
        h.Step(2);
        Assert.True(join.IsOpen);
        Assert.Equal(1, join.Join.JoinedCount);
        Assert.Equal(device, join.Join.Slots[0].Device!.Id);
    }

    [Fact]
    public void On_the_final_scoreboard_the_chosen_one_of_Again_and_Title_is_shown_by_colour_too()
    {
        using var run = new PartyRun().InRound(false, "keys1", "pad1");
        // Player 2 drowns three times, giving player 1 the three wins that take the party. Next is
        // pressed after the first two rounds only, which leaves the final scoreboard up.
        for (int round = 0; round < 3; round++)
        {
            run.StartPlay();
            run.Drown(2);
            Assert.True(run.Host.StepUntil(() => run.Party.Scoreboard!.IsShown, 300));
            if (round < 2) { run.Party.Scoreboard!.Next(); run.Host.Step(); }
        }
        var board = run.Party.Scoreboard!;
        Platform.Ui.Sprite? Look(Platform.Ui.Button b) => b.Owner.GetComponent<Platform.Ui.Image>()!.Sprite;
        Assert.Same(board.AgainButton, board.Focused);
        Assert.Same(board.ChosenSprite, Look(board.AgainButton!));
        Assert.Same(board.OtherSprite, Look(board.TitleButton!));
        // Without this, the sprite checks would pass even if both buttons looked alike.
        Assert.NotSame(board.ChosenSprite, board.OtherSprite);
        run.Device("keys1").PressRight();
        run.Host.Step(2);
        Assert.Same(board.TitleButton, board.Focused);
        Assert.Same(board.ChosenSprite, Look(board.TitleButton!));
        Assert.Same(board.OtherSprite, Look(board.AgainButton!));
    }
}
