namespace CrowdRunner.Tests;

/// <summary>
/// The game and its libraries keep class-wide state (singletons, class-wide events, the stats registry, the service
/// client): every test class that runs the game in this process joins this collection, so they run one at a time,
/// beside the tests that run the app as a process of its own.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameStatics
{
    public const string Name = "Game statics";
}
