using System.Collections;
using Engine;
using Engine.Rendering;
using Kestrix.Foundation;
using Kestrix.Navigation;

namespace Game;

/// <summary>
/// The level session: loads the level for the stored player level (the list of level names repeats), shows the
/// in-game panel, and at the level's end opens the game-over panel one second of game time later with a score of
/// 100…199, which the panel credits as coins before <see cref="GameEnded"/> lets the game load the next level.
/// </summary>
public sealed class InGameController : SingletonBehaviour<InGameController>
{
    /// <summary>The resource path of a level is this prefix followed by its name.</summary>
    public const string LevelPathPrefix = "Levels/Level_";

    internal List<string> _levelList = [];
    private bool? _pendingOutcome;
    private long _skippedThisRun;

    /// <summary>Raised once a level is shown and ready for its first drag.</summary>
    public static event Action? GameStarted;

    /// <summary>
    /// Raised once a level is built and prepared (<see cref="LevelBehaviour.Prepare"/>), still under the cover that
    /// hides it: the loading panel for the first level, the crossfade for the others. <see cref="GameStarted"/> follows
    /// when it is shown.
    /// </summary>
    public static event Action? LevelPrepared;

    /// <summary>Raised when the game-over sequence has ended: true when the level was won.</summary>
    public static event Action<bool>? GameEnded;

    /// <summary>The newest level; after <see cref="Dispose"/> a destroyed one until the next load.</summary>
    public LevelBehaviour? CurrentLevel { get; private set; }

    /// <summary>The level names, played in order and repeated.</summary>
    public List<string> LevelList
    {
        get => _levelList;
        set => _levelList = value ?? [];
    }

    /// <summary>
    /// The outcome of the level from the moment the crowd finished or failed until the game-over sequence has
    /// ended (through the celebration, the ending shot and the panel); none otherwise.
    /// </summary>
    public bool? PendingOutcome => _pendingOutcome;

    /// <summary>
    /// The level being played: the stored player level, moved on by the levels whose files could not be loaded in
    /// this run. It names the level on the in-game badge; the stored level counts won levels only.
    /// </summary>
    public int PlayedLevel => (int)Math.Min(int.MaxValue, (long)PlayerData.Instance.PlayerLevel + _skippedThisRun);

    /// <summary>
    /// Loads and initialises the level for the current player level, or the next one that loads when its file
    /// cannot be; <paramref name="callback"/> runs when it is ready.
    /// </summary>
    /// <returns>False (with an error line) when no level of the list could be loaded.</returns>
    public bool Initialize(Action? callback) => Initialize(callback, null);

    /// <summary>
    /// As <see cref="Initialize(Action?)"/>, but with <paramref name="reveal"/> the level is only built and prepared:
    /// <paramref name="reveal"/> receives the action that shows and starts it (the in-game panel, the wait for the
    /// first drag, <see cref="GameStarted"/>, then <paramref name="callback"/>), to run when the cover may go. That
    /// action does nothing once another level has replaced this one.
    /// </summary>
    public bool Initialize(Action? callback, Action<Action>? reveal)
    {
        var level = PlayedLevel;

        // A missing or broken level file is passed over for this run only: the stored level never moves for it, and
        // winning the level played in its place moves on past both rather than playing that one a second time.
        for (var skipped = 0; skipped < Math.Max(1, _levelList.Count) && level <= int.MaxValue - skipped; skipped++)
        {
            if (GetLevelToLoad(level + skipped) is not { } template)
            {
                continue;
            }

            // Counted before the start, since the badge that names the level opens as the level starts.
            _skippedThisRun += skipped;
            if (!TryStart(template, callback, reveal))
            {
                _skippedThisRun -= skipped;
                continue;
            }

            if (skipped > 0)
            {
                Log.Error($"[InGameController] [Initialize]: Level {level} cannot be played; level {level + skipped} is played in its place in this run.");
            }

            return true;
        }

        Log.Error("[InGameController] [Initialize]: NO level of the level list could be loaded; the game cannot continue.");
        return false;
    }

    /// <summary>
    /// The template for <paramref name="playerLevel"/>: the name at (level − 1) mod the list's length, under
    /// "Levels/Level_". None, with an error line, for an empty list, a level below 1 or a missing template.
    /// </summary>
    public Template? GetLevelToLoad(int playerLevel)
    {
        if (_levelList.Count == 0)
        {
            Log.Error("[InGameController] [GetLevelToLoad]: The level list is EMPTY.");
            return null;
        }

        var index = (playerLevel - 1) % _levelList.Count;
        if (playerLevel < 1 || index < 0)
        {
            Log.Error($"[InGameController] [GetLevelToLoad]: Player level {playerLevel} has no level: levels start at 1.");
            return null;
        }

        var path = LevelPathPrefix + _levelList[index];
        if (!Templates.TryLoad(path, out var template))
        {
            Log.Error($"[InGameController] [GetLevelToLoad]: The level \"{path}\" named in the level list does NOT exist.");
            return null;
        }

        return template;
    }

