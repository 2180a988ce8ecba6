using Game.Levels;

namespace CrowdRunner.Play;

/// <summary>Makes the level files of a folder loadable as the templates "Levels/Level_" + name.</summary>
internal static class GameLevels
{
    public static void Install(string folder) => LevelLibrary.InstallTemplates(folder);
}
