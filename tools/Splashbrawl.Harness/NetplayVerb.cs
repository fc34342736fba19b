using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Numerics;
using Splashbrawl.Content;
using Splashbrawl.Match;
using Splashbrawl.Net;
using Splashbrawl.Online;
using Splashbrawl.Party;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Harness;

/// <summary>
/// <c>netplay --clients N [--parties K] [--rounds R] [--latency MS] [--jitter MS] [--loss PCT] [--seed S] [--time-limit S]</c>: an online
/// party in one process, in real time (stopped as an error past the time limit, 600 s a party unless given): a headless host whose first player is its own, and N clients (1–3), every
/// player driven by the party bots, each client through a <see cref="LossyRelay"/> on loopback that delays every
/// datagram by latency ± jitter each way and drops the given share. Prints per party a line, then <c>key: value</c>
/// lines: <c>errors</c> (parties that failed, exceptions, a client cut off, a round whose winner a client saw
/// otherwise, a packet an honest peer sent that was refused for anything but its order), the busiest client's
/// <c>up_bytes_per_s_max</c> / <c>down_bytes_per_s_max</c> on the wire, <c>snapshot_age_ms</c> (how far behind the
/// host's clock a client draws, at every drawn frame) min / median / p99 / max, <c>stalls</c> (frames drawn with no
/// newer snapshot in reach) and <c>position_error_p95</c> (distance between a fighter as a client draws it and where
/// it was on the host at that time). <c>netplay --fuzz N</c> sends N random and mutated packets at a host and at a
/// client instead and prints <c>fuzz_packets</c>, <c>dropped</c> and <c>crashes</c>. Everything stays on 127.0.0.1.
/// </summary>
public static class NetplayVerb
{
    public static readonly string[] Options = { "--clients N", "--parties K", "--rounds R", "--latency MS", "--jitter MS", "--loss PCT", "--seed S", "--fuzz N", "--no-fill", "--time-limit S" };

    private const float Frame = 1f / 60f;

    public static int Run(string[] args, TextWriter output)
    {
        var a = new VerbArgs("netplay", args, Options);
        if (a.Value("--fuzz") != null)
        {
            foreach (var o in new[] { "--clients", "--parties", "--rounds", "--latency", "--jitter", "--loss" })
                if (a.Value(o) != null) throw new UsageException($"{o} is for a party, not with --fuzz");
            return NetplayFuzz.Run(a.Int("--fuzz", 1000, min: 1, max: 1_000_000), a.Int("--seed", 1), output);
        }
        int clients = a.Int("--clients", 1, min: 1, max: PartyRules.MaxPlayers - 1);
        int parties = a.Int("--parties", 1, min: 1, max: 1000);
        int roundLimit = a.Int("--rounds", 0, min: 0, max: 100);
        float latency = a.Float("--latency", 0f, min: 0f, max: 2000f);
        float jitter = a.Float("--jitter", 0f, min: 0f, max: 2000f);
        float loss = a.Float("--loss", 0f, min: 0f, max: 90f);
        int seed = a.Int("--seed", 1);
        int limit = a.Int("--time-limit", 600 * parties, min: 1);
        return new Party(clients, latency, jitter, loss, seed, !a.Flag("--no-fill"), limit).Play(parties, roundLimit, output);
    }

    private sealed class Party
    {
        private readonly HeadlessHost _host;
        private readonly GameScene _scene = new();
        private readonly OnlineHost _online;
        private readonly LossyRelay _relay;
        private readonly List<OnlineClient> _clients = new();
        private readonly List<ScriptedPartyDevice> _drive = new();
        private readonly List<PartyDevice> _hostDevices = new();
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private readonly Truth _truth = new();
        private readonly List<double> _ages = new();
        private readonly List<float> _errors = new();
        private readonly long[] _lastUp, _lastDown;
        private double _lastRate;
        private long _frames;
        private double _upMax, _downMax;
        private int _stalls, _mismatches;
        private PartyManager? _decided;
        private int _decidedFrames;
        private readonly bool _fill;
        private readonly int _seed;

        private readonly int _timeLimit;

        public Party(int clients, float latency, float jitter, float loss, int seed, bool fill, int timeLimit)
        {
            _timeLimit = timeLimit;
            _fill = fill;
            _seed = seed;
            var store = new JsonFilePrefs(TemporaryDataDirectory.Current);
            _host = new HeadlessHost(store, seed) { CatchExceptions = true, ScreenWidth = 1920, ScreenHeight = 1080 };
            _online = new OnlineHost(_scene.Party);
            if (!_online.Open(IPAddress.Loopback, 0)) throw new InvalidOperationException("no loopback port for the host");
            _scene.Party.OnlineHost = _online;
            var own = new ScriptedPartyDevice("keys1", "Keys W A S D", false);
            _scene.Party.Devices.Add(own);
            _drive.Add(own);
            _hostDevices.Add(own);
            _relay = new LossyRelay(_online.Port, clients, latency, jitter, loss, seed);
            for (int i = 0; i < clients; i++)
            {
                var d = new ScriptedPartyDevice("keys1", "Keys W A S D", false);
                var c = new OnlineClient(new[] { d });
                c.Connect(_relay.FrontOf(i), IPAddress.Loopback);
                _clients.Add(c);
                _drive.Add(d);
            }
            _lastUp = new long[clients];
            _lastDown = new long[clients];
        }

