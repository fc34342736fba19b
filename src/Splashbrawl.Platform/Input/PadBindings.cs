namespace Splashbrawl.Platform.Input;

/// <summary>
/// The pad buttons the game listens to, the same for every pad: confirm (south), back (east), pause (start) and
/// swing (west) by default. The table is mutable so a player's own choice can replace any entry; the D-pad and
/// the stick always move.
/// </summary>
public sealed class PadBindings
{
    /// <summary>Presses the highlighted button; joins a party.</summary>
    public GamepadButton Confirm { get; set; } = GamepadButton.South;

    /// <summary>Goes back.</summary>
    public GamepadButton Back { get; set; } = GamepadButton.East;

    /// <summary>Pauses and resumes the game.</summary>
    public GamepadButton Pause { get; set; } = GamepadButton.Start;

    /// <summary>Swings while the fighter keeps running, when the player swings with a button.</summary>
    public GamepadButton Swing { get; set; } = GamepadButton.West;

    /// <summary>Bumped by <see cref="MarkChanged"/>, so texts that name the buttons know to rebuild.</summary>
    public int Version { get; private set; }

    /// <summary>Tells the readers that a button of the table was replaced.</summary>
    public void MarkChanged() => Version++;
}
