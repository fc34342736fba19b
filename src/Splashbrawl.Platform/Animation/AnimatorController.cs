namespace Splashbrawl.Platform.Animation;

/// <summary>Kind of an animator parameter.</summary>
public enum AnimatorParameterKind
{
    /// <summary>A switch that stays as it was set.</summary>
    Bool,
    /// <summary>A switch that a transition using it turns off again.</summary>
    Trigger,
}

/// <summary>A parameter of an <see cref="AnimatorController"/>.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterKind kind, bool defaultValue, int index)
    {
        Name = name;
        Kind = kind;
        DefaultValue = defaultValue;
        Index = index;
    }

    /// <summary>The parameter's name.</summary>
    public string Name { get; }

    /// <summary>Bool or trigger.</summary>
    public AnimatorParameterKind Kind { get; }

    /// <summary>Value a fresh animator starts with.</summary>
    public bool DefaultValue { get; }

    /// <summary>Position in the controller's parameter list.</summary>
    public int Index { get; }
}

/// <summary>A playable state: a clip played at a speed, with the transitions leaving it.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> TransitionList = new();

    internal AnimatorState(string name, AnimationClip? clip, float speed, int index)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
        Index = index;
    }

    /// <summary>The state's name, used by <see cref="Animator.Play"/>.</summary>
    public string Name { get; }

    /// <summary>The clip played (null: an empty state of length 0).</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Playback rate of the clip (multiplied by the animator's speed).</summary>
    public float Speed { get; set; }

    /// <summary>Position in the controller's state list.</summary>
    public int Index { get; }

    /// <summary>Transitions leaving this state, in the order they are checked.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => TransitionList;
}

/// <summary>
/// A move from one state to another when all its conditions hold: parameter values, and, with
/// <see cref="AtClipEnd"/>, the end of the source clip (a looping clip at the end of a pass). Without a fade
/// the pose snaps to the new clip; with one it blends from the pose at the moment of the switch.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _controller;
    internal int[] ParamIndex = Array.Empty<int>();
    internal bool[] ParamValue = Array.Empty<bool>();

    internal AnimatorTransition(AnimatorController controller, AnimatorState from, AnimatorState to)
    {
        _controller = controller;
        From = from;
        To = to;
    }

    /// <summary>Source state.</summary>
    public AnimatorState From { get; }

    /// <summary>Target state.</summary>
    public AnimatorState To { get; }

    /// <summary>True when the transition waits for the end of the source clip.</summary>
    public bool HasExitTime { get; private set; }

    /// <summary>Seconds (scaled) of the blend into the target state; 0 snaps.</summary>
    public float FadeDuration { get; private set; }

    /// <summary>Adds the condition "bool parameter <paramref name="parameter"/> equals <paramref name="value"/>".</summary>
    public AnimatorTransition When(string parameter, bool value)
    {
        var p = _controller.RequireParameter(parameter);
        if (p.Kind != AnimatorParameterKind.Bool) throw new ArgumentException($"{parameter} is not a bool parameter.");
        AddCondition(p.Index, value);
        return this;
    }

    /// <summary>Adds the condition "trigger <paramref name="trigger"/> is set"; taking the transition clears it.</summary>
    public AnimatorTransition WhenTrigger(string trigger)
    {
        var p = _controller.RequireParameter(trigger);
        if (p.Kind != AnimatorParameterKind.Trigger) throw new ArgumentException($"{trigger} is not a trigger.");
        AddCondition(p.Index, true);
        return this;
    }

    /// <summary>Waits for the end of the source clip (exit time 1).</summary>
    public AnimatorTransition AtClipEnd()
    {
        HasExitTime = true;
        _controller.Touch();
        return this;
    }

    /// <summary>Blends into the target state over <paramref name="seconds"/> instead of snapping.</summary>
    public AnimatorTransition Fade(float seconds)
    {
        FadeDuration = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    private void AddCondition(int index, bool value)
    {
        int n = ParamIndex.Length;
        Array.Resize(ref ParamIndex, n + 1);
        Array.Resize(ref ParamValue, n + 1);
        ParamIndex[n] = index;
        ParamValue[n] = value;
        _controller.Touch();
    }
}

/// <summary>
/// The state machine of an animated body: named states with clips, bool and trigger parameters, and
/// transitions between states. An asset shared by every animator (and every clone) that uses it; each
/// <see cref="Animator"/> keeps its own parameter values and playback position. Authoring mistakes (unknown
/// state or parameter names) throw at once; the game's own calls on an animator never do.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorParameter> _parameters = new();
    private AnimatorState? _default;

    /// <summary>The states, in authoring order.</summary>
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The parameters, in authoring order.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    /// <summary>The state a fresh animator starts in: the one set by <see cref="SetDefault"/>, else the first added.</summary>
    public AnimatorState? DefaultState => _default ?? (_states.Count > 0 ? _states[0] : null);

    // Animators compare this to notice edits made after they set themselves up.
    internal int Version { get; private set; }

    internal void Touch() => Version++;

    /// <summary>Adds a bool parameter.</summary>
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterKind.Bool, defaultValue);

    /// <summary>Adds a trigger parameter.</summary>
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterKind.Trigger, false);

    private AnimatorController AddParameter(string name, AnimatorParameterKind kind, bool value)
    {
        if (FindParameter(name) != null) throw new ArgumentException($"Parameter {name} exists already.");
        _parameters.Add(new AnimatorParameter(name, kind, value, _parameters.Count));
        Touch();
        return this;
    }

    /// <summary>Adds a state playing <paramref name="clip"/> at <paramref name="speed"/>.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        if (FindState(name) != null) throw new ArgumentException($"State {name} exists already.");
        var s = new AnimatorState(name, clip, speed, _states.Count);
        _states.Add(s);
        Touch();
        return s;
    }

    /// <summary>Makes <paramref name="state"/> the state fresh animators start in.</summary>
    public AnimatorController SetDefault(string state)
    {
        _default = RequireState(state);
        Touch();
        return this;
    }

    /// <summary>Adds a transition from <paramref name="from"/> to <paramref name="to"/>; give it conditions fluently.</summary>
    public AnimatorTransition AddTransition(string from, string to)
    {
        var a = RequireState(from);
        var t = new AnimatorTransition(this, a, RequireState(to));
        a.TransitionList.Add(t);
        Touch();
        return t;
    }

    /// <summary>The state named <paramref name="name"/>, or null.</summary>
    public AnimatorState? FindState(string name)
    {
        for (int i = 0; i < _states.Count; i++) if (_states[i].Name == name) return _states[i];
        return null;
    }

    /// <summary>The parameter named <paramref name="name"/>, or null.</summary>
    public AnimatorParameter? FindParameter(string name)
    {
        for (int i = 0; i < _parameters.Count; i++) if (_parameters[i].Name == name) return _parameters[i];
        return null;
    }

    internal int StateIndex(string name)
    {
        for (int i = 0; i < _states.Count; i++) if (_states[i].Name == name) return i;
        return -1;
    }

    internal int ParameterIndex(string name)
    {
        for (int i = 0; i < _parameters.Count; i++) if (_parameters[i].Name == name) return i;
        return -1;
    }

    private AnimatorState RequireState(string name) => FindState(name) ?? throw new ArgumentException($"No state {name}.");

    internal AnimatorParameter RequireParameter(string name) => FindParameter(name) ?? throw new ArgumentException($"No parameter {name}.");
}
