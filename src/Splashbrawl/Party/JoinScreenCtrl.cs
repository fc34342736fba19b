using System.Numerics;
using Splashbrawl.Match;
using Splashbrawl.Platform.Physics;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Fighters;
using Splashbrawl.Control;
using Splashbrawl.Platform.Input;
using Splashbrawl.Services;

namespace Splashbrawl.Party;

/// <summary>
/// The join screen, opened from the title's "PARTY" button: four slots across, each showing its player's
/// number and colour, the device's name and the fighter (standing on the island above its card, in the skin
/// chosen with left and right). Confirm joins, then marks "Ready" and takes it back; back leaves the slot, and
/// back with none joined, or the screen's Back button, returns to the title. With two or more joined and every
/// one "Ready" the first round starts. On a machine that joined an online party it shows the host's join screen
/// instead (<see cref="Mirror"/>): its own players' presses go to the host, and the cards show the host's answer.
/// </summary>
public sealed class JoinScreenCtrl : Behaviour
{
    /// <summary>The party's state across loads.</summary>
    [NoClone] public PartyLink? Link;

    /// <summary>On a joined machine: the host's join screen as its snapshots draw it (null: this machine's own screen).</summary>
    [NoClone] public Online.OnlineRound? Mirror;

    /// <summary>With <see cref="Mirror"/>: this machine's client (its players' devices and the host's numbers for them).</summary>
    [NoClone] public Online.OnlineClient? MirrorClient;

    /// <summary>Objects the screen hides while it is open (the title screen, the money counter, the player's bodies).</summary>
    public List<SceneObject> HideWhenOpen = new();

    /// <summary>The camera that frames the four fighters.</summary>
    public Camera? View;

    /// <summary>Each slot's card.</summary>
    public UiRect?[] Cards = new UiRect?[PartyRules.MaxPlayers];

    /// <summary>Each card's header (the player's colour when joined).</summary>
    public Image?[] Headers = new Image?[PartyRules.MaxPlayers];

    /// <summary>Each card's device line.</summary>
    public Text?[] DeviceNames = new Text?[PartyRules.MaxPlayers];

    /// <summary>Each card's skin line.</summary>
    public Text?[] SkinNames = new Text?[PartyRules.MaxPlayers];

    /// <summary>Each card's status line.</summary>
    public Text?[] Statuses = new Text?[PartyRules.MaxPlayers];

    /// <summary>The fill switch.</summary>
    public Button? FillButton;

    /// <summary>The fill switch's label.</summary>
    public Text? FillText;

    /// <summary>The screen's Back button.</summary>
    public Button? BackButton;

    /// <summary>How far a held weapon reaches out to the picture's left of its fighter, in units.</summary>
    public const float WeaponReach = 2.1f;

    /// <summary>The line that says what each free device present presses to join.</summary>
    public Text? DevicesLine;

    /// <summary>The pad button glyphs on the Back and fill buttons (a disc with the button's letter), shown while a pad is in use.</summary>
    public UiRect? BackGlyph, FillGlyph;

    /// <summary>"Host online": hosting and its lines.</summary>
    public HostOnlineCtrl? HostOnline;

    /// <summary>The "Join online" panel.</summary>
    public JoinOnlineCtrl? JoinOnline;

    /// <summary>The two online entries' buttons.</summary>
    public Button? HostOnlineButton, JoinOnlineButton;

    /// <summary>The key or pad button glyphs on the online entries.</summary>
    public UiRect? HostGlyph, JoinGlyph;

    /// <summary>Spacing of the fighters on the island.</summary>
    public float Spacing = 2.3f;

    [NoClone] private PartyJoin? _join;
    [NoClone] private int _openedFrame = -1;
    [NoClone] private long _lineKey = -1;
    [NoClone] private readonly System.Text.StringBuilder _line = new();
    [NoClone] private readonly SceneObject?[] _bodies = new SceneObject?[PartyRules.MaxPlayers];
    [NoClone] private readonly int[] _bodySkins = { -1, -1, -1, -1 };
    [NoClone] private readonly Vector3[] _points = new Vector3[PartyRules.MaxPlayers * 3];

    /// <summary>The join state while the screen is open (null when closed).</summary>
    public PartyJoin? Join => _join;

