/*
 * Plays whole game sessions frame by frame through a SessionFixture and checks which level loads,
 * when panels change, and what reaches the player data, the stored preferences and the services. A
 * test usually calls UntilReady to reach the point where a drag can start the level, then either
 * plays it through with PlayLevel or drags and ends it through the crowd's OnFinish or OnFail.
 * PlayerData, TutorialController and the level events are static, so a test that subscribes to an
 * event has to unsubscribe in its finally block. Delays are measured on World.Time, with 60 frames
 * counted to a second.
 */
using Engine;
using Kestrix.Navigation;
using Plugins.QelStats;

namespace Game.Tests.Session;

public class SessionFlowTests
{
    /// <summary>
    /// The rows fit a list of three names with levels counted from 1: (4 - 1) % 3 and (7 - 1) % 3
    /// are both 0, the first name, while (3 - 1) % 3 is 2, the third. Zero and negative levels get
    /// no entry, written as null.
    /// </summary>
    public static TheoryData<int, string?> LevelIndex => new()
    {
        { 1, "Levels/Level_1" },
        { 3, "Levels/Level_3" },
        { 4, "Levels/Level_1" },
        { 7, "Levels/Level_1" },
        { 0, null },
        { -2, null },
    };

    [Theory]
    [MemberData(nameof(LevelIndex))]
    public void TheLevelListRepeatsFromTheFirstName(int playerLevel, string? path)
    {
        using var f = new SessionFixture();
        Assert.Equal(path, f.Scene.Session.GetLevelToLoad(playerLevel)?.Path);
        // A level below 1 must leave an error line as well as return nothing.
        if (path is null)
        {
            Assert.Contains(f.Capture.Messages(LogChannel.Error), m => m.Contains("levels start at 1", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void AWinAdvancesTheLevelAndCreditsTheScoreALossReplaysTheSameLevel()
    {
        using var f = new SessionFixture();
        f.UntilReady();
        Assert.Equal("Level_1", f.Level!.Name);
        Assert.Equal(["StartProgress"], f.Services.Calls);

        f.PlayLevel(win: false);
        // The score varies within a range, so it is read from the panel here, before UntilReady
        // moves on, and reused in the expected currency below.
        var firstScore = f.Scene.GameOverPanel.CurrentParams!.Score;
        Assert.InRange(firstScore, 100, 199);
        f.UntilReady();
        Assert.Equal("Level_1", f.Level!.Name);
        // A loss still pays its score; only the level number stays where it was.
        Assert.Equal((1, firstScore), (PlayerData.Instance.PlayerLevel, PlayerData.Instance.CurrencyAmount));

        f.PlayLevel(win: true);
        var secondScore = f.Scene.GameOverPanel.CurrentParams!.Score;
        f.UntilReady();
        Assert.Equal("Level_2", f.Level!.Name);
        Assert.Equal((2, firstScore + secondScore), (PlayerData.Instance.PlayerLevel, PlayerData.Instance.CurrencyAmount));

        // The first-level event goes out once, at the end of the first level played, lost as it was.
        Assert.Equal(
            ["StartProgress", "ReportFirstLevelCompleted", "StopProgress 0", "StartProgress", "StopProgress 1", "StartProgress"],
            f.Services.Calls);
        Assert.True(PlayerData.Instance.FirstLevelCompleted);
    }

    [Fact]
    public void TheCrowdWaitsForTheFirstDragHoweverLongThePlayerWaits()
    {
        using var f = new SessionFixture();
        f.UntilReady();
        Assert.Equal("Drag to Start", TutorialController.Instance!.ActiveTutorial!.Text!.Content);
        // Ten seconds of frames without input, so a start on a timer of up to that length would
        // show up here.
        f.Frames(600);
        Assert.False(f.Crowd.LevelStarted);
        Assert.True(TutorialController.Instance.ActiveTutorial!.SceneObject.IsActiveSelf);

        f.Drag();
        Assert.True(f.Crowd.LevelStarted);
        Assert.Null(TutorialController.Instance.ActiveTutorial);
    }

    [Fact]
    public void AFinishCompletesFiveRealSecondsLaterAndThePanelFollowsOneGameSecondAfter()
    {
        using var f = new SessionFixture();
        var confetti = 0;
        // A named local function rather than a lambda, so that the finally block can remove the
        // same handler.
        void Count() => confetti++;
        ConfettiBehaviour.LaunchBegin += Count;
        double? completedAt = null;
        void Completed(bool _) => completedAt = f.World.Time.RealNow;
        LevelBehaviour.Completed += Completed;
        try
        {
            f.UntilReady();
            f.Drag();
            // Half speed tells the two clocks apart: a delay of five game seconds would last ten
            // real seconds and miss the range below.
            f.World.Time.Scale = 0.5f;
            var finishedAt = f.World.Time.RealNow;
            f.Crowd.OnFinish();
            // No frame has run since OnFinish, so the confetti has to start inside that call.
            Assert.Equal(1, confetti);
            Assert.True(f.RunUntil(() => completedAt is not null));
            // Completion can only be seen on a frame, hence the slack of two and a half frames,
            // about 0.04 s.
            Assert.InRange(completedAt!.Value - finishedAt, 5.0, 5.0 + (2.5 / 60));

            // One second of game time at half speed is two real seconds.
            Assert.True(f.RunUntil(() => f.ActivePanel == GameContentTypes.GameOverPanel));
            Assert.InRange(f.World.Time.RealNow - completedAt.Value, 2.0, 2.0 + (4.5 / 60));
            Assert.Contains("GameoverPanel", f.Capture.Messages(LogChannel.Information));
        }
        finally
        {
            ConfettiBehaviour.LaunchBegin -= Count;
            LevelBehaviour.Completed -= Completed;
        }
    }

    [Fact]
    public void AFailureCompletesOnTheNextFrameWithoutConfetti()
    {
        using var f = new SessionFixture();
        var confetti = 0;
        void Count() => confetti++;
        ConfettiBehaviour.LaunchBegin += Count;
        // Null means that the event has not come yet, which keeps "not completed" apart from
        // "completed with a loss".
        bool? outcome = null;
        void Completed(bool success) => outcome = success;
        LevelBehaviour.Completed += Completed;
        try
        {
            f.UntilReady();
            f.Drag();
            f.Crowd.OnFail();
            Assert.Null(outcome);
            f.Frames();
            // Assert.False on a nullable bool also fails on null, so this proves both that the
            // event came and that it reported a loss.
            Assert.False(outcome);
            Assert.Equal(0, confetti);
        }
        finally
        {
            ConfettiBehaviour.LaunchBegin -= Count;
            LevelBehaviour.Completed -= Completed;
        }
    }

    [Fact]
    public void TheFirstLevelIsBuiltBehindTheLoadingPanelAtOnceAndUncoveredAfterThePanelsMinimumTime()
    {
        var prepared = 0;
        void Count() => prepared++;
        // The handler goes in through beforeCompose so that a level prepared while the fixture is
        // still being composed is counted too.
        using var f = new SessionFixture(beforeCompose: () => InGameController.LevelPrepared += Count);
        try
        {
            f.Frames(10);
            Assert.Equal(1, prepared);
            Assert.Equal("Level_1", f.Level!.Name);
            Assert.Equal(GameContentTypes.LoadingPanel, f.ActivePanel);

            // Built, but not started: no drag is awaited, no progress reported, and a drag on the panel starts nothing.
            Assert.Null(TutorialController.Instance!.ActiveTutorial);
            Assert.Empty(f.Services.Calls);
            f.Drag();
            Assert.False(f.Crowd.LevelStarted);

            f.UntilReady();
            Assert.True(f.World.Time.RealNow >= GameController.MinLoadingSeconds, $"uncovered at {f.World.Time.RealNow:F2} s");
            // Still one: lifting the panel shows the level that was already built and does not
            // prepare it again.
            Assert.Equal(1, prepared);
            Assert.Equal(["StartProgress"], f.Services.Calls);
            f.Drag();
            Assert.True(f.Crowd.LevelStarted);
        }
        finally
        {
            InGameController.LevelPrepared -= Count;
        }
    }

    [Fact]
    public void WithTheGateShutTheLoadingPanelStaysAndNoLevelIsLoaded()
    {
        var services = new RecordingServices(openAtOnce: false);
        using var f = new SessionFixture(services: services);
        // Ten seconds of frames; time alone must not get past the gate, only the Open call below.
        f.Frames(600);
        Assert.Equal(GameContentTypes.LoadingPanel, f.ActivePanel);
        Assert.Null(f.Level);
        Assert.False(f.Scene.Game.IsInitialized);

        services.Open();
        f.UntilReady();
        Assert.True(f.Scene.Game.IsInitialized);
    }

    [Fact]
    public void PausingWritesChangedStatsAtOnceAndResumingWritesNothing()
    {
        using var f = new SessionFixture();
        f.UntilReady();
        PlayerData.Instance.CurrencyAmount = 77;
        f.Host.Pause(true);
        // Read from Preferences, not from PlayerData, and with no frame in between: the pause
        // itself must have written the value.
        Assert.Equal(77, Preferences.GetInt(StatKeys.CurrencyAmount));

        // 99 differs from the stored 77, so a write on resume would be noticed.
        PlayerData.Instance.CurrencyAmount = 99;
        f.Host.Pause(false);
        Assert.Equal(77, Preferences.GetInt(StatKeys.CurrencyAmount));
    }

    [Fact]
    public void ALevelListNamingAMissingLevelPlaysTheNextNameWithAnErrorLine()
    {
        // Each entry is the ending of a level name: "missing" is looked up as
        // "Levels/Level_missing" and "2" gives Level_2.
        using var f = new SessionFixture(["missing", "2"]);
        f.UntilReady();
        Assert.Equal("Level_2", f.Level!.Name);
        Assert.Contains(f.Capture.Messages(LogChannel.Error), m => m.Contains("\"Levels/Level_missing\" named in the level list does NOT exist", StringComparison.Ordinal));
    }

    [Fact]
    public void AWonLevelPlayedInPlaceOfAMissingOneMovesOnPastItRatherThanPlayingItTwiceWhileTheStoredLevelCountsTheWins()
    {
        using var f = new SessionFixture(["1", "missing", "3"]);
        f.PlayLevel(win: true);
        f.UntilReady();
        // One win stores level 2, whose entry is missing, so the third entry is played and the
        // badge follows the level played, not the stored one.
        Assert.Equal(("Level_3", 2, "LEVEL 3"), (f.Level!.Name, PlayerData.Instance.PlayerLevel, Badge(f)));
        Assert.Contains(f.Capture.Messages(LogChannel.Error), m => m.Contains("Level 2 cannot be played; level 3 is played in its place in this run", StringComparison.Ordinal));

        f.PlayLevel(win: true);
        f.UntilReady();
        // The second win stores 3, yet play moves on from level 3 to level 4, and (4 - 1) % 3 = 0
        // gives the first name. Going by the stored 3 would play Level_3 again.
        Assert.Equal(("Level_1", 3, "LEVEL 4"), (f.Level!.Name, PlayerData.Instance.PlayerLevel, Badge(f)));
    }

    [Fact]
    public void ALevelListOfMissingLevelsLeavesTheLoadingPanelWithTheReason()
    {
        using var f = new SessionFixture(["gone"]);
        // Runs two seconds past the panel's minimum time, so that minimum cannot be why the panel
        // is still up.
        f.Frames(120 + (int)(GameController.MinLoadingSeconds * 60f));
        Assert.Equal(GameContentTypes.LoadingPanel, f.ActivePanel);
        Assert.Contains(f.Capture.Messages(LogChannel.Error), m => m.Contains("NO level of the level list could be loaded", StringComparison.Ordinal));
        Assert.False(CrossfadeBehaviour.Instance!.SceneObject.IsActiveSelf);
    }

    [Fact]
    public void AStoredPlayerLevelOutOfRangeStartsFromLevelOne()
    {
        // The bad values are stored before the scene is composed, so that the session starts from
        // them: -4 must become level 1 and -30 must become 0.
        using var f = new SessionFixture(beforeCompose: () =>
        {
            Preferences.SetInt(StatKeys.PlayerLevel, -4);
            Preferences.SetInt(StatKeys.CurrencyAmount, -30);
        });
        f.UntilReady();
        Assert.Equal("Level_1", f.Level!.Name);
        Assert.Equal((1, 0), (PlayerData.Instance.PlayerLevel, PlayerData.Instance.CurrencyAmount));
        // The corrected level is also written back, not just used in memory.
        Assert.Equal(1, Preferences.GetInt(StatKeys.PlayerLevel));
    }

    /// <summary>
    /// Reads the level text the player sees. A missing panel or label throws here instead of giving
    /// a text to compare.
    /// </summary>
    private static string Badge(SessionFixture f) => f.World.FindFirst<InGamePanel>()!._levelText!.Content;
}
