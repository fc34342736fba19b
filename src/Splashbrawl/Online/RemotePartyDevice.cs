using Splashbrawl.Party;

namespace Splashbrawl.Online;

/// <summary>
/// A party device on another computer: the host feeds it the client's input as it arrives and the next poll
/// shows it, each press for one frame, like a device of the host's own. It is never a pad here (a client's pad
/// rumbles on its own machine, from the snapshots), so nothing on the host pauses for it; while its machine is
/// out of touch it holds nothing.
/// </summary>
public sealed class RemotePartyDevice : PartyDevice
{
    private readonly string _id;
    private readonly string _name;
    private const byte PressBits = InputSample.ConfirmBit | InputSample.BackBit | InputSample.LeftBit | InputSample.RightBit | InputSample.SwingBit;
    // Frames with presses not shown yet: two that arrive together still show on two frames, as they were pressed.
    private readonly byte[] _presses = new byte[8];
    private int _pressStart, _pressCount;
    private bool _held;
    private float _heading;

    /// <summary>The device of remote player <paramref name="playerId"/> (the host's own numbering).</summary>
    public RemotePartyDevice(int playerId, string name)
    {
        PlayerId = playerId;
        _id = "net" + playerId;
        _name = name;
    }

    /// <summary>The number the host gave this player in its welcome.</summary>
    public int PlayerId { get; }

    /// <summary>True while its machine shows its pause: the player stands still (the host's round holds it).</summary>
    public bool Paused { get; private set; }

    /// <summary>
    /// True while its player swings with the swing button (the assist as chosen on its own machine, for a key set
    /// or pad there); otherwise it swings on letting go.
    /// </summary>
    public bool SwingsWithButton { get; private set; }

    /// <summary>False while its machine is out of touch.</summary>
    public bool InTouch { get; set; } = true;

    /// <inheritdoc />
    public override string Id => _id;

    /// <inheritdoc />
    public override string Name => _name;

    /// <inheritdoc />
    public override bool IsPad => false;

    /// <summary>Takes one frame of the client's input: held and heading replace the last, presses wait for the next poll.</summary>
    public void Feed(in InputSample sample)
    {
        Paused = sample.Paused;
        // A paused machine's sample says nothing of the assist: the choice stands until it plays again.
        if (!sample.Paused) SwingsWithButton = sample.SwingsWithButton;
        _held = sample.Held;
        _heading = sample.Degrees;
        byte presses = (byte)(sample.Flags & PressBits);
        if (presses == 0 || _pressCount == _presses.Length) return;
        _presses[(_pressStart + _pressCount) % _presses.Length] = presses;
        _pressCount++;
    }

    /// <summary>The host that carries this device's rumbles to its machine.</summary>
    internal OnlineHost? Host;

    /// <summary>A rumble goes to the player's own machine, in the next snapshots.</summary>
    public override void Rumble(long milliseconds, float strength = 1f)
    {
        if (strength > 0f && InTouch) Host?.AddEvent(NetEvent.Rumble, PlayerId, milliseconds, strength);
    }

    /// <inheritdoc />
    public override void Poll()
    {
        bool on = InTouch;
        Held = on && _held;
        Heading = _heading;
        byte f = 0;
        if (_pressCount > 0)
        {
            f = _presses[_pressStart];
            _pressStart = (_pressStart + 1) % _presses.Length;
            _pressCount--;
        }
        if (!on) f = 0;
        ConfirmPressed = (f & InputSample.ConfirmBit) != 0;
        BackPressed = (f & InputSample.BackBit) != 0;
        LeftPressed = (f & InputSample.LeftBit) != 0;
        RightPressed = (f & InputSample.RightBit) != 0;
        SwingPressed = (f & InputSample.SwingBit) != 0;
    }
}
