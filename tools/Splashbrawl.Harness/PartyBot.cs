using System.Globalization;
using System.Numerics;
using Splashbrawl.Content;
using Splashbrawl.Fighters;
using Splashbrawl.Match;
using Splashbrawl.Party;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Physics;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;

namespace Splashbrawl.Harness;

/// <summary>How one party went.</summary>
public readonly record struct PartyOutcome(int Champion, int Rounds, int Draws, bool Error, string? Reason);

/// <summary>
/// Players at the couch made of scripted devices, one per human slot: from the title it taps "PARTY", each
/// device joins with confirm, walks the skins with left and right and readies; in a round each player runs at
/// the nearest other fighter (back towards the middle when the ground ahead ends) and lets go in reach to swing,
/// each at its own skill; on the scoreboard one of them takes "Next round", and at the end "Again" (or, now and
/// then, "Title" and "PARTY" again, so the join screen is played through as well).
/// </summary>
public sealed class PartyBot
{
    /// <summary>A round that has not ended after this many frames counts as an error.</summary>
    public const int RoundFrameLimit = 60 * 240;

    private const float SwingRange = 2.1f;
    private const float LookAhead = 1.6f;

    private readonly GameHost _host;
    private readonly PartyLink _link;
    private readonly List<ScriptedPartyDevice> _devices;
    private readonly int _players;
    private readonly GameRandom _rng;
    private readonly float[] _skill;
    private readonly int[] _cool;
    private readonly int[] _held;

    /// <summary>A bot of <paramref name="players"/> humans on the game's devices (which it plugs in as the link's devices).</summary>
    public PartyBot(GameHost host, PartyLink link, int players, int seed)
    {
        _host = host;
        _link = link;
        _players = players;
        _rng = new GameRandom(seed ^ 0x2c1b3c6d);
        _devices = ScriptedPartyDevice.Standard();
        link.Devices.Clear();
        foreach (var d in _devices) link.Devices.Add(d);
        _hostDevices = _devices.ConvertAll(d => (PartyDevice)d);
        _skill = new float[players];
        _cool = new int[players];
        _held = new int[players];
    }

    /// <summary>
    /// A bot for an online party: it plays <paramref name="drive"/> (one device per player, wherever it is
    /// plugged in: a host's own or a client's), finding each player's slot by <paramref name="hostDevices"/>, the
    /// device the host's party knows that player by. The link's devices are left alone; scoreboard presses are
    /// the first player's (the host's own, so a press never waits on the network) and every party goes "Again".
    /// </summary>
    public PartyBot(GameHost host, PartyLink link, int seed, List<ScriptedPartyDevice> drive, List<PartyDevice> hostDevices)
    {
        _host = host;
        _link = link;
        _players = drive.Count;
        _rng = new GameRandom(seed ^ 0x2c1b3c6d);
        _devices = drive;
        _hostDevices = hostDevices;
        _online = true;
        _skill = new float[_players];
        _cool = new int[_players];
        _held = new int[_players];
    }

    private readonly List<PartyDevice> _hostDevices;
    private readonly bool _online;

    /// <summary>One line per round (for the run's output).</summary>
    public Action<string>? RoundLine { get; set; }

    /// <summary>Called every frame after the bots set their devices and before the frame runs (the bench measures there).</summary>
    public Action? StepOverride { get; set; }

    /// <summary>Rounds after which a party ends whoever leads (0: played to its champion).</summary>
    public int RoundLimit { get; set; }

    /// <summary>Whether computer fighters fill the island.</summary>
    public bool Fill { get; set; } = true;

    /// <summary>Frames stepped so far.</summary>
    public long Frames { get; private set; }

    private void Step()
    {
        Frames++;
        if (StepOverride != null) StepOverride();
        else ((HeadlessHost)_host).Step();
    }

    // The devices in play: the first N of the six (two key sets, then pads).
    private ScriptedPartyDevice Dev(int player) => _devices[player];

