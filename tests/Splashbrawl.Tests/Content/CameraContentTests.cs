using System.Numerics;
using Splashbrawl.Content;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Tests.Content;

public class CameraContentTests
{
    // The widest layouts reach about 9.8 units from the centre along x.
    private const float IslandReach = 9.8f;

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(900, 900)]
    [InlineData(1280, 720)]
    [InlineData(900, 1950)]
    public void The_match_camera_keeps_its_view_and_frames_the_whole_island_on_any_screen(int width, int height)
    {
        var host = new HeadlessHost(new MemoryPrefs()) { ScreenWidth = width, ScreenHeight = height };
        var builder = new GameScene();
        host.Load(builder);
        var cam = builder.Parts!.MainCamera;
        var pos = cam.Node.Position;

        // Along +Z without yaw, on the authored view ray through the island's centre.
        Assert.Equal(0f, pos.X, 4);
        var euler = cam.Node.EulerAngles;
        Assert.Equal(GameSceneParts.MatchCameraPitch, euler.X, 2);
        Assert.Equal(0f, euler.Y, 2);
        var authored = Vector3.Normalize(GameSceneParts.MatchCameraPosition);
        Assert.True(Vector3.Distance(authored, Vector3.Normalize(pos)) < 1e-4f);
        float distance = pos.Length();
        if (width * 16 == height * 9) Assert.Equal(GameSceneParts.MatchCameraDistance, distance, 3);
        if (width * 16 > height * 9) Assert.True(distance < GameSceneParts.MatchCameraDistance);

        foreach (var p in new[] { new Vector3(-IslandReach, 0, 0), new Vector3(IslandReach, 0, 0), new Vector3(0, 0, -IslandReach), new Vector3(0, 0, IslandReach) })
        {
            var s = cam.WorldToScreenPoint(p, width, height);
            Assert.InRange(s.X, 0f, width);
            Assert.InRange(s.Y, 0f, height);
        }
        host.Shutdown();
    }

    [Fact]
    public void The_players_fighter_faces_the_title_camera()
    {
        using var h = new GameHarness();
        var body = h.Manager.mMyPlayer;
        var title = CameraContent.Last!.Title;
        Assert.NotNull(body);
        var toCamera = title.Node.Position - body!.Node.Position;
        toCamera.Y = 0;
        Assert.True(Vector3.Dot(Vector3.Normalize(toCamera), body.Node.Forward) > 0.9f);
    }
}
