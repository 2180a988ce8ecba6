using Engine;
using Engine.Input;

namespace Kestrix.Navigation;

/// <summary>
/// The access point through which everything reaches the three managers, and the handler of the back (Escape)
/// key. While a navigation root is enabled, Escape presses reported by the host reach
/// <see cref="HandleEscapeButton"/>.
/// </summary>
public class Nav : QelNavigation
{
    /// <summary>A second back press on the main menu within this many milliseconds quits.</summary>
    public const double QuitIntervalMilliseconds = 1000;

    private static DateTime _lastQuitRequested = DateTime.MinValue;
    private static readonly WeakReference<World?> LastQuitWorld = new(null);
    private static PopupManager? _popup;
    private static PanelManager? _panel;
    private static OverlayManager? _overlay;

    /// <summary>The popup manager: the cached one, or the first active one in the loaded scene; none when there is none.</summary>
    public static PopupManager? Popup => Find(ref _popup);

    /// <summary>The panel manager: the cached one, or the first active one in the loaded scene; none when there is none.</summary>
    public static PanelManager? Panel => Find(ref _panel);

    /// <summary>The overlay manager: the cached one, or the first active one in the loaded scene; none when there is none.</summary>
    public static OverlayManager? Overlay => Find(ref _overlay);

    /// <summary>
    /// The back button: closes a popup that has a close button; then, on a panel other than "MainMenuPanel",
    /// changes to "MainMenuPanel"; on "MainMenuPanel" (or on any panel when no "MainMenuPanel" is defined), quits
    /// when the previous press there was less than a second ago.
    /// A press that closed a popup or went back to the main menu does not count toward quitting.
    /// </summary>
    public static void HandleEscapeButton()
    {
        var closedPopup = false;
        if (Popup?.ActivePopupView is { CloseButton: not null })
        {
            Popup.Close();
            closedPopup = true;
        }

        var panel = Panel?.ActivePanelView;
        if (panel is null)
        {
            return;
        }

        // A game without a main menu treats the panel it shows as its home screen: changing to an undefined panel
        // would close the one shown and leave none.
        if (panel.ContentType != CommonContentTypes.MainMenuPanel && Panel!.Definitions.ContainsKey(CommonContentTypes.MainMenuPanel))
        {
            Panel.ChangePanel(CommonContentTypes.MainMenuPanel);
            return;
        }

        // A press that dismissed a popup is not the player asking to quit, and neither half of a double press.
        if (closedPopup)
        {
            _lastQuitRequested = DateTime.MinValue;
            return;
        }

        // The press time survives scene reloads; a press made in another world was timed on that world's clock.
        var world = World.HasCurrent ? World.Current : null;
        if (!LastQuitWorld.TryGetTarget(out var pressedIn) || !ReferenceEquals(world, pressedIn))
        {
            LastQuitWorld.SetTarget(world);
            _lastQuitRequested = DateTime.MinValue;
        }

        var now = UtcClock.UtcNow;
        if ((now - _lastQuitRequested).TotalMilliseconds < QuitIntervalMilliseconds)
        {
            PlatformInfo.Quit();
            return;
        }

        _lastQuitRequested = now;
    }

    /// <summary>Starts listening to the host's key presses: Escape then reaches <see cref="HandleEscapeButton"/>.</summary>
    protected override void OnEnabled() => KeyInput.Pressed += OnKeyPressed;

    /// <summary>Stops listening to key presses.</summary>
    protected override void OnDisabled() => KeyInput.Pressed -= OnKeyPressed;

    private static T? Find<T>(ref T? cached)
        where T : ContentManagerBase
    {
        if (cached is null || cached.IsDestroyed || cached.SceneObject.IsDestroyed || !World.HasCurrent || cached.World != World.Current)
        {
            cached = World.HasCurrent ? World.Current.FindFirst<T>() : null;
        }

        return cached;
    }

    // Roots of worlds that are no longer current stay subscribed until disabled; only the current world's root answers.
    private void OnKeyPressed(Key key)
    {
        if (key == Key.Escape && World.HasCurrent && World == World.Current)
        {
            HandleEscapeButton();
        }
    }
}
