using Engine;
using Game;
using Kestrix.Navigation;
using Kestrix.Social;
using KestrixGames;
using KestrixGM;

namespace CrowdRunner.Play;

/// <summary>
/// The service side of the first scene: the service lifecycle component configured from the service settings
/// (file, environment, --gm-url; offline when no address is set), the social bridge, the prompts' subscriptions,
/// and the services the session talks to.
/// </summary>
internal static class GameServices
{
    public static IGameServices Create() => new ServiceClientGameServices();

    public static void AddScreens(NavigationBuilder nav) => PromptScreens.Add(nav);

    /// <summary>Creates the lifecycle component and starts the bridge and the prompts; call after the navigation root exists.</summary>
    public static void Start(AppOptions options, string dataFolder)
    {
        // Before the client exists, so that no update or tracking request can go unseen.
        CommonUiController.Initialize();
        var settings = KesGmServiceSettings.Load(dataFolder, options.GmUrl);
        var gm = new SceneObject("KesGmController", active: false);
        gm.AddComponent<KesGmController>().Configure(settings, new GameSettings { PersistentProgressEnabled = true });
        gm.SetActive(true);
        KesFacebookController.Initialize();
    }
}
