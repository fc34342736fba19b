/*
 * Runs C# iterators across frames for the behaviours of a scene. Start runs a body at once up to
 * its first yield, and Tick resumes it on a later frame when its wait is over. Advance turns each
 * yielded value into wait state kept on the Routine, which Tick then reads. Stopping only clears
 * IsRunning; stopped routines are swept at the end of Tick, so list indexes hold while bodies
 * start or stop routines.
 */
using System.Collections;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Timing;

/// <summary>A running routine of a behaviour (a C# iterator resumed by the frame).</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body) { Owner = owner; Body = body; }

    /// <summary>The behaviour that started it.</summary>
    public Behaviour Owner { get; }

    internal IEnumerator Body { get; private set; }

    // In the runner's list (a stopped routine stays there until the end of the frame's tick).
    internal bool Listed;

    internal void Restart(IEnumerator body)
    {
        Body = body;
        Kind = 0;
        Due = 0;
        YieldFrame = 0;
        Until = null;
        IsRunning = true;
    }
    internal int Kind;          // 0 frame, 1 scaled, 2 real, 3 until
    internal double Due;
    /// <summary>
    /// Frame of the last yield; Tick resumes only on a later frame, so a body started before this
    /// frame's tick does not advance twice.
    /// </summary>
    internal int YieldFrame;
    internal Func<bool>? Until;

    /// <summary>True until the routine ends or is stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>Resumes the routines of a scene once per frame, in the order they were started.</summary>
internal sealed class RoutineRunner
{
    private readonly Scene _scene;
    private readonly List<Routine> _running = new();
    private bool _dirty;

    public RoutineRunner(Scene scene) => _scene = scene;

    public int Count => _running.Count;

    public Routine Start(Behaviour owner, IEnumerator body, Routine? reuse = null)
    {
        Routine r;
        // A stopped routine that is still listed is refused, since adding it again would list it
        // twice.
        if (reuse != null && reuse.Owner == owner && !reuse.IsRunning && !reuse.Listed)
        {
            r = reuse;
            r.Restart(body);
        }
        else r = new Routine(owner, body);
        // An inactive owner gets back a routine that has already ended: none of its body runs.
        if (!owner.Owner.ActiveInHierarchy) { r.IsRunning = false; return r; }
        _running.Add(r);
        r.Listed = true;
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        _dirty = true;
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.Owner == owner && r.IsRunning) { r.IsRunning = false; _dirty = true; }
        }
    }

    public void Tick()
    {
        var time = _scene.Time;
        // Routines started by a body during the loop land past n; Start has already run their
        // first step.
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            if (!r.IsRunning) continue;
            if (time.FrameCount <= r.YieldFrame) continue;
            bool due = r.Kind switch
            {
                1 => time.Now >= r.Due - 1e-9,
                2 => time.RealNow >= r.Due - 1e-9,
                3 => SafeCondition(r),
                _ => true,
            };
            if (due) Advance(r);
        }
        if (_dirty)
        {
            _running.RemoveAll(static r =>
            {
                if (r.IsRunning) return false;
                r.Listed = false;
                return true;
            });
            _dirty = false;
        }
    }

    private bool SafeCondition(Routine r)
    {
        // A condition that throws ends its routine if the host reports the exception; otherwise
        // the exception leaves Tick.
        try { return r.Until!(); }
        catch (Exception e) when (_scene.Host.ReportException(e)) { Stop(r); return false; }
    }

    private void Advance(Routine r)
    {
        bool more;
        try { more = r.Body.MoveNext(); }
        catch (Exception e) when (_scene.Host.ReportException(e)) { more = false; }
        // A body can stop its own routine while it runs; whatever it then yields is ignored.
        if (!more || !r.IsRunning) { Stop(r); return; }
        var time = _scene.Time;
        r.YieldFrame = time.FrameCount;
        switch (r.Body.Current)
        {
            // A 0.5 second wait yielded at Now 2.0 gives Due 2.5.
            case WaitSeconds w: r.Kind = 1; r.Due = time.Now + w.Seconds; break;
            case WaitRealSeconds w: r.Kind = 2; r.Due = time.RealNow + w.Seconds; break;
            case WaitUntil w: r.Kind = 3; r.Until = w.Condition; break;
            // Null or any other value, a nested iterator included, just waits for the next frame.
            default: r.Kind = 0; break;
        }
    }
}