        public int Play(int parties, int roundLimit, TextWriter output)
        {
            int errors = 0;
            try
            {
                _host.Load(_scene);
                Step();
                // Everybody joins before the first party starts.
                for (int i = 0; i < 600 && _clients.Exists(c => c.State != OnlineClientState.Joined); i++) Step();
                foreach (var c in _clients)
                {
                    if (c.State != OnlineClientState.Joined) { output.WriteLine($"join: {c.State} {c.EndText}"); return Report(output, 1); }
                    byte id = c.PlayerIds[0];
                    _hostDevices.Add(_scene.Party.Devices.Find(d => d is RemotePartyDevice r && r.PlayerId == id)!);
                }
                var join = new PartyJoin { FillWithComputers = _fill };
                foreach (var d in _hostDevices) join.Join(d);
                _scene.Party.Session = new PartySession(join);
                _host.RequestReload();
                Step();
                var bot = new PartyBot(_host, _scene.Party, _seed, _drive, _hostDevices)
                {
                    StepOverride = Step,
                    RoundLimit = roundLimit,
                    RoundLine = output.WriteLine,
                };
                for (int p = 1; p <= parties; p++)
                {
                    PartyOutcome outcome;
                    try { outcome = bot.PlayParty(p); }
                    catch (TimeoutException) { errors++; output.WriteLine($"party {p}: error (over the time limit of {_timeLimit} s)"); break; }
                    if (outcome.Error) { errors++; output.WriteLine($"party {p}: error ({outcome.Reason})"); break; }
                    output.WriteLine($"party {p}: champion={PartyRules.Label(outcome.Champion)} rounds={outcome.Rounds} draws={outcome.Draws}");
                    if (roundLimit > 0 && p < parties)
                    {
                        // A short party ends without its scoreboard's "Again": start the next one from nothing.
                        _scene.Party.Session!.Restart();
                        _host.RequestReload();
                        Step();
                    }
                }
            }
            finally
            {
                foreach (var c in _clients) c.Dispose();
                _online.Close();
                _relay.Dispose();
                _host.Shutdown();
            }
            return Report(output, errors);
        }

        private int Report(TextWriter output, int errors)
        {
            errors += _host.ExceptionCount + _mismatches;
            foreach (var c in _clients) if (c.State != OnlineClientState.Joined && c.EndText.Length > 0) errors++;
            // Late or reordered packets are the network's doing; any other refusal of an honest peer's packet is a fault.
            long refused = Refused(output, "host", _online.Drops);
            for (int i = 0; i < _clients.Count; i++)
                refused += Refused(output, "client" + (i + 1), _clients[i].Drops) + Refused(output, "client" + (i + 1) + "_snapshots", _clients[i].Snapshots.Drops);
            errors += (int)refused;
            var inv = CultureInfo.InvariantCulture;
            output.WriteLine($"frames: {_frames}");
            output.WriteLine($"relay_passed: {_relay.Passed}");
            output.WriteLine($"relay_dropped: {_relay.Dropped}");
            output.WriteLine($"winner_mismatches: {_mismatches}");
            output.WriteLine($"refused_packets: {refused}");
            output.WriteLine(string.Format(inv, "up_bytes_per_s_max: {0:0}", _upMax));
            output.WriteLine(string.Format(inv, "down_bytes_per_s_max: {0:0}", _downMax));
            if (_ages.Count > 0)
            {
                _ages.Sort();
                output.WriteLine(string.Format(inv, "snapshot_age_ms_min: {0:0.0}", _ages[0]));
                output.WriteLine(string.Format(inv, "snapshot_age_ms_median: {0:0.0}", Percentiles.Median((IReadOnlyList<double>)_ages)));
                output.WriteLine(string.Format(inv, "snapshot_age_ms_p99: {0:0.0}", Percentiles.P99(_ages)));
                output.WriteLine(string.Format(inv, "snapshot_age_ms_max: {0:0.0}", _ages[^1]));
            }
            output.WriteLine($"stalls: {_stalls}");
            if (_errors.Count > 0)
            {
                _errors.Sort();
                output.WriteLine(string.Format(inv, "position_error_median: {0:0.000}", _errors[_errors.Count / 2]));
                output.WriteLine(string.Format(inv, "position_error_p95: {0:0.000}", _errors[Math.Min(_errors.Count - 1, (int)Math.Ceiling(_errors.Count * 0.95) - 1)]));
                output.WriteLine(string.Format(inv, "position_error_max: {0:0.000}", _errors[^1]));
            }
            output.WriteLine($"errors: {errors}");
            return errors == 0 ? 0 : 1;
        }

