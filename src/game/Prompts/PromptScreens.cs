using Kestrix.Navigation;

namespace Game;

/// <summary>Adds the four service prompts to a navigation root under their common content types.</summary>
public static class PromptScreens
{
    public static void Add(NavigationBuilder nav)
    {
        ArgumentNullException.ThrowIfNull(nav);
        Sounded(nav.CreatePopup<UpdateRequiredPopup>(CommonContentTypes.UpdateRequiredPopup)).Compose();
        Sounded(nav.CreateOverlay<IDFAAuthorizationOverlay>(CommonContentTypes.IDFAAuthorizationOverlay)).Compose();
        Sounded(nav.CreateOverlay<NoInternetOverlay>(CommonContentTypes.NoInternetOverlay)).Compose();
        nav.CreateOverlay<LoadingOverlay>(CommonContentTypes.LoadingOverlay).Compose();
        nav.NoDuplicates(CommonContentTypes.UpdateRequiredPopup);
    }

    // The prompts a player answers open and close with the panel sounds; the loading overlay comes and goes unheard.
    private static T Sounded<T>(T view)
        where T : ContentBase
    {
        view.OpeningAudioClip = GameSounds.PanelOpen;
        view.ClosingAudioClip = GameSounds.PanelClose;
        return view;
    }
}
