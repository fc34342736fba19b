using System.Numerics;
using Splashbrawl.Match;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Party;

/// <summary>
/// One round of a party, on the match pieces of single play: it brings each player's fighter out of the
/// fighter pool of the chosen skin onto its own start point, lets the spawn points fill the island with computer
/// fighters up to six in all (or none), starts the match, steers the humans from their devices, counts a human
/// who falls as out and decides the round: the last human standing wins it (computer fighters left do not
/// count), and when the last humans fall within a blink of each other it is a draw. From 60 s sudden death makes
/// every hit throw harder. A pad pulled out holds the game until it is back or another player drops its owner.
/// </summary>
public sealed class PartyManager : Behaviour, IPartyRound
{
    /// <summary>Seconds the round's name shows before play.</summary>
    public const float IntroSeconds = 1.6f;

    /// <summary>The party's state across loads.</summary>
    [NoClone] public PartyLink? Link;

    /// <summary>The shared camera.</summary>
    [NoClone] public PartyCamera? Camera;

    /// <summary>Height inside the water's volume a fighter caught over the water is dropped to.</summary>
    public float SinkTo = -3f;

    /// <summary>Radius of the ring the players start on (inside the spawn points of every layout).</summary>
    public float StartRadius = 2.4f;

    [NoClone] private readonly PartyPlayerCtrl?[] _fighters = new PartyPlayerCtrl?[PartyRules.MaxPlayers];
    [NoClone] private readonly int[] _roundKills = new int[PartyRules.MaxPlayers];
    [NoClone] private PartyRoundState _state = PartyRoundState.Intro;
    [NoClone] private float _intro;
    [NoClone] private bool _ready;
    [NoClone] private float _roundTime;
    [NoClone] private float _decideTimer = -1f;
    [NoClone] private PartySlot? _roundWinner;
    [NoClone] private bool _draw;
    [NoClone] private PartySlot? _waitingFor;
    [NoClone] private float _waitSeconds;

    /// <summary>The party under way (null outside a party).</summary>
    public PartySession? Session => Link?.Session;

    /// <summary>Where the round stands.</summary>
    public PartyRoundState State => _state;

    /// <summary>Scaled seconds of play so far.</summary>
    public float RoundTime => _roundTime;

    /// <summary>True from sudden death on.</summary>
    public bool SuddenDeath => _state != PartyRoundState.Intro && _roundTime >= PartyRules.SuddenDeathAt;

    /// <summary>The round's winner once it is over (null: a draw, or not over).</summary>
    public PartySlot? RoundWinner => _roundWinner;

    /// <summary>True when the round ended in a draw.</summary>
    public bool IsDraw => _draw;

    /// <summary>The slot whose pad the game waits for, or null.</summary>
    public PartySlot? WaitingFor => _waitingFor;

    /// <summary>True once the wait for a pad has lasted long enough to offer dropping its player.</summary>
    public bool OfferDrop => _waitingFor != null && _waitSeconds >= PartyRules.DropOfferDelay;

    /// <summary>Raised when the round is decided (the scoreboard listens).</summary>
    public event Action? RoundOver;

    /// <summary>The fighter of slot number <paramref name="number"/> (1–4) this round, or null.</summary>
    public PartyPlayerCtrl? FighterOf(int number) => number >= 1 && number <= _fighters.Length ? _fighters[number - 1] : null;

    /// <summary>True while the slot's fighter is on the island.</summary>
    public bool IsAlive(int number)
    {
        var f = FighterOf(number);
        return f != null && f.Exists && !f.IsDie() && f.Owner.ActiveInHierarchy;
    }

    int IPartyRound.RoundsPlayed => Session?.RoundsPlayed ?? 0;

    int IPartyRound.Winner => _roundWinner?.Number ?? 0;

    bool IPartyRound.IsJoined(int number) => SlotOf(number)?.Joined ?? false;

    int IPartyRound.SkinOf(int number) => SlotOf(number)?.Skin ?? 0;

    int IPartyRound.Wins(int number) => SlotOf(number)?.RoundWins ?? 0;

    int IPartyRound.KnockOuts(int number) => SlotOf(number)?.KnockOuts ?? 0;

    bool IPartyRound.TryPlayer(int number, out Vector3 position, out float scale)
    {
        position = default;
        scale = 1f;
        if (!IsAlive(number)) return false;
        var node = FighterOf(number)!.Node;
        position = node.Position;
        scale = node.LocalScale.Y;
        return true;
    }

    bool IPartyRound.IsAway(int number) => FighterOf(number)?.Device is Online.RemotePartyDevice { InTouch: false };

    private PartySlot? SlotOf(int number)
    {
        var slots = Session?.Slots;
        return slots != null && number >= 1 && number <= slots.Count ? slots[number - 1] : null;
    }