    /// <summary>From the title (or straight from a round, for "Again") plays one whole party.</summary>
    public PartyOutcome PlayParty(int index)
    {
        int startErrors = _host.ExceptionCount;
        if (_link.Session == null && !Join()) return new PartyOutcome(0, 0, 0, true, "the join screen did not start the party");
        SetSkills();
        int rounds = 0, draws = 0;
        var session = _link.Session;
        while (true)
        {
            if (session == null) return new PartyOutcome(0, rounds, draws, true, "no party under way");
            var round = PartyContent.Last?.Manager;
            var board = PartyContent.Last?.Scoreboard;
            if (round == null || board == null) return new PartyOutcome(0, rounds, draws, true, "round parts missing");
            int frames = 0;
            double start = -1;
            while (!board.IsShown)
            {
                if (++frames > RoundFrameLimit) return new PartyOutcome(0, rounds, draws, true, $"round {rounds + 1} did not end: {Describe(round)}");
                if (round.State == PartyRoundState.Play && start < 0) start = _host.Time.Now;
                Drive(round);
                Step();
                if (_host.ExceptionCount != startErrors) return new PartyOutcome(0, rounds, draws, true, "the game threw");
            }
            rounds++;
            if (round.IsDraw) draws++;
            var kos = new System.Text.StringBuilder();
            for (int n = 1; n <= PartyRules.MaxPlayers; n++)
            {
                if (round.FighterOf(n) == null) continue;
                if (kos.Length > 0) kos.Append(',');
                kos.Append(PartyRules.Label(n)).Append(':').Append(round.RoundKnockOuts(n));
            }
            RoundLine?.Invoke(string.Format(CultureInfo.InvariantCulture, "round {0}.{1}: stage={2} winner={3} seconds={4:0.0} kos={5}",
                index, rounds, session.Stages[^1], round.RoundWinner?.Label ?? "draw", round.RoundTime, kos));
            for (int i = 0; i < _players; i++) Dev(i).Release();

            // A moment to read the scoreboard, then someone presses.
            for (int i = 0; i < 30; i++) Step();
            if (RoundLimit > 0 && rounds >= RoundLimit)
            {
                // A short party: over after so many rounds, the leader so far its champion.
                int leader = 0, best = -1;
                foreach (var s in session.Slots)
                    if (s.Joined && s.RoundWins > best) { best = s.RoundWins; leader = s.Number; }
                return new PartyOutcome(leader, rounds, draws, false, null);
            }
            if (!session.IsOver)
            {
                if (rounds > 40) return new PartyOutcome(0, rounds, draws, true, "no champion after 40 rounds");
                Press(_online ? 0 : _rng.Range(0, _players), d => d.PressConfirm());
                continue;
            }
            var champion = session.Champion?.Number ?? 0;
            // Most parties go again at once; every fourth goes back to the title and joins anew.
            if (index % 4 == 0 && !_online)
            {
                Press(0, d => d.PressRight());
                Press(0, d => d.PressConfirm());
            }
            else Press(0, d => d.PressConfirm());
            return new PartyOutcome(champion, rounds, draws, false, null);
        }
    }

    /// <summary>Draws each player's skill for a party.</summary>
    public void SetSkills()
    {
        for (int i = 0; i < _players; i++) _skill[i] = 0.45f + 0.55f * _rng.Value;
    }

    private void Press(int player, Action<ScriptedPartyDevice> press)
    {
        press(Dev(player));
        Step();
        Step();
    }

    // The title: tap "PARTY"; each device joins, picks a skin, readies.
    private bool Join()
    {
        for (int i = 0; i < 10; i++) Step();
        var party = PartyContent.Last;
        if (party?.PartyButton == null || party.Join == null) return false;
        var rect = party.PartyButton.Owner.GetComponent<UiRect>()!;
        var at = rect.ScreenPosition;
        var headless = (HeadlessHost)_host;
        headless.PointerDown(at.X, at.Y);
        Step();
        headless.PointerUp();
        Step();
        var join = party.Join;
        if (!join.IsOpen) return false;
        if (join.Join!.FillWithComputers != Fill) join.ToggleFill();
        for (int i = 0; i < _players; i++)
        {
            Press(i, d => d.PressConfirm());
            int moves = _rng.Range(0, 4);
            for (int k = 0; k < moves; k++) Press(i, d => { if (_rng.Value < 0.5f) d.PressLeft(); else d.PressRight(); });
        }
        int loads = _host.LoadCount;
        for (int i = 0; i < _players; i++) Press(i, d => d.PressConfirm());
        for (int i = 0; i < 5 && _host.LoadCount == loads; i++) Step();
        return _link.Session != null && _host.LoadCount > loads;
    }

