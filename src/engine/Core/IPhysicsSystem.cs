namespace Engine;

/// <summary>The physics simulation: one fixed step, including the trigger callbacks it reports.</summary>
public interface IPhysicsSystem
{
    void Step(float interval);
}
