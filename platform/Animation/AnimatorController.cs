namespace Korvel.Platform;

/// <summary>
/// The definition of an animation controller, shared by every animator that plays it: bool and trigger parameters,
/// states that play clips, transitions from any state and from each state. Build it once, then hand it to animators.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<string> parameters = new();
    private readonly List<bool> isTrigger = new();
    private readonly Dictionary<string, int> parameterIndex = new();
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> anyTransitions = new();

    public AnimatorController(string name) { Name = name; }

    public string Name { get; }

    /// <summary>The state an animator starts in; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>The bone that a clip's offset moves (a rig's hip); null: clip offsets move no bone.</summary>
    public string? OffsetBone { get; set; }

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Transitions that can leave any state, by priority: the first whose conditions hold decides.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyTransitions;

    public int ParameterCount => parameters.Count;

    public string ParameterName(int i) => parameters[i];

    public bool IsTrigger(int i) => isTrigger[i];

    /// <summary>The index of a parameter, or -1.</summary>
    public int ParameterIndex(string name) => parameterIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>Adds bool parameters (false at start).</summary>
    public AnimatorController AddBools(params string[] names)
    {
        foreach (var n in names) AddParameter(n, false);
        return this;
    }

    /// <summary>Adds trigger parameters: set by a call, consumed by the transition that uses them.</summary>
    public AnimatorController AddTriggers(params string[] names)
    {
        foreach (var n in names) AddParameter(n, true);
        return this;
    }

    private void AddParameter(string name, bool trigger)
    {
        if (parameterIndex.ContainsKey(name)) throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.");
        parameterIndex[name] = parameters.Count;
        parameters.Add(name);
        isTrigger.Add(trigger);
    }

    /// <summary>Adds a state that plays a clip at a speed.</summary>
    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1f)
    {
        foreach (var s in states)
            if (s.Name == name) throw new ArgumentException($"Controller '{Name}' already has a state '{name}'.");
        var state = new AnimatorState(this, states.Count, name, clip, speed);
        states.Add(state);
        DefaultState ??= state;
        return state;
    }

    /// <summary>The state with this name, or null.</summary>
    public AnimatorState? FindState(string name)
    {
        for (int i = 0; i < states.Count; i++) if (states[i].Name == name) return states[i];
        return null;
    }

    /// <summary>Adds a transition from any state into <paramref name="target"/>, cross-faded over <paramref name="duration"/> seconds.</summary>
    public AnimatorTransition FromAnyState(AnimatorState target, float duration, bool toSelf = false)
    {
        var t = new AnimatorTransition(this, target, duration) { CanTransitionToSelf = toSelf };
        anyTransitions.Add(t);
        return t;
    }

    internal int RequireParameter(string name, bool trigger)
    {
        int i = ParameterIndex(name);
        if (i < 0) throw new ArgumentException($"Controller '{Name}' has no parameter '{name}'.");
        if (isTrigger[i] != trigger) throw new ArgumentException($"Parameter '{name}' of controller '{Name}' is not a {(trigger ? "trigger" : "bool")}.");
        return i;
    }
}