    /// <summary>The fighter shown for slot <paramref name="index"/> (0 for P1), or null while the slot is free.</summary>
    public SceneObject? BodyOf(int index) => index >= 0 && index < _bodies.Length ? _bodies[index] : null;

    /// <summary>True while the screen is open.</summary>
    public bool IsOpen => _join != null;

    /// <summary>Raised once when a party was started from the screen.</summary>
    public event Action? Started;

    /// <summary>Texts of the status line.</summary>
    public const string JoinText = "Press confirm to join", ReadyText = "READY!", ConfirmText = "Confirm when ready";

    /// <summary>On a joined machine: the status of a player of another machine who is not ready yet.</summary>
    public const string ChoosingText = "Choosing";

    /// <summary>On a joined machine: the line under the cards until the host opens its join screen.</summary>
    public const string WaitingText = "Waiting for the host";

    /// <summary>What a joined machine's cards name a player of the host's own, and of another joined machine.</summary>
    public const string HostPlayerText = "Host", OnlinePlayerText = "Online";

    // The players of other machines on a joined machine's cards: a name, nothing to poll.
    private sealed class Elsewhere : PartyDevice
    {
        private readonly string _id, _name;
        public Elsewhere(string id, string name) { _id = id; _name = name; }
        public override string Id => _id;
        public override string Name => _name;
        public override bool IsPad => false;
        public override void Poll() { }
    }

    [NoClone] private readonly PartyDevice[] _hostPlayers = { new Elsewhere("host1", HostPlayerText), new Elsewhere("host2", HostPlayerText), new Elsewhere("host3", HostPlayerText), new Elsewhere("host4", HostPlayerText) };
    [NoClone] private readonly PartyDevice[] _onlinePlayers = { new Elsewhere("online1", OnlinePlayerText), new Elsewhere("online2", OnlinePlayerText), new Elsewhere("online3", OnlinePlayerText), new Elsewhere("online4", OnlinePlayerText) };

    /// <summary>What a joined slot's status says: its device's confirm, then this.</summary>
    public const string WhenReadyText = " when ready";

    /// <summary>Labels of the fill switch.</summary>
    public const string FillOnText = "Computers: Fill", FillOffText = "Computers: None";

    private static string[] s_skinTitles = Array.Empty<string>();

    /// <summary>The shown name of skin <paramref name="skin"/>: its fighter template's name after the "_" ("Tomato"), cached.</summary>
    public static string SkinTitle(int skin)
    {
        var templates = GameManager.Instance?.ResourceUnitObj;
        if (templates != null && s_skinTitles.Length != templates.Length)
        {
            var t = new string[templates.Length];
            for (int i = 0; i < t.Length; i++)
            {
                var n = templates[i].Name;
                int cut = n.IndexOf('_');
                t[i] = cut >= 0 ? n[(cut + 1)..] : n;
            }
            s_skinTitles = t;
        }
        return skin >= 0 && skin < s_skinTitles.Length ? s_skinTitles[skin] : "?";
    }

    /// <inheritdoc />
    protected override void Start()
    {
        FillButton?.OnClick.AddListener(ToggleFill);
        BackButton?.OnClick.AddListener(BackToTitle);
        if (Mirror != null)
        {
            // The computers are the host's choice, and this machine is in an online party already.
            FillButton?.Owner.SetActive(false);
            HostOnlineButton?.Owner.SetActive(false);
            JoinOnlineButton?.Owner.SetActive(false);
            Open();
            return;
        }
        var pending = Link?.PendingJoin;
        if (pending != null) Open(pending);
        else Owner.SetActive(false);
    }

    /// <summary>Opens the screen on a fresh join state (or <paramref name="join"/>'s slots).</summary>
    public void Open(PartyJoin? join = null)
    {
        if (Link != null) Link.PendingJoin = null;
        _join = join ?? new PartyJoin();
        _join.SkinCount = GameManager.Instance?.GetUnitPool().Count ?? _join.SkinCount;
        for (int i = 0; i < _join.Slots.Count; i++) _join.Slots[i].Ready = false;
        for (int i = 0; i < HideWhenOpen.Count; i++) HideWhenOpen[i].SetActive(false);
        Owner.SetActive(true);
        // The press that opened the screen (Enter or a pad's A on PARTY) joins nobody: a join is a press on it.
        _openedFrame = Time.FrameCount;
        RefreshAll();
    }

