namespace Engine;

/// <summary>Delivers the pointer events queued by the host since the last frame.</summary>
public interface IPointerSystem
{
    void DeliverPointerEvents();
}
