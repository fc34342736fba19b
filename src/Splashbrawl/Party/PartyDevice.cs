namespace Splashbrawl.Party;

/// <summary>
/// One thing a party player holds: a half of the keyboard or a gamepad. It steers like the stick (held, and a
/// heading where screen up is +Z and screen right +X) and has four menu presses. <see cref="Poll"/> runs once at
/// the start of every frame; the presses are true for that one frame.
/// </summary>
public abstract class PartyDevice
{
    /// <summary>A stable key for the device ("keys1", "keys2", "pad0" …): a player keeps the device with this key.</summary>
    public abstract string Id { get; }

    /// <summary>What the join screen calls it ("Keys W A S D", "Arrow keys", a pad's own name).</summary>
    public abstract string Name { get; }

    /// <summary>True for a gamepad (it can be unplugged, and it rumbles).</summary>
    public abstract bool IsPad { get; }

    /// <summary>False while a pad is unplugged; keys are always there.</summary>
    public bool Connected { get; protected set; } = true;

    /// <summary>True while the player steers (a direction held): the fighter runs; letting go swings.</summary>
    public bool Held { get; protected set; }

    /// <summary>Direction held, in degrees about the vertical axis (0 = screen up = +Z, 90 = screen right = +X).</summary>
    public float Heading { get; protected set; }

    /// <summary>Confirm went down this frame (Space, Enter, the pad's south button).</summary>
    public bool ConfirmPressed { get; protected set; }

    /// <summary>True in the frame the swing button went down (a key set's confirm key, a pad's swing button).</summary>
    public bool SwingPressed { get; protected set; }

    /// <summary>
    /// True when the device has a swing button of this machine's (a key set, a pad), so the swing-with-a-button
    /// option applies to it; a device that cannot press one swings on release.
    /// </summary>
    public virtual bool HasSwingButton => false;

    /// <summary>Back went down this frame (Q, Backspace, the pad's east button).</summary>
    public bool BackPressed { get; protected set; }

    /// <summary>Left went down this frame.</summary>
    public bool LeftPressed { get; protected set; }

    /// <summary>Right went down this frame.</summary>
    public bool RightPressed { get; protected set; }

    /// <summary>What the player presses to confirm (join, ready) on this device, as printed or as mapped ("Space", "A").</summary>
    public virtual string ConfirmName => "Confirm";

    /// <summary>What the player presses to go back (leave the slot) on this device.</summary>
    public virtual string BackName => "Back";

    /// <summary>Reads this frame's state.</summary>
    public abstract void Poll();

    /// <summary>A pulse on the device at <paramref name="strength"/> (0–1), if it can (pads); keys ignore it.</summary>
    public virtual void Rumble(long milliseconds, float strength = 1f) { }

    /// <inheritdoc />
    public override string ToString() => Id;
}
