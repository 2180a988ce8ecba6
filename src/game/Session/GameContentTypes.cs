namespace Game;

/// <summary>The content types of the game's own screens.</summary>
public static class GameContentTypes
{
    public const string LoadingPanel = "LoadingPanel";
    public const string InGamePanel = "InGamePanel";
    public const string GameOverPanel = "GameOverPanel";
    public const string PausePopup = "PausePopup";
    public const string SettingsPopup = "SettingsPopup";
}
