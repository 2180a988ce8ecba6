using Engine;
using Game.Levels;

namespace CrowdRunner.Play;

/// <summary>Makes the level files of a folder loadable as the templates "Levels/Level_" + name.</summary>
internal static class GameLevels
{
    public static void Install(string folder)
    {
        // Until level files are built into levels, every name plays the built-in level.
        Templates.AddProvider(path => path.StartsWith(LevelLibrary.ResourcePrefix, StringComparison.Ordinal)
            ? LevelBuilder.CreateTemplate(DemoLevel.Create(5) with { Name = path[LevelLibrary.ResourcePrefix.Length..] })
            : null);
        _ = folder;
    }
}
