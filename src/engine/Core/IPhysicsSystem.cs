namespace Engine;

/// <summary>The physics simulation: one fixed step, including the trigger callbacks it reports.</summary>
public interface IPhysicsSystem
{
    /// <summary>Runs one step of <paramref name="interval"/> seconds and delivers its trigger callbacks.</summary>
    void Step(float interval);

    /// <summary>An object's layer changed; a simulation that filters by layer takes it in at its next step.</summary>
    internal void LayerChanged(SceneObject sceneObject)
    {
    }
}
