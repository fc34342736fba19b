namespace Splashbrawl.Control;

/// <summary>A device that can steer a fighter: the pointer, one of the two key sets, or the pad in slot 0 to 3.</summary>
public enum SteeringDevice
{
    /// <summary>Mouse or touch: the floating stick.</summary>
    Pointer,
    /// <summary>Key set 1 (W, A, S, D by default).</summary>
    Keys1,
    /// <summary>Key set 2 (the arrows by default).</summary>
    Keys2,
    /// <summary>The pad in slot 0.</summary>
    Pad0,
    /// <summary>The pad in slot 1.</summary>
    Pad1,
    /// <summary>The pad in slot 2.</summary>
    Pad2,
    /// <summary>The pad in slot 3.</summary>
    Pad3,
}
