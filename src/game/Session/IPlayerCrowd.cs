using Engine;
using Engine.Paths;

namespace Game;

/// <summary>The crowd a level hands its path to and listens to for the outcome.</summary>
public interface IPlayerCrowd
{
    /// <summary>Raised when the crowd reaches the end of its path.</summary>
    event Action? Finished;

    /// <summary>Raised when the crowd loses its last character.</summary>
    event Action? Failed;

    /// <summary>Puts the crowd on <paramref name="path"/> with its starting formation; the end points are where survivors celebrate.</summary>
    void Init(PathComponent path, Transform[] finalTargetPoints);

    /// <summary>Releases the crowd's subscriptions and routines.</summary>
    void Dispose();
}
