using System.Numerics;
using Splashbrawl.Desktop.Rendering;

namespace Splashbrawl.Desktop.Tests.Rendering;

/// <summary>The batch drops only triangles that plainly face away; edge-on ones stay for the GPU to judge.</summary>
public class BackFaceTests
{
    // Wound so that Cross(c - a, b - a) points along +Z: its front faces a viewer on the +Z side.
    private static readonly Vector3 A = Vector3.Zero, B = new(0, 1, 0), C = new(1, 0, 0);

    [Theory]
    [InlineData(0f, 0f, 1f, false)]      // seen from the front
    [InlineData(0f, 0f, -1f, true)]      // from behind
    [InlineData(0.7f, 0f, -0.7f, true)]  // from behind, at a slant
    [InlineData(1f, 0f, 0f, false)]      // edge-on
    [InlineData(1f, 0f, -0.005f, false)] // all but edge-on from behind: kept
    [InlineData(1f, 0f, -0.05f, true)]   // a little more behind: dropped
    public void Faces_away_only_when_plainly_behind(float x, float y, float z, bool away)
        => Assert.Equal(away, MeshBatch.FacesAway(A, B, C, new Vector3(x, y, z)));

    [Fact]
    public void The_distance_to_the_viewer_does_not_change_the_answer()
    {
        var toViewer = new Vector3(0.2f, 0.1f, -1f);
        Assert.True(MeshBatch.FacesAway(A, B, C, toViewer));
        Assert.True(MeshBatch.FacesAway(A, B, C, toViewer * 1000f));
        Assert.True(MeshBatch.FacesAway(A * 50f, B * 50f, C * 50f, toViewer * 0.001f));
    }

    [Fact]
    public void A_degenerate_triangle_is_never_dropped()
        => Assert.False(MeshBatch.FacesAway(A, A, C, new Vector3(0, 0, -1f)));
}
