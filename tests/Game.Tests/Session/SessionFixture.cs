using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;
using Game.Levels;
using Kestrix.Foundation;
using Kestrix.Navigation;
using Plugins.QelStats;

namespace Game.Tests.Session;

/// <summary>
/// The game's first scene in a fresh world at 60 fps, with player data at its defaults in a fresh preference
/// store (in memory, or in <paramref name="dataFolder"/>), levels "Levels/Level_1" … "Level_3" whose crowds are
/// real crowds the test finishes or fails, recording services and captured log lines.
/// </summary>
internal sealed class SessionFixture : WorldFixture
{
    public SessionFixture(string[]? levelList = null, string? dataFolder = null, Action? beforeCompose = null, RecordingServices? services = null)
    {
        _ = CoroutineWorker.Instance;
        if (dataFolder is not null)
        {
            Preferences.Open(dataFolder);
        }

        PlayerData.RestoreDefaultStats();
        foreach (var name in new[] { "1", "2", "3" })
        {
            var template = LevelTemplate(name);
            Templates.AddProvider(path => path == template.Path ? template : null);
        }

        beforeCompose?.Invoke();
        Services = services ?? new RecordingServices();
        Scene = GameScene.Compose(World, levelList ?? ["1", "2", "3"], Services, PromptScreens.Add);
    }

    public RecordingServices Services { get; }

    public GameScene Scene { get; }

    public LevelBehaviour? Level => InGameController.Instance?.CurrentLevel;

    public PlayerController Crowd => Level!.Player!;

    public string? ActivePanel => Nav.Panel?.ActivePanelView?.ContentType;

    public bool RunUntil(Func<bool> condition, float seconds = 20f) => Host.RunUntil(condition, seconds);

    /// <summary>Runs until a level is shown and its tutorial waits for the first drag.</summary>
    public void UntilReady()
    {
        Assert.True(RunUntil(() => ActivePanel == GameContentTypes.InGamePanel && TutorialController.Instance?.ActiveTutorial is not null && CrossfadeBehaviour.Instance?.SceneObject.IsActiveSelf == false), "no level became ready");
    }

    /// <summary>A sideways drag across the middle of the screen.</summary>
    public void Drag()
    {
        PointerInput.Enqueue(PointerPhase.Down, new Vector2(270f, 700f));
        Frames(2);
        for (var x = 280f; x <= 340f; x += 10f)
        {
            PointerInput.Enqueue(PointerPhase.Move, new Vector2(x, 700f));
            Frames();
        }

        PointerInput.Enqueue(PointerPhase.Up, new Vector2(340f, 700f));
        Frames(2);
    }

    /// <summary>Runs until the game-over panel is up, presses its button and runs until the next level is loading.</summary>
    public void ClaimAndContinue()
    {
        Assert.True(RunUntil(() => ActivePanel == GameContentTypes.GameOverPanel), "no game-over panel");
        var panel = Scene.GameOverPanel;
        if (panel.CurrentParams!.IsSuccess)
        {
            panel.OnRegularClaimButtonClicked();
        }
        else
        {
            panel.OnRegularRetryButtonClicked();
        }

        var ended = Scene.Game.LevelsEnded;
        Assert.True(RunUntil(() => Scene.Game.LevelsEnded > ended), "the game-over sequence did not end");
    }

    /// <summary>Plays one level to its end: drag, then the crowd finishes or fails, then the game-over sequence.</summary>
    public void PlayLevel(bool win)
    {
        UntilReady();
        Drag();
        if (win)
        {
            Crowd.OnFinish();
        }
        else
        {
            Crowd.OnFail();
        }

        ClaimAndContinue();
    }

    protected override void TearDown()
    {
        // Class-wide events outlive the world: destroying the scene takes its controllers' subscriptions with it.
        World.LoadScene(null);
        GameController.Services = new OfflineGameServices();
    }

    // A small real level: the built-in one with a short road, named after its place in the list.
    private static Template LevelTemplate(string name)
    {
        var demo = DemoLevel.Create(3);
        return LevelBuilder.CreateTemplate(demo with { Name = name });
    }
}

/// <summary>
/// Services whose readiness gate the test opens, recording what the session asked of them and passing the progress
/// calls on to <paramref name="progress"/> when given.
/// </summary>
internal sealed class RecordingServices(bool openAtOnce = true, IGameServices? progress = null) : IGameServices
{
    private readonly List<Action> _waiting = [];

    public List<string> Calls { get; } = [];

    public bool IsReady { get; private set; } = openAtOnce;

    public void DoAfterReady(Action action)
    {
        if (IsReady)
        {
            action();
        }
        else
        {
            _waiting.Add(action);
        }
    }

    public void Open()
    {
        IsReady = true;
        foreach (var a in _waiting.ToArray())
        {
            a();
        }

        _waiting.Clear();
    }

    public void StartProgress()
    {
        Calls.Add("StartProgress");
        progress?.StartProgress();
    }

    public void StopProgress(int status)
    {
        Calls.Add("StopProgress " + status);
        progress?.StopProgress(status);
    }

    public void ReportFirstLevelCompleted() => Calls.Add("ReportFirstLevelCompleted");
}
