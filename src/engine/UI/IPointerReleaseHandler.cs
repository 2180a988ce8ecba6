namespace Engine.UI;

/// <summary>Receives one kind of pointer event from the <see cref="EventSystem"/>; the handler found from the hit object upwards gets it.</summary>
public interface IPointerReleaseHandler
{
    /// <summary>The press that began on this object or a child was released (wherever the pointer is).</summary>
    void OnPointerUp(PointerEvent eventData);
}
