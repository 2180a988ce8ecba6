namespace Engine.UI;

/// <summary>
/// Base of the UI elements that are drawn (<see cref="Image"/>, <see cref="Text"/>). Adds a <see cref="UI.RectTransform"/>
/// to its object when it has none. A graphic is a ray-cast target while <see cref="RaycastTarget"/> is set, whatever
/// its alpha: a fully transparent image still catches the pointer.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    /// <summary>The colour; white by default.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this element.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => _rect is { IsDestroyed: false } r
        ? r
        : _rect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The colour as drawn: <see cref="Color"/> tinted by a button's state, its alpha multiplied by the canvas groups above.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color;
            if (TintSource is { IsDestroyed: false } source)
            {
                c *= source.CurrentTint;
            }

            return c with { A = c.A * CanvasGroup.Combined(SceneObject).Alpha };
        }
    }

    /// <summary>The button whose state tints this graphic, if any.</summary>
    internal Button? TintSource { get; set; }

    protected override void OnCreate() => _ = RectTransform;
}
