namespace Engine.Animation;

/// <summary>What one layer of one animator is playing: the current state, and the state it cross-fades to.</summary>
internal sealed class LayerPlayback
{
    public AnimationState? Current { get; set; }

    /// <summary>Normalised time of <see cref="Current"/>.</summary>
    public float Time { get; set; }

    public AnimationState? Next { get; set; }

    public float NextTime { get; set; }

    /// <summary>Seconds the cross-fade lasts.</summary>
    public float Duration { get; set; }

    /// <summary>Seconds of the cross-fade played so far.</summary>
    public float Elapsed { get; set; }

    public float Blend => Duration <= 0f ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);

    public void Play(AnimationState state, float normalizedTime)
    {
        Current = state;
        Time = normalizedTime;
        Next = null;
    }

    public void FinishTransition()
    {
        Current = Next;
        Time = NextTime;
        Next = null;
    }
}
