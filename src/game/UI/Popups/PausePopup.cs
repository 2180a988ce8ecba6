using Engine;
using Engine.UI;
using Kestrix.Navigation;

namespace Game;

/// <summary>
/// The pause popup (P, or the pause button of the in-game panel): the game's time stands still while it is shown.
/// RESUME closes it, SETTINGS opens the settings in its place (and they come back to it), QUIT ends the game as
/// closing the window does. It opens and closes on real time, since game time stops while it is up.
/// </summary>
public sealed class PausePopup : PopupView, IPausesGame, IHasMainButton
{
    internal Button? _resume;

    public Button? MainButton => _resume;

    protected override bool AnimatesOnRealTime => true;

    /// <summary>Opens the pause popup over the in-game panel; nothing when a popup is shown or no level is being played.</summary>
    public static bool Show()
    {
        if (Nav.Popup is not { } popups || popups.ActivePopupView is not null || Nav.Panel?.ActivePanelView is not InGamePanel)
        {
            return false;
        }

        return popups.Open(GameContentTypes.PausePopup) is not null;
    }

    public void OnResumeClicked() => Nav.Popup?.Close(GameContentTypes.PausePopup);

    public void OnSettingsClicked()
    {
        Nav.Popup?.CloseNow(GameContentTypes.PausePopup);
        SettingsPopup.Show(returnToPause: true);
    }

    public void OnQuitClicked() => PlatformInfo.Quit();

    internal void Compose()
    {
        var card = PopupCards.Card(Transform, "PAUSED", GameStyle.Purple, GameStyle.Ink, 860f);
        PopupCards.Close(this, card);
        _resume = PopupCards.Wide(card, "Resume Button", "RESUME", GameStyle.Green, GameStyle.GreenDark, 130f);
        _resume.Clicked += OnResumeClicked;
        PopupCards.Wide(card, "Settings Button", "SETTINGS", GameStyle.Blue, GameStyle.BlueDark, -60f).Clicked += OnSettingsClicked;
        PopupCards.Wide(card, "Quit Button", "QUIT", GameStyle.Red, GameStyle.RedDark, -250f).Clicked += OnQuitClicked;
    }
}
