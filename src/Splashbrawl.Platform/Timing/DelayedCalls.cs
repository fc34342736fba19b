using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Timing;

/// <summary>
/// Delayed calls by operation name on scaled time. They keep counting while their object is inactive and
/// are dropped when it is destroyed. Due calls fire in the order of their due time, then of scheduling.
/// </summary>
internal sealed class DelayedCalls
{
    private struct Entry
    {
        public Behaviour Owner;
        public string Name;
        public Action Call;
        public double Due;
        public int Frame;
        public long Seq;
        public bool Live;
    }

    private readonly Scene _scene;
    private readonly List<Entry> _entries = new();
    private long _seq;

    public DelayedCalls(Scene scene) => _scene = scene;

    public void Schedule(Behaviour owner, string name, Action call, float delay)
    {
        if (owner.IsDestroyed) return;
        var t = _scene.Time;
        _entries.Add(new Entry { Owner = owner, Name = name, Call = call, Due = t.Now + Math.Max(0f, delay), Frame = t.FrameCount, Seq = _seq++, Live = true });
    }

    public void Cancel(Behaviour owner, string name)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Live && e.Owner == owner && e.Name == name) { e.Live = false; _entries[i] = e; }
        }
    }

    public void CancelAll(Behaviour owner)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Live && e.Owner == owner) { e.Live = false; _entries[i] = e; }
        }
    }

    public bool IsPending(Behaviour owner, string name)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Live && e.Owner == owner && e.Name == name) return true;
        }
        return false;
    }

    public void Tick()
    {
        var t = _scene.Time;
        // Fire in due order; calls scheduled while firing wait for a later frame.
        while (true)
        {
            int best = -1;
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (!e.Live || e.Frame >= t.FrameCount || e.Due > t.Now + 1e-9) continue;
                if (best < 0 || e.Due < _entries[best].Due || (e.Due == _entries[best].Due && e.Seq < _entries[best].Seq)) best = i;
            }
            if (best < 0) break;
            var fire = _entries[best];
            fire.Live = false;
            _entries[best] = fire;
            if (fire.Owner.IsDestroyed) continue;
            try { fire.Call(); } catch (Exception ex) when (_scene.Host.ReportException(ex)) { }
        }
        _entries.RemoveAll(static e => !e.Live);
    }
}
