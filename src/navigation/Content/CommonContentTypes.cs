namespace Kestrix.Navigation;

/// <summary>The content types the framework and the service prompts use by name.</summary>
public static class CommonContentTypes
{
    /// <summary>The panel the back button returns to, and quits from on a second press.</summary>
    public const string MainMenuPanel = "MainMenuPanel";

    /// <summary>The popup that sends the player to the store when the service asks for a newer version.</summary>
    public const string UpdateRequiredPopup = "UpdateRequiredPopup";

    /// <summary>The overlay shown while an asynchronous popup prepares its content.</summary>
    public const string LoadingOverlay = "LoadingOverlay";

    /// <summary>The overlay shown until the internet connection is back; nothing in the framework opens it.</summary>
    public const string NoInternetOverlay = "NoInternetOverlay";

    /// <summary>The overlay that asks for tracking authorization before the platform's own prompt.</summary>
    public const string IDFAAuthorizationOverlay = "IDFAAuthorizationOverlay";
}
