using System.Runtime.InteropServices;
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
    private readonly List<int> _due = new();
    private readonly Comparison<int> _dueOrder;
    private long _seq;

    public DelayedCalls(Scene scene)
    {
        _scene = scene;
        _dueOrder = CompareDue;
    }

    public void Schedule(Behaviour owner, string name, Action call, float delay)
    {
        if (owner.IsDestroyed) return;
        var t = _scene.Time;
        _entries.Add(new Entry { Owner = owner, Name = name, Call = call, Due = t.Now + Math.Max(0f, delay), Frame = t.FrameCount, Seq = _seq++, Live = true });
        owner.PendingCalls++;
    }

    public void Cancel(Behaviour owner, string name)
    {
        if (owner.PendingCalls == 0) return;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Live && e.Owner == owner && e.Name == name) Drop(i);
        }
    }

    public void CancelAll(Behaviour owner)
    {
        if (owner.PendingCalls == 0) return;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Live && e.Owner == owner) Drop(i);
        }
    }

    private void Drop(int i)
    {
        var e = _entries[i];
        e.Live = false;
        _entries[i] = e;
        e.Owner.PendingCalls--;
    }

    public bool IsPending(Behaviour owner, string name)
    {
        if (owner.PendingCalls == 0) return false;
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
        // Calls scheduled while firing wait for a later frame, so what falls due this frame is known before the first
        // call: it fires in due order, then in the order of scheduling, unless a call before it cancelled it.
        _due.Clear();
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Live && e.Frame < t.FrameCount && !(e.Due > t.Now + 1e-9)) _due.Add(i);
        }
        if (_due.Count > 1) CollectionsMarshal.AsSpan(_due).Sort(_dueOrder);
        for (int k = 0; k < _due.Count; k++)
        {
            int i = _due[k];
            var fire = _entries[i];
            if (!fire.Live) continue;
            Drop(i);
            if (fire.Owner.IsDestroyed) continue;
            try { fire.Call(); } catch (Exception ex) when (_scene.Host.ReportException(ex)) { }
        }
        _entries.RemoveAll(static e => !e.Live);
    }

    // Due time, then scheduling order (unique), as the calls of one frame fire.
    private int CompareDue(int a, int b)
    {
        var x = _entries[a];
        var y = _entries[b];
        if (x.Due < y.Due) return -1;
        if (y.Due < x.Due) return 1;
        return x.Seq.CompareTo(y.Seq);
    }
}
