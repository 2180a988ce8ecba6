using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Kestrix.Navigation;

namespace Game;

/// <summary>
/// The keyboard of a desktop player around the game: P pauses a run, F11 and Alt+Enter toggle fullscreen, Enter
/// and Space press the front screen's main button (or the one Tab moved the focus ring to, Shift+Tab going back),
/// and the first Escape of a run says that a second one quits. Escape itself stays the back button.
/// </summary>
public sealed class DesktopKeys : Component
{
    /// <summary>The text shown after the first Escape of a run.</summary>
    public const string QuitHint = "Press Esc again to quit";

    private readonly List<Button> _buttons = [];
    private Image? _ring;
    private Button? _focused;
    private Component? _front;
    private bool _popupWasShown;

    /// <summary>Where the Escape hint is shown; none shows nothing.</summary>
    public GameHud? Hud { get; set; }

    /// <summary>The button the focus ring is on; none until Tab is pressed on a screen.</summary>
    public Button? Focused => _focused is { IsLive: true } ? _focused : null;

    protected override void OnEnabled() => KeyInput.Pressed += OnKey;

    protected override void OnDisabled() => KeyInput.Pressed -= OnKey;

    protected override void OnUpdate()
    {
        _popupWasShown = Nav.Popup?.ActivePopupView is not null;
        if (!ReferenceEquals(FrontScreen(), _front))
        {
            Unfocus();
        }
    }

    private static Component? FrontScreen() => (Component?)Nav.Popup?.ActivePopupView ?? Nav.Panel?.ActivePanelView;

    private static bool AltDown => KeyInput.IsDown(Key.LeftAlt) || KeyInput.IsDown(Key.RightAlt);

    private static bool ShiftDown => KeyInput.IsDown(Key.LeftShift) || KeyInput.IsDown(Key.RightShift);

    private void OnKey(Key key)
    {
        if (!World.HasCurrent || World != World.Current)
        {
            return;
        }

        switch (key)
        {
            case Key.F11:
            case Key.Enter when AltDown:
                AppWindow.ToggleFullscreen();
                break;
            case Key.P:
                if (Nav.Popup?.ActivePopupView is PausePopup)
                {
                    Nav.Popup.Close(GameContentTypes.PausePopup);
                }
                else
                {
                    PausePopup.Show();
                }

                break;
            case Key.Enter:
            case Key.Space:
                Press();
                break;
            case Key.Tab:
                MoveFocus(ShiftDown ? -1 : 1);
                break;
            case Key.Escape:
                // A press that closed a popup was the back button, not half of a quit.
                if (!_popupWasShown && Nav.Panel?.ActivePanelView is InGamePanel or GameOverPanel)
                {
                    Hud?.ShowHint(QuitHint, (float)(Nav.QuitIntervalMilliseconds / 1000.0));
                }

                break;
        }
    }

    private void Press()
    {
        if (Focused is { } focused)
        {
            focused.Click();
            return;
        }

        var front = FrontScreen();
        var main = front is IHasMainButton screen ? screen.MainButton : front is PopupView ? Buttons(front).FirstOrDefault() : null;
        if (main is { IsInteractable: true })
        {
            main.Click();
        }
    }

    private void MoveFocus(int step)
    {
        var front = FrontScreen();
        if (front is null)
        {
            return;
        }

        var buttons = Buttons(front);
        if (buttons.Count == 0)
        {
            return;
        }

        var at = Focused is { } f ? buttons.IndexOf(f) : -1;
        if (at < 0)
        {
            // The first Tab lands on the main button, where Enter would press anyway.
            var main = front is IHasMainButton screen ? screen.MainButton : null;
            at = main is not null && buttons.IndexOf(main) is >= 0 and var m ? m : step > 0 ? 0 : buttons.Count - 1;
        }
        else
        {
            at = (at + step + buttons.Count) % buttons.Count;
        }

        _front = front;
        Focus(buttons[at]);
    }

    private List<Button> Buttons(Component front)
    {
        _buttons.Clear();
        var scope = (front as IHasMainButton)?.FocusScope ?? front.Transform;
        foreach (var b in scope.SceneObject.GetComponentsInChildren<Button>())
        {
            if (b.IsInteractable)
            {
                _buttons.Add(b);
            }
        }

        return _buttons;
    }

    private void Focus(Button button)
    {
        _focused = button;
        var ring = _ring is { IsDestroyed: false } r ? r : _ring = CreateRing();
        ring.Transform.SetParent(button.Transform, worldPositionStays: false);
        ring.RectTransform.StretchToParent();
        ring.RectTransform.SizeOffset = new Vector2(30f, 30f);
        var size = button.SceneObject.GetComponent<RectTransform>()!.Size;
        ring.CornerRadius = (MathF.Min(size.X, size.Y) * 0.5f) + 15f;
        ring.SceneObject.SetActive(true);
    }

    private void Unfocus()
    {
        _focused = null;
        _front = FrontScreen();
        if (_ring is { IsDestroyed: false } ring)
        {
            ring.SceneObject.SetActive(false);
            ring.Transform.SetParent(Transform, worldPositionStays: false);
        }
    }

    private Image CreateRing()
    {
        var ring = Ui.CreateImage(Transform, "Focus Ring", GameStyle.Gold, Vector2.One);
        ring.Fill = false;
        ring.BorderWidth = 10f;
        ring.BorderColor = GameStyle.Gold;
        ring.CatchesPointer = false;
        return ring;
    }
}
