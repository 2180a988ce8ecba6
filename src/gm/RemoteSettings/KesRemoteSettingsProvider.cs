using Kestrix.Foundation;

namespace KestrixGM;

/// <summary>
/// Named values the service sends so behaviour can be tuned without a new build: typed getters and the
/// readiness events. Settings are "resolved" when they arrive from the service or, offline, from the stored
/// copy; <see cref="Initialized"/> follows one physics step later.
/// </summary>
public abstract class KesRemoteSettingsProvider
{
    /// <summary>Keyed-routine key of the step that raises <see cref="Initialized"/>.</summary>
    public const string InitializationKey = "gmRemoteSettingsInitialization";

    /// <summary>Raised one physics step after settings were resolved, with whether any settings are available.</summary>
    public event Action<bool>? Initialized;

    /// <summary>Raised at once when settings were resolved, with whether any settings are available.</summary>
    public event Action<bool>? RemoteSettingsReceived;

    /// <summary>True from the first <see cref="Initialized"/> on.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Whether a settings set is available (from the service or the stored copy).</summary>
    public bool IsRemoteSettingsReceived { get; private set; }

    /// <summary>The settings' logger ("KesRemoteSettingsProvider", level Info).</summary>
    protected KesLog Log { get; } = new(nameof(KesRemoteSettingsProvider), DebugLevels.Info);

    /// <summary>Whether the resolved settings hold <paramref name="key"/>; false before they are resolved.</summary>
    public abstract bool HasKey(string key);

    /// <summary>The setting under <paramref name="key"/> as an int; <paramref name="defaultValue"/> before settings are resolved or when the key is absent.</summary>
    public abstract int GetInt(string key, int defaultValue);

    /// <summary>The setting under <paramref name="key"/> as a float; <paramref name="defaultValue"/> before settings are resolved or when the key is absent.</summary>
    public abstract float GetFloat(string key, float defaultValue);

    /// <summary>The setting under <paramref name="key"/> as a bool; <paramref name="defaultValue"/> before settings are resolved or when the key is absent.</summary>
    public abstract bool GetBool(string key, bool defaultValue);

    /// <summary>The setting under <paramref name="key"/> as text; <paramref name="defaultValue"/> before settings are resolved or when the key is absent.</summary>
    public abstract string GetString(string key, string defaultValue);

    /// <summary>The setting under <paramref name="key"/> as a JSON object; a copy of <paramref name="defaultValue"/> before settings are resolved or when the key holds no object.</summary>
    public abstract Dictionary<string, object?> GetObject(string key, Dictionary<string, object?> defaultValue);

    /// <summary>The setting under <paramref name="key"/> as a list of <typeparamref name="T"/>; a copy of <paramref name="defaultValue"/> before settings are resolved, when the key holds no list or when none of its elements converts.</summary>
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

    /// <summary>Marks the settings resolved: raises <see cref="RemoteSettingsReceived"/> at once and <see cref="Initialized"/> one physics step later.</summary>
    /// <param name="isSuccess">Whether any settings are available.</param>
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
