using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Kestrix.Navigation;

namespace Game;

/// <summary>
/// The settings: sound, music, master volume, screen shake, fullscreen, and resetting the progress (after a
/// confirmation). Every change is stored at once. Opened from the pause popup, it goes back to it when closed.
/// </summary>
public sealed class SettingsPopup : PopupView, IPausesGame, IHasMainButton
{
    /// <summary>A press of − or + moves the master volume by this much.</summary>
    public const float VolumeStep = 0.1f;

    private readonly List<(Text Label, Image Face, Func<bool> IsOn)> _toggles = [];
    internal Button? _done;
    internal Button? _reset;
    internal Button? _confirmReset;
    private Text? _volume;
    private SceneObject? _confirm;
    private bool _returnToPause;

    public Button? MainButton => _confirm is { IsActiveSelf: true } ? _confirmReset : _done;

    public Transform? FocusScope => _confirm is { IsActiveSelf: true } confirm ? confirm.Transform : null;

    protected override bool AnimatesOnRealTime => true;

    /// <summary>Opens the settings; <paramref name="returnToPause"/> reopens the pause popup when they close.</summary>
    public static bool Show(bool returnToPause = false)
    {
        if (Nav.Popup is not { } popups || popups.GetPopupView(GameContentTypes.SettingsPopup) is not SettingsPopup view)
        {
            return false;
        }

        view._returnToPause = returnToPause;
        return popups.Open(GameContentTypes.SettingsPopup) is not null;
    }

    public void OnDoneClicked() => Nav.Popup?.Close(GameContentTypes.SettingsPopup);

    /// <summary>The first press of "Reset progress" asks; YES resets the level and coins and plays level 1 afresh.</summary>
    public void OnResetClicked() => _confirm?.SetActive(true);

    public void OnConfirmResetClicked()
    {
        _confirm?.SetActive(false);
        _returnToPause = false;
        Nav.Popup?.CloseNow(GameContentTypes.SettingsPopup);
        GameController.Instance?.ResetProgress();
    }

    protected override void Open(PopupParams popupParams)
    {
        _confirm?.SetActive(false);
        base.Open(popupParams);
        Refresh();
    }

    protected override void OnUpdate() => Refresh();

    protected override void OnClosed()
    {
        base.OnClosed();
        if (_returnToPause)
        {
            _returnToPause = false;
            Nav.Popup?.Open(GameContentTypes.PausePopup);
        }
    }

    internal void Compose()
    {
        var card = PopupCards.Card(Transform, "SETTINGS", GameStyle.Blue, GameStyle.BlueDark, 1480f);
        PopupCards.Close(this, card);
        var y = 470f;
        Toggle(card, "Sound", y, () => SoundSettings.SoundOn, () => SoundSettings.SoundOn = !SoundSettings.SoundOn);
        Toggle(card, "Music", y -= 150f, () => SoundSettings.MusicOn, () => SoundSettings.MusicOn = !SoundSettings.MusicOn);
        Volume(card, y -= 150f);
        Toggle(card, "Screen shake", y -= 150f, () => PlayerData.Instance.Vibration, ToggleScreenShake);
        Toggle(card, "Fullscreen", y -= 150f, () => AppWindow.IsFullscreen, AppWindow.ToggleFullscreen);
        _reset = PopupCards.Wide(card, "Reset Button", "RESET PROGRESS", GameStyle.Orange, GameStyle.OrangeDark, y -= 180f, 640f);
        _reset.Clicked += OnResetClicked;
        _done = PopupCards.Wide(card, "Done Button", "DONE", GameStyle.Green, GameStyle.GreenDark, y - 200f);
        _done.Clicked += OnDoneClicked;

        // The confirmation covers the card, so nothing else can be pressed while it asks.
        var confirm = GameStyle.Box(card, "Confirm Reset", new Color(1f, 1f, 1f, 0.97f), new Vector2(PopupCards.Width, 1480f), radius: 64f);
        confirm.CatchesPointer = true;
        GameStyle.Label(confirm.Transform, "Question", "Reset your level and coins?\nThis cannot be undone.", 56f, new Vector2(760f, 260f), new Vector2(0f, 220f), color: GameStyle.Ink);
        _confirmReset = PopupCards.Wide(confirm.Transform, "Yes Button", "YES, RESET", GameStyle.Red, GameStyle.RedDark, -20f);
        _confirmReset.Clicked += OnConfirmResetClicked;
        PopupCards.Wide(confirm.Transform, "No Button", "NO", GameStyle.Blue, GameStyle.BlueDark, -220f).Clicked += () => _confirm?.SetActive(false);
        _confirm = confirm.SceneObject;
        _confirm.SetActive(false);
    }

    private void Toggle(Transform card, string name, float y, Func<bool> isOn, Action toggle)
    {
        Label(card, name, y);
        var button = GameStyle.Button(card, name + " Toggle", "ON", GameStyle.Green, GameStyle.GreenDark, new Vector2(230f, 110f), new Vector2(250f, y));
        button.Clicked += toggle;
        _toggles.Add((button.GetComponentsInChildren<Text>(includeInactive: true)[0], (Image)button.TintTarget!, isOn));
    }

    private void Volume(Transform card, float y)
    {
        Label(card, "Volume", y);
        GameStyle.Button(card, "Volume Down", "-", GameStyle.Blue, GameStyle.BlueDark, new Vector2(110f, 110f), new Vector2(130f, y)).Clicked += () => SoundSettings.MasterVolume -= VolumeStep;
        _volume = GameStyle.Label(card, "Volume Value", "80%", 50f, new Vector2(130f, 100f), new Vector2(250f, y), color: GameStyle.Ink);
        GameStyle.Button(card, "Volume Up", "+", GameStyle.Blue, GameStyle.BlueDark, new Vector2(110f, 110f), new Vector2(370f, y)).Clicked += () => SoundSettings.MasterVolume += VolumeStep;
    }

    // The stat is written with the other stats on pause and quit; a setting is stored at once.
    private static void ToggleScreenShake()
    {
        PlayerData.Instance.Vibration = !PlayerData.Instance.Vibration;
        Plugins.QelStats.PlayerStats.SaveDirtyStats();
    }

    private static void Label(Transform card, string name, float y)
    {
        var label = GameStyle.Label(card, name + " Label", name, 56f, new Vector2(420f, 110f), new Vector2(-170f, y), color: GameStyle.Ink);
        label.Alignment = TextAlignment.MiddleLeft;
    }

    private void Refresh()
    {
        foreach (var (label, face, isOn) in _toggles)
        {
            var on = isOn();
            label.Content = on ? "ON" : "OFF";
            face.Color = on ? GameStyle.Green : new Color(0.55f, 0.59f, 0.72f);
        }

        if (_volume is { } volume)
        {
            volume.Content = MathF.Round(SoundSettings.MasterVolume * 100f).ToString(CultureInfo.InvariantCulture) + "%";
        }

        if (_reset is { } reset)
        {
            // A level whose outcome is known is settled first: resetting under it would let it advance afterwards.
            reset.Interactable = InGameController.Instance?.PendingOutcome is null;
        }
    }
}