    /// <summary>Opens the "Join online" panel (not while this machine hosts).</summary>
    public void OpenJoinOnline()
    {
        if (_join == null || Link?.OnlineHost != null) return;
        JoinOnline?.Open();
    }

    /// <summary>The Back button, or back with nobody joined: the title again.</summary>
    public void BackToTitle()
    {
        if (Link != null) { Link.PendingJoin = null; Link.Session = null; Link.EndOnline(); }
        _join = null;
        Host.RequestReload();
    }

    /// <summary>Frees the slot of a device that went away (an online player's machine out of touch) and shows it.</summary>
    public void DeviceGone(PartyDevice device)
    {
        var slot = _join?.SlotOf(device);
        if (slot == null) return;
        _join!.Leave(slot);
        RefreshAll();
    }

    /// <summary>Switches the computer fill on or off.</summary>
    public void ToggleFill()
    {
        if (_join == null) return;
        _join.FillWithComputers = !_join.FillWithComputers;
        RefreshFill();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var join = _join;
        if (join == null || Link == null) return;
        // The panel over the screen has the keys and pads, and the press that closed it is its own.
        if (JoinOnline != null && (JoinOnline.IsOpen || JoinOnline.ClosedThisFrame)) return;
        // Escape is the screen's Back (the key sets' own back keys leave their slots).
        if (Host.Pointer.BackPressed) { BackToTitle(); return; }
        if (Mirror != null) { FollowHost(join); return; }
        if (Time.FrameCount == _openedFrame) return;
        var devices = Link.Devices;
        for (int i = 0; i < devices.Count; i++)
        {
            var action = join.Handle(devices[i]);
            if (action == JoinAction.None) continue;
            // A player on another machine leaves the party from there; its back never closes this screen.
            if (action == JoinAction.BackToTitle) { if (devices[i] is Online.RemotePartyDevice) continue; BackToTitle(); return; }
            RefreshAll();
        }
        // A pad's fill button switches the computers (the confirm of every device is a join press here).
        var fill = FillPadButton(Host.PadBindings);
        var pads = Host.Gamepads;
        for (int i = 0; i < Gamepads.Count; i++)
            if (pads[i].Connected && pads[i].WentDown(fill)) { ToggleFill(); break; }
        // The online entries by a key and a pad button of their own.
        OnlineButtons(Host.PadBindings, out var hostPad, out var joinPad);
        var keys = Host.Keyboard;
        if (keys.WentDown(HostKey(Host.Bindings)) || pads.AnyWentDown(hostPad)) HostOnline?.Toggle();
        else if (keys.WentDown(JoinKey(Host.Bindings)) || pads.AnyWentDown(joinPad)) OpenJoinOnline();
        if (JoinOnlineButton != null && JoinOnlineButton.Interactable != (Link.OnlineHost == null))
            JoinOnlineButton.Interactable = Link.OnlineHost == null;
        RefreshDevicesLine();
        if (join.CanStart) StartParty();
    }

    // A joined machine's cards follow the host's places; its own players' back with no place leaves the party,
    // as back with nobody joined leaves the host's screen.
    private void FollowHost(PartyJoin join)
    {
        var mirror = Mirror!;
        for (int n = 1; n <= PartyRules.MaxPlayers && n <= join.Slots.Count; n++)
        {
            var s = mirror.Slot(n);
            var slot = join.Slots[n - 1];
            var device = s.Joined ? DeviceOf(s.Owner, n) : null;
            int skin = join.SkinCount > 0 ? Math.Clamp((int)s.Skin, 0, join.SkinCount - 1) : 0;
            bool ready = s.Joined && s.Ready;
            if (ReferenceEquals(slot.Device, device) && (!s.Joined || slot.Skin == skin) && slot.Ready == ready) continue;
            if (device == null) slot.Clear();
            else { slot.Device = device; slot.Skin = skin; slot.Ready = ready; }
            RefreshSlot(slot);
        }
        var local = MirrorClient?.LocalDevices;
        if (local != null && Time.FrameCount != _openedFrame)
            for (int i = 0; i < local.Count; i++)
                if (local[i].BackPressed && join.SlotOf(local[i]) == null) { BackToTitle(); return; }
        RefreshDevicesLine();
    }

