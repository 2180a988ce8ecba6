using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Game;

namespace CrowdRunner;

/// <summary>
/// Writes what the game saw of the player's input, one line each, to a file (the --input-log option): keys,
/// pointer down and up, drag begin and end, and button clicks, each with the frame it arrived in. The window
/// input check under tools/ reads it back.
/// </summary>
public sealed class InputLog : Component
{
    private readonly List<(Button Button, Action Handler)> _buttons = [];
    private TextWriter? _writer;

    /// <summary>The file written to; set before the component is enabled.</summary>
    public string Path { get; set; } = "";

    protected override void OnEnabled()
    {
        _writer = new StreamWriter(Path, append: false) { AutoFlush = true };
        KeyInput.Pressed += OnKey;
        InputController.PointerDown += OnPointerDown;
        InputController.PointerUp += OnPointerUp;
        InputController.DragBegin += OnDragBegin;
        InputController.DragEnd += OnDragEnd;
    }

    protected override void OnStart()
    {
        // Panels not shown yet (the game-over panel's) are inactive at the start: their buttons count all the same.
        foreach (var button in World.Objects.Where(o => !o.IsDestroying).SelectMany(o => o.GetComponents<Button>()))
        {
            var name = button.Name;
            void Clicked() => Write("click " + name);
            button.Clicked += Clicked;
            _buttons.Add((button, Clicked));
        }
    }

    protected override void OnDisabled()
    {
        KeyInput.Pressed -= OnKey;
        InputController.PointerDown -= OnPointerDown;
        InputController.PointerUp -= OnPointerUp;
        InputController.DragBegin -= OnDragBegin;
        InputController.DragEnd -= OnDragEnd;
        foreach (var (button, handler) in _buttons)
        {
            button.Clicked -= handler;
        }

        _buttons.Clear();
        _writer?.Dispose();
        _writer = null;
    }

    private void OnKey(Key key) => Write("key " + key);

    private void OnPointerDown(Vector2 at) => Write(string.Create(CultureInfo.InvariantCulture, $"pointer down {at.X:F0} {at.Y:F0}"));

    private void OnPointerUp() => Write("pointer up");

    private void OnDragBegin(Vector3 from) => Write(string.Create(CultureInfo.InvariantCulture, $"drag begin {from.X:F0} {from.Y:F0}"));

    private void OnDragEnd(PointerEvent e) => Write(string.Create(CultureInfo.InvariantCulture, $"drag end {e.Position.X:F0} {e.Position.Y:F0}"));

    private void Write(string line) => _writer?.WriteLine($"{World.Time.FrameCount} {line}");
}
