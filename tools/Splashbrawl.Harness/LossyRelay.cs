using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Splashbrawl.Harness;

/// <summary>
/// A bad network between clients and a host, all on loopback: each client talks to a front port of its own, and
/// the relay passes every datagram on (from a back socket per client, so the host sees each as its own peer) after
/// a delay of latency ± jitter, or drops it at the loss rate, both ways. Runs on a thread of its own until
/// disposed; packets are only ever sent to 127.0.0.1.
/// </summary>
public sealed class LossyRelay : IDisposable
{
    private readonly List<Link> _links = new();
    private readonly PriorityQueue<Pending, double> _queue = new();
    private readonly Random _random;
    private readonly double _latency, _jitter, _loss;
    private readonly IPEndPoint _host;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Thread _thread;
    private readonly byte[] _buffer = new byte[2048];
    private volatile bool _running = true;

    private sealed class Link
    {
        public required Socket Front, Back;
        public IPEndPoint? Client;
    }

    private readonly record struct Pending(Socket From, IPEndPoint To, byte[] Data);

    /// <summary>A relay to the host at <paramref name="hostPort"/> on 127.0.0.1 for <paramref name="clients"/> clients.</summary>
    public LossyRelay(int hostPort, int clients, double latencyMs, double jitterMs, double lossPercent, int seed)
    {
        _host = new IPEndPoint(IPAddress.Loopback, hostPort);
        _latency = latencyMs;
        _jitter = jitterMs;
        _loss = lossPercent / 100.0;
        _random = new Random(seed);
        for (int i = 0; i < clients; i++)
            _links.Add(new Link { Front = Bound(), Back = Bound() });
        _thread = new Thread(Run) { IsBackground = true, Name = "lossy relay" };
        _thread.Start();
    }

    /// <summary>Datagrams passed on.</summary>
    public long Passed { get; private set; }

    /// <summary>Datagrams dropped on purpose.</summary>
    public long Dropped { get; private set; }

    /// <summary>Where client <paramref name="i"/> should connect.</summary>
    public IPEndPoint FrontOf(int i) => (IPEndPoint)_links[i].Front.LocalEndPoint!;

    private static Socket Bound()
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return s;
    }

    private void Run()
    {
        EndPoint any = new IPEndPoint(IPAddress.Any, 0);
        while (_running)
        {
            bool busy = false;
            foreach (var l in _links)
            {
                while (l.Front.Available > 0)
                {
                    busy = true;
                    int n = Receive(l.Front, ref any);
                    if (n < 0) break;
                    l.Client = (IPEndPoint)any;
                    Schedule(l.Back, _host, n);
                }
                while (l.Back.Available > 0)
                {
                    busy = true;
                    int n = Receive(l.Back, ref any);
                    if (n < 0) break;
                    if (l.Client != null) Schedule(l.Front, l.Client, n);
                }
            }
            double now = _clock.Elapsed.TotalMilliseconds;
            while (_queue.TryPeek(out var p, out double due) && due <= now)
            {
                _queue.Dequeue();
                try { p.From.SendTo(p.Data, p.To); } catch (SocketException) { }
                busy = true;
            }
            if (!busy) Thread.Sleep(1);
        }
    }

    private int Receive(Socket s, ref EndPoint from)
    {
        try { return s.ReceiveFrom(_buffer, ref from); }
        catch (SocketException) { return -1; }
    }

    private void Schedule(Socket from, IPEndPoint to, int length)
    {
        if (_random.NextDouble() < _loss) { Dropped++; return; }
        double delay = Math.Max(0, _latency + (_random.NextDouble() * 2 - 1) * _jitter);
        _queue.Enqueue(new Pending(from, to, _buffer.AsSpan(0, length).ToArray()), _clock.Elapsed.TotalMilliseconds + delay);
        Passed++;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _running = false;
        _thread.Join(2000);
        foreach (var l in _links) { l.Front.Dispose(); l.Back.Dispose(); }
    }
}
