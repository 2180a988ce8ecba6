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
}
