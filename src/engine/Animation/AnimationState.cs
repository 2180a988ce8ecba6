namespace Engine.Animation;

/// <summary>A state of a state machine layer: plays one clip at a speed, and may move on when a one-shot clip ends.</summary>
public sealed class AnimationState
{
    internal AnimationState(StateMachineLayer layer, string name, AnimationClip clip)
    {
        Layer = layer;
        Name = name;
        Clip = clip;
        FullPath = layer.Name + "." + name;
    }

    /// <summary>The layer the state belongs to.</summary>
    public StateMachineLayer Layer { get; }

    /// <summary>Unique within its layer.</summary>
    public string Name { get; }

    /// <summary>The layer name and the state name joined by a dot, as "Base Layer.Player_run".</summary>
    public string FullPath { get; }

    /// <summary>The motion the state plays.</summary>
    public AnimationClip Clip { get; }

    /// <summary>Playback speed; 1 by default.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds one cycle of the state takes at its speed.</summary>
    public float Length => Clip.Length / MathF.Max(MathF.Abs(Speed), 1e-6f);

    /// <summary>The state a non-looping state cross-fades to when it has played once; none by default.</summary>
    public string? NextState { get; set; }

    /// <summary>Normalised duration of the cross-fade to <see cref="NextState"/>; 0.25 by default.</summary>
    public float ExitDuration { get; set; } = 0.25f;
}
