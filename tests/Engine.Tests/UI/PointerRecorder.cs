/*
 * Turns pointer callbacks into short strings in arrival order, so a test can compare a whole event
 * sequence with one list.
 */
using Engine.UI;
using static System.FormattableString;

namespace Engine.Tests.UI;

/// <summary>Writes every pointer event it receives into a journal, with the delta for drags.</summary>
internal sealed class PointerRecorder : Component, IPointerPressHandler, IPointerReleaseHandler, IClickHandler, IDragStartHandler, IDragMoveHandler, IDragEndHandler
{
    public List<string> Journal { get; } = [];

    /// <summary>
    /// Read as each entry is written, so set it before any events arrive.
    /// </summary>
    public string Label { get; set; } = string.Empty;

    public void OnPointerDown(PointerEvent eventData) => Journal.Add(Label + "down");

    public void OnPointerUp(PointerEvent eventData) => Journal.Add(Label + "up");

    public void OnClick(PointerEvent eventData) => Journal.Add(Label + "click");

    /// <summary>
    /// Invariant formatting and rounding to whole numbers keep entries such as "begin 10,5" the
    /// same under any culture.
    /// </summary>
    public void OnBeginDrag(PointerEvent eventData) => Journal.Add(Invariant($"{Label}begin {eventData.Delta.X:0},{eventData.Delta.Y:0}"));

    public void OnDrag(PointerEvent eventData) => Journal.Add(Invariant($"{Label}drag {eventData.Delta.X:0},{eventData.Delta.Y:0}"));

    public void OnEndDrag(PointerEvent eventData) => Journal.Add(Label + "end");
}
