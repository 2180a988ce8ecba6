using Engine;
using Engine.UI;
using Game.Levels;
using Game.Tests.Session;

namespace Game.Tests.Levels;

public class LevelRefusalInGameTests
{
    [Fact]
    public void ABrokenLevelFileIsRefusedWithTheLogsWordsOnScreenAndTheNextLevelPlays()
    {
        using var folder = new TempFolder();
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Levels", "Fixtures", "out-of-range.json"), Path.Combine(folder.Path, "broken.json"));
        using var f = new SessionFixture(["broken", "2"], beforeCompose: () => LevelLibrary.InstallTemplates(folder.Path));

        f.UntilReady();

        Assert.Equal("Level_2", f.Level!.Name);

        // The badge names the level being played, not the one refused in its place.
        Assert.Equal("LEVEL 2", f.World.FindFirst<InGamePanel>()!._levelText!.Content);
        var logged = Assert.Single(f.Errors, m => m.Contains("broken.json: obstacles[1].delay: must be from 0 to 60, is -1", StringComparison.Ordinal));
        var notice = f.World.FindObject("Level Refused Notice");
        Assert.NotNull(notice);
        Assert.Equal(logged, notice.GetComponentInChildren<Text>()!.Content);

        // The notice steps aside on its own; the level goes on underneath.
        f.RunFor(LevelRefusal.NoticeSeconds + 0.5f);
        Assert.Null(f.World.FindObject("Level Refused Notice"));
    }

    [Fact]
    public void LevelFilesThatBreakDuringTheRunAreSkippedForTheRunAndTheStoredLevelCountsOnlyWins()
    {
        using var folder = new TempFolder();
        string[] names = ["a", "b", "c", "d"];
        for (var i = 0; i < names.Length; i++)
        {
            File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "levels", $"{i + 1}.json"), Path.Combine(folder.Path, names[i] + ".json"));
        }

        using var f = new SessionFixture(names, beforeCompose: () => LevelLibrary.InstallTemplates(folder.Path));
        f.UntilReady();
        Assert.Equal("Level_a", f.Level!.Name);

        // While "a" plays, every file after it breaks: deleted, cut short, overwritten with garbage.
        File.Delete(Path.Combine(folder.Path, "b.json"));
        var c = Path.Combine(folder.Path, "c.json");
        File.WriteAllBytes(c, File.ReadAllBytes(c)[..100]);
        File.WriteAllText(Path.Combine(folder.Path, "d.json"), "\u0000 garbage {{");

        var played = new List<(string Name, int Stored, string Badge)>();
        foreach (var win in new[] { true, true, false, true })
        {
            f.PlayLevel(win);
            f.UntilReady();
            played.Add((f.Level!.Name, PlayerData.Instance.PlayerLevel, f.World.FindFirst<InGamePanel>()!._levelText!.Content));
        }

        // Each pass over the list plays the one file left; the badge names the level played, the store counts wins.
        Assert.Equal([("Level_a", 2, "LEVEL 5"), ("Level_a", 3, "LEVEL 9"), ("Level_a", 3, "LEVEL 9"), ("Level_a", 4, "LEVEL 13")], played);
    }
}

