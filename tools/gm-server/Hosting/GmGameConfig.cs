using System.Text.Json;
using System.Text.Json.Nodes;

namespace GmServer;

/// <summary>
/// What the server hands out at "/initialize": the game-settings record, the remote settings, the A/B test and
/// an optional quality setting. Changed at run time through "/_admin/config" or by tests in-process.
/// </summary>
public sealed class GmGameConfig
{
    private readonly Lock _lock = new();
    private JsonObject _gameSettings = new()
    {
        ["minClientVersion"] = 0,
        ["appStoreId"] = "1000000000",
        ["trackProgress"] = true,
        ["pushEnabled"] = false,
        ["liveTuneEnabled"] = true,
        ["subscriptionEnabled"] = false,
        ["leaderboardEnabled"] = false,
        ["legacyMarketingEnabled"] = false,
    };

    private JsonObject _settings = new()
    {
        ["idfaAuthenticationOnInitialize"] = true,
        ["idfaAuthorizationEnabled"] = true,
        ["idfaAuthorizationWithCustomUi"] = false,
        ["idfaAuthorizationInterval"] = 3,
        ["idfaAuthorizationInitialThreshold"] = 1,
    };

    /// <summary>The A/B test id players are put in; null sends none.</summary>
    public int? AbTestId { get; set; } = 1;

    /// <summary>Groups of the A/B test; a player's group is its id modulo this, plus 1.</summary>
    public int AbTestGroups { get; set; } = 2;

    /// <summary>The quality setting to send; null sends none.</summary>
    public int? QualitySetting { get; set; }

    /// <summary>The game-settings record as JSON text (sent inside the answer as a string, as clients expect).</summary>
    public string GameSettingsJson
    {
        get
        {
            lock (_lock)
            {
                return _gameSettings.ToJsonString();
            }
        }
    }

    /// <summary>The remote settings as JSON text; null sends none.</summary>
    public string? SettingsJson
    {
        get
        {
            lock (_lock)
            {
                return _settings.Count == 0 && SendEmptySettings is false ? null : _settings.ToJsonString();
            }
        }
    }

    /// <summary>When false, an empty remote-settings object is left out of the answer altogether.</summary>
    public bool SendEmptySettings { get; set; } = true;

    /// <summary>Merges fields into the game-settings record (a null value removes a field).</summary>
    public void SetGameSettings(JsonObject changes) => Merge(_gameSettings, changes);

    /// <summary>Merges fields into the remote settings (a null value removes a field).</summary>
    public void SetSettings(JsonObject changes) => Merge(_settings, changes);

    /// <summary>Replaces the remote settings whole.</summary>
    public void ReplaceSettings(JsonObject settings)
    {
        lock (_lock)
        {
            _settings = (JsonObject)settings.DeepClone();
        }
    }

    /// <summary>Applies an admin body: {"gameSettings": {...}, "settings": {...}, "abTestId": n|null, "abTestGroups": n, "qualitySetting": n|null}.</summary>
    /// <exception cref="JsonException">The body is not such an object.</exception>
    public void Apply(JsonObject body)
    {
        if (body["gameSettings"] is JsonObject g)
        {
            SetGameSettings(g);
        }

        if (body["settings"] is JsonObject s)
        {
            SetSettings(s);
        }

        if (body.ContainsKey("abTestId"))
        {
            AbTestId = body["abTestId"]?.GetValue<int>();
        }

        if (body["abTestGroups"] is JsonValue groups && groups.GetValue<int>() > 0)
        {
            AbTestGroups = groups.GetValue<int>();
        }

        if (body.ContainsKey("qualitySetting"))
        {
            QualitySetting = body["qualitySetting"]?.GetValue<int>();
        }
    }

    private void Merge(JsonObject target, JsonObject changes)
    {
        lock (_lock)
        {
            foreach (var (name, value) in changes)
            {
                if (value is null)
                {
                    target.Remove(name);
                }
                else
                {
                    target[name] = value.DeepClone();
                }
            }
        }
    }
}
