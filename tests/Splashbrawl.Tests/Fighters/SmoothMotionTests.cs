using System.Numerics;
using Splashbrawl.Platform.Rendering;

namespace Splashbrawl.Tests.Fighters;

/// <summary>What the window draws of a knocked-back fighter between physics steps (0.02 s apart).</summary>
public class SmoothMotionTests
{
    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void A_flying_fighter_is_drawn_further_on_every_frame_at_an_even_pace(int rate)
    {
        using var a = new FighterArena();
        var p = a.SpawnPlayer();
        var attacker = a.SpawnAi(new Vector3(3f, 0f, 0f));
        a.H.Host.FrameTime = 1f / rate;
        int part = p.Owner.GetComponentInChildren<MeshRenderer>()!.Owner.Id;

        p.Hit(new Vector3(0f, 0.6f, 1f), attacker.Owner.Id); // up and away: in the air for the whole look
        a.H.StepSeconds(0.05f); // the impulse has acted

        var drawn = new List<float>();
        var simulated = new List<float>();
        for (int i = 0; i < rate / 4; i++)
        {
            a.H.Step();
            drawn.Add(DrawnZ(a.H.Host.Snapshot, part));
            simulated.Add(p.Node.Position.Z);
        }
        Assert.True(p.mIsHit);

        int stillSimulated = 0;
        for (int i = 1; i < simulated.Count; i++) if (simulated[i] == simulated[i - 1]) stillSimulated++;
        Assert.True(stillSimulated > 0, "the fighter's own pose moves only at physics steps");

        for (int i = 1; i < drawn.Count; i++) Assert.True(drawn[i] > drawn[i - 1], $"frame {i}: drawn at {drawn[i]}, before {drawn[i - 1]}");
        // Drag slows the flight smoothly, so each frame's advance is held against the mean of its neighbours':
        // a frame drawn standing still (or catching up) is far off it.
        for (int i = 2; i + 1 < drawn.Count; i++)
        {
            float before = drawn[i - 1] - drawn[i - 2], step = drawn[i] - drawn[i - 1], after = drawn[i + 1] - drawn[i];
            Assert.InRange(step / ((before + after) * 0.5f), 0.9f, 1.1f);
        }
        Assert.False(p.Node.Position.Y < 0.05f, "the fighter landed while it was watched");
    }

    [Fact]
    public void A_fighter_moved_by_the_game_is_drawn_where_it_is()
    {
        using var a = new FighterArena();
        var p = a.SpawnPlayer();
        var attacker = a.SpawnAi(new Vector3(3f, 0f, 0f));
        int part = p.Owner.GetComponentInChildren<MeshRenderer>()!.Owner.Id;
        p.Hit(new Vector3(0f, 0.1f, 1f), attacker.Owner.Id);
        a.H.StepSeconds(0.1f);

        // A teleport (a revive, a spawn) must not be smeared from the old place.
        var renderer = p.Owner.GetComponentInChildren<MeshRenderer>()!;
        p.Node.Position = new Vector3(-5f, 0f, -5f);
        a.H.Host.Snapshot.Capture(a.Scene);
        Assert.Equal(renderer.Node.Position.Z, DrawnZ(a.H.Host.Snapshot, part), 4);
    }

    [Fact]
    public void Capturing_a_frame_allocates_nothing_once_warm()
    {
        using var a = new FighterArena();
        var p = a.SpawnPlayer();
        var attacker = a.SpawnAi(new Vector3(3f, 0f, 0f));
        p.Hit(new Vector3(0f, 0.6f, 1f), attacker.Owner.Id);
        a.H.Step(3);
        var snap = a.H.Host.Snapshot;
        snap.Capture(a.Scene);
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int i = 0; i < 20; i++) snap.Capture(a.Scene);
        }));
        Assert.True(snap.Meshes.Length > 10 && snap.Cameras.Length > 0 && snap.Waters.Length == 1);
    }

    private static float DrawnZ(FrameSnapshot snap, int objectId)
    {
        foreach (ref readonly var m in snap.Meshes)
            if (m.ObjectId == objectId) return m.World.Translation.Z;
        throw new InvalidOperationException("the part is not in the snapshot");
    }
}
