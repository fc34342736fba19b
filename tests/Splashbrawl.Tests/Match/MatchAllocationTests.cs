using Splashbrawl.Tests.Screens;

namespace Splashbrawl.Tests.Match;

public class MatchAllocationTests
{
    // Stretches of play well apart: a steady allocation (a LINQ query, a closure or a string made every frame) shows
    // in each, while the runtime's one-off work on the thread and a rare first-time growth show in one at most.
    [Fact]
    public void Frames_of_a_real_match_allocate_nothing_once_warm()
    {
        using var m = new MatchRun();
        m.StartMatch();
        int fighters = m.H.Manager.GetPlayerCount();
        Assert.Equal(6, fighters);
        // The first swings, hits and contacts of a match make their hitboxes, clones and solver room.
        m.H.StepSeconds(3f);

        long least = long.MaxValue;
        for (int stretch = 0; stretch < 3; stretch++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            m.H.Step(20);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            m.H.Step(10);
        }

        Assert.True(m.Screens.Hud.Owner.ActiveInHierarchy && !m.Screens.End.Owner.ActiveInHierarchy, "the match is no longer in play");
        Assert.True(m.H.Manager.GetPlayerCount() >= 3, "too few fighters were left to fight");
        Assert.Equal(0, least);
    }
}
