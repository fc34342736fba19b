using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the skeleton below its object: poses the named descendant
/// nodes, follows the transitions and calls the clips' events on the object's components (any parameterless
/// method of that name; components without one are skipped). Advanced by the <see cref="AnimatorSystem"/>
/// in the animate phase of each frame, on scaled time: at time scale 0 nothing moves and no event fires.
/// <para>
/// Events fire once per pass of a clip, in time order, however far one frame jumps. An event at time 0 fires
/// when its state is entered. When a frame runs past the end of a clip, the rest of that pass's events fire
/// before the transition (or the wrap of a looping clip) and the left-over time plays on in what follows.
/// A handler may set parameters or <see cref="Play"/> a state; after a state change the old state's
/// remaining events of that frame are dropped and the new state starts at time 0.
/// </para>
/// <para>
/// Nodes are looked up by name once, when the animator first plays; their placement at that moment is the
/// rest pose that relative curves apply to. Nodes the current clip does not animate keep their placement.
/// Hiding the object returns the animator to the default state with default parameter values (unless
/// <see cref="KeepStateOnDisable"/>), so a pooled body comes back fresh.
/// </para>
/// </summary>
public sealed class Animator : Component
{
    // A frame never runs more state changes or clip passes than this; the rest of its time is dropped.
    private const int MaxStepsPerFrame = 64;

    [NoClone] private AnimatorController? _initFor;
    [NoClone] private int _initVersion = -1;
    [NoClone] private bool[] _values = Array.Empty<bool>();
    [NoClone] private int _state = -1;
    [NoClone] private float _time;
    [NoClone] private int _loops;
    [NoClone] private int _nextEvent;
    [NoClone] private int _enterSerial;
    [NoClone] private bool _poseDirty;
    [NoClone] internal int SystemSlot = -1;

    [NoClone] private bool _bound;
    [NoClone] private SceneNode?[] _nodes = Array.Empty<SceneNode?>();
    [NoClone] private Vector3[] _restPos = Array.Empty<Vector3>();
    [NoClone] private Quaternion[] _restRot = Array.Empty<Quaternion>();
    [NoClone] private Vector3[] _restScale = Array.Empty<Vector3>();
    [NoClone] private int[][] _curveNode = Array.Empty<int[]>();
    [NoClone] private int[][] _eventName = Array.Empty<int[]>();
    [NoClone] private string[] _eventNames = Array.Empty<string>();
    [NoClone] private Vector3[]? _clonedRestPos;
    [NoClone] private Quaternion[]? _clonedRestRot;
    [NoClone] private Vector3[]? _clonedRestScale;

    [NoClone] private Component[]? _receiversFor;
    [NoClone] private Action[][] _receivers = Array.Empty<Action[]>();
    [NoClone] private Component[][] _receiverOwners = Array.Empty<Component[]>();

    [NoClone] private float _fadeDuration;
    [NoClone] private float _fadeElapsed;
    [NoClone] private Vector3[] _snapPos = Array.Empty<Vector3>();
    [NoClone] private Quaternion[] _snapRot = Array.Empty<Quaternion>();
    [NoClone] private Vector3[] _snapScale = Array.Empty<Vector3>();

    private AnimatorController? _controller;
    private float _speed = 1f;