    /// <summary>The devices the bot plays (the first one per player).</summary>
    public ScriptedPartyDevice Device(int player) => _devices[player];

    /// <summary>Sets every player's device for this frame of <paramref name="round"/> (the window's scripted runs call it before each frame).</summary>
    public void Drive(PartyManager round)
    {
        var gm = GameManager.Instance;
        for (int i = 0; i < _players; i++)
        {
            var d = Dev(i);
            var slot = round.Session?.Join.SlotOf(_hostDevices[i]);
            var me = slot != null ? round.FighterOf(slot.Number) : null;
            if (me == null || !round.IsAlive(slot!.Number) || round.State != PartyRoundState.Play || gm == null) { d.Release(); continue; }
            if (_cool[i] > 0) { _cool[i]--; d.Release(); continue; }
            var pos = me.Node.Position;
            PlayerCtrl? best = null;
            float bestD = float.MaxValue;
            foreach (var f in gm.Players)
            {
                if (f == me) continue;
                float dd = Vector3.DistanceSquared(f.Node.Position, pos);
                if (dd < bestD) { bestD = dd; best = f; }
            }
            if (best == null) { d.Release(); continue; }
            var to = best.Node.Position - pos;
            float heading = MathF.Atan2(to.X, to.Z) * (180f / MathF.PI);
            // A clumsier player aims worse.
            heading += (1f - _skill[i]) * (_rng.Value - 0.5f) * 90f;
            float rad = heading * (MathF.PI / 180f);
            var ahead = pos + new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad)) * LookAhead;
            if (!GroundAt(ahead) || !GroundAt(pos))
            {
                heading = MathF.Atan2(-pos.X, -pos.Z) * (180f / MathF.PI);
            }
            else if (MathF.Sqrt(bestD) < SwingRange * (0.8f + 0.4f * _skill[i]) && _held[i] > 6)
            {
                d.Release();
                _held[i] = 0;
                _cool[i] = 18 + _rng.Range(0, 20);
                continue;
            }
            d.Steer(heading);
            _held[i]++;
        }
    }

    private bool GroundAt(Vector3 p)
    {
        var world = _host.Scene.FindSystem<PhysicsWorld>();
        if (world == null) return true;
        return world.Raycast(new Vector3(p.X, 5f, p.Z), -Vector3.UnitY, 8f, Layers.Mask(Layers.Floor), out _, hitTriggers: false);
    }

    private static float Time(GameManager gm) => gm.Scene.Host.Time.TimeScale;

    private static string Describe(PartyManager round)
    {
        var s = $"state={round.State} t={round.RoundTime:0.0} living={round.LivingHumans}";
        for (int n = 1; n <= PartyRules.MaxPlayers; n++)
        {
            var f = round.FighterOf(n);
            if (f != null) s += $" [P{n} at={f.Node.Position} hit={f.IsHit()} atk={f.IsAttack()} die={f.IsDie()} recovering={f.IsInvoking("SetIdle")} v={f.GetRigid()?.Velocity} active={f.Owner.ActiveInHierarchy}]";
        }
        var gm = GameManager.Instance;
        if (gm != null)
        {
            s += $" timescale={Time(gm)} fighters={gm.GetPlayerCount()} stage={round.Session?.Stages[^1]}";
            var world = gm.Scene.GetSystem<PhysicsWorld>();
            var f1 = round.FighterOf(1);
            if (f1 != null && world.BoxCast(f1.Node.Position + Vector3.UnitY * 10f, new Vector3(1f, 2f, 1f), Quaternion.Identity, -Vector3.UnitY, 1000f,
                    Layers.Mask(Layers.Water) | Layers.Mask(Layers.Floor), out var hit))
                s += $" cast={hit.Collider.Owner.Name} layer={hit.Collider.Owner.Layer} d={hit.Distance}";
            foreach (var f in gm.Players) if (f is not PartyPlayerCtrl) s += $" [ai at={f.Node.Position} hit={f.IsHit()} atk={f.IsAttack()}]";
        }
        return s;
    }
}
