using System.Numerics;
using Splashbrawl.Fighters;
using Xunit.Abstractions;

namespace Splashbrawl.Tests.Fighters;

/// <summary>
/// One hit slides a standing fighter of the real content about 4–6 units: the tuning's impulse against the drag,
/// friction and gravity the content gives the body and the arena.
/// </summary>
public class KnockBackTuningTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0f)]                   // straight along the floor
    [InlineData(KnockBackTuning.Lift)] // a weapon's hit leaves the floor a little
    public void One_hit_slides_a_standing_fighter_four_to_six_units(float up)
    {
        using var a = new FighterArena();
        var f = a.SpawnAi(new Vector3(-2.5f, 0f, 0f));
        a.H.Step(5);
        var start = f.Node.Position;
        f.Hit(new Vector3(1f, up, 0f), 0);
        a.H.StepSeconds(1.9f); // before the recovery at 2 s
        var end = f.Node.Position;
        float slide = end.X - start.X;
        output.WriteLine($"up {up}: slid {slide:F2} units, z {start.Z:F3} -> {end.Z:F3}, y {start.Y:F3} -> {end.Y:F3}, speed left {f.GetRigid()!.Velocity.Length():F3}");
        Assert.InRange(slide, 4f, 6f);
        Assert.InRange(end.Z, start.Z - 0.05f, start.Z + 0.05f);
        Assert.InRange(end.Y, start.Y - 0.05f, start.Y + 0.05f);
        Assert.True(f.GetRigid()!.Velocity.Length() < 0.05f, "still sliding when the recovery is due");
    }
}