    // This machine's own player's device for a place the host gave one of them, else who holds it elsewhere.
    private PartyDevice DeviceOf(byte owner, int number)
    {
        var client = MirrorClient;
        if (owner != 0 && client != null)
        {
            var ids = client.PlayerIds;
            for (int k = 0; k < ids.Length && k < client.LocalDevices.Count; k++)
                if (ids[k] == owner) return client.LocalDevices[k];
        }
        return owner == 0 ? _hostPlayers[number - 1] : _onlinePlayers[number - 1];
    }

    private void StartParty()
    {
        var join = _join!;
        _join = null;
        Link!.Session = new PartySession(join);
        Started?.Invoke();
        Host.RequestReload();
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (_join == null || View == null) return;
        FrameFighters();
        var canvas = Owner.GetComponent<Canvas>();
        if (canvas == null) return;
        float scale = canvas.ScaleFactor;
        float spacing = float.MaxValue;
        float[] xs = s_xs;
        for (int i = 0; i < _bodies.Length; i++)
            xs[i] = View.WorldToScreenPoint(SlotPosition(i)).X / scale;
        for (int i = 1; i < xs.Length; i++) spacing = MathF.Min(spacing, xs[i] - xs[i - 1]);
        // Four cards always fit across, each kept inside the window.
        float canvasWidth = canvas.Size.X;
        float width = MathF.Min(Math.Clamp(spacing * 0.92f, 200f, 520f), (canvasWidth - 60f) / PartyRules.MaxPlayers);
        for (int i = 0; i < Cards.Length; i++)
        {
            var card = Cards[i];
            if (card == null) continue;
            float x = Math.Clamp(xs[i], 12f + width * 0.5f + i * (width + 12f), canvasWidth - 12f - width * 0.5f - (Cards.Length - 1 - i) * (width + 12f));
            card.AnchoredPosition = new Vector2(x, card.AnchoredPosition.Y);
            card.SizeDelta = new Vector2(width, card.SizeDelta.Y);
        }
    }

    private static readonly float[] s_xs = new float[PartyRules.MaxPlayers];

    private const float HostingAbove = 2.7f, HostingBelow = -3.4f, HostingMargin = 0.2f;

    private Vector3 SlotPosition(int i) => new((i - 1.5f) * Spacing, 0f, 0f);

    // The four fighters fill the upper part of the picture; the cards stand over the island below them.
    private void FrameFighters()
    {
        var node = View!.Node;
        float pitch = node.EulerAngles.X;
        float aspect = Host.ScreenHeight > 0 ? Host.ScreenWidth / Host.ScreenHeight : 1f;
        // Room kept above the heads (the title) and below the feet (the cards); a tall window has room to spare
        // below, where the cards sit lower in the picture.
        bool tall = aspect < 1f;
        float above = tall ? 4.6f : 2.6f, below = tall ? -1.4f : -3.6f;
        // Hosting, a wide window's top holds the online entries and the box with the code and address: the row
        // stands lower and a little smaller there, its feet still just over the cards.
        float margin = 0.06f;
        if (!tall && HostOnline?.Info is { ActiveSelf: true }) { above = HostingAbove; below = HostingBelow; margin = HostingMargin; }
        for (int i = 0; i < _bodies.Length; i++)
        {
            var p = SlotPosition(i);
            _points[3 * i] = p + new Vector3((i < 2 ? -1f : 1f) * 0.9f, above, 0f);
            _points[3 * i + 1] = p + new Vector3(0f, below, 0f);
            // The weapon in the right hand hangs out to the picture's left, P1's past the window's edge unless kept in.
            _points[3 * i + 2] = p + new Vector3(-WeaponReach, 0.9f, 0f);
        }
        var fit = PartyFraming.Fit(_points, pitch, View.FieldOfView, aspect, margin);
        // On a tall window the row's width sets the distance and leaves room above and below; the row then goes to
        // the middle of that room rather than up under the title.
        var focus = tall ? PartyFraming.CentreAt(_points, fit.Distance, pitch, fit.Focus) : fit.Focus;
        // Moved nearer, the row's ends may reach past the sides: back off until they are inside again.
        float distance = tall ? MathF.Max(fit.Distance, PartyFraming.DistanceToContain(_points, focus, pitch, View.FieldOfView, aspect, margin)) : fit.Distance;
        node.Position = PartyFraming.Position(new PartyFraming.Placement(focus, distance), pitch);
    }

