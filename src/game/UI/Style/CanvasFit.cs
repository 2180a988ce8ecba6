using Engine;
using Engine.Input;
using Engine.UI;

namespace Game;

/// <summary>
/// Keeps the whole reference layout on screen whatever the window's shape: a window wider than the layout's
/// aspect scales the UI by its height, a narrower one by its width, so a resized window never cuts the bottom
/// buttons or the side badges off.
/// </summary>
public sealed class CanvasFit : Component
{
    private Canvas? _canvas;

    protected override void OnStart() => Fit();

    protected override void OnUpdate() => Fit();

    private void Fit()
    {
        _canvas ??= GetComponent<Canvas>();
        if (_canvas is not { } canvas || Screen.Width <= 0 || Screen.Height <= 0)
        {
            return;
        }

        var reference = canvas.ReferenceResolution;
        canvas.HeightWeight = Screen.Width / (float)Screen.Height > reference.X / reference.Y ? 1f : 0f;
    }
}
