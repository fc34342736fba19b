using System.Numerics;
using Splashbrawl.Content;
using Splashbrawl.Fighters;
using Splashbrawl.Match;
using Splashbrawl.Platform.Physics;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Tests.Fighters;
using Xunit.Abstractions;

namespace Splashbrawl.Tests.Content;

/// <summary>
/// The layouts and the knock-back belong together: a fighter hit where the computer fighters gather (their
/// spawn points) usually stays on the island, the same hit close to the rim throws it into the water.
/// </summary>
public class StageTuningTests(ITestOutputHelper output)
{
    private const int Directions = 8;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_hit_at_a_spawn_point_mostly_stays_on_the_island_and_one_near_the_rim_rings_out(int layout)
    {
        using var a = new FighterArena(p => p.SetInt(Constant.StageKey, layout));
        var world = a.Scene.GetSystem<PhysicsWorld>();
        bool Ground(Vector3 p) => world.Raycast(new Vector3(p.X, 5f, p.Z), -Vector3.UnitY, 8f, Layers.Mask(Layers.Floor), out _, hitTriggers: false);

        var spawns = a.H.Parts.Stage.SpawnPoints[layout];
        var atSpawn = new List<AiPlayerCtrl>();
        var nearRim = new List<AiPlayerCtrl>();
        var rimStart = new List<Vector3>();
        foreach (var s in spawns)
        {
            var at = s.Node.LocalPosition;
            for (int k = 0; k < Directions; k++) atSpawn.Add(a.SpawnAi(at + new Vector3(0.01f * k, 0f, 0f)));
            // Out from the centre through the spawn point to the rim, then a step back inside.
            var outward = Vector3.Normalize(at with { Y = 0f });
            float r = at.Length();
            while (Ground(outward * (r + 0.1f))) r += 0.1f;
            rimStart.Add(outward * (r - 1.2f));
            nearRim.Add(a.SpawnAi(rimStart[^1]));
        }
        a.H.Step(5);

        for (int i = 0; i < atSpawn.Count; i++)
        {
            float angle = (i % Directions) * MathF.Tau / Directions;
            atSpawn[i].Hit(new Vector3(MathF.Sin(angle), KnockBackTuning.Lift, MathF.Cos(angle)), 0);
        }
        foreach (var f in nearRim)
        {
            var outward = f.Node.Position with { Y = 0f };
            f.Hit(Vector3.Normalize(outward) with { Y = KnockBackTuning.Lift }, 0);
        }
        a.H.StepSeconds(KnockBackTuning.RecoverDelay - 0.1f); // the slide is over; the recovery would start the walks

        static bool Out(PlayerCtrl f) => f.IsDie() || f.Node.Position.Y < -0.5f;
        int stayed = 0;
        for (int s = 0; s < spawns.Count; s++)
        {
            int here = 0;
            for (int k = 0; k < Directions; k++) if (!Out(atSpawn[s * Directions + k])) here++;
            output.WriteLine($"layout {layout} spawn {spawns[s].Node.LocalPosition}: {here}/{Directions} stayed on");
            Assert.True(here >= Directions / 2, $"spawn {s}: only {here} of {Directions} hits stayed on the island");
            stayed += here;
        }
        Assert.True(stayed >= spawns.Count * Directions * 0.65f, $"{stayed} of {spawns.Count * Directions} hits at the spawn points stayed on");
        for (int i = 0; i < nearRim.Count; i++)
            Assert.True(Out(nearRim[i]), $"a hit outward 1.2 units inside the rim at {rimStart[i]} left it on");
    }
}
