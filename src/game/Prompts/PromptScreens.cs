using Kestrix.Navigation;

namespace Game;

/// <summary>Adds the four service prompts to a navigation root under their common content types.</summary>
public static class PromptScreens
{
    public static void Add(NavigationBuilder nav)
    {
        ArgumentNullException.ThrowIfNull(nav);
        nav.CreatePopup<UpdateRequiredPopup>(CommonContentTypes.UpdateRequiredPopup).Compose();
        nav.CreateOverlay<IDFAAuthorizationOverlay>(CommonContentTypes.IDFAAuthorizationOverlay).Compose();
        nav.CreateOverlay<NoInternetOverlay>(CommonContentTypes.NoInternetOverlay).Compose();
        nav.CreateOverlay<LoadingOverlay>(CommonContentTypes.LoadingOverlay).Compose();
        nav.NoDuplicates(CommonContentTypes.UpdateRequiredPopup);
    }
}
