/*
 * Checks the rules of the join screen on PartyJoin alone, without a scene or host. Scripted
 * devices stand for keyboards and pads; Press sends one button press through PartyJoin.Handle and
 * returns the JoinAction it answers with, and the tests then read the device's slot. The slots
 * keep their state between presses, so the order of the calls in a test matters.
 */
using Splashbrawl.Party;

namespace Splashbrawl.Tests.Party;

public class PartyJoinTests
{
    /// <summary>
    /// The id doubles as the second argument, and the last one is true for ids that begin with
    /// "pad".
    /// </summary>
    private static ScriptedPartyDevice Dev(string id) => new(id, id, id.StartsWith("pad"));

    /// <summary>
    /// Plays one press over two polls: the first makes the queued press visible to Handle, the
    /// second moves the device on, so that the next call starts from a fresh press. Without it one
    /// press could be read twice.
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
        Assert.Equal(JoinAction.Left, Press(join, d, x => x.PressBack()));
        Assert.Null(join.SlotOf(d));
        Assert.Equal(0, join.JoinedCount);
        // With nobody joined, back leaves the screen. The same press while others are joined gives
        // None, as the next test shows.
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
        // Frees slot 2 in the middle, so the waiting fifth device must get number 2 and the others
        // keep theirs.
        Press(join, devs[1], x => x.PressBack());
        Assert.Equal(JoinAction.Joined, Press(join, devs[4], x => x.PressConfirm()));
        Assert.Equal(2, join.SlotOf(devs[4])!.Number);
        // Back from a device without a slot does nothing while others are joined.
        Assert.Equal(JoinAction.None, Press(join, devs[1], x => x.PressBack()));
    }

    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(0, 1, 7)]
    [InlineData(8, 0, 0)]
    [InlineData(0, 3, 5)]
    public void Left_and_right_walk_through_all_eight_skins_and_wrap(int rights, int lefts, int expected)
    {
        // The first slot starts on skin 0, so the result is (rights − lefts) modulo 8: one left
        // gives 7, three lefts give 5, eight rights come back to 0.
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
        // The second slot starts on skin 1, so one step left lands on skin 0, which the first
        // already wears.
        Press(join, b, x => x.PressLeft());
        Assert.Equal(join.SlotOf(a)!.Skin, join.SlotOf(b)!.Skin);
        Press(join, a, x => x.PressConfirm());
        // Readying locks the choice: the press is answered with None and the skin stays 0.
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
        // Back takes a ready player out of the slot at once. Had it only cleared the ready mark,
        // CanStart would turn false; the two who remain are both ready.
        Press(join, c, x => x.PressBack());
        Assert.True(join.CanStart);
    }

    [Fact]
    public void An_unplugged_pad_presses_nothing()
    {
        var join = new PartyJoin();
        var d = Dev("pad1");
        // Unplugged before the press is queued, so the confirm must not reach PartyJoin as a join.
        d.SetConnected(false);
        Assert.Equal(JoinAction.None, Press(join, d, x => x.PressConfirm()));
    }
}
