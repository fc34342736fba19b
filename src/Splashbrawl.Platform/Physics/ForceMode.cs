namespace Splashbrawl.Platform.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> interprets its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the next step: Δv = F·dt / m.</summary>
    Force,
    /// <summary>An acceleration acting over the next step, mass ignored: Δv = a·dt.</summary>
    Acceleration,
    /// <summary>An impulse: Δv = J / m.</summary>
    Impulse,
    /// <summary>A velocity change, mass ignored.</summary>
    VelocityChange,
}
