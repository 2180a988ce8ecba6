namespace Engine.Animation;

/// <summary>A layer of a state machine: its states, the one it starts in, and parameter-driven transitions.</summary>
public sealed class StateMachineLayer
{
    private readonly Dictionary<string, AnimationState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimationState> _ordered = [];
    private readonly List<ParameterTransition> _transitions = [];

    internal StateMachineLayer(string name, int index)
    {
        Name = name;
        Index = index;
    }

    /// <summary>Unique within its state machine; the first part of its states' full paths.</summary>
    public string Name { get; }

    /// <summary>The layer's position in <see cref="StateMachine.Layers"/>; 0 for the base layer.</summary>
    public int Index { get; }

    /// <summary>How much this layer overrides the layers below it, 0–1; 1 by default (the base layer is always 1).</summary>
    public float Weight { get; set; } = 1f;

    /// <summary>The state an animator starts in; the first state added by default.</summary>
    public AnimationState? DefaultState { get; set; }

    /// <summary>The states in the order they were added.</summary>
    public IReadOnlyList<AnimationState> States => _ordered;

    /// <summary>Transitions from any state, checked in the order they were added.</summary>
    public IReadOnlyList<ParameterTransition> Transitions => _transitions;

    /// <summary>Adds a state that plays <paramref name="clip"/>.</summary>
    /// <exception cref="ArgumentException">The layer already has a state of that name.</exception>
    public AnimationState AddState(string name, AnimationClip clip)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        if (_states.ContainsKey(name))
        {
            throw new ArgumentException($"The layer \"{Name}\" already has a state \"{name}\".", nameof(name));
        }

        var s = new AnimationState(this, name, clip);
        _states.Add(name, s);
        _ordered.Add(s);
        DefaultState ??= s;
        return s;
    }

    /// <summary>Adds a transition from any state, taken when <paramref name="parameter"/> reaches 0.5.</summary>
    public void AddParameterTransition(string parameter, string targetState, float normalizedDuration)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        if (!_states.ContainsKey(targetState))
        {
            throw new ArgumentException($"The layer \"{Name}\" has no state \"{targetState}\".", nameof(targetState));
        }

        _transitions.Add(new ParameterTransition(parameter, targetState, normalizedDuration));
    }

    /// <summary>The state named <paramref name="name"/>, or null.</summary>
    public AnimationState? Find(string name) => _states.GetValueOrDefault(name);
}
