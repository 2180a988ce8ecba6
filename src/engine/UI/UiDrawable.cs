namespace Engine.UI;

/// <summary>
/// Base of the UI elements that are drawn (<see cref="Image"/>, <see cref="Text"/>). Adds a <see cref="UI.RectTransform"/>
/// to its object when it has none. A drawable is a ray-cast target while <see cref="CatchesPointer"/> is set, whatever
/// its alpha: a fully transparent image still catches the pointer.
/// </summary>
public abstract class UiDrawable : Component
{
    private RectTransform? _rect;

    /// <summary>The colour; white by default.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this element.</summary>
    public bool CatchesPointer { get; set; } = true;

    /// <summary>The element's rectangle; added to its object when it has none.</summary>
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

    /// <summary>The button whose state tints this drawable, if any.</summary>
    internal Button? TintSource { get; set; }

    /// <summary>Makes sure the object has its rectangle before it is laid out or drawn.</summary>
    protected override void OnCreate() => _ = RectTransform;
}
