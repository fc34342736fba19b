using System.Numerics;
using Splashbrawl.Platform.Physics;
using Xunit.Abstractions;

namespace Splashbrawl.Platform.Tests.Physics;

/// <summary>
/// One hit (impulse 25 on a 1 × 2 × 1 fighter box of mass 1, rotation locked) should slide it about 4–6 units.
/// The values the game's content uses (kept in step with it by hand, the platform cannot see the game): drag 4.6
/// on the fighter, friction 0.4 on fighter and floor, the arena's gravity of 25.
/// </summary>
public class KnockbackTuningTests
{
    public const float FighterDrag = 4.6f;
    public const float Friction = 0.4f;
    public static readonly Vector3 Gravity = new(0f, -25f, 0f);

    private readonly ITestOutputHelper _output;

    public KnockbackTuningTests(ITestOutputHelper output) => _output = output;

    [Theory]
    [InlineData(0f)]    // straight along the floor
    [InlineData(0.1f)]  // the hit's direction: horizontal offset with 0.1 up, normalised
    public void OneHitSlidesTheFighterFourToSixUnits(float up)
    {
        var t = PhysicsTestScene.Create();
        t.World.Gravity = Gravity;
        t.Floor(0f, 200f).GetComponent<BoxCollider>()!.Friction = Friction;
        var fighter = t.Box(new Vector3(0, 1f, 0), new Vector3(1, 2, 1));
        fighter.GetComponent<BoxCollider>()!.Friction = Friction;
        var rb = fighter.GetComponent<RigidBody>()!;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        rb.LinearDamping = FighterDrag;
        t.Step(30);
        var start = fighter.Node.Position;
        rb.AddImpulse(Vector3.Normalize(new Vector3(1f, up, 0f)) * 25f);
        int steps = 0;
        do { t.Step(); steps++; } while (steps < 500 && (steps < 5 || rb.Velocity.Length() > 0.01f));
        float slide = fighter.Node.Position.X - start.X;
        _output.WriteLine($"up {up}: slid {slide:F2} units in {steps * 0.02f:F2} s");
        Assert.InRange(slide, 4f, 6f);
        Assert.Equal(0f, fighter.Node.Position.Z, 3);
        Assert.InRange(fighter.Node.Position.Y, 0.95f, 1.05f);
    }
}
