/*
 * Checks the pixel size a CameraView gives a mesh and the level it picks from the mesh's chain of
 * coarser builds. Tests place one shared ball with At and view it from the origin, through Looking
 * or an orthographic camera.
 */
using System.Numerics;
using Splashbrawl.Desktop.Rendering;
using Splashbrawl.Platform.Rendering;

namespace Splashbrawl.Desktop.Tests.Rendering;

/// <summary>A mesh with coarser builds is drawn at the level its size on screen asks for.</summary>
public class LevelOfDetailTests
{
    /// <summary>
    /// Shared by all tests, because Assert.Same and NotSame compare the finest level by reference.
    /// </summary>
    private static readonly Mesh Ball = Mesh.CreateSphereLevels(0.5f, 24, 12, 6);

    /// <summary>
    /// Scale comes before translation, so the ball stays centred on where; the bounds must follow
    /// the same scale, at 3 reaching 1.5 units each way.
    /// </summary>
    private static SnapshotMesh At(Vector3 where, float scale = 1f) => new()
    {
        Mesh = Ball,
        World = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(where),
        BoundsMin = where - new Vector3(0.5f * scale),
        BoundsMax = where + new Vector3(0.5f * scale),
    };

    private static CameraView Looking(int width = 540, int height = 960)
        => new(TestCameras.Perspective(Vector3.Zero, Quaternion.Identity), width, height);

    [Fact]
    public void A_near_ball_is_drawn_finest_and_a_far_one_coarsest()
    {
        var view = Looking();
        Assert.Same(Ball, view.Level(At(new Vector3(0, 0, 2f))));
        var far = view.Level(At(new Vector3(0, 0, 400f)));
        Assert.NotSame(Ball, far);
        // No coarser build left means the end of the chain, not merely a step down.
        Assert.Null(far.Coarser);
        Assert.True(far.TriangleCount < Ball.TriangleCount);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(10f)]
    [InlineData(50f)]
    public void Size_on_screen_halves_with_twice_the_distance_and_grows_with_the_window(float distance)
    {
        var view = Looking();
        float near = view.Pixels(At(new Vector3(0, 0, distance)));
        float far = view.Pixels(At(new Vector3(0, 0, distance * 2f)));
        Assert.Equal(near / 2f, far, near * 1e-3f);
        // Doubling both sides keeps the aspect ratio, so only resolution changes.
        Assert.Equal(near * 2f, Looking(1080, 1920).Pixels(At(new Vector3(0, 0, distance))), near * 1e-3f);
        Assert.Equal(near * 3f, view.Pixels(At(new Vector3(0, 0, distance), scale: 3f)), near * 1e-3f);
    }

    [Fact]
    public void An_orthographic_view_sizes_by_its_height_whatever_the_distance()
    {
        var view = new CameraView(TestCameras.Orthographic(Vector3.Zero, Quaternion.Identity, size: 2f), 540, 960);
        // The view is 4 units high on 960 pixels: a unit ball covers 240 pixels near or far.
        Assert.Equal(240f, view.Pixels(At(new Vector3(0, 0, 3f))), 0.01f);
        Assert.Equal(240f, view.Pixels(At(new Vector3(0, 0, 300f))), 0.01f);
    }
}