        private static long Refused(TextWriter output, string who, DropCounts drops)
        {
            long n = 0;
            foreach (var reason in Enum.GetValues<DropReason>())
            {
                if (drops[reason] == 0) continue;
                output.WriteLine($"dropped_{who}_{reason.ToString().ToLowerInvariant()}: {drops[reason]}");
                if (reason != DropReason.Sequence) n += drops[reason];
            }
            return n;
        }

        // One frame in real time: the host, then every client, then the figures; waits for the frame's turn.
        private void Step()
        {
            _frames++;
            _host.Step();
            double hostMs = _host.Time.UnscaledNow * 1000.0;
            _truth.Record(hostMs, _host.Scene.FindSystem<OnlineSend>());
            foreach (var c in _clients)
            {
                c.Tick(Frame);
                Measure(c, hostMs);
            }
            CheckWinner();
            Rates();
            if (_clock.Elapsed.TotalSeconds > _timeLimit) throw new TimeoutException();
            double due = _frames * (double)Frame;
            while (_clock.Elapsed.TotalSeconds < due) Thread.Sleep(1);
        }

        private void Measure(OnlineClient c, double hostMs)
        {
            var buffer = c.Snapshots;
            var newest = buffer.Newest;
            double draw = buffer.DrawTimeMs;
            if (newest == null || double.IsNaN(draw)) return;
            _ages.Add(hostMs - draw);
            if (draw > newest.TimeMs) _stalls++;
            for (int i = 0; i < newest.Count; i++)
            {
                ref readonly var f = ref newest.Fighters[i];
                if ((f.Flags & NetFighter.AliveBit) == 0) continue;
                if (!buffer.TryPosition(f.Key, draw, out var drawn) || !_truth.TryAt(f.Key, draw, out var real)) continue;
                _errors.Add(Vector3.Distance(drawn, real));
            }
        }

        // Once a round is decided, every client must show the same outcome within a moment.
        private void CheckWinner()
        {
            var round = PartyContent.Last?.Manager;
            if (round == null || !round.Exists || round.State != PartyRoundState.Over) { _decided = null; return; }
            if (_decided != round) { _decided = round; _decidedFrames = 0; }
            if (++_decidedFrames != 25) return;
            byte expected = round.IsDraw ? NetSnapshot.Draw : (byte)(round.RoundWinner?.Number ?? 0);
            foreach (var c in _clients)
                if (c.Snapshots.Newest?.Winner != expected) _mismatches++;
        }

        private void Rates()
        {
            double now = _clock.Elapsed.TotalSeconds;
            if (now - _lastRate < 1.0) return;
            double span = _lastRate == 0 ? now : now - _lastRate;
            for (int i = 0; i < _clients.Count; i++)
            {
                var n = _clients[i].Node;
                long up = n.BytesSent, down = n.BytesReceived;
                // The first second includes connecting; from the second on, steady play.
                if (_lastRate > 0)
                {
                    _upMax = Math.Max(_upMax, (up - _lastUp[i]) / span);
                    _downMax = Math.Max(_downMax, (down - _lastDown[i]) / span);
                }
                _lastUp[i] = up;
                _lastDown[i] = down;
            }
            _lastRate = now;
        }
    }

    /// <summary>Where each fighter was on the host, frame by frame, by snapshot key: the truth a client's drawing is measured against.</summary>
    private sealed class Truth
    {
        private const int Frames = 512, Keys = 256;
        private readonly double[] _time = new double[Frames];
        private readonly Vector3[] _at = new Vector3[Frames * Keys];
        private readonly bool[] _has = new bool[Frames * Keys];
        private int _next, _count;

        public void Record(double timeMs, OnlineSend? send)
        {
            var gm = GameManager.Instance;
            int slot = _next;
            _next = (_next + 1) % Frames;
            _count = Math.Min(_count + 1, Frames);
            _time[slot] = timeMs;
            Array.Clear(_has, slot * Keys, Keys);
            if (gm == null || send == null) return;
            foreach (var f in gm.Players)
            {
                if (!send.TryKeyOf(f.Owner.Id, out byte key)) continue;
                _at[slot * Keys + key] = f.Node.Position;
                _has[slot * Keys + key] = true;
            }
        }

        public bool TryAt(byte key, double timeMs, out Vector3 position)
        {
            position = default;
            // The two recorded frames around the time, newest first.
            int after = -1;
            for (int k = 0; k < _count; k++)
            {
                int i = ((_next - 1 - k) % Frames + Frames) % Frames;
                if (_time[i] > timeMs) { after = i; continue; }
                if (!_has[i * Keys + key]) return false;
                if (after < 0 || !_has[after * Keys + key]) { position = _at[i * Keys + key]; return true; }
                float t = (float)((timeMs - _time[i]) / Math.Max(1e-6, _time[after] - _time[i]));
                position = Vector3.Lerp(_at[i * Keys + key], _at[after * Keys + key], t);
                return true;
            }
            return false;
        }
    }
}
