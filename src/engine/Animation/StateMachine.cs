namespace Engine.Animation;

/// <summary>
/// The shared definition of an animator's behaviour: layers of states and the float parameters with their
/// defaults. Many animators use one definition; each keeps its own playback state.
/// </summary>
public sealed class StateMachine
{
    /// <summary>Name of the layer every state machine starts with.</summary>
    public const string BaseLayerName = "Base Layer";

    private readonly List<StateMachineLayer> _layers = [];
    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal);

    /// <summary>Creates a definition with only the base layer (<see cref="BaseLayerName"/>).</summary>
    public StateMachine() => AddLayer(BaseLayerName);

    /// <summary>The layers in order of blending, the base layer first.</summary>
    public IReadOnlyList<StateMachineLayer> Layers => _layers;

    /// <summary>The first layer, always at full weight.</summary>
    public StateMachineLayer BaseLayer => _layers[0];

    /// <summary>Declared float parameters and their defaults.</summary>
    public IReadOnlyDictionary<string, float> Parameters => _parameters;

    /// <exception cref="ArgumentException">A layer of that name exists.</exception>
    public StateMachineLayer AddLayer(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_layers.Any(l => l.Name == name))
        {
            throw new ArgumentException($"A layer \"{name}\" exists already.", nameof(name));
        }

        var layer = new StateMachineLayer(name, _layers.Count);
        _layers.Add(layer);
        return layer;
    }

    /// <summary>Declares a float parameter with its starting value.</summary>
    public void AddFloat(string name, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _parameters[name] = defaultValue;
    }

    /// <summary>
    /// Finds a state by name or full path. A full path ("Base Layer.Player_run") names its layer; a plain name is
    /// looked up in <paramref name="layer"/>, or in every layer from the base up when the layer is −1.
    /// </summary>
    public AnimationState? Find(string nameOrPath, int layer = -1)
    {
        if (string.IsNullOrEmpty(nameOrPath))
        {
            return null;
        }

        foreach (var l in _layers)
        {
            if (nameOrPath.Length > l.Name.Length + 1 && nameOrPath[l.Name.Length] == '.' && nameOrPath.StartsWith(l.Name, StringComparison.Ordinal)
                && (layer < 0 || layer == l.Index))
            {
                var s = l.Find(nameOrPath[(l.Name.Length + 1)..]);
                if (s is not null)
                {
                    return s;
                }
            }
        }

        if (layer >= 0)
        {
            return layer < _layers.Count ? _layers[layer].Find(nameOrPath) : null;
        }

        foreach (var l in _layers)
        {
            if (l.Find(nameOrPath) is { } s)
            {
                return s;
            }
        }

        return null;
    }
}
