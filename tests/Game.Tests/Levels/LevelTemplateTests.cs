using Engine;
using Game.Levels;

namespace Game.Tests.Levels;

public class LevelTemplateTests
{
    private static string Shipped => Path.Combine(AppContext.BaseDirectory, "assets", "levels");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EachInstantiationBuildsAFreshLevelWithEveryFieldSet(bool prefetched)
    {
        using var h = new Helper();
        if (prefetched)
        {
            LevelLibrary.Prefetch(Shipped, "12");
        }

        LevelLibrary.InstallTemplates(Shipped);
        var file = LevelLibrary.Read(LevelLibrary.FileOf(Shipped, "12"), new LevelProblemList("12.json"))!;
        var template = Templates.Load("Levels/Level_12");

        var first = template.Instantiate<LevelBehaviour>();
        var second = template.Instantiate<LevelBehaviour>();

        Assert.NotSame(first, second);

        // A big level builds its far idle characters in the frames after it loads.
        h.Frames(2 + (file.IdleCharacters.Sum(g => g.Count) / IdleCharacterWaker.BuiltPerFrame));
        foreach (var level in new[] { first, second })
        {
            Assert.False(level.Validate().Any, string.Join("; ", level.Validate().Lines));
            Assert.NotNull(level.Skybox);
            Assert.NotNull(level.EndingVcam);
            Assert.NotNull(level.DeactiveCharacterContainer);
            Assert.Equal(file.EndPoints.Count, level.FinalTargetPoints.Count);
            Assert.Equal(file.Obstacles.Count, level.GetComponentsInChildren<BaseObstacle>(includeInactive: true).Count);
            Assert.Equal(file.IdleCharacters.Sum(g => g.Count), level.GetComponentsInChildren<CharacterBehaviour>(includeInactive: true).Count);
        }

        // Nothing is shared between the two: the second has its own path and crowd.
        Assert.NotSame(first.Path, second.Path);
        Assert.NotSame(first.Player, second.Player);

        // Levels subscribe class-wide events (confetti, say) while enabled: take them down before the next test.
        first.SceneObject.Destroy();
        second.SceneObject.Destroy();
        h.Frames();
    }

    // Prefetched (parsed on a worker, as the first level at start), a file is refused the same way.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABrokenFileGivesATemplateThatRefusesWithItsProblemsAndLeavesNothingBehind(bool prefetched)
    {
        using var h = new Helper();
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, "7.json"), File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Levels", "Fixtures", "out-of-range.json")));
        if (prefetched)
        {
            LevelLibrary.Prefetch(folder.Path, "7");
        }

        LevelLibrary.InstallTemplates(folder.Path);
        var before = h.World.Objects.Count;

        var template = Templates.Load("Levels/Level_7");
        var error = Assert.Throws<LevelFileException>(() => template.Instantiate());

        var problem = Assert.Single(error.Problems);
        Assert.Equal("7.json: obstacles[1].delay: must be from 0 to 60, is -1", problem.ToString());
        Assert.Contains(problem.ToString(), LevelRefusal.Describe("7", error));
        Assert.Equal(before, h.World.Objects.Count(o => !o.IsDestroyed));
        Assert.False(Templates.TryLoad("Levels/Level_8", out _));
    }
}
