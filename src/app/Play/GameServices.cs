using Game;
using Kestrix.Navigation;

namespace CrowdRunner.Play;

/// <summary>The services the game session talks to, and the screens they need.</summary>
internal static class GameServices
{
    public static IGameServices Create() => new OfflineGameServices();

    public static void AddScreens(NavigationBuilder nav)
    {
        ArgumentNullException.ThrowIfNull(nav);
    }
}
