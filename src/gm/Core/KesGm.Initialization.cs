using System.Collections;
using System.Globalization;
using System.Text;
using Engine;
using Kestrix.Foundation;

namespace KestrixGM;

/// <summary>
/// The handshake: once the internet is reachable, post the installation's identity to "/initialize", take the
/// player id, A/B-test assignment, game settings and server time from the answer, and announce it; after any
/// failure try again after the retry policy's wait (10 seconds of real time at first), without limit. An answer
/// is checked whole before any of it is applied, so a half-usable answer never leaves a half-initialized client.
/// </summary>
public partial class KesGm
{
    private const float FirstTimeout = 5f;
    private const float RetryTimeout = 10f;
    private const float AdvertisingIdWait = 5f;

    // Server times outside this range are taken for a broken clock on the server's side and ignored.
    private static readonly DateTime EarliestServerTime = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime LatestServerTime = new(2200, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Starts (or, after a failure, restarts) the handshake with <paramref name="config"/>.</summary>
    public static void Initialize(KesGmConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (IsInitialized)
        {
            Log.Error("Already initialized!", "Initialize");
            return;
        }

        Config = config;
        if (Config.GameId == 0)
        {
            // Stopped for good, but reported as a failure so the game still starts on its stored settings.
            Log.Error("Please change default gameId to a valid value!");
            Status = InitializationStatus.Failed;
            return;
        }

        if (string.IsNullOrEmpty(KesGmTrackerUrl))
        {
            // Nothing to connect to: the client runs on its stored settings, and retrying could never help.
            Log.Error("No service address is set. Kestrix GM runs OFFLINE.");
            Status = InitializationStatus.Failed;
            return;
        }

        if (!InternetConnectionController.HasConnection)
        {
            Status = InitializationStatus.WaitingToConnectInternet;
        }

        InternetConnectionController.DoAfterConnectionAvailable(StartInitialization);
    }

    private static void StartInitialization()
    {
        Log.Debug("Initialization is started");
        Status = InitializationStatus.Initializing;
        CoroutineController.StartCoroutine(InitializeRoutine(), overrideIfExists: false);
    }

    private static IEnumerator InitializeRoutine()
    {
        if (IsInitialized)
        {
            Log.Error("Already initialized!", "InitializeRoutine");
            yield break;
        }

        var config = Config!;
        if (PlatformInfo.Kind == PlatformKind.IOS)
        {
            yield return new WaitUntilWithTimeout(() => config.IsAdvertisingIdReceived, AdvertisingIdWait);
        }

        Log.Debug(Summary(config));

        var form = CreateRequest();
        form.AddField("platform", config.PlatformId.ToString(CultureInfo.InvariantCulture));
        form.AddField("environment", config.Environment.ToString(CultureInfo.InvariantCulture));
        form.AddField("deviceId", config.DeviceId);
        form.AddField("userAge", config.UserAge.ToString(CultureInfo.InvariantCulture));
        form.AddField("lang", config.Language);
        form.AddField("deviceModel", config.DeviceModel);
        form.AddField("deviceOs", config.DeviceOs);
        form.AddField("clientVersion", ClientVersionText(config));
        var advertisingId = config.AdvertisingId;
        var advertisingIdSent = !string.IsNullOrEmpty(advertisingId);
        if (advertisingIdSent)
        {
            form.AddField("advertiserId", advertisingId);
        }

        form.AddField("refSource", config.GetNonEmptyRefSource());
        form.AddField("adjustId", "NotIntegrated");

        var timeout = _failedOnce ? RetryTimeout : FirstTimeout;
        var request = SendRequest(KesGmEndpoints.Initialize, form, timeout, chunkedTransfer: false);
        Log.Debug("Sending INITIALIZATION request");
        if (_failedOnce)
        {
            Status = InitializationStatus.RetryingToSolveConnectionProblems;
        }

        yield return request;
        Log.Debug("Received initialization response.");

        if (!IsSuccessful(request, out var parameters) || !TryReadAnswer(parameters!, out var answer))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Initialization FAILED!\nresponseCode: {0}\nerror: {1}\ntext: {2}",
                request.StatusCode, KesGmHelper.ForLog(request.Error ?? string.Empty), KesGmHelper.ForLog(request.Text)));
            OnInitializationFailed();
            yield break;
        }

        _parameters = parameters;
        PlayerId = answer.PlayerId;
        if (answer.AbTest is { } abTest)
        {
            config.AbTestId = abTest.Id;
            config.AbTestGroup = abTest.Group;
        }

        if (advertisingIdSent)
        {
            config.IsAdvertisingIdUpdated = true;
        }

        GameSettings.CopyFrom(answer.GameSettings);
        if (answer.ServerTime is { } serverTime)
        {
            ServerTime = serverTime;
        }

        RaiseInitialized(_parameters!);
        Status = InitializationStatus.Initialized;
        Log.Debug("Initialization to GM server completed! PlayerId: " + PlayerId.ToString(CultureInfo.InvariantCulture), "InitializeRoutine");
    }

    // Listeners read the service's answer; one that trips over it must not keep the others from hearing of
    // the handshake, nor leave the client short of Initialized.
    private static void RaiseInitialized(Dictionary<string, object?> parameters)
    {
        if (Initialized is not { } handlers)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList().Cast<Action<Dictionary<string, object?>, KesGmGameSettings>>())
        {
            try
            {
                handler(parameters, GameSettings);
            }
            catch (Exception e) when (!World.HasCurrent || !World.Current.RethrowExceptions)
            {
                Log.Error("An Initialized listener FAILED: " + e.GetType().Name + ": " + KesGmHelper.ForLog(e.Message));
            }
        }
    }

    private static void OnInitializationFailed()
    {
        _failedOnce = true;
        var config = Config!;
        CoroutineController.DoAfterGivenTime(RetryDelay(KesGmEndpoints.Initialize), () => Initialize(config), key: null);
        Status = InitializationStatus.Failed;
    }

    /// <summary>
    /// Reads what the handshake needs from an accepted envelope. A missing or unusable "playerId" or "gameSettings"
    /// fails the whole answer (and so retries); optional fields that are unusable are logged and left out.
    /// </summary>
    private static bool TryReadAnswer(Dictionary<string, object?> parameters, out InitializationAnswer answer)
    {
        answer = default;
        if (!parameters.TryGetValue("playerId", out var idValue) || idValue is not long playerId || playerId <= 0)
        {
            Log.Error("Initialization response has NO usable playerId: " + KesGmHelper.ForLog(KesGmHelper.ValueText(idValue)));
            return false;
        }

        var gameSettings = parameters.TryGetValue(GameSettingsKey, out var settingsValue) ? KesGmGameSettings.FromJson(settingsValue) : null;
        if (gameSettings is null)
        {
            Log.Error("Initialization response has NO usable gameSettings: " + KesGmHelper.ForLog(KesGmHelper.ValueText(settingsValue)));
            return false;
        }

        (int Id, int Group)? abTest = null;
        if (parameters.TryGetValue("abTestId", out var abIdValue))
        {
            if (KesGmHelper.TryGetInt(abIdValue, out var abId))
            {
                parameters.TryGetValue("abTestGroup", out var groupValue);
                if (!KesGmHelper.TryGetInt(groupValue, out var group))
                {
                    Log.Error("abTestGroup is NOT an integer: " + KesGmHelper.ForLog(KesGmHelper.ValueText(groupValue)));
                }

                abTest = (abId, group);
            }
            else
            {
                Log.Error("abTestId is NOT an integer: " + KesGmHelper.ForLog(KesGmHelper.ValueText(abIdValue)));
            }
        }

        DateTime? serverTime = null;
        if (parameters.TryGetValue(ServerTimeKey, out var timeValue))
        {
            if (timeValue is long ms && ms > 0 && ms <= (LatestServerTime - DateTime.UnixEpoch).TotalMilliseconds
                && DateTimeExtensions.FromUnixTimestamp(ms) is var date && date >= EarliestServerTime)
            {
                serverTime = date;
            }
            else
            {
                Log.Error("serverTime is NOT a usable timestamp: " + KesGmHelper.ForLog(KesGmHelper.ValueText(timeValue)));
            }
        }

        answer = new InitializationAnswer(playerId, abTest, gameSettings, serverTime);
        return true;
    }

    private static string ClientVersionText(KesGmConfig config)
    {
        try
        {
            return config.ClientVersion.ToString(CultureInfo.InvariantCulture);
        }
        catch (FormatException)
        {
            // Builds carry "major.minor"; anything else is sent as it stands rather than stopping the handshake.
            return PlatformInfo.ApplicationVersion;
        }
    }

    private static string Summary(KesGmConfig config)
    {
        var sb = new StringBuilder("Initialize: ");
        sb.Append("\nGameId:").Append(config.GameId.ToString(CultureInfo.InvariantCulture));
        sb.Append("\nPlatform:").Append(config.PlatformId.ToString(CultureInfo.InvariantCulture));
        sb.Append("\nDeviceId:").Append(config.DeviceId);
        sb.Append("\nAdvertisingId:").Append(config.AdvertisingId);
        sb.Append("\nUserAge:").Append(config.UserAge.ToString(CultureInfo.InvariantCulture));
        sb.Append("\nLang:").Append(config.Language);
        sb.Append("\nDeviceModel:").Append(config.DeviceModel);
        sb.Append("\nDeviceOs:").Append(config.DeviceOs);
        return sb.ToString();
    }

    private readonly record struct InitializationAnswer(long PlayerId, (int Id, int Group)? AbTest, KesGmGameSettings GameSettings, DateTime? ServerTime);
}