    /// <summary>Humans still on the island.</summary>
    public int LivingHumans
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _fighters.Length; i++) if (IsAlive(i + 1)) n++;
            return n;
        }
    }

    /// <summary>Knock-outs of the slot this round.</summary>
    public int RoundKnockOuts(int number)
    {
        var f = FighterOf(number);
        return f != null ? f.GetKill() : number >= 1 && number <= _roundKills.Length ? _roundKills[number - 1] : 0;
    }

    /// <summary>
    /// Where player <paramref name="index"/> of <paramref name="count"/> starts: evenly round the middle, two
    /// facing each other from left and right, four on the diagonals.
    /// </summary>
    public static Vector3 StartPoint(int index, int count, float radius)
    {
        if (count <= 0) return Vector3.Zero;
        float first = count == 4 ? -135f : -90f;
        float a = (first + index * 360f / count) * (MathF.PI / 180f);
        return new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        var session = Session;
        var gm = GameManager.Instance;
        if (session == null || gm == null) return;
        gm.SetPlayerFallEndsMatch(false);
        int humans = session.PlayerCount;
        gm.SetComputerLimit(session.ComputerFighters(humans));

        // Four players trade many more blows than one: the hit and splash pools grow to their peak before play,
        // so play clones nothing.
        Grow(gm.GetPool(eResource.Hit), EffectsPerKind);
        Grow(gm.GetPool(eResource.Water), EffectsPerKind);

        var pools = gm.GetUnitPool();
        int k = 0;
        for (int i = 0; i < session.Slots.Count; i++)
        {
            var slot = session.Slots[i];
            if (!slot.Joined || pools.Count == 0) continue;
            int skin = Math.Clamp(slot.Skin, 0, pools.Count - 1);
            var body = pools[skin].GetObject();
            var at = StartPoint(k++, humans, StartRadius);
            body.Node.Position = at;
            float yaw = MathF.Atan2(-at.X, -at.Z) * (180f / MathF.PI);
            body.Node.Rotation = SceneNode.FromEuler(new Vector3(0f, yaw, 0f));
            var p = body.GetComponent<PartyPlayerCtrl>() ?? body.AddComponent<PartyPlayerCtrl>();
            p.Slot = slot;
            p.Device = slot.Device;
            p.SinkTo = SinkTo;
            p.SetCharacterID(skin);
            p.UseWeapon(-1);
            _fighters[slot.Number - 1] = p;
            Camera?.Track(p);
        }
        Camera?.Snap();
    }


    /// <summary>Clones kept ready of the hit and splash effects in a round.</summary>
    public const int EffectsPerKind = 10;

    // Also looks up each parked effect's own delayed return (its first one would look the method up during play).
    internal static void Grow(ObjectPool? pool, int size)
    {
        if (pool == null) return;
        while (pool.ObjectList.Count < size) pool.ObjectList.Add(pool.CreateObject());
        for (int i = 0; i < pool.ObjectList.Count; i++)
        {
            var killer = pool.ObjectList[i].GetComponent<ParticleKiller>();
            if (killer == null || killer.IsInvoking(ReturnName)) continue;
            killer.Invoke(ReturnName, 1e6f);
            killer.CancelInvoke(ReturnName);
        }
    }

    private const string ReturnName = nameof(ParticleKiller.ParticleDestroy);

    /// <inheritdoc />
    protected override void Update()
    {
        var session = Session;
        var gm = GameManager.Instance;
        if (session == null || gm == null) return;
        float dt = Time.DeltaTime;
        switch (_state)
        {
            case PartyRoundState.Intro:
                // The layout's spawn points come with the stage before the first frame and listen from their own
                // first frame; the match is asked for once they all do.
                if (!_ready) { _ready = true; gm.GameReady(); return; }
                if (_intro == 0f) gm.WarmUpFighters(); // the computer fighters have had their first frame
                _intro += dt;
                if (_intro < IntroSeconds) return;
                _state = PartyRoundState.Play;
                SetSteering(true);
                gm.GameStart();
                return;
            case PartyRoundState.Play:
                _roundTime += dt;
                gm.SetKnockBack(PartyRules.KnockBack(_roundTime));
                Decide(dt);
                return;
        }
    }

    // The last human standing wins; falls within the draw window of the last one count together.
    private void Decide(float dt)
    {
        int living = LivingHumans;
        if (living >= 2) { _decideTimer = -1f; return; }
        if (_decideTimer < 0f) _decideTimer = 0f;
        else _decideTimer += dt;
        if (living == 1 && _decideTimer < PartyRules.DrawWindow) return;
        PartySlot? winner = null;
        for (int i = 0; i < _fighters.Length; i++) if (IsAlive(i + 1)) winner = _fighters[i]!.Slot;
        EndRound(winner);
    }

    private void EndRound(PartySlot? winner)
    {
        var session = Session!;
        _state = PartyRoundState.Over;
        _roundWinner = winner;
        _draw = winner == null;
        SetSteering(false);
        for (int i = 0; i < _fighters.Length; i++)
        {
            var f = _fighters[i];
            if (f?.Slot == null) continue;
            _roundKills[i] = f.GetKill();
            session.AddKnockOuts(f.Slot, f.GetKill());
        }
        session.RecordRound(winner);
        if (winner != null) FighterOf(winner.Number)?.Celebrate();
        RoundOver?.Invoke();
    }

    private void SetSteering(bool on)
    {
        for (int i = 0; i < _fighters.Length; i++)
        {
            var f = _fighters[i];
            if (f == null) continue;
            f.Steering = on && !Held(f);
            // A fighter left running when the steering stops would run on for ever.
            if (!f.Steering && f.Exists && f.Owner.ActiveInHierarchy) f.SetMove(false);
        }
    }

    // Locally a pad pulled out holds everybody. Online nobody stops anybody else: this machine's pause or its
    // pulled-out pad holds only its own players, a client's pause only that machine's, and the others steer on.
    private bool Held(PartyPlayerCtrl f)
    {
        if (Host.Pause.HoldsGame) return _waitingFor != null;
        if (f.Device is Online.RemotePartyDevice remote) return remote.Paused;
        return _waitingFor != null || Host.Pause.IsPaused;
    }

    // Online the round goes on under this machine's pause: its players stand still meanwhile (without the swing
    // a let-go would bring) and steer again once it ends.
    private void HoldLocalPlayers()
    {
        for (int i = 0; i < _fighters.Length; i++)
        {
            var f = _fighters[i];
            if (f == null) continue;
            bool steer = !Held(f);
            if (f.Steering == steer) continue;
            f.Steering = steer;
            if (!steer && f.Exists && f.Owner.ActiveInHierarchy) f.StopRunning();
        }
    }

    /// <summary>
    /// Checks the players' pads (the party's input system calls it every frame, also while the game is held): a
    /// pad of a player still on the island pulled out during play holds the game until it is back (online: holds
    /// that machine's players, and the pause shows there only). Online it also holds this machine's players while
    /// its pause shows.
    /// </summary>
    internal void WatchPads()
    {
        if (_state != PartyRoundState.Play || Session == null) return;
        WatchPadsNow();
        if (!Host.Pause.HoldsGame) HoldLocalPlayers();
    }

    private void WatchPadsNow()
    {
        if (_waitingFor != null)
        {
            // Counted on the frame's own length: the game's clocks stand still while it is held.
            _waitSeconds += Time.UnscaledDeltaTime;
            var d = _waitingFor.Device;
            if (d == null || d.Connected) { Resume(); return; }
            // Resumed by hand (Resume, P, Start) while the pad is still away: held again.
            if (!Host.Pause.IsPaused) Host.Pause.Pause(PauseCause.Device, ReconnectMessage(_waitingFor));
            return;
        }
        for (int i = 0; i < _fighters.Length; i++)
        {
            var f = _fighters[i];
            if (f?.Slot?.Device == null || !IsAlive(i + 1)) continue;
            if (f.Slot.Device.Connected) continue;
            _waitingFor = f.Slot;
            _waitSeconds = 0f;
            // Whoever the wait holds stops (everybody locally; online this machine's players only).
            SetSteering(true);
            Host.Pause.Pause(PauseCause.Device, ReconnectMessage(f.Slot));
            return;
        }
    }

    /// <summary>"Reconnect P2's pad".</summary>
    public static string ReconnectMessage(PartySlot slot) => ReconnectMessage(slot.Number);

    /// <summary>"Reconnect P2's pad" for player <paramref name="number"/>.</summary>
    public static string ReconnectMessage(int number) => s_reconnect[Math.Clamp(number, 1, 4) - 1];

    /// <summary>"Drop P2".</summary>
    public static string DropLabel(PartySlot slot) => s_drop[Math.Clamp(slot.Number, 1, 4) - 1];

    private static readonly string[] s_reconnect = { "Reconnect P1's pad", "Reconnect P2's pad", "Reconnect P3's pad", "Reconnect P4's pad" };
    private static readonly string[] s_drop = { "Drop P1", "Drop P2", "Drop P3", "Drop P4" };

    /// <summary>Another player chose "Drop P2" on the pause screen: the waited-for player: it leaves the party and its fighter the island.</summary>
    public void DropWaiting()
    {
        var slot = _waitingFor;
        if (slot == null || !OfferDrop) return;
        TakeOut(slot);
        Resume();
    }

    /// <summary>Takes <paramref name="slot"/>'s player out of the party and its fighter off the island (an online player out of touch too long).</summary>
    public void TakeOut(PartySlot slot)
    {
        if (slot.Number < 1 || slot.Number > _fighters.Length) return;
        var f = FighterOf(slot.Number);
        _fighters[slot.Number - 1] = null;
        Session?.Drop(slot);
        // Out of the round without a fall: nobody is credited.
        if (f != null && f.Exists) f.Owner.SetActive(false);
    }

    private void Resume()
    {
        var slot = _waitingFor;
        _waitingFor = null;
        if (slot != null && Host.Pause.Cause == PauseCause.Device && Host.Pause.Message == ReconnectMessage(slot)) Host.Pause.Resume();
        SetSteering(_state == PartyRoundState.Play);
    }
}
