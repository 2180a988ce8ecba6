namespace Engine;

/// <summary>Delivers the pointer events queued by the host since the last frame.</summary>
public interface IPointerSystem
{
    /// <summary>Delivers the queued events to their targets; once a frame, after the physics steps.</summary>
    void DeliverPointerEvents();
}
