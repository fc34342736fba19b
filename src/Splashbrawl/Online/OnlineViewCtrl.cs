using Splashbrawl.Match;
using Splashbrawl.Party;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Services;

namespace Splashbrawl.Online;

/// <summary>
/// What a joined machine's scene watches every frame. The scene is built for what the host shows (its join
/// screen, or one round on its island); when the host moves on (a round begins, the join screen opens again) the
/// scene is built again for it, as the host's own scene is. The host's sounds and effects play when the drawn
/// round reaches the moment they were sent at, so they meet the fighters drawn a little behind. A pad of this
/// machine's players pulled out in a round opens the pause here (the round goes on). When the connection ends
/// the machine goes back to the title, which says why.
/// </summary>
public sealed class OnlineViewCtrl : Behaviour
{
    /// <summary>The party's state across loads (the client and its drawn round hang on it).</summary>
    [NoClone] public PartyLink? Link;

    /// <summary>The round-start count the scene was built for, or -1 for the join screen.</summary>
    [NoClone] public int BuiltForRound = -1;

    private struct Due
    {
        public NetEvent Event;
        public double AtMs;
    }

    [NoClone] private readonly Due[] _due = new Due[64];
    [NoClone] private int _dueStart, _dueCount;
    [NoClone] private Action<NetEvent>? _hear;
    [NoClone] private int _waitingFor;
    [NoClone] private Fighters.HitShake _shake;

    /// <summary>Sounds played here from the host's events (tests count them).</summary>
    public int SoundsPlayed { get; private set; }

    /// <summary>Effects started here from the host's events.</summary>
    public int EffectsStarted { get; private set; }

    /// <summary>True when the host shows a round (not its join screen): what a round's scene is built for.</summary>
    public static bool ShowsRound(OnlineRound round) => round.InRound && !round.JoinOpen;

    /// <inheritdoc />
    protected override void Start()
    {
        var client = Link?.OnlineClient;
        if (client == null) return;
        _hear ??= Hear;
        client.Heard = _hear;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        var client = Link?.OnlineClient;
        if (client != null && ReferenceEquals(client.Heard, _hear)) client.Heard = null;
    }

    // An event heard now belongs to the newest snapshot's moment; the round is drawn a little behind it.
    private void Hear(NetEvent e)
    {
        var newest = Link?.OnlineClient?.Snapshots.Newest;
        if (_dueCount == _due.Length) PlayOldest();
        _due[(_dueStart + _dueCount) % _due.Length] = new Due { Event = e, AtMs = newest?.TimeMs ?? 0 };
        _dueCount++;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var link = Link;
        var client = link?.OnlineClient;
        var round = link?.OnlineRound;
        if (link == null || client == null || round == null) return;
        if (client.State == OnlineClientState.Ended) { Leave(link, client.EndText); return; }
        bool showsRound = ShowsRound(round);
        if (BuiltForRound < 0 ? showsRound : !showsRound || round.RoundsBegun != BuiltForRound)
        {
            Host.RequestReload();
            return;
        }
        double drawn = client.Snapshots.DrawTimeMs;
        while (_dueCount > 0 && !(drawn < _due[_dueStart].AtMs)) PlayOldest();
        if (BuiltForRound < 0) return;
        // The back key pauses a round as it does on the host; the pause's own back resumes it.
        if (Host.Pointer.BackPressed && !Host.Pause.IsPaused) Host.Pause.Pause(PauseCause.Player);
        WatchPads(client, round);
    }

    private void PlayOldest()
    {
        var e = _due[_dueStart].Event;
        _dueStart = (_dueStart + 1) % _due.Length;
        _dueCount--;
        if (e.Kind == NetEvent.Sound)
        {
            SoundManager.Instance?.Play((SoundType)e.Value);
            SoundsPlayed++;
            // A hit a player lands (or takes) sounds on the host, whose camera shakes for it: here this one shakes
            // at this machine's own setting.
            if (e.Value == (ushort)SoundType.Hit && BuiltForRound >= 0) _shake.Shake(Scene, Fighters.SmashCtrl.ShakeStrength);
            return;
        }
        if (e.Kind != NetEvent.Effect) return;
        var fx = GameManager.Instance?.GetPool((eResource)e.Value)?.GetObject();
        if (fx == null) return;
        fx.Node.Position = e.Position;
        EffectsStarted++;
    }

    // A pad of one of this machine's players pulled out during play opens the pause here with what to plug back
    // in (the host holds this machine's players meanwhile); the pad coming back closes it, and a pause closed by
    // hand while the pad is still away opens again.
    private void WatchPads(OnlineClient client, OnlineRound round)
    {
        int away = 0;
        if (round.State == PartyRoundState.Play)
        {
            var devices = client.LocalDevices;
            var ids = client.PlayerIds;
            for (int k = 0; k < devices.Count && k < ids.Length && away == 0; k++)
            {
                if (!devices[k].IsPad || devices[k].Connected) continue;
                int number = NumberOf(round, ids[k]);
                if (number > 0 && round.IsAlive(number)) away = number;
            }
        }
        var pause = Host.Pause;
        if (away > 0)
        {
            string message = PartyManager.ReconnectMessage(away);
            if (!pause.IsPaused || _waitingFor != away) pause.Pause(PauseCause.Device, message);
            _waitingFor = away;
            return;
        }
        if (_waitingFor == 0) return;
        if (pause.Cause == PauseCause.Device && pause.Message == PartyManager.ReconnectMessage(_waitingFor)) pause.Resume();
        _waitingFor = 0;
    }

    /// <summary>The place (1–4) the host gave remote player <paramref name="playerId"/>, or 0.</summary>
    public static int NumberOf(OnlineRound round, byte playerId)
    {
        for (int n = 1; n <= PartyRules.MaxPlayers; n++)
        {
            var s = round.Slot(n);
            if (s.Joined && s.Owner == playerId) return n;
        }
        return 0;
    }

    // Back to the title, which says why once.
    private void Leave(PartyLink link, string why)
    {
        if (why.Length > 0) link.Notice = why;
        link.Session = null;
        link.PendingJoin = null;
        link.EndOnline();
        if (Host.Pause.IsPaused) Host.Pause.Resume();
        Host.RequestReload();
    }
}
