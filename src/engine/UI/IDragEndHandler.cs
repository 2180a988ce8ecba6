namespace Engine.UI;

/// <summary>Receives one kind of pointer event from the <see cref="EventSystem"/>; the handler found from the hit object upwards gets it.</summary>
public interface IDragEndHandler
{
    /// <summary>The drag that began here ended with the release.</summary>
    void OnEndDrag(PointerEvent eventData);
}
