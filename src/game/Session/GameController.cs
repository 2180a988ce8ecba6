using Engine;
using Engine.Input;
using Kestrix.Foundation;
using Kestrix.Navigation;
using Plugins.QelStats;

namespace Game;

/// <summary>
/// The application-level session: loads the player's stats, shows the loading panel until the service client's
/// readiness gate opens, then plays level after level — each loaded behind the crossfade, reported, and followed
/// by the next (a won level advances the player level; a lost one is played again). Changed stats are written
/// when the application is paused or quits.
/// </summary>
public sealed class GameController : SingletonBehaviour<GameController>
{
    /// <summary>The loading panel stays up at least this long (real time), so that a fast start still shows it.</summary>
    public const float MinLoadingSeconds = 1.5f;

    private static IGameServices _services = new OfflineGameServices();
    private bool _isInitialized;
    private double _loadingShownAt;
    private int _loads;

    /// <summary>Raised when <see cref="IsInitialized"/> changes.</summary>
    public static event Action<bool>? Initialized;

    /// <summary>Raised by <see cref="InsufficientFunds"/>: a purchase could not be paid.</summary>
    public static event Action? InsufficientFundOccured;

    /// <summary>The service client and social bridge the session talks to; set before the controller is created.</summary>
    public static IGameServices Services
    {
        get => _services;
        set => _services = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>True once the readiness gate has opened and the first level is on its way; stays true.</summary>
    public bool IsInitialized
    {
        get => _isInitialized;
        private set
        {
            if (_isInitialized == value)
            {
                return;
            }

            _isInitialized = value;
            Initialized?.Invoke(value);
        }
    }

    /// <summary>True once a load found no level of the list that could be played: the game stays on the loading panel.</summary>
    public bool HasNoLevelToPlay { get; private set; }

    /// <summary>Levels whose game-over sequence has ended in this process.</summary>
    public int LevelsEnded { get; private set; }

    public void InitializeGame()
    {
        StartupTrace.Mark("readiness gate open");
        IsInitialized = true;
        LoadFirstLevel();
    }

    /// <summary>Runs <paramref name="action"/> now when the game is initialised, otherwise once it is.</summary>
    public void DoAfterInitialized(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (_isInitialized)
        {
            action();
            return;
        }

        void Once(bool initialized)
        {
            if (!_isInitialized)
            {
                return;
            }

            Initialized -= Once;
            action();
        }

        Initialized += Once;
    }

    /// <summary>Covers the screen, loads the level for the current player level, and uncovers it once it is ready.</summary>
    public void LoadMiniGame()
    {
        _loads++;
        var crossfade = CrossfadeBehaviour.Instance;
        void Load()
        {
            if (InGameController.Instance is not { } session)
            {
                return;
            }

            if (!session.Initialize(() => crossfade?.EndTransition(null)))
            {
                // Nothing to play: uncover the loading panel with the reason rather than a black screen.
                HasNoLevelToPlay = true;
                crossfade?.EndTransition(null);
                ShowFatal("NO LEVELS FOUND");
            }
        }

        if (crossfade is null)
        {
            Log.Warning("[GameController] [LoadMiniGame]: No crossfade in the scene; loading without one.");
        }

        InGameController.GameStarted += OnGameStarted;
        InGameController.GameEnded += OnGameEnded;
        if (crossfade is null)
        {
            Load();
        }
        else
        {
            crossfade.BeginTransition(Load);
        }
    }

    // The first level is built at once behind the loading panel, so that a slow load overlaps the panel's minimum
    // time; the panel still stays up MinLoadingSeconds of real time, then the crossfade uncovers the level as it
    // uncovers every other.
    private void LoadFirstLevel()
    {
        if (InGameController.Instance is not { } session)
        {
            return;
        }

        var load = ++_loads;
        var crossfade = CrossfadeBehaviour.Instance;
        void Reveal(Action show)
        {
            void Uncover()
            {
                // A level loaded since (progress reset) has a cover of its own.
                if (load != _loads)
                {
                    return;
                }

                if (crossfade is null)
                {
                    show();
                }
                else
                {
                    crossfade.BeginTransition(show);
                }
            }

            var left = MinLoadingSeconds - (World.Time.RealNow - _loadingShownAt);
            if (left > 0.0)
            {
                CoroutineController.DoAfterGivenTime((float)left, Uncover, key: null, overrideIfExists: false, ignoreTimeScale: true);
                return;
            }

            Uncover();
        }

        InGameController.GameStarted += OnGameStarted;
        InGameController.GameEnded += OnGameEnded;
        if (!session.Initialize(() => crossfade?.EndTransition(null), Reveal))
        {
            // Nothing to play: the loading panel stays, with the reason.
            HasNoLevelToPlay = true;
            ShowFatal("NO LEVELS FOUND");
        }
    }

    public void OnGameStarted()
    {
        InGameController.GameStarted -= OnGameStarted;
        _services.StartProgress();
    }

    public void OnGameEnded(bool success)
    {
        InGameController.GameEnded -= OnGameEnded;
        LevelsEnded++;
        RecordOutcome(success);
        InGameController.Instance?.Dispose();
        Nav.Panel?.Close();
        LoadMiniGame();
    }

    public void InsufficientFunds() => InsufficientFundOccured?.Invoke();

    /// <summary>
    /// The settings' "Reset progress": level 1 and no coins, stored at once, and level 1 loaded in place of the
    /// level being played. Refused (false) while a level's outcome is pending: it is settled first.
    /// </summary>
    public bool ResetProgress()
    {
        if (InGameController.Instance is not { } session || session.PendingOutcome is not null || !IsInitialized)
        {
            return false;
        }

        PlayerData.Instance.PlayerLevel = 1;
        PlayerData.Instance.CurrencyAmount = 0;
        PlayerStats.SaveDirtyStats();
        Log.Info("[GameController] [ResetProgress]: Progress reset: level 1, no coins.");

        // The level given up is recorded as not won, and its listeners go with it before level 1 is loaded.
        InGameController.GameStarted -= OnGameStarted;
        InGameController.GameEnded -= OnGameEnded;
        _services.StopProgress(0);
        session.UnRegisterEvents();
        TutorialController.Instance?.StopActiveTutorial();
        session.Dispose();
        Nav.Panel?.Close();
        LoadMiniGame();
        return true;
    }

    protected override void OnAwake()
    {
        PlayerStats.Initialize(PlayerData.Stats);
        RepairStoredProgress();
        Screen.MultiTouchEnabled = false;
        Nav.Panel?.Open(GameContentTypes.LoadingPanel);
        _loadingShownAt = World.Time.RealNow;
        _services.DoAfterReady(InitializeGame);
    }

    protected override void OnPause(bool paused)
    {
        if (paused)
        {
            PlayerStats.SaveDirtyStats();
        }
    }

    protected override void OnQuit()
    {
        SettlePendingOutcome();
        PlayerStats.SaveDirtyStats();
    }

    protected override void OnDestroyed()
    {
        InGameController.GameStarted -= OnGameStarted;
        InGameController.GameEnded -= OnGameEnded;
    }

    private static void AdvanceLevel()
    {
        var level = PlayerData.Instance.PlayerLevel;
        if (level < int.MaxValue)
        {
            PlayerData.Instance.PlayerLevel = level + 1;
        }
    }

    // A stored amount outside the stats' bounds (an edited or damaged file) is brought back into them, so that
    // the level index and the coin sums stay valid.
    private static void RepairStoredProgress()
    {
        var data = PlayerData.Instance;
        if (data.PlayerLevel < 1)
        {
            Log.Error($"[GameController] [OnAwake]: The stored player level {data.PlayerLevel} is out of range; starting from level 1.");
            data.PlayerLevel = 1;
        }

        if (data.CurrencyAmount < 0)
        {
            Log.Error($"[GameController] [OnAwake]: The stored coin amount {data.CurrencyAmount} is out of range; starting from 0.");
            data.CurrencyAmount = 0;
        }

        PlayerStats.SaveDirtyStats();
    }

    // What the end of a level's game-over sequence records, whether the panel's press or a closing game ends it.
    private static void RecordOutcome(bool success)
    {
        if (!PlayerData.Instance.FirstLevelCompleted)
        {
            _services.ReportFirstLevelCompleted();
            PlayerData.Instance.FirstLevelCompleted = true;
        }

        _services.StopProgress(success ? 1 : 0);
        if (success)
        {
            AdvanceLevel();
        }
    }

    // Closing the game once the level's outcome is known (the celebration, the ending shot, the game-over panel)
    // keeps what the player has seen earned, as the panel's press would: the score's coins (once) and, for a won
    // level, the next level. Before the panel has rolled its score, one is rolled here the same way.
    private static void SettlePendingOutcome()
    {
        if (InGameController.Instance is not { PendingOutcome: { } success } session)
        {
            return;
        }

        bool credited;
        if (session.PanelOpened && Nav.Panel?.ActivePanelView is GameOverPanel panel)
        {
            credited = panel.CreditIfPending();
        }
        else
        {
            GameOverPanel.AddCoins(Rand.Range(100, 200));
            credited = true;
        }

        RecordOutcome(success);
        session.ForgetPendingOutcome();
        Log.Info($"[GameController] [OnQuit]: Closed during the game-over sequence; {(credited ? "coins credited" : "coins were already credited")}{(success ? ", level advanced" : string.Empty)}.");
    }

    private static void ShowFatal(string message)
    {
        if (Nav.Panel?.ActivePanelView is LoadingPanel loading)
        {
            loading.ShowStatus(message);
        }
    }
}
