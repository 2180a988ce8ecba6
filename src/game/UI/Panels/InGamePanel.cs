using System.Globalization;
using System.Numerics;
using Engine.UI;
using Kestrix.Navigation;

namespace Game;

/// <summary>
/// The panel shown while a level is played: a badge naming the level, set afresh on every opening, and the pause
/// and settings buttons in the top-left corner.
/// </summary>
public sealed class InGamePanel : PanelView
{
    private const float LevelFontSize = 58f;
    internal Text? _levelText;
    private RectTransform? _badge;

    protected override void Open(PanelParams panelParams)
    {
        if (_levelText is { } text)
        {
            var level = InGameController.Instance?.PlayedLevel ?? PlayerData.Instance.PlayerLevel;
            text.Content = "LEVEL " + level.ToString(CultureInfo.InvariantCulture);
            GameStyle.FitOnOneLine(text, LevelFontSize);
        }

        base.Open(panelParams);
        if (_badge is { } badge)
        {
            GameStyle.SlideIn(badge, new Vector2(0f, 260f), 0.45f, 0.1f);
        }
    }

    // The panel manager reports the close itself once this has switched the panel off.
    protected override void Close() => base.Close();

    /// <summary>The pause button.</summary>
    public Engine.UI.Button? PauseButton { get; private set; }

    /// <summary>The settings button.</summary>
    public Engine.UI.Button? SettingsButton { get; private set; }

    /// <summary>Builds the level badge at the top of the screen and the pause and settings buttons.</summary>
    internal void Compose()
    {
        var lip = GameStyle.Box(Transform, "Level Badge", GameStyle.BlueDark, new Vector2(340f, 116f), new Vector2(0f, -150f), new Vector2(0.5f, 1f));
        var face = GameStyle.Box(lip.Transform, "Face", GameStyle.Blue, new Vector2(340f, 104f), new Vector2(0f, 6f));
        face.BorderWidth = 6f;
        face.BorderColor = Engine.Color.White;
        _levelText = GameStyle.Label(face.Transform, "Level", "LEVEL 1", LevelFontSize, new Vector2(330f, 104f), outline: 4f);
        _levelText.OutlineColor = GameStyle.BlueDark;
        _badge = lip.RectTransform;

        var corner = new Vector2(0f, 1f);
        PauseButton = GameStyle.Button(Transform, "Pause Button", string.Empty, GameStyle.Purple, GameStyle.Ink, new Vector2(116f, 116f), new Vector2(95f, -150f), corner);
        var pauseFace = PauseButton.TintTarget!.Transform;
        GameStyle.Box(pauseFace, "Bar Left", Engine.Color.White, new Vector2(22f, 56f), new Vector2(-17f, 0f), radius: 6f);
        GameStyle.Box(pauseFace, "Bar Right", Engine.Color.White, new Vector2(22f, 56f), new Vector2(17f, 0f), radius: 6f);
        PauseButton.Clicked += () => PausePopup.Show();

        SettingsButton = GameStyle.Button(Transform, "Settings Button", string.Empty, GameStyle.Purple, GameStyle.Ink, new Vector2(116f, 116f), new Vector2(235f, -150f), corner);
        var settingsFace = SettingsButton.TintTarget!.Transform;

        // Three sliders: the usual mark of settings, drawn with boxes since the font has no gear.
        for (var i = -1; i <= 1; i++)
        {
            GameStyle.Box(settingsFace, "Line", Engine.Color.White, new Vector2(62f, 9f), new Vector2(0f, i * 20f), radius: 4f);
            GameStyle.Box(settingsFace, "Knob", Engine.Color.White, new Vector2(20f, 20f), new Vector2(i * -16f, i * 20f));
        }

        SettingsButton.Clicked += () =>
        {
            if (Nav.Popup?.ActivePopupView is null)
            {
                SettingsPopup.Show();
            }
        };
    }
}
