using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Timing;

namespace Splashbrawl.Platform.Scenes;

/// <summary>
/// A component with per-frame steps: <see cref="Start"/> once before its first <see cref="Update"/>,
/// <see cref="Update"/> each frame, <see cref="LateUpdate"/> after all updates, routines and delayed calls by name.
/// </summary>
public abstract class Behaviour : Component
{
    [NoClone] internal bool Started;
    [NoClone] internal int UpdateSlot = -1;
    [NoClone] private Dictionary<string, Action>? _invokeCache;
    // This behaviour's delayed calls still to come: a cancel or look-up for one that has none searches nothing.
    [NoClone] internal int PendingCalls;

    /// <summary>The frame clock of the host.</summary>
    protected GameTime Time => Scene.Host.Time;

    /// <summary>The host's seeded random.</summary>
    protected GameRandom Random => Scene.Host.Random;

    /// <summary>The host running the scene.</summary>
    protected GameHost Host => Scene.Host;

    /// <summary>Before the first frame: once, before the first <see cref="Update"/>.</summary>
    protected internal virtual void Start() { }

    /// <summary>Per frame.</summary>
    protected internal virtual void Update() { }

    /// <summary>After all updates, routines, animation and tweens of the frame.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>True when the type overrides <see cref="Update"/> or <see cref="LateUpdate"/> (only those are visited each frame).</summary>
    internal bool WantsFrames => Scene.Lifecycle.WantsFrames(GetType());

    /// <summary>
    /// Starts a routine; it runs at once up to its first wait. Yield null for one frame, a <see cref="WaitSeconds"/>,
    /// <see cref="WaitRealSeconds"/> or <see cref="WaitUntil"/>. Routines stop when the object is hidden or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    /// <summary>
    /// As <see cref="StartRoutine(IEnumerator)"/>, but kept in <paramref name="reuse"/>'s bookkeeping when that
    /// routine of this behaviour is over (else in a new one), so a behaviour that starts the same kind of routine
    /// again and again, with an enumerator it reuses too, allocates nothing for it. Returns the routine to keep.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine, Routine? reuse) => Scene.Routines.Start(this, routine, reuse);

    /// <summary>
    /// Bookkeeping for a routine not started yet, to pass as <c>reuse</c> to
    /// <see cref="StartRoutine(IEnumerator, Routine?)"/>: made while loading, it spares the first start in play its
    /// allocation too.
    /// </summary>
    public Routine PrepareRoutine() => new(this, ((IEnumerable)Array.Empty<object>()).GetEnumerator()) { IsRunning = false };

    /// <summary>Stops one routine of this behaviour.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) Scene.Routines.Stop(routine);
    }

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    /// <summary>
    /// Calls the parameterless method <paramref name="methodName"/> of this behaviour after <paramref name="delay"/>
    /// seconds of scaled time. Keeps counting while the object is inactive; dropped when it is destroyed.
    /// </summary>
    public void Invoke(string methodName, float delay) => Scene.Delayed.Schedule(this, methodName, ResolveInvoke(methodName), delay);

    /// <summary>
    /// Looks <paramref name="methodName"/> up for <see cref="Invoke"/> now, before play, so its first delayed call
    /// allocates nothing; schedules nothing.
    /// </summary>
    public void PrepareInvoke(string methodName) => ResolveInvoke(methodName);

    /// <summary>Cancels the pending delayed calls of <paramref name="methodName"/>.</summary>
    public void CancelInvoke(string methodName) => Scene.Delayed.Cancel(this, methodName);

    /// <summary>Cancels every pending delayed call of this behaviour.</summary>
    public void CancelInvoke() => Scene.Delayed.CancelAll(this);

    /// <summary>True when a delayed call of <paramref name="methodName"/> is pending.</summary>
    public bool IsInvoking(string methodName) => Scene.Delayed.IsPending(this, methodName);

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Component.KeptByHierarchy)]
    private Action ResolveInvoke(string name)
    {
        _invokeCache ??= new Dictionary<string, Action>(StringComparer.Ordinal);
        if (_invokeCache.TryGetValue(name, out var a)) return a;
        var flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        for (var t = GetType(); t != null; t = t.BaseType)
        {
            var m = t.GetMethod(name, flags | System.Reflection.BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m == null) continue;
            a = MakeCall(m);
            _invokeCache[name] = a;
            return a;
        }
        throw new MissingMethodException(GetType().Name, name);
    }

    // A delayed call ignores the result, so operations that report one (a bool "did it work") qualify too.
    private Action MakeCall(System.Reflection.MethodInfo m)
    {
        if (m.ReturnType == typeof(void)) return (Action)Delegate.CreateDelegate(typeof(Action), this, m);
        if (m.ReturnType == typeof(bool))
        {
            var f = (Func<bool>)Delegate.CreateDelegate(typeof(Func<bool>), this, m);
            return () => f();
        }
        return () => m.Invoke(this, null);
    }
}
