namespace Engine.Tweening;

/// <summary>Where a tween is in its life.</summary>
public enum TweenState
{
    /// <summary>Waiting for its delay or running.</summary>
    Playing,

    /// <summary>Ran to its end (or was stopped with completion); its completion callback has run.</summary>
    Completed,

    /// <summary>Stopped without completing, or its target object was destroyed.</summary>
    Stopped,
}
