namespace Splashbrawl.Platform.Input;

/// <summary>Gamepad buttons by place (Xbox names: South = A, East = B, West = X, North = Y), in SDL's order.</summary>
public enum GamepadButton
{
    /// <summary>Bottom face button (A).</summary>
    South,
    /// <summary>Right face button (B).</summary>
    East,
    /// <summary>Left face button (X).</summary>
    West,
    /// <summary>Top face button (Y).</summary>
    North,
    /// <summary>Back / View / Select.</summary>
    Back,
    /// <summary>The home button.</summary>
    Guide,
    /// <summary>Start / Menu.</summary>
    Start,
    /// <summary>Left stick pressed.</summary>
    LeftStick,
    /// <summary>Right stick pressed.</summary>
    RightStick,
    /// <summary>Left bumper.</summary>
    LeftShoulder,
    /// <summary>Right bumper.</summary>
    RightShoulder,
    /// <summary>D-pad up.</summary>
    DPadUp,
    /// <summary>D-pad down.</summary>
    DPadDown,
    /// <summary>D-pad left.</summary>
    DPadLeft,
    /// <summary>D-pad right.</summary>
    DPadRight,
}
