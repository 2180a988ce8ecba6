namespace Engine.UI;

/// <summary>Receives one kind of pointer event from the <see cref="EventSystem"/>; the handler found from the hit object upwards gets it.</summary>
public interface IPointerPressHandler
{
    /// <summary>The pointer was pressed on this object or a child.</summary>
    void OnPointerDown(PointerEvent eventData);
}
