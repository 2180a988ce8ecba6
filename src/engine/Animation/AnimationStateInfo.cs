namespace Engine.Animation;

/// <summary>What a layer plays: the state, its length, and how far it has played.</summary>
/// <param name="State">The state, or null when the layer plays nothing.</param>
/// <param name="NormalizedTime">Cycles played: the fraction of the current cycle, plus the number of completed loops.</param>
public readonly record struct AnimationStateInfo(AnimationState? State, float NormalizedTime)
{
    public string Name => State?.Name ?? string.Empty;

    public string FullPath => State?.FullPath ?? string.Empty;

    /// <summary>Seconds one cycle takes.</summary>
    public float Length => State?.Length ?? 0f;

    public bool IsLooping => State?.Clip.IsLooping ?? false;

    /// <summary>True when <paramref name="nameOrPath"/> is the state's name or full path.</summary>
    public bool IsName(string nameOrPath) => State is not null && (State.Name == nameOrPath || State.FullPath == nameOrPath);
}