    private void RefreshAll()
    {
        var join = _join;
        if (join == null) return;
        for (int i = 0; i < join.Slots.Count; i++) RefreshSlot(join.Slots[i]);
        RefreshFill();
    }

    /// <summary>The pad button that switches the computers: the first of Y, LB, RB that no menu role or the swing has.</summary>
    public static GamepadButton FillPadButton(PadBindings b)
    {
        foreach (var candidate in s_fillCandidates)
            if (candidate != b.Confirm && candidate != b.Back && candidate != b.Pause && candidate != b.Swing) return candidate;
        return GamepadButton.North;
    }

    private static readonly GamepadButton[] s_fillCandidates = { GamepadButton.North, GamepadButton.LeftShoulder, GamepadButton.RightShoulder };

    /// <summary>
    /// The pad buttons of "Host online" and "Join online": the next two of Y, LB, RB and View after the fill's
    /// that no menu role or the swing has.
    /// </summary>
    public static void OnlineButtons(PadBindings b, out GamepadButton host, out GamepadButton join)
    {
        var fill = FillPadButton(b);
        host = join = GamepadButton.Guide;
        int found = 0;
        foreach (var c in s_onlineCandidates)
        {
            if (c == fill || c == b.Confirm || c == b.Back || c == b.Pause || c == b.Swing) continue;
            if (found++ == 0) host = c;
            else { join = c; break; }
        }
    }

    private static readonly GamepadButton[] s_onlineCandidates = { GamepadButton.North, GamepadButton.LeftShoulder, GamepadButton.RightShoulder, GamepadButton.Back };

    /// <summary>The key of "Host online": H, or G or O when a key set uses it.</summary>
    public static int HostKey(KeyBindings b) => FreeKey(b, 'H', 'G', 'O');

    /// <summary>The key of "Join online": J, or K or N when a key set uses it.</summary>
    public static int JoinKey(KeyBindings b) => FreeKey(b, 'J', 'K', 'N');

    private static int FreeKey(KeyBindings b, params int[] candidates)
    {
        foreach (int k in candidates)
        {
            bool used = k == b.Pause;
            for (int s = 0; s < 2 && !used; s++)
            {
                var set = b[s];
                used = k == set.Up || k == set.Down || k == set.Left || k == set.Right || k == set.Confirm || k == set.Back;
            }
            if (!used) return k;
        }
        return 0;
    }

    // The devices line and the buttons' glyphs follow who is free, which pads are there and whether a pad is in
    // use; the words are built again only when one of those changed.
    private void RefreshDevicesLine()
    {
        var join = _join;
        if (join == null || Link == null) return;
        // A joined machine speaks of its own players' devices, which came into the party with it.
        IReadOnlyList<PartyDevice> devices = Mirror != null && MirrorClient != null ? MirrorClient.LocalDevices : Link.Devices;
        bool padInUse = Steering.PadSlot(Steering.Of(Host).Current) >= 0;
        bool waiting = Mirror != null && !Mirror.JoinOpen;
        long key = (padInUse ? 1 : 0) + (waiting ? 2 : 0);
        for (int i = 0; i < devices.Count && i < 24; i++)
        {
            var d = devices[i];
            bool free = d.Connected && join.SlotOf(d) == null;
            key = key * 2 + (free ? 1 : 0);
        }
        key = key * 4 + (join.JoinedCount == 0 ? 1 : 0);
        key = (key * 131 + Host.PadBindings.Version) * 131 + Host.Bindings.Version + Host.KeyLabels.Version * 7;
        if (key == _lineKey) return;
        _lineKey = key;
        if (DevicesLine != null && waiting) DevicesLine.Value = WaitingText;
        else if (DevicesLine != null)
        {
            _line.Clear();
            for (int i = 0; i < devices.Count; i++)
            {
                var d = devices[i];
                if (!d.Connected || join.SlotOf(d) != null) continue;
                // While a pad is in use the line speaks of pads only.
                if (padInUse && !d.IsPad) continue;
                if (_line.Length > 0) _line.Append("    ");
                _line.Append(ShortName(d)).Append(": ").Append(d.ConfirmName).Append(" joins");
            }
            DevicesLine.Value = _line.ToString();
        }
        var bindings = Host.PadBindings;
        ShowGlyph(BackGlyph, padInUse && join.JoinedCount == 0, bindings.Back);
        ShowGlyph(FillGlyph, padInUse, FillPadButton(bindings));
        // The online entries show their key, or their pad button while a pad is in use.
        OnlineButtons(bindings, out var hostPad, out var joinPad);
        if (padInUse) { ShowGlyph(HostGlyph, true, hostPad); ShowGlyph(JoinGlyph, true, joinPad); }
        else { ShowKeyGlyph(HostGlyph, HostKey(Host.Bindings)); ShowKeyGlyph(JoinGlyph, JoinKey(Host.Bindings)); }
    }

