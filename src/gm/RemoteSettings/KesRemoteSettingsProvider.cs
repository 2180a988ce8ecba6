using Kestrix.Foundation;

namespace KestrixGM;

/// <summary>
/// Named values the service sends so behaviour can be tuned without a new build: typed getters and the
/// readiness events. Settings are "resolved" when they arrive from the service or, offline, from the stored
/// copy; <see cref="Initialized"/> follows one physics step later.
/// </summary>
public abstract class KesRemoteSettingsProvider
{
    public const string InitializationKey = "gmRemoteSettingsInitialization";

    /// <summary>Raised one physics step after settings were resolved, with whether any settings are available.</summary>
    public event Action<bool>? Initialized;

    /// <summary>Raised at once when settings were resolved, with whether any settings are available.</summary>
    public event Action<bool>? RemoteSettingsReceived;

    /// <summary>True from the first <see cref="Initialized"/> on.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Whether a settings set is available (from the service or the stored copy).</summary>
    public bool IsRemoteSettingsReceived { get; private set; }

    protected KesLog Log { get; } = new(nameof(KesRemoteSettingsProvider), DebugLevels.Info);

    public abstract bool HasKey(string key);

    public abstract int GetInt(string key, int defaultValue);

    public abstract float GetFloat(string key, float defaultValue);

    public abstract bool GetBool(string key, bool defaultValue);

    public abstract string GetString(string key, string defaultValue);

    public abstract Dictionary<string, object?> GetObject(string key, Dictionary<string, object?> defaultValue);

    public abstract List<T> GetArray<T>(string key, List<T> defaultValue);

    /// <summary>Runs <paramref name="action"/> now when initialized, otherwise once at the next <see cref="Initialized"/> (whatever its success flag).</summary>
    public void DoAfterInitialized(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsInitialized)
        {
            action();
            return;
        }

        void Once(bool _)
        {
            Initialized -= Once;
            action();
        }

        Initialized += Once;
    }

    protected void SetRemoteSettingsReceived(bool isSuccess)
    {
        IsRemoteSettingsReceived = isSuccess;
        RemoteSettingsReceived?.Invoke(isSuccess);
        CoroutineController.DoAfterFixedUpdate(
            () =>
            {
                IsInitialized = true;
                Initialized?.Invoke(isSuccess);
            },
            InitializationKey,
            ignoreTimeScale: false);
    }
}
