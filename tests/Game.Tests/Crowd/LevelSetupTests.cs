/*
 * Checks that a level with unusable settings is turned down before play, with a message that names
 * the setting at fault. There are two stages: LevelBuilder.Build rejects what it cannot build with
 * an ArgumentException, and Initialize rejects bad values in a built level with a
 * LevelSetupException. The tests for the second stage therefore build the level without
 * initialising it and make that call themselves. The demo level serves as the counterpart that
 * must pass both.
 */
using System.Numerics;
using Game.Levels;

namespace Game.Tests.Crowd;

public class LevelSetupTests
{
    /// <summary>
    /// Each entry holds a label for the failure message, the settings, and the text the refusal
    /// must contain. The with expressions copy the working level and change one part, so the
    /// entries do not affect one another. A new check in the game needs an entry here with its
    /// component, field and value spelled as the message prints them.
    /// </summary>
    public static TheoryData<string, LevelSettings, string> WrongLevels()
    {
        var ok = CrowdLevel.Straight(crowd: 3);
        return new()
        {
            { "zero width", ok with { Path = ok.Path with { Width = 0f } }, "PathComponent.Width = 0" },
            { "negative speed", ok with { Crowd = ok.Crowd with { Movement = new MovementSettings { MovementSpeed = -3f } } }, "MovementBehaviour._movementSpeed = -3" },
            { "no end points", ok with { EndPoints = [] }, "LevelBehaviour._finalTargetPoints = 0" },
            { "a row below one seat", ok with { Crowd = ok.Crowd with { Formation = new FormationSettings { StartingRowAgentCount = 0 } } }, "FormationController._startingRowAgentCount = 0" },
            { "no seat spacing", ok with { Crowd = ok.Crowd with { Formation = new FormationSettings { RowWidth = 0f } } }, "FormationController._rowWidth = 0" },
            { "a pendulum without time to swing", ok with { Obstacles = [new PendulumSettings { Distance = 20f, AnimationDuration = 0f }] }, "PendulumBehaviour._animationDuration = 0" },
            { "a car driving backwards", ok with { Obstacles = [new CarSettings { Distance = 20f, MovementSpeed = -10f }] }, "CarObstacle._movementSpeed = -10" },
            { "a cylinder that never ends its delay", ok with { Obstacles = [new JaggedCylinderSettings { Distance = 20f, Delay = float.PositiveInfinity }] }, "JaggedCylinderBehaviour._delay = Infinity" },
        };
    }

    [Theory]
    [MemberData(nameof(WrongLevels))]
    public void ALevelSetUpWronglyIsRefusedNamingComponentFieldAndValue(string why, LevelSettings settings, string named)
    {
        // Initialising in the constructor would throw before the test could catch it, so that step
        // is left to the next line.
        using var l = new CrowdLevel(settings, initialize: false);
        var e = Assert.Throws<LevelSetupException>(() => l.Level.Initialize(null));
        Assert.True(e.Message.Contains(named, StringComparison.Ordinal), $"{why}: {e.Message}");
        // The refusal must reach the log as well as the exception, with the same component, field
        // and value.
        Assert.Contains(l.Errors, line => line.Contains(named, StringComparison.Ordinal));

        // Refused before anything started: no crowd was built, nothing listens, nothing runs on.
        Assert.Equal(0, l.Formation.AgentCount);
        // The start is raised on purpose after the refusal: had Initialize subscribed anything
        // before throwing, the crowd would leave the origin within these 30 frames.
        l.Start();
        l.Frames(30);
        Assert.Equal(Vector3.Zero, l.Crowd.Transform.Position);
    }

    [Fact]
    public void ALevelWithoutPathIsRefused()
    {
        using var l = new CrowdLevel(initialize: false);
        // The path is taken away after building, because the builder itself needs one. A missing
        // reference is reported as none, where a bad number is reported by its value.
        l.Level.Path = null;
        var e = Assert.Throws<LevelSetupException>(() => l.Level.Initialize(null));
        Assert.Contains("LevelBehaviour._path = none", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheBuilderRefusesWhatItCannotBuildNamingTheField()
    {
        using var f = new WorldFixture();
        // A single waypoint spans no road, so this fails while building, and the message names the
        // settings field and not a component's.
        var e = Assert.Throws<ArgumentException>(() => LevelBuilder.Build(CrowdLevel.Straight() with { Path = new PathSettings { Waypoints = [Vector3.Zero] } }));
        Assert.Contains("PathSettings.Waypoints", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheDemoLevelIsSetUpRightAndBuildsWithOneOfEachObstacle()
    {
        // This level is initialised in the constructor, so a refused setting would already throw
        // here.
        using var l = new CrowdLevel(DemoLevel.Create());
        Assert.Empty(l.Errors);
        Assert.Single(l.Level.GetComponentsInChildren<PendulumBehaviour>());
        Assert.Single(l.Level.GetComponentsInChildren<CarObstacle>());
        // The comparison covers order and count too: four cylinders, one for each listed movement,
        // in this sequence.
        Assert.Equal(
            [JaggedCylinderMovement.Horizontal, JaggedCylinderMovement.Vertical, JaggedCylinderMovement.None, JaggedCylinderMovement.Onward],
            l.Level.GetComponentsInChildren<JaggedCylinderBehaviour>().Select(j => j.Movement));
        Assert.NotEmpty(l.Level.GetComponentsInChildren<OnwardsObstacle>());
        Assert.Contains(l.Level.GetComponentsInChildren<BaseObstacle>(), o => o.FragmentsParent is not null);
        Assert.Equal(5, l.Level.FinalTargetPoints.Count);
    }
}
