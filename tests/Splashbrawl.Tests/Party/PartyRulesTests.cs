/*
 * Checks two party rules without a scene: knock-back over the seconds of a round, and how many
 * computers join a number of humans.
 */
using Splashbrawl.Party;

namespace Splashbrawl.Tests.Party;

public class PartyRulesTests
{
    /// <summary>
    /// Each ten-second span begun from 60 s multiplies by 1.5, so 80 s gives 1.5³ = 3.375; 500 s
    /// gives only 1.5⁵, the cap.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(59.9f, 1f)]
    [InlineData(60f, 1.5f)]
    [InlineData(69.9f, 1.5f)]
    [InlineData(70f, 2.25f)]
    [InlineData(80f, 3.375f)]
    [InlineData(500f, 7.59375f)]
    public void Knock_back_grows_by_half_every_10_s_from_sudden_death(float seconds, float factor)
        => Assert.Equal(factor, PartyRules.KnockBack(seconds), 4);

    [Theory]
    [InlineData(2, true, 4)]
    [InlineData(3, true, 3)]
    [InlineData(4, true, 2)]
    [InlineData(4, false, 0)]
    [InlineData(2, false, 0)]
    public void Computers_fill_up_to_six_fighters_or_none(int humans, bool fill, int computers)
    {
        var join = new PartyJoin { FillWithComputers = fill };
        Assert.Equal(computers, new PartySession(join).ComputerFighters(humans));
    }
}
