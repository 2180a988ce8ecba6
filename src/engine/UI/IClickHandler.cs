namespace Engine.UI;

/// <summary>Receives one kind of pointer event from the <see cref="EventSystem"/>; the handler found from the hit object upwards gets it.</summary>
public interface IClickHandler
{
    /// <summary>The press that began here was released over this object again.</summary>
    void OnClick(PointerEvent eventData);
}
