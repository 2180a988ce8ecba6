using System.Globalization;
using System.Text.Json;
using Engine;

namespace KestrixGM;

/// <summary>
/// Remote settings fed by the service client: taken from the handshake's "settings" and stored as received,
/// or, when the client goes offline before a handshake succeeded, read back from the stored copy. A later
/// successful handshake still delivers fresh settings. A "settings" value that is no JSON object is refused
/// and never replaces a good stored copy.
/// </summary>
public class KesGmRemoteSettings : KesRemoteSettingsProvider
{
    private const string _remoteSettingsKey = "settings";

    /// <summary>
    /// Static, so it outlives an instance; ResetStatics swaps in an empty dictionary.
    /// </summary>
    private static Dictionary<string, object?> _settings = [];

    /// <summary>Follows the handshake: takes its settings, or the stored copy once the client fails or waits for a connection first.</summary>
    public KesGmRemoteSettings()
    {
        KesGm.Initialized += QelGmOnInitialized;
        KesGm.StatusChanged += QelGmOnStatusChanged;
    }

    /// <inheritdoc/>
    public override bool HasKey(string key) => Received() && _settings.ContainsKey(key);

    /// <inheritdoc/>
    /// <remarks>A value that does not read as an integer gives 0.</remarks>
    public override int GetInt(string key, int defaultValue)
    {
        if (!Received())
        {
            return defaultValue;
        }

        // The default covers only a missing key. A value whose text is no whole number in int
        // range, such as "12.5" or "abc", gives 0.
        return _settings.TryGetValue(key, out var v)
            ? (int.TryParse(KesGmHelper.ValueText(v), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0)
            : defaultValue;
    }

    /// <inheritdoc/>
    /// <remarks>A JSON number is taken as it is; a text is read in the device's number format, and one that does not read gives 0.</remarks>
    public override float GetFloat(string key, float defaultValue)
    {
        if (!Received())
        {
            return defaultValue;
        }

        if (!_settings.TryGetValue(key, out var v))
        {
            return defaultValue;
        }

        // A JSON number is taken as the number it is; only a text is read in the device's number format.
        return v switch
        {
            long l => l,
            double d => (float)d,
            _ => float.TryParse(KesGmHelper.ValueText(v), NumberStyles.Float, CultureInfo.CurrentCulture, out var f) ? f : 0f,
        };
    }

    /// <inheritdoc/>
    /// <remarks>A value other than "true" or "false" (any letter case) gives false.</remarks>
    public override bool GetBool(string key, bool defaultValue)
    {
        if (!Received())
        {
            return defaultValue;
        }

        // Accepts "true" and "false" in any letter case; other present values, "1" among them,
        // give false whatever the default is.
        return _settings.TryGetValue(key, out var v) ? bool.TryParse(KesGmHelper.ValueText(v), out var b) && b : defaultValue;
    }

    /// <inheritdoc/>
    /// <remarks>A number or switch is given as its JSON text.</remarks>
    public override string GetString(string key, string defaultValue)
    {
        if (!Received())
        {
            return defaultValue;
        }

        return _settings.TryGetValue(key, out var v) ? KesGmHelper.ValueText(v) : defaultValue;
    }

    /// <exception cref="ArgumentNullException"><paramref name="defaultValue"/> is null.</exception>
    public override Dictionary<string, object?> GetObject(string key, Dictionary<string, object?> defaultValue)
    {
        ArgumentNullException.ThrowIfNull(defaultValue);
        if (Received() && _settings.TryGetValue(key, out var v) && v is Dictionary<string, object?> d)
        {
            // This is the stored dictionary itself, so a change made by the caller shows up in
            // later reads. The default below is handed out as a shallow copy instead.
            return d;
        }

        return new Dictionary<string, object?>(defaultValue);
    }

    /// <exception cref="ArgumentNullException"><paramref name="defaultValue"/> is null.</exception>
    public override List<T> GetArray<T>(string key, List<T> defaultValue)
    {
        ArgumentNullException.ThrowIfNull(defaultValue);
        if (!Received() || !_settings.TryGetValue(key, out var v))
        {
            return [.. defaultValue];
        }

        if (v is not List<object?> list)
        {
            Log.Error("Incoming object is NOT list!!!!");
            return [.. defaultValue];
        }

        var result = new List<T>(list.Count);
        foreach (var element in list)
        {
            try
            {
                // Each element converts on its own: "1", "x" and 3 read as int give 1 and 3. Null
                // elements are left out as well.
                if (element is not null && Convert.ChangeType(element, typeof(T), CultureInfo.InvariantCulture) is T t)
                {
                    result.Add(t);
                }
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
            {
                // Elements that do not convert are skipped.
            }
        }

        // An empty remote list, or one in which nothing converts, therefore yields a copy of the
        // default.
        return result.Count > 0 ? result : [.. defaultValue];
    }

    internal static void ResetStatics() => _settings = [];

    private bool Received()
    {
        if (IsRemoteSettingsReceived)
        {
            return true;
        }

        Log.Error("QelRemoteSettings did NOT received!");
        return false;
    }

    private void QelGmOnInitialized(Dictionary<string, object?> parameters, KesGmGameSettings gameSettings)
    {
        KesGm.Initialized -= QelGmOnInitialized;
        KesGm.StatusChanged -= QelGmOnStatusChanged;
        if (!parameters.TryGetValue(_remoteSettingsKey, out var value))
        {
            // Without fresh settings the stored ones still serve, and the readiness gate must open either way.
            Log.Debug("Server did NOT return any RemoteSettings");
            InitializeInOfflineMode();
            return;
        }

        var (json, settings) = value switch
        {
            string s => (s, JsonReader.ParseObject(s)),
            Dictionary<string, object?> d => (GmJson.Value(d), d),
            _ => (string.Empty, null),
        };
        if (settings is null)
        {
            Log.Error("RemoteSettings is NOT a JSON object: " + KesGmHelper.ForLog(KesGmHelper.ValueText(value)));
            InitializeInOfflineMode();
            return;
        }

        _settings = settings;
        Preferences.SetString(_remoteSettingsKey, json);
        SetRemoteSettingsReceived(true);
    }

    private void QelGmOnStatusChanged(KesGm.InitializationStatus status)
    {
        if (status is KesGm.InitializationStatus.WaitingToConnectInternet or KesGm.InitializationStatus.Failed)
        {
            // Only this handler is removed. The one for Initialized stays, which lets a later
            // handshake replace the offline values.
            KesGm.StatusChanged -= QelGmOnStatusChanged;
            InitializeInOfflineMode();
        }
    }

    private void InitializeInOfflineMode()
    {
        var stored = Preferences.HasKey(_remoteSettingsKey) ? JsonReader.ParseObject(Preferences.GetString(_remoteSettingsKey)) : null;
        // Separates a damaged copy, which is logged, from a first run with nothing stored, which
        // is normal and stays silent.
        if (Preferences.HasKey(_remoteSettingsKey) && stored is null)
        {
            Log.Error("Stored RemoteSettings can NOT be read; defaults are used.");
        }

        if (stored is not null)
        {
            _settings = stored;
        }

        // Called in both cases, with false when no stored copy could be used; _settings then stays
        // as it was.
        SetRemoteSettingsReceived(stored is not null);
    }
}