    private bool TryStart(Template template, Action? callback, Action<Action>? reveal)
    {
        SceneObject? instance = null;
        try
        {
            StartupTrace.Mark("level file read");
            instance = template.Instantiate();
            StartupTrace.Mark("level built");
            CurrentLevel = instance.GetComponent<LevelBehaviour>()
                ?? throw new InvalidOperationException("its root has no LevelBehaviour");

            // The scene keeps one main camera across levels; each level brings the shot that follows its crowd.
            if (CurrentLevel.Player is { } crowd)
            {
                Game.Levels.LevelCameraRig.CreateFollow(crowd.Transform, CurrentLevel.Transform);
                World.FindFirst<CameraDirector>()?.CutToNextCamera();
            }

            // A word of praise pops up as the crowd reaches the end.
            if (CurrentLevel.Player is { } finisher)
            {
                finisher.Finished += () => World.FindFirst<SuccessWordsElement>()?.ShootRandomWord(null, null);
            }

            var level = CurrentLevel;
            level.Prepare();
            LevelPrepared?.Invoke();
            void Show()
            {
                if (!ReferenceEquals(CurrentLevel, level) || level.IsDestroyed)
                {
                    return;
                }

                level.Initialize(() =>
                {
                    Nav.Panel?.ChangePanel(GameContentTypes.InGamePanel);
                    StartGame();
                    callback?.Invoke();
                });
            }

            if (reveal is null)
            {
                Show();
            }
            else
            {
                reveal(Show);
            }

            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or Game.Levels.LevelFileException or IOException)
        {
            var message = $"[InGameController] [Initialize]: The level \"{template.Path}\" cannot be played: {e.Message}";
            Log.Error(message);

            // A broken level file is refused in sight of whoever plays, with the log's own words.
            if (e is Game.Levels.LevelFileException)
            {
                Game.Levels.LevelRefusal.ShowNotice(message);
            }
            if (instance is { IsDestroyed: false })
            {
                CurrentLevel?.Dispose();
                instance.Destroy();
            }

            return false;
        }
    }

    public void StartGame()
    {
        RegisterEvents();
        GameStarted?.Invoke();
    }

    public void EndGame(bool success)
    {
        UnRegisterEvents();
        EndGameRoutine(success).StartCoroutine();
    }

    public IEnumerator EndGameRoutine(bool success)
    {
        yield return Wait.Seconds(1f);
        Log.Info("GameoverPanel");
        var score = (int)MathF.Round((float)Rand.Range(100, 200));
        _pendingOutcome = success;
        PanelOpened = true;
        Nav.Panel?.ChangePanel(new GameOverPanelParams(success, score, () =>
        {
            _pendingOutcome = null;
            GameEnded?.Invoke(success);
        }));
    }

    public void OnLevelCompleted(bool isSuccess)
    {
        EndGame(isSuccess);
        TutorialController.Instance?.StopActiveTutorial();
    }

    public void RegisterEvents()
    {
        LevelBehaviour.OutcomeKnown += OnOutcomeKnown;
        LevelBehaviour.Completed += OnLevelCompleted;
    }

    public void UnRegisterEvents()
    {
        LevelBehaviour.OutcomeKnown -= OnOutcomeKnown;
        LevelBehaviour.Completed -= OnLevelCompleted;
    }

    /// <summary>Releases the current level and destroys it.</summary>
    public void Dispose()
    {
        if (CurrentLevel is { IsDestroyed: false } level)
        {
            level.Dispose();
            level.SceneObject.Destroy();
        }
    }

    /// <summary>Whether the game-over panel of the pending outcome has been opened (so it holds the score).</summary>
    internal bool PanelOpened { get; private set; }

    /// <summary>Marks the pending outcome as settled by someone else (a closing game).</summary>
    internal void ForgetPendingOutcome() => _pendingOutcome = null;

    // The first outcome of a level counts: a crowd that finished cannot fail on the way to its end points.
    private void OnOutcomeKnown(bool success)
    {
        LevelBehaviour.OutcomeKnown -= OnOutcomeKnown;
        _pendingOutcome ??= success;
        PanelOpened = false;
    }

    protected override void OnAwake()
    {
    }

    protected override void OnDestroyed() => UnRegisterEvents();
}
