namespace Splashbrawl.Platform.Physics;

/// <summary>Axes along or about which a body may not move (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    /// <summary>Free motion.</summary>
    None = 0,
    /// <summary>No movement along X.</summary>
    FreezePositionX = 1 << 1,
    /// <summary>No movement along Y.</summary>
    FreezePositionY = 1 << 2,
    /// <summary>No movement along Z.</summary>
    FreezePositionZ = 1 << 3,
    /// <summary>No rotation about X.</summary>
    FreezeRotationX = 1 << 4,
    /// <summary>No rotation about Y.</summary>
    FreezeRotationY = 1 << 5,
    /// <summary>No rotation about Z.</summary>
    FreezeRotationZ = 1 << 6,
    /// <summary>No movement at all.</summary>
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    /// <summary>No rotation at all.</summary>
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    /// <summary>Neither movement nor rotation.</summary>
    FreezeAll = FreezePosition | FreezeRotation,
}
