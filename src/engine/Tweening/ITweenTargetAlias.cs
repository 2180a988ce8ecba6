namespace Engine.Tweening;

/// <summary>A target that tweens stand for by another object, so that stopping either stops them all (a UI rectangle stands for its transform).</summary>
public interface ITweenTargetAlias
{
    /// <summary>The object tweens of this one are counted against.</summary>
    object TweenTarget { get; }
}
