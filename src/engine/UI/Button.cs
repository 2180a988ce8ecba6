namespace Engine.UI;

/// <summary>
/// A clickable element: a press and release over it raises <see cref="Clicked"/> while it is interactable. Its target
/// drawable (the drawable on its own object unless set) shows the state: darker while pressed, greyed while not
/// interactable (also when a canvas group above says so).
/// </summary>
public sealed class Button : Component, IPointerPressHandler, IPointerReleaseHandler, IClickHandler
{
    private UiDrawable? _target;
    private bool _targetSet;

    /// <summary>Raised on a click while interactable; a handler that throws is logged and the others still run.</summary>
    public event Action? Clicked;

    /// <summary>Raised before <see cref="Clicked"/> for a click of any button (its press sound).</summary>
    public static event Action<Button>? AnyClicked;

    /// <summary>False makes the button ignore the pointer and look disabled; true by default.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>True while interactable here and in every canvas group above, and active.</summary>
    public bool IsInteractable => Interactable && IsLive && CanvasGroup.Combined(SceneObject).Interactable;

    /// <summary>True between a press on the button and its release.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The multiplier of the target drawable's colour while pressed; (0.78, 0.78, 0.78) by default.</summary>
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    /// <summary>The multiplier while not interactable; (0.7, 0.7, 0.7, 0.6) by default.</summary>
    public Color DisabledTint { get; set; } = new(0.7f, 0.7f, 0.7f, 0.6f);

    /// <summary>The drawable that shows the state; the drawable on the button's object unless set.</summary>
    public UiDrawable? TintTarget
    {
        get => _targetSet ? _target : GetComponent<UiDrawable>();
        set
        {
            if (_target is not null && _target.TintSource == this)
            {
                _target.TintSource = null;
            }

            _target = value;
            _targetSet = true;
            BindTint();
        }
    }

    /// <summary>The tint the target drawable is drawn with now.</summary>
    public Color CurrentTint => !IsInteractable ? DisabledTint : IsPressed ? PressedTint : Color.White;

    /// <summary>Clicks the button from code: <see cref="Clicked"/> is raised if it is interactable.</summary>
    public void Click()
    {
        if (!IsInteractable)
        {
            return;
        }

        AnyClicked?.Invoke(this);
        if (Clicked is null)
        {
            return;
        }

        foreach (var handler in Clicked.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e) when (World.Handled(e, this))
            {
            }
        }
    }

    void IPointerPressHandler.OnPointerDown(PointerEvent eventData) => IsPressed = IsInteractable;

    void IPointerReleaseHandler.OnPointerUp(PointerEvent eventData) => IsPressed = false;

    void IClickHandler.OnClick(PointerEvent eventData) => Click();

    /// <summary>Starts tinting its target drawable by the button's state.</summary>
    protected override void OnEnabled() => BindTint();

    /// <summary>Drops the pressed state and lets go of its target drawable's tint.</summary>
    protected override void OnDisabled()
    {
        IsPressed = false;
        if (TintTarget is { } g && g.TintSource == this)
        {
            g.TintSource = null;
        }
    }

    private void BindTint()
    {
        if (TintTarget is { } g)
        {
            g.TintSource = this;
        }
    }
}
