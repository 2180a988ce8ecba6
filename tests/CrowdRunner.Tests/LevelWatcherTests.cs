/*
 * Takes a LevelWatcher through three versions of one level file: good, out of range, and good
 * again. Each edit is saved, given a later write time and followed by game time in which the
 * watcher can notice it. Level tells which level is playing and Shown which problem is displayed,
 * empty when there is none.
 */
using CrowdRunner.Levels;
using Engine;
using Game.Levels;

namespace CrowdRunner.Tests;

// The level it watches runs the game's keyed routines and class-wide events, which the process shares.
[Collection(GameStatics.Name)]
public class LevelWatcherTests
{
    [Fact]
    public void ASavedFileRebuildsTheLevelInPlaceAndABrokenOneIsShownWhileTheLastGoodLevelPlays()
    {
        using var folder = new TempFolder();
        using var fixture = new WorldFixture();
        var file = Path.Combine(folder.Path, "w.json");
        var good = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "levels", "1.json"));
        File.WriteAllText(file, good);
        var watcher = LevelWatcher.Create(fixture.World, new AppOptions(), folder.Path, "w");
        fixture.Frames(2);
        var first = watcher.Level;
        Assert.NotNull(first);
        Assert.Equal("", watcher.Shown);

        File.WriteAllText(file, good.Replace("\"movementSpeed\": 7", "\"movementSpeed\": 700", StringComparison.Ordinal));
        // Moves the write time clearly ahead, since two quick saves could otherwise carry nearly
        // the same time; the next edit goes further still, to 10 seconds.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(5));
        fixture.RunFor(0.6f);
        // 700 is outside 1 to 40, so the very same level object must still be playing.
        Assert.Same(first, watcher.Level);
        Assert.Equal("crowd.movementSpeed: must be from 1 to 40, is 700", watcher.Shown);

        File.WriteAllText(file, good.Replace("\"movementSpeed\": 7", "\"movementSpeed\": 9", StringComparison.Ordinal));
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(10));
        fixture.RunFor(0.6f);
        Assert.NotSame(first, watcher.Level);
        Assert.True(first!.IsDestroyed);
        Assert.Equal("", watcher.Shown);
        // The new speed shows that the rebuilt level was read from the edited file.
        Assert.Equal(9f, watcher.Level!.Player!.MovementBehaviour.MovementSpeed);

        watcher.Level.Dispose();
        // Copied to an array first, so that destroying objects cannot disturb the enumeration.
        foreach (var o in fixture.World.Objects.Where(o => o.Transform.Parent is null).ToArray())
        {
            o.Destroy();
        }

        fixture.Frames(1);
    }
}
