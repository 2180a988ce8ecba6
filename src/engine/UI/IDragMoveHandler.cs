namespace Engine.UI;

/// <summary>Receives one kind of pointer event from the <see cref="EventSystem"/>; the handler found from the hit object upwards gets it.</summary>
public interface IDragMoveHandler
{
    /// <summary>The pointer of a drag that began here moved; the event's delta is the step.</summary>
    void OnDrag(PointerEvent eventData);
}
