namespace Splashbrawl.Desktop.Rendering;

/// <summary>
/// The scene's draw calls and the vertices they sent in one frame, over every pass and camera: on software GL
/// both are most of what a frame costs before the swap.
/// </summary>
internal sealed class DrawCounter
{
    public int DrawCalls { get; private set; }
    public int Vertices { get; private set; }

    public void Add(int vertices)
    {
        if (vertices <= 0) return;
        DrawCalls++;
        Vertices += vertices;
    }

    public void Reset() => DrawCalls = Vertices = 0;
}