    /// <summary>The state machine played (an asset shared with clones). Changing it restarts at its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set => _controller = value;
    }

    /// <summary>Playback rate of every state (1 = normal; 0 or less holds the pose).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>When true, hiding the object keeps the state, time and parameters instead of resetting them.</summary>
    public bool KeepStateOnDisable { get; set; }

    /// <summary>Name of the current state, or null without a controller or states.</summary>
    public string? StateName => Ready() ? _controller!.States[_state].Name : null;

    /// <summary>The current state, or null.</summary>
    public AnimatorState? State => Ready() ? _controller!.States[_state] : null;

    /// <summary>Seconds into the current pass of the state's clip.</summary>
    public float StateTime => Ready() ? _time : 0f;

    /// <summary>Completed passes of a looping clip plus the fraction of the current one (a finished one-shot clip reads 1).</summary>
    public float NormalizedTime
    {
        get
        {
            if (!Ready()) return 0f;
            float len = _controller!.States[_state].Clip?.Length ?? 0f;
            return len > 0f ? _loops + _time / len : 1f;
        }
    }

    /// <summary>True when the current state is named <paramref name="stateName"/>.</summary>
    public bool IsPlaying(string stateName) => Ready() && _controller!.States[_state].Name == stateName;

    /// <summary>Sets a bool (or trigger) parameter; unknown names are ignored.</summary>
    public void SetBool(string name, bool value)
    {
        if (!Ready()) return;
        int i = _controller!.ParameterIndex(name);
        if (i >= 0) _values[i] = value;
    }

    /// <summary>Value of a bool (or trigger) parameter; false for unknown names.</summary>
    public bool GetBool(string name)
    {
        if (!Ready()) return false;
        int i = _controller!.ParameterIndex(name);
        return i >= 0 && _values[i];
    }

    /// <summary>Sets a trigger; the next transition that uses it clears it.</summary>
    public void SetTrigger(string name) => SetBool(name, true);

    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(string name) => SetBool(name, false);

    /// <summary>
    /// Jumps to the state at time 0 (playing the current state restarts it); its time-0 events fire at the
    /// animator's next step. Unknown names are ignored.
    /// </summary>
    public void Play(string stateName) => CrossFade(stateName, 0f);

    /// <summary>Like <see cref="Play"/>, blending from the current pose over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds)
    {
        if (!Ready()) return;
        int i = _controller!.StateIndex(stateName);
        if (i < 0) return;
        StartFade(seconds);
        Enter(i);
    }

    /// <summary>The nodes the clips of this animator move, once it has bound them on its first step (missing ones are null).</summary>
    internal ReadOnlySpan<SceneNode?> DrivenNodes => _bound ? _nodes : ReadOnlySpan<SceneNode?>.Empty;

    /// <summary>True once the animator has looked its nodes up.</summary>
    internal bool IsBound => _bound;

    /// <summary>Looks its nodes up now if it has not stepped yet (a body that is only posed, never animated).</summary>
    internal void BindNow()
    {
        if (Ready() && !_bound) Bind();
    }

    /// <summary>Looks the skeleton nodes and event receivers up again (after the body below changed).</summary>
    public void Rebind()
    {
        _bound = false;
        _receiversFor = null;
    }

    /// <summary>
    /// Looks the event receivers up now, once the animator has bound its controller (otherwise that happens at the
    /// first event after the object's components changed), so a first event during play allocates nothing.
    /// </summary>
    public void PrepareEvents()
    {
        if (_bound && !ReceiversCurrent()) ResolveReceivers();
    }

    /// <summary>Advances by <paramref name="dt"/> seconds (the system does this every frame), fires events and poses the skeleton.</summary>
    public void Advance(float dt)
    {
        if (!Ready()) return;
        if (!_bound) Bind();
        if (!(dt > 0f))
        {
            if (_poseDirty) Pose();
            return;
        }
        var controller = _controller!;
        if (_fadeDuration > 0f) _fadeElapsed += dt;
        float remaining = dt;
        for (int step = 0; step < MaxStepsPerFrame; step++)
        {
            var st = controller.States[_state];
            var clip = st.Clip;
            float len = clip?.Length ?? 0f;
            bool loop = clip != null && clip.IsLooping && len > 0f;
            if (TryTransition(st, !loop && _time >= len)) continue;

            float rate = _speed * st.Speed;
            if (!(rate > 0f))
            {
                // Held still: only what is due at the current time fires.
                if (FireUpTo(_time)) break;
                if (!Alive(controller)) return;
                continue;
            }

            float target = _time + remaining * rate;
            remaining = 0f;
            if (target < len)
            {
                if (FireUpTo(target)) { _time = target; break; }
                if (!Alive(controller)) return;
                continue;
            }
            if (!FireUpTo(len))
            {
                if (!Alive(controller)) return;
                continue;
            }
            float over = target - len;
            _time = len;
            if (TryTransition(st, true)) { remaining = over / rate; continue; }
            if (!loop) break;
            _loops++;
            _time = 0f;
            _nextEvent = 0;
            remaining = over / rate;
        }
        Pose();
    }

    // Fires the current pass's events up to and including clip time t; false when a handler changed the state
    // or switched the animator off (the caller stops with the old state then).
    private bool FireUpTo(float t)
    {
        var clip = _controller!.States[_state].Clip;
        if (clip == null) return true;
        var events = clip.Events;
        int serial = _enterSerial;
        var controller = _controller;
        while (_nextEvent < events.Count && events[_nextEvent].Time <= t)
        {
            int nameIndex = _eventName[_state][_nextEvent];
            _nextEvent++;
            Dispatch(nameIndex);
            if (_enterSerial != serial || !Alive(controller)) return false;
        }
        return true;
    }

    private bool Alive(AnimatorController controller)
        => _controller == controller && _initVersion == controller.Version && IsActiveAndEnabled;

    private bool TryTransition(AnimatorState st, bool atEnd)
    {
        var list = st.TransitionList;
        for (int i = 0; i < list.Count; i++)
        {
            var tr = list[i];
            if (tr.HasExitTime && !atEnd) continue;
            var idx = tr.ParamIndex;
            bool ok = true;
            for (int k = 0; k < idx.Length && ok; k++) ok = _values[idx[k]] == tr.ParamValue[k];
            if (!ok) continue;
            var pars = _controller!.Parameters;
            for (int k = 0; k < idx.Length; k++)
                if (pars[idx[k]].Kind == AnimatorParameterKind.Trigger) _values[idx[k]] = false;
            StartFade(tr.FadeDuration);
            Enter(tr.To.Index);
            return true;
        }
        return false;
    }

    private void Enter(int state)
    {
        _state = state;
        _time = 0f;
        _loops = 0;
        _nextEvent = 0;
        _enterSerial++;
        _poseDirty = true;
    }

    private void StartFade(float seconds)
    {
        if (!(seconds > 0f) || !_bound) { _fadeDuration = 0f; return; }
        for (int i = 0; i < _nodes.Length; i++)
        {
            var n = _nodes[i];
            if (n == null) continue;
            _snapPos[i] = n.LocalPosition;
            _snapRot[i] = n.LocalRotation;
            _snapScale[i] = n.LocalScale;
        }
        _fadeDuration = seconds;
        _fadeElapsed = 0f;
    }

    // Sets the animator up for the controller it holds now (first use, a new controller, or an edited one).
    private bool Ready()
    {
        var c = _controller;
        if (c == null || c.States.Count == 0) return false;
        if (_initFor == c && _initVersion == c.Version) return true;
        string? keep = _initFor == c && _state >= 0 && _state < c.States.Count ? c.States[_state].Name : null;
        var old = _values;
        _values = new bool[c.Parameters.Count];
        for (int i = 0; i < _values.Length; i++)
            _values[i] = _initFor == c && i < old.Length ? old[i] : c.Parameters[i].DefaultValue;
        _initFor = c;
        _initVersion = c.Version;
        _bound = false;
        _fadeDuration = 0f;
        int s = keep != null ? c.StateIndex(keep) : -1;
        if (s >= 0) _state = s;
        else Enter(c.DefaultState!.Index);
        return true;
    }

    private void ResetToDefault()
    {
        var c = _controller;
        if (c == null || !Ready()) return;
        for (int i = 0; i < _values.Length; i++) _values[i] = c.Parameters[i].DefaultValue;
        _fadeDuration = 0f;
        Enter(c.DefaultState!.Index);
    }

    private void Bind()
    {
        var c = _controller!;
        var states = c.States;
        var nodeIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var nameIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var nodeNames = new List<string>();
        var eventNames = new List<string>();
        _curveNode = new int[states.Count][];
        _eventName = new int[states.Count][];
        for (int s = 0; s < states.Count; s++)
        {
            var clip = states[s].Clip;
            var curves = clip?.Curves;
            var map = new int[curves?.Count ?? 0];
            for (int i = 0; i < map.Length; i++) map[i] = Intern(curves![i].Node, nodeIndex, nodeNames);
            _curveNode[s] = map;
            var events = clip?.Events;
            var evMap = new int[events?.Count ?? 0];
            for (int i = 0; i < evMap.Length; i++) evMap[i] = Intern(events![i].Function, nameIndex, eventNames);
            _eventName[s] = evMap;
        }

        int n = nodeNames.Count;
        _nodes = new SceneNode?[n];
        _restPos = new Vector3[n];
        _restRot = new Quaternion[n];
        _restScale = new Vector3[n];
        _snapPos = new Vector3[n];
        _snapRot = new Quaternion[n];
        _snapScale = new Vector3[n];
        bool useCloned = _clonedRestPos != null && _clonedRestPos.Length == n;
        for (int i = 0; i < n; i++)
        {
            var node = Owner.FindDescendant(nodeNames[i])?.Node;
            _nodes[i] = node;
            if (node == null) continue;
            _restPos[i] = useCloned ? _clonedRestPos![i] : node.LocalPosition;
            _restRot[i] = useCloned ? _clonedRestRot![i] : node.LocalRotation;
            _restScale[i] = useCloned ? _clonedRestScale![i] : node.LocalScale;
        }
        // Slots of nodes that are missing stay unbound: their curves are skipped.
        for (int s = 0; s < _curveNode.Length; s++)
        {
            var map = _curveNode[s];
            for (int i = 0; i < map.Length; i++) if (_nodes[map[i]] == null) map[i] = -1;
        }
        _eventNames = eventNames.ToArray();
        _receiversFor = null;
        _bound = true;
    }

    // The slot of name in names, added at the end on first sight.
    private static int Intern(string name, Dictionary<string, int> index, List<string> names)
    {
        if (index.TryGetValue(name, out int k)) return k;
        k = names.Count;
        index[name] = k;
        names.Add(name);
        return k;
    }

    private void Dispatch(int nameIndex)
    {
        if (!ReceiversCurrent()) ResolveReceivers();
        var calls = _receivers[nameIndex];
        var owners = _receiverOwners[nameIndex];
        for (int i = 0; i < calls.Length; i++)
        {
            if (owners[i].IsDestroyed) continue;
            try { calls[i](); }
            catch (Exception e) when (Scene.Host.ReportException(e)) { }
        }
    }

    // The receivers were resolved for exactly the components the object carries now.
    private bool ReceiversCurrent()
    {
        var snap = _receiversFor;
        if (snap == null) return false;
        var list = Owner.ComponentList;
        if (list.Count != snap.Length) return false;
        for (int i = 0; i < snap.Length; i++) if (!ReferenceEquals(list[i], snap[i])) return false;
        return true;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Component.KeptByHierarchy)]
    private void ResolveReceivers()
    {
        var comps = Owner.ComponentList.ToArray();
        _receiversFor = comps;
        _receivers = new Action[_eventNames.Length][];
        _receiverOwners = new Component[_eventNames.Length][];
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var calls = new List<Action>();
        var owners = new List<Component>();
        for (int e = 0; e < _eventNames.Length; e++)
        {
            calls.Clear();
            owners.Clear();
            for (int i = 0; i < comps.Length; i++)
            {
                var comp = comps[i];
                if (comp == this) continue;
                for (var t = comp.GetType(); t != null && t != typeof(Component); t = t.BaseType)
                {
                    var m = t.GetMethod(_eventNames[e], flags, Type.EmptyTypes);
                    if (m == null) continue;
                    if (m.ReturnType == typeof(void) && !m.IsGenericMethodDefinition)
                    {
                        calls.Add((Action)Delegate.CreateDelegate(typeof(Action), comp, m));
                        owners.Add(comp);
                    }
                    break;
                }
            }
            _receivers[e] = calls.ToArray();
            _receiverOwners[e] = owners.ToArray();
        }
    }

    private void Pose()
    {
        _poseDirty = false;
        var st = _controller!.States[_state];
        var clip = st.Clip;
        if (clip == null) return;
        float w = 1f;
        if (_fadeDuration > 0f)
        {
            w = _fadeElapsed / _fadeDuration;
            if (w >= 1f) { w = 1f; _fadeDuration = 0f; }
        }
        bool fading = w < 1f;
        float t = _time;
        var curves = clip.Curves;
        var map = _curveNode[_state];
        for (int i = 0; i < map.Length; i++)
        {
            int k = map[i];
            if (k < 0) continue;
            var node = _nodes[k]!;
            var c = curves[i];
            switch (c.Target)
            {
                case CurveTarget.Position:
                {
                    var v = c.SampleVector(t);
                    if (c.Relative) v += _restPos[k];
                    if (fading) v = Vector3.Lerp(_snapPos[k], v, w);
                    node.LocalPosition = v;
                    break;
                }
                case CurveTarget.Rotation:
                {
                    var q = c.SampleRotation(t);
                    if (c.Relative) q = Quaternion.Normalize(_restRot[k] * q);
                    if (fading) q = Quaternion.Slerp(_snapRot[k], q, w);
                    node.LocalRotation = q;
                    break;
                }
                default:
                {
                    var v = c.SampleVector(t);
                    if (c.Relative) v *= _restScale[k];
                    if (fading) v = Vector3.Lerp(_snapScale[k], v, w);
                    node.LocalScale = v;
                    break;
                }
            }
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Scene.GetSystem<AnimatorSystem>().Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        Scene.FindSystem<AnimatorSystem>()?.Remove(this);
        if (!KeepStateOnDisable) ResetToDefault();
    }

    /// <inheritdoc />
    protected internal override void OnCloned(Component source, CloneMap map)
    {
        // A copy of a posed body must still rest where the original rested.
        if (source is Animator a && a._bound)
        {
            _clonedRestPos = (Vector3[])a._restPos.Clone();
            _clonedRestRot = (Quaternion[])a._restRot.Clone();
            _clonedRestScale = (Vector3[])a._restScale.Clone();
        }
        else if (source is Animator b && b._clonedRestPos != null)
        {
            _clonedRestPos = b._clonedRestPos;
            _clonedRestRot = b._clonedRestRot;
            _clonedRestScale = b._clonedRestScale;
        }
    }
}
