namespace Splashbrawl.Control;

/// <summary>
/// What one device asks of a fighter this frame: whether it is held (run) and the heading in degrees about the
/// vertical axis (0 = screen up = +Z, 90 = screen right = +X). Letting go is the swing, as lifting the finger is.
/// </summary>
public sealed class SteeringSource
{
    internal SteeringSource(SteeringDevice device) => Device = device;

    /// <summary>The device.</summary>
    public SteeringDevice Device { get; }

    /// <summary>True while the device steers (a key, the stick or the pointer held).</summary>
    public bool Held { get; private set; }

    /// <summary>The heading in degrees; kept from the last frame while the device gives no direction.</summary>
    public float Heading { get; private set; }

    /// <summary>True in the frame the device began to steer.</summary>
    public bool Pressed { get; private set; }

    /// <summary>True in the frame the device let go.</summary>
    public bool Released { get; private set; }

    /// <summary>True in the frame the device's swing button went down (a key set's confirm key, a pad's swing button; never the pointer).</summary>
    public bool SwingPressed { get; internal set; }

    /// <summary>True in the frame any input of the device was touched (steering or a menu button).</summary>
    public bool Touched { get; internal set; }

    internal void Set(bool held, float? heading)
    {
        Pressed = held && !Held;
        Released = !held && Held;
        Held = held;
        if (held && heading is float h) Heading = h;
    }

    /// <summary>The heading of a screen direction (x right, y up) in degrees; (0, 0) gives 0.</summary>
    public static float HeadingOf(float x, float y) => MathF.Atan2(x, y) * (180f / MathF.PI);
}
