using System.Collections;
using Engine;
using Engine.Hosting;
using Kestrix.Foundation;

namespace KestrixGM;

/// <summary>
/// The process-wide view of whether the network can be reached, from the platform's reachability report polled
/// once a second of real time. It only says whether a route exists, not whether the service answers.
/// </summary>
public static class InternetConnectionController
{
    // Goes back with the engine's one reset.
    static InternetConnectionController() => EngineState.AddReset(Reset);

    private static bool _hasConnection;
    private static NetworkReachability _internetReachability = NetworkReachability.NotReachable;
    private static bool _isInitialized;

    /// <summary>Raised when <see cref="HasConnection"/> changes, with the new value.</summary>
    public static event Action<bool>? StatusChanged;

    /// <summary>The monitor's logger ("InternetConnectionController", level Info).</summary>
    public static KesLog Log { get; } = new(nameof(InternetConnectionController), DebugLevels.Info);

    /// <summary>Whether a network route exists; false until <see cref="Initialize"/>. Setting a different value raises <see cref="StatusChanged"/>.</summary>
    public static bool HasConnection
    {
        get => _hasConnection;
        set
        {
            if (_hasConnection == value)
            {
                return;
            }

            _hasConnection = value;
            StatusChanged?.Invoke(value);
        }
    }

    private static NetworkReachability InternetReachability
    {
        set
        {
            if (_internetReachability == value)
            {
                return;
            }

            _internetReachability = value;
            HasConnection = value != NetworkReachability.NotReachable;
        }
    }

    /// <summary>Takes the current reachability and starts the once-a-second poll; later calls do nothing.</summary>
    public static void Initialize()
    {
        if (_isInitialized)
        {
            return;
        }

        _isInitialized = true;
        InternetReachability = PlatformInfo.InternetReachability;
        CoroutineController.StartCoroutine(PollRoutine(), overrideIfExists: false);
    }

    /// <summary>Runs <paramref name="action"/> now when connected, otherwise once at the first report of a connection.</summary>
    public static void DoAfterConnectionAvailable(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (HasConnection)
        {
            action();
            return;
        }

        void Once(bool hasConnection)
        {
            if (!hasConnection)
            {
                return;
            }

            StatusChanged -= Once;
            action();
        }

        StatusChanged += Once;
    }

    /// <summary>Back to the state before <see cref="Initialize"/> (tests, a fresh world).</summary>
    public static void Reset()
    {
        StatusChanged = null;
        _hasConnection = false;
        _internetReachability = NetworkReachability.NotReachable;
        _isInitialized = false;
    }

    private static IEnumerator PollRoutine()
    {
        while (true)
        {
            InternetReachability = PlatformInfo.InternetReachability;
            yield return Wait.RealSeconds(1f);
        }
    }
}
