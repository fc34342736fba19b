/*
 * Checks how the built game scene frames its two cameras, on hosts that open no window. The
 * match-camera tests go through MatchCamera, which builds a GameScene for a given screen size, and
 * then project world points to pixels to measure what the player would see. They own the host they
 * receive and shut it down at the end. The title-camera test works on a running GameHarness
 * instead and compares directions in the world.
 */
using System.Numerics;
using Splashbrawl.Content;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Tests.Content;

public class CameraContentTests
{
    /// <summary>
    /// The screen size goes in before Load, so the camera is placed for that size. The caller gets
    /// the host and calls Shutdown after its last use of the camera.
    /// </summary>
    private static Camera MatchCamera(int width, int height, out HeadlessHost host)
    {
        host = new HeadlessHost(new MemoryPrefs()) { ScreenWidth = width, ScreenHeight = height };
        var builder = new GameScene();
        host.Load(builder);
        return builder.Parts!.MainCamera;
    }

    [Theory]
    [InlineData(600, 1000)] // portrait, a little wider than 9:16
    [InlineData(540, 960)]  // 9:16
    [InlineData(1080, 1920)] // 9:16, twice the size
    [InlineData(900, 900)]
    [InlineData(1280, 720)] // landscape
    [InlineData(1000, 560)]
    public void At_the_start_a_fighter_stands_60_px_tall_per_960_and_the_player_sees_6_units_around_it(int width, int height)
    {
        var cam = MatchCamera(width, height, out var host);
        var pos = cam.Node.Position;

        // Along +Z without yaw, on the authored view ray through the player's start.
        Assert.Equal(0f, pos.X, 4);
        var euler = cam.Node.EulerAngles;
        Assert.Equal(GameSceneParts.MatchCameraPitch, euler.X, 2);
        Assert.Equal(0f, euler.Y, 2);
        // Normalising both positions compares only their direction from the origin, which leaves
        // the distance free to vary with the window.
        Assert.True(Vector3.Distance(Vector3.Normalize(GameSceneParts.MatchCameraPosition), Vector3.Normalize(pos)) < 1e-4f);

        float feet = cam.WorldToScreenPoint(Vector3.Zero, width, height).Y;
        float head = cam.WorldToScreenPoint(new Vector3(0f, 2f, 0f), width, height).Y;
        // Scales pixels to a screen 960 high: on one 1920 high the fighter has to cover 120 real
        // pixels to count as 60.
        Assert.True((head - feet) * 960f / height >= 60f, $"a fighter is {(head - feet) * 960f / height:0.0} px tall per 960");
        AssertSurroundingsInView(cam, width, height);
        host.Shutdown();
    }

    [Fact]
    public void A_window_narrower_than_9_16_backs_off_to_keep_the_surroundings_in_view()
    {
        var cam = MatchCamera(900, 1950, out var host);
        Assert.True(cam.Node.Position.Length() > GameSceneParts.MatchCameraDistance);
        AssertSurroundingsInView(cam, 900, 1950);
        host.Shutdown();
    }

    // Every point of the ground 6 units around the player's start lies on screen.
    private static void AssertSurroundingsInView(Camera cam, int width, int height)
    {
        for (int a = 0; a < 360; a += 10)
        {
            float r = a * MathF.PI / 180f;
            var s = cam.WorldToScreenPoint(new Vector3(6f * MathF.Cos(r), 0f, 6f * MathF.Sin(r)), width, height);
            Assert.InRange(s.X, 0f, width);
            Assert.InRange(s.Y, 0f, height);
        }
    }

    [Fact]
    public void The_players_fighter_faces_the_title_camera()
    {
        using var h = new GameHarness();
        var body = h.Manager.mMyPlayer;
        var title = CameraContent.Last!.Title;
        Assert.NotNull(body);
        var toCamera = title.Node.Position - body!.Node.Position;
        // Height is dropped before normalising, so only the heading counts; a dot above 0.9 allows
        // about 25° either way.
        toCamera.Y = 0;
        Assert.True(Vector3.Dot(Vector3.Normalize(toCamera), body.Node.Forward) > 0.9f);
    }
}
