using System.Numerics;

namespace Splashbrawl.Platform.Input;

/// <summary>
/// The primary pointer (main mouse button or first touch) as of this frame: went down, held, went up, and its
/// position in window pixels with the origin at the bottom-left and y up. Hosts feed it once per frame.
/// </summary>
public sealed class PointerState
{
    /// <summary>True in the frame the pointer went down.</summary>
    public bool Down { get; private set; }

    /// <summary>True while the pointer is held (including the frame it went down).</summary>
    public bool Held { get; private set; }

    /// <summary>True in the frame the pointer was released.</summary>
    public bool Up { get; private set; }

    /// <summary>Position in window pixels, origin bottom-left, y up.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>True in the frame the back key (Escape) was pressed.</summary>
    public bool BackPressed { get; private set; }

    /// <summary>Mouse wheel notches turned this frame (positive away from the player); 0 without a wheel.</summary>
    public float Wheel { get; private set; }

    /// <summary>Host feed: the wheel notches turned since the last frame (call once per frame, after <see cref="Feed"/>).</summary>
    public void FeedWheel(float notches) => Wheel = float.IsFinite(notches) ? notches : 0f;

    /// <summary>
    /// Host feed: the pointer's raw state at the start of a frame; edges are derived from the last frame.
    /// <paramref name="tapped"/>: a press and release both fell inside the last frame (a trackpad tap); it counts
    /// as held for this frame and released the next, so it acts as a tap on a button and a press of the stick.
    /// </summary>
    public void Feed(bool held, Vector2 position, bool backPressed = false, bool tapped = false)
    {
        held |= tapped;
        Down = held && !Held;
        Up = !held && Held;
        Held = held;
        Position = position;
        BackPressed = backPressed;
    }

    /// <summary>Converts a top-left-origin window position (as window systems report it) to this state's convention.</summary>
    public static Vector2 FromTopLeft(Vector2 topLeft, float windowHeight) => new(topLeft.X, windowHeight - topLeft.Y);
}
