namespace Splashbrawl.Party;

/// <summary>
/// The join screen's state: four slots, the computer fill switch and the start rule. A device's confirm takes
/// the lowest free slot, then marks it "Ready" and again takes that back; left and right change the skin (not
/// while "Ready"); back leaves the slot, and back from a device with no slot while none is joined leaves the
/// screen. The party starts with two or more joined and every one of them "Ready".
/// </summary>
public sealed class PartyJoin
{
    private readonly PartySlot[] _slots = new PartySlot[PartyRules.MaxPlayers];

    /// <summary>Four free slots, the fill switch on.</summary>
    public PartyJoin()
    {
        for (int i = 0; i < _slots.Length; i++) _slots[i] = new PartySlot(i + 1);
    }

    /// <summary>Skins to choose from.</summary>
    public int SkinCount { get; set; } = 8;

    /// <summary>True: computer fighters fill the island up to six fighters; false: humans only.</summary>
    public bool FillWithComputers { get; set; } = true;

    /// <summary>The four slots (P1 … P4).</summary>
    public IReadOnlyList<PartySlot> Slots => _slots;

    /// <summary>Slots with a device.</summary>
    public int JoinedCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _slots.Length; i++) if (_slots[i].Joined) n++;
            return n;
        }
    }

    /// <summary>True with two or more joined and every joined slot "Ready".</summary>
    public bool CanStart
    {
        get
        {
            int joined = 0;
            for (int i = 0; i < _slots.Length; i++)
            {
                if (!_slots[i].Joined) continue;
                if (!_slots[i].Ready) return false;
                joined++;
            }
            return joined >= PartyRules.MinPlayers;
        }
    }

    /// <summary>The slot <paramref name="device"/> plays, or null.</summary>
    public PartySlot? SlotOf(PartyDevice device)
    {
        for (int i = 0; i < _slots.Length; i++) if (_slots[i].Device == device) return _slots[i];
        return null;
    }

    /// <summary>Applies this frame's presses of one device (confirm first, then back, then left/right).</summary>
    public JoinAction Handle(PartyDevice device)
    {
        var slot = SlotOf(device);
        if (slot == null)
        {
            if (!device.Connected) return JoinAction.None;
            if (device.ConfirmPressed) return Join(device) != null ? JoinAction.Joined : JoinAction.None;
            if (device.BackPressed && JoinedCount == 0) return JoinAction.BackToTitle;
            return JoinAction.None;
        }
        if (device.ConfirmPressed)
        {
            slot.Ready = !slot.Ready;
            return slot.Ready ? JoinAction.Readied : JoinAction.Unreadied;
        }
        if (device.BackPressed)
        {
            Leave(slot);
            return JoinAction.Left;
        }
        if (slot.Ready) return JoinAction.None;
        int step = (device.RightPressed ? 1 : 0) - (device.LeftPressed ? 1 : 0);
        if (step == 0 || SkinCount <= 0) return JoinAction.None;
        slot.Skin = ((slot.Skin + step) % SkinCount + SkinCount) % SkinCount;
        return JoinAction.SkinChanged;
    }

    /// <summary>Puts <paramref name="device"/> in the lowest free slot (not "Ready"); null when it already plays or all four are taken.</summary>
    public PartySlot? Join(PartyDevice device)
    {
        if (SlotOf(device) != null) return null;
        for (int i = 0; i < _slots.Length; i++)
        {
            if (_slots[i].Joined) continue;
            _slots[i].Clear();
            _slots[i].Device = device;
            return _slots[i];
        }
        return null;
    }

    /// <summary>Frees the slot.</summary>
    public void Leave(PartySlot slot) => slot.Clear();

    /// <summary>Sets a slot's skin (wrapped into range).</summary>
    public void SetSkin(PartySlot slot, int skin)
    {
        if (SkinCount > 0) slot.Skin = ((skin % SkinCount) + SkinCount) % SkinCount;
    }
}
