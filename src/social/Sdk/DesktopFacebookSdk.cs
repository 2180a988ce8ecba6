using System.Globalization;
using System.Text;
using System.Text.Json;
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
        entry["time"] = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture);
        var line = ToJson(entry);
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

    // The serializer's reflection set-up for a dictionary of objects took some 50 ms at start, when the app is
    // activated; the values an event carries are written directly, the same JSON, and anything else by the serializer.
    internal static string ToJson(IReadOnlyDictionary<string, object?> entry)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            WriteValue(w, entry);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case string s:
                w.WriteStringValue(s);
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case int i:
                w.WriteNumberValue(i);
                break;
            case long l:
                w.WriteNumberValue(l);
                break;
            case float f:
                w.WriteNumberValue(f);
                break;
            case double d:
                w.WriteNumberValue(d);
                break;
            case IReadOnlyDictionary<string, object?> map:
                w.WriteStartObject();
                foreach (var (key, item) in map)
                {
                    w.WritePropertyName(key);
                    WriteValue(w, item);
                }

                w.WriteEndObject();
                break;
            default:
                JsonSerializer.Serialize(w, value, EventJson.TypeInfo(value.GetType()));
                break;
        }
    }
}
