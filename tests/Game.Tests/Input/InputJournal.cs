/*
 * Records InputController's events as lines of text, so a test can check which ones were raised,
 * in what order and with what values. The constructor hooks one handler to each event, and each
 * handler appends one line to Entries. The events belong to the class, not to an instance, so a
 * journal keeps recording until Dispose unhooks the same handlers. An event added to one list must
 * be added to the other.
 */
using System.Globalization;
using System.Numerics;
using Engine.UI;

namespace Game.Tests.Input;

/// <summary>Subscribes to every class-wide input event while alive and writes each into a journal.</summary>
internal sealed class InputJournal : IDisposable
{
    public InputJournal()
    {
        InputController.Pressed += OnPressed;
        InputController.PointerDown += OnPointerDown;
        InputController.DragBegin += OnDragBegin;
        InputController.Dragging += OnDragging;
        InputController.ScaledDragging += OnScaledDragging;
        InputController.DragInProgress += OnDragInProgress;
        InputController.DragEnd += OnDragEnd;
        InputController.PointerUp += OnPointerUp;
    }

    public List<string> Entries { get; } = [];

    /// <summary>
    /// Matches by prefix, so "Drag" finds DragBegin, Dragging, DragInProgress and DragEnd, but not
    /// ScaledDragging. The query is lazy: enumerating it again later also sees newer entries.
    /// </summary>
    public IEnumerable<string> Named(string name) => Entries.Where(e => e.StartsWith(name, StringComparison.Ordinal));

    public void Dispose()
    {
        InputController.Pressed -= OnPressed;
        InputController.PointerDown -= OnPointerDown;
        InputController.DragBegin -= OnDragBegin;
        InputController.Dragging -= OnDragging;
        InputController.ScaledDragging -= OnScaledDragging;
        InputController.DragInProgress -= OnDragInProgress;
        InputController.DragEnd -= OnDragEnd;
        InputController.PointerUp -= OnPointerUp;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point apart from the separating comma: (1.5, -2)
    /// gives "1.5,-2".
    /// </summary>
    private static string F(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:0.###},{v.Y:0.###}");

    private static string F(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:0.###},{v.Y:0.###},{v.Z:0.###}");

    private void OnPressed(bool pressed) => Entries.Add($"Pressed {pressed}");

    private void OnPointerDown(Vector2 p) => Entries.Add($"PointerDown {F(p)}");

    private void OnDragBegin(Vector3 p) => Entries.Add($"DragBegin {F(p)}");

    private void OnDragging(Vector2 position, Vector2 delta) => Entries.Add($"Dragging {F(position)} {F(delta)}");

    private void OnScaledDragging(Vector3 v) => Entries.Add($"ScaledDragging {F(v)}");

    private void OnDragInProgress(Vector3 world, Vector3 input) => Entries.Add($"DragInProgress {F(world)} {F(input)}");

    private void OnDragEnd(PointerEvent e) => Entries.Add("DragEnd");

    private void OnPointerUp() => Entries.Add("PointerUp");
}
