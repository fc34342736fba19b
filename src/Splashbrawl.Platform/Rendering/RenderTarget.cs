namespace Splashbrawl.Platform.Rendering;

/// <summary>
/// An off-screen picture a camera can draw into and the interface can show (the desktop backs it with a GPU
/// render texture made on first use). Kept until <see cref="Release"/> or until its scene is gone.
/// </summary>
public sealed class RenderTarget
{
    private static int s_nextId;

    /// <summary>A target of the given size in pixels with a depth buffer of <paramref name="depthBits"/> bits.</summary>
    public RenderTarget(int width = 256, int height = 256, int depthBits = 16)
    {
        Width = Math.Clamp(width, 1, 4096);
        Height = Math.Clamp(height, 1, 4096);
        DepthBits = depthBits;
        Id = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>Unique identity in the process.</summary>
    public int Id { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Bits of the depth buffer asked for (0: none).</summary>
    public int DepthBits { get; }

    /// <summary>Width over height.</summary>
    public float Aspect => Width / (float)Height;

    /// <summary>True once released; cameras no longer draw into it.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Frames a camera drew into the target (the desktop counts; a fresh target has 0).</summary>
    public int DrawCount { get; internal set; }

    /// <summary>Gives the GPU memory back; the target shows nothing afterwards.</summary>
    public void Release() => IsReleased = true;

    /// <summary>Counts one picture drawn into the target (called by the host that draws).</summary>
    public void MarkDrawn() => DrawCount++;

    /// <inheritdoc />
    public override string ToString() => $"RenderTarget#{Id} {Width}x{Height}";
}
