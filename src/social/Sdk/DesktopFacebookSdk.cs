using Engine;

namespace Kestrix.Social;

/// <summary>
/// The desktop stand-in for the social SDK: there is no SDK to send app events to on the desktop, so each event
/// (and each activation or tracking-flag change) is appended as one JSON line to a log file in the data folder,
/// where a developer can see what a phone build would have reported. Initialization completes at once.
/// </summary>
public sealed class DesktopFacebookSdk : IFacebookSdk
{
    /// <summary>The file name used inside the data folder.</summary>
    public const string FileName = "facebook-events.log";

    private readonly List<string> _lines = [];

    /// <param name="logPath">The file lines are appended to; null keeps them in memory only.</param>
    public DesktopFacebookSdk(string? logPath) => LogPath = logPath;

    /// <summary>The file lines are appended to, or null.</summary>
    public string? LogPath { get; }

    /// <inheritdoc/>
    public bool IsInitialized { get; private set; }

    /// <summary>Whether the app was activated.</summary>
    public bool IsActivated { get; private set; }

    /// <summary>The advertiser-tracking flag last set, or null before any.</summary>
    public bool? AdvertiserTrackingEnabled { get; private set; }

    /// <summary>Every line written this run, in order (the file may hold earlier runs too).</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>An SDK writing to <see cref="FileName"/> beside the preference file, or in memory when the store has no file.</summary>
    public static DesktopFacebookSdk InDataFolder()
    {
        var prefs = Preferences.Store.FilePath;
        var folder = prefs is null ? null : Path.GetDirectoryName(prefs);
        return new DesktopFacebookSdk(folder is null ? null : Path.Combine(folder, FileName));
    }

    /// <summary>Completes at once: <paramref name="onInitComplete"/> runs before this returns and
    /// <paramref name="onHideUnity"/> never runs, as there is no SDK interface to show.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="onInitComplete"/> is null.</exception>
    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        IsInitialized = true;
        onInitComplete();
    }

    /// <inheritdoc/>
    public void ActivateApp()
    {
        IsActivated = true;
        Write(new Dictionary<string, object?> { ["kind"] = "activate" });
    }

    /// <inheritdoc/>
    public void SetAdvertiserTrackingEnabled(bool enabled)
    {
        AdvertiserTrackingEnabled = enabled;
        Write(new Dictionary<string, object?> { ["kind"] = "advertiserTracking", ["enabled"] = enabled });
    }

    /// <inheritdoc/>
    /// <exception cref="ArgumentException"><paramref name="eventName"/> is null or empty.</exception>
    public void LogAppEvent(string eventName, float? valueToSum, IReadOnlyDictionary<string, object?>? parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        Write(new Dictionary<string, object?>
        {
            ["kind"] = "event",
            ["name"] = eventName,
            ["valueToSum"] = valueToSum,
            ["parameters"] = parameters ?? new Dictionary<string, object?>(),
        });
    }

    private void Write(Dictionary<string, object?> entry)
    {
        var line = EventJson.Line(new Dictionary<string, object?>(entry) { ["time"] = DateTime.UtcNow.ToString("O") });
        _lines.Add(line);
        if (LogPath is null)
        {
            return;
        }

        try
        {
            File.AppendAllText(LogPath, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Losing the developer's event log must not stop the game.
            Log.Error($"Could not write the app-event log \"{LogPath}\": {e.Message}");
        }
    }
}
