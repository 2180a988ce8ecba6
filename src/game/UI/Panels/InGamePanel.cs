using System.Globalization;
using System.Numerics;
using Engine.UI;
using Kestrix.Navigation;

namespace Game;

/// <summary>The panel shown while a level is played: a badge naming the level, set afresh on every opening.</summary>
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

    /// <summary>Builds the level badge at the top of the screen.</summary>
    internal void Compose()
    {
        var lip = GameStyle.Box(Transform, "Level Badge", GameStyle.BlueDark, new Vector2(340f, 116f), new Vector2(-30f, -150f), new Vector2(0.5f, 1f));
        var face = GameStyle.Box(lip.Transform, "Face", GameStyle.Blue, new Vector2(340f, 104f), new Vector2(0f, 6f));
        face.BorderWidth = 6f;
        face.BorderColor = Engine.Color.White;
        _levelText = GameStyle.Label(face.Transform, "Level", "LEVEL 1", LevelFontSize, new Vector2(330f, 104f), outline: 4f);
        _levelText.OutlineColor = GameStyle.BlueDark;
        _badge = lip.RectTransform;
    }
}
