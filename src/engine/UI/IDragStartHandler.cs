namespace Engine.UI;

/// <summary>Receives one kind of pointer event from the <see cref="EventSystem"/>; the handler found from the hit object upwards gets it.</summary>
public interface IDragStartHandler
{
    /// <summary>The press that began here started moving.</summary>
    void OnBeginDrag(PointerEvent eventData);
}
