namespace Engine.Animation;

/// <summary>What a layer plays: the state, its length, and how far it has played.</summary>
/// <param name="State">The state, or null when the layer plays nothing.</param>
/// <param name="NormalizedTime">Cycles played: the fraction of the current cycle, plus the number of completed loops.</param>
public readonly record struct AnimationStateInfo(AnimationState? State, float NormalizedTime)
{
    /// <summary>The state's name; empty when the layer plays nothing.</summary>
    public string Name => State?.Name ?? string.Empty;

    /// <summary>The state's layer-qualified path, as "Base Layer.Player_run"; empty when the layer plays nothing.</summary>
    public string FullPath => State?.FullPath ?? string.Empty;

    /// <summary>Seconds one cycle takes.</summary>
    public float Length => State?.Length ?? 0f;

    /// <summary>Whether the state's clip loops; false when the layer plays nothing.</summary>
    public bool IsLooping => State?.Clip.IsLooping ?? false;

    /// <summary>True when <paramref name="nameOrPath"/> is the state's name or full path.</summary>
    public bool IsName(string nameOrPath) => State is not null && (State.Name == nameOrPath || State.FullPath == nameOrPath);
}
