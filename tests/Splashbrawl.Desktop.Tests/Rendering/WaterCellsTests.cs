using System.Numerics;
using Splashbrawl.Desktop.Rendering;

namespace Splashbrawl.Desktop.Tests.Rendering;

/// <summary>The water draws only the cells a view can see: a box from the view, then the cells under it.</summary>
public class WaterCellsTests
{
    // A sea of 160 units in 80 cells of 2 units, from -80.
    private static readonly Vector2 Origin = new(-80f), Cell = new(2f);
    private const int Cells = 80;

    [Fact]
    public void The_cells_under_a_box_and_one_more_all_round_are_drawn()
    {
        var (x0, x1, z0, z1) = WaterGrid.SeenCells(new Vector2(-3f, 5f), new Vector2(3f, 9f), Origin, Cell, Cells);
        Assert.Equal((37, 42), (x0, x1)); // -3 lies in cell 38, 3 in cell 41
        Assert.Equal((41, 45), (z0, z1)); // 5 lies in cell 42, 9 in cell 44
    }

    [Theory]
    [InlineData(-500f, -500f, 500f, 500f, 0, 79)]   // larger than the sea: all of it
    [InlineData(-500f, -500f, -400f, -400f, 0, 0)]  // beside it: the edge cell, nothing outside
    [InlineData(400f, 400f, 500f, 500f, 79, 79)]
    public void The_cells_stay_within_the_sea(float minX, float minZ, float maxX, float maxZ, int first, int last)
    {
        var (x0, x1, z0, z1) = WaterGrid.SeenCells(new Vector2(minX, minZ), new Vector2(maxX, maxZ), Origin, Cell, Cells);
        Assert.Equal((first, last), (x0, x1));
        Assert.Equal((first, last), (z0, z1));
    }

    [Fact]
    public void A_view_looking_down_sees_a_bounded_box_around_what_it_looks_at()
    {
        var at = new Vector3(0f, 20f, -12f);
        var view = new CameraView(TestCameras.Perspective(at, TestCameras.LookAt(at, Vector3.Zero)), 540, 960);
        Assert.True(view.SeesSlabWithin(-1f, 1f, out var min, out var max));
        Assert.InRange(0f, min.X, max.X);
        Assert.InRange(0f, min.Y, max.Y);
        Assert.True(max.X - min.X < 60f && max.Y - min.Y < 60f, $"{min} to {max}");
        // The camera's own side of the island is in the box, the far sea is not.
        Assert.True(max.Y < 40f);
    }

    [Fact]
    public void A_view_up_to_the_horizon_or_from_inside_the_slab_or_orthographic_is_unbounded()
    {
        var level = new Vector3(0f, 5f, -20f);
        Assert.False(new CameraView(TestCameras.Perspective(level, Quaternion.Identity), 540, 960).SeesSlabWithin(-1f, 1f, out _, out _));
        var inside = new Vector3(0f, 0.5f, 0f);
        Assert.False(new CameraView(TestCameras.Perspective(inside, TestCameras.LookAt(inside, new Vector3(0, -5f, 1f))), 540, 960).SeesSlabWithin(-1f, 1f, out _, out _));
        var high = new Vector3(0f, 30f, 0f);
        Assert.False(new CameraView(TestCameras.Orthographic(high, TestCameras.LookAt(high, new Vector3(0, 0, 0.01f)), 10f), 540, 960).SeesSlabWithin(-1f, 1f, out _, out _));
    }
}