    private void ShowKeyGlyph(UiRect? glyph, int key)
    {
        if (glyph == null) return;
        if (glyph.Owner.ActiveSelf != (key != 0)) glyph.Owner.SetActive(key != 0);
        var text = glyph.Owner.GetComponentInChildren<Text>(true);
        if (text != null) text.Value = Host.KeyLabels.Name(key);
        var disc = glyph.Owner.GetComponent<Image>();
        if (disc != null) disc.Color = Content.UiStyle.Ink;
    }

    // "Pad 2" for a pad (its own name is long), the device's name otherwise.
    private static string ShortName(PartyDevice d)
        => d.IsPad && d.Id.StartsWith("pad", StringComparison.Ordinal) && int.TryParse(d.Id.AsSpan(3), out int n) ? PadNames[Math.Clamp(n, 0, PadNames.Length - 1)] : d.Name;

    private static readonly string[] PadNames = { "Pad 1", "Pad 2", "Pad 3", "Pad 4" };

    private static void ShowGlyph(UiRect? glyph, bool shown, GamepadButton button)
    {
        if (glyph == null) return;
        if (glyph.Owner.ActiveSelf != shown) glyph.Owner.SetActive(shown);
        var text = glyph.Owner.GetComponentInChildren<Text>(true);
        if (text != null) text.Value = PadOptions.Label(button);
        var disc = glyph.Owner.GetComponent<Image>();
        if (disc != null) disc.Color = Screens.DeviceHintCtrl.ButtonColor(button);
    }

    private void RefreshFill()
    {
        if (FillText != null && _join != null) FillText.Value = _join.FillWithComputers ? FillOnText : FillOffText;
    }

    private void RefreshSlot(PartySlot slot)
    {
        int i = slot.Number - 1;
        if (Headers[i] != null) Headers[i]!.Color = slot.Joined ? slot.Color : new Color(0.55f, 0.6f, 0.72f, 1f);
        if (DeviceNames[i] != null) DeviceNames[i]!.Value = slot.Device?.Name ?? "";
        if (SkinNames[i] != null) SkinNames[i]!.Value = slot.Joined ? (slot.Ready ? SkinTitle(slot.Skin) : "<  " + SkinTitle(slot.Skin) + "  >") : "";
        if (Statuses[i] != null)
        {
            Statuses[i]!.Value = !slot.Joined ? JoinText : slot.Ready ? ReadyText
                : slot.Device is Elsewhere ? ChoosingText
                : slot.Device != null ? slot.Device.ConfirmName + WhenReadyText : ConfirmText;
            Statuses[i]!.Color = slot.Ready ? Color.FromHex(0x4CD964) : Color.White;
        }
        ShowBody(i, slot.Joined ? slot.Skin : -1);
    }

    // The slot's fighter on the island: a body from the fighter pool of its skin, facing the camera, weapon in hand.
    private void ShowBody(int i, int skin)
    {
        if (_bodySkins[i] == skin) return;
        var gm = GameManager.Instance;
        if (gm == null) return;
        var pools = gm.GetUnitPool();
        if (_bodies[i] != null && _bodySkins[i] >= 0 && _bodySkins[i] < pools.Count) pools[_bodySkins[i]].Add(_bodies[i]!);
        _bodies[i] = null;
        _bodySkins[i] = skin;
        if (skin < 0 || skin >= pools.Count) return;
        var body = pools[skin].GetObject();
        body.Node.Position = SlotPosition(i);
        body.Node.Rotation = SceneNode.FromEuler(new Vector3(0f, 180f, 0f));
        var rigid = body.GetComponent<RigidBody>();
        if (rigid != null)
            rigid.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
        body.GetComponentInChildren<SmashCtrl>(true)?.SetWeapon(skin);
        _bodies[i] = body;
    }
}
