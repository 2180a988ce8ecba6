/*
 * Turns calls from the host app, and changes of the advertising id or the tracking decision, into
 * requests that each run in a coroutine. A routine checks its conditions, fills a player form,
 * yields on the request and then acts on the answer. The push token and the advertising id set a
 * flag in KesGm.Config once accepted and schedule another attempt after a failure, while the
 * payment and A/B-test reports hand the outcome to a callback and are not retried. The handlers
 * sit on static events, so Dispose must run when the reporter is dropped.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Kestrix.Foundation;

namespace KestrixGM;

/// <summary>
/// Sends single events of the player to the service: purchases, the push token, the A/B-test group and the
/// advertising identifier (which reports itself). Owns the session reporter and passes ad watches to it.
/// Each kind runs as one keyed routine, so a second report of a kind while one runs is refused.
/// </summary>
public class KesGmReporting
{
    private const float RequestTimeout = 10f;
    /// <summary>
    /// ReportAdvertisingIdCoroutine treats this id like an empty one and sends nothing.
    /// </summary>
    private const string ZeroAdvertisingId = "00000000-0000-0000-0000-000000000000";
    private readonly KesGmSessionReporting _kesGmSessionReporting;
    /// <summary>
    /// The latest payment routine; null only before the first one. It is not cleared at the end, so
    /// IsPaymentInProgress asks CoroutineController whether it still runs.
    /// </summary>
    private IEnumerator? _paymentRoutine;

    /// <summary>Creates the reporter and its session reporter, and follows the advertising id and the tracking decision.</summary>
    public KesGmReporting()
    {
        Log = new KesLog(nameof(KesGm), DebugLevels.Debug);
        KesGmConfig.AdvertisingIdReceived += OnAdvertisingIdReceived;
        // Once the player has decided, there is no first decision to wait for, so the handler is
        // added only while the status is open.
        if (KesGmIDFAController.IDFAAuthorizationStatus == IDFAAuthorizationStatus.NotDetermined)
        {
            KesGmIDFAController.AuthorizationStatusChanged += OnAuthorizationStatusChanged;
        }

        _kesGmSessionReporting = new KesGmSessionReporting();
    }

    /// <summary>The reporter's logger (under the facade's name, "KesGm", level Debug).</summary>
    public KesLog Log { get; }

    /// <summary>Whether a payment report runs, from the start of its routine until the service has answered.</summary>
    public bool IsPaymentInProgress => _paymentRoutine is not null && CoroutineController.IsCoroutineRunning(_paymentRoutine);

    internal KesGmSessionReporting SessionReporting => _kesGmSessionReporting;

    /// <summary>
    /// Reports a purchase once the client is initialized. <paramref name="callback"/> gets the success flag and the
    /// service's answer; it is not called when a payment is already being reported.
    /// </summary>
    public void Payment(bool isSubscription, string receipt, bool userInitiated, decimal? price = null, string currency = "", Action<bool, Dictionary<string, object?>?>? callback = null)
    {
        // The whole body waits for initialization, the receipt check included, so even the
        // callback for an empty receipt can come long after this method has returned.
        KesGm.DoAfterInitialized(() =>
        {
            if (string.IsNullOrEmpty(receipt))
            {
                Log.Error("Receipt is EMPTY!");
                callback?.Invoke(false, null);
                return;
            }

            Log.Debug("Payment is started");
            // Stored before the start, so that IsPaymentInProgress can already find the routine
            // during its first step.
            _paymentRoutine = PaymentRoutine(isSubscription, receipt, userInitiated, price, currency, callback);
            CoroutineController.StartCoroutine(_paymentRoutine);
        });
    }

    /// <summary>Reports the device's push token once; retried every 10 s until it is taken. The OneSignal id is logged only.</summary>
    public void UpdatePushToken(string pushToken, string oneSignalId = "")
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Token: {0}, OneSignalId: {1}", pushToken, oneSignalId), nameof(UpdatePushToken));
        KesGm.DoAfterInitialized(() => CoroutineController.StartCoroutine(UpdatePushTokenRoutine(pushToken, oneSignalId)));
    }

    /// <summary>Reports the A/B-test group; not retried, the callback learns whether the service took it.</summary>
    public void UpdateAbTestAttributes(int abTestId, int abTestGroup, Action<bool>? callback) =>
        CoroutineController.StartCoroutine(UpdateAbTestAttributesCoroutine(abTestId, abTestGroup, callback));

    /// <summary>Counts one ad impression aggregate for the session report.</summary>
    public void SaveAdWatched(ImpressionData impressionData) => _kesGmSessionReporting.SaveAdWatched(impressionData);

    /// <summary>Counts one watch of an ad format for the session report.</summary>
    public void SaveAdWatched(AdFormat adFormat) => _kesGmSessionReporting.SaveAdWatched(adFormat);

    /// <summary>Unsubscribes everything this reporter and its session reporter listen to.</summary>
    public void Dispose()
    {
        KesGmConfig.AdvertisingIdReceived -= OnAdvertisingIdReceived;
        // Removing a handler that was not added, or that has already removed itself, does nothing,
        // so this needs no check of the status seen at construction.
        KesGmIDFAController.AuthorizationStatusChanged -= OnAuthorizationStatusChanged;
        _kesGmSessionReporting.Dispose();
    }

    private static string Flag(bool value) => value ? "1" : "0";

    /// <summary>
    /// Sends one payment and reports through the callback: a status other than 200 gives false with
    /// null, an answer that GetServerResult turns down gives false with whatever it read, and an
    /// approved one gives true with the result.
    /// </summary>
    private IEnumerator PaymentRoutine(bool isSubscription, string receipt, bool userInitiated, decimal? price, string? currency, Action<bool, Dictionary<string, object?>?>? callback)
    {
        if (!KesGm.IsInitialized)
        {
            Log.Error("Kestrix GM is NOT initialized yet!", nameof(PaymentRoutine));
            yield break;
        }

        Log.Debug(string.Format(
            CultureInfo.InvariantCulture,
            "Payment:\nIsSubscription: {0}\nPrice: {1}\nCurrency: {2}\nIsNewPayment: {3}\nReceipt: {4}",
            isSubscription,
            price,
            currency,
            userInitiated,
            receipt));
        var form = ReportRequest.PlayerForm();
        form.AddField("isSubscription", Flag(isSubscription));
        form.AddField("receipt", receipt);
        // A null price leaves the field out. The invariant culture keeps the decimal point on
        // every device: 9.99 is sent as "9.99", not "9,99".
        if (price is { } p)
        {
            form.AddField("price", p.ToString(CultureInfo.InvariantCulture));
        }

        // Only null leaves the field out; the default "" of Payment is sent as an empty field.
        if (currency is not null)
        {
            form.AddField("currency", currency);
        }

        form.AddField("userInitiated", Flag(userInitiated));
        Log.Debug("Sending PAYMENT request");
        var request = KesGm.SendRequest(KesGmEndpoints.Payment, form, ReportRequest.UnsetTimeout, chunkedTransfer: true);
        yield return request;
        if (request.StatusCode != 200)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Payment REJECTED! responseCode: {0} errorCode: {1}", request.StatusCode, KesGmHelper.FailureText(request)));
            callback?.Invoke(false, null);
            yield break;
        }

        // Status 200 alone is no approval; the answer's text decides.
        if (KesGmHelper.GetServerResult(request.Text, out var result))
        {
            callback?.Invoke(true, result);
            Log.Info("Payment APPROVED!");
        }
        else
        {
            callback?.Invoke(false, result);
        }
    }

    private IEnumerator UpdatePushTokenRoutine(string pushToken, string oneSignalId)
    {
        if (string.IsNullOrEmpty(pushToken))
        {
            Log.Error("Push token can NOT be empty");
            yield break;
        }

        // The flag tells that a token was taken, not which one, so while it is set a different
        // token is refused too.
        if (KesGm.Config?.IsPushTokenSent == true)
        {
            Log.Error("PushToken is ALREADY updated!", nameof(UpdatePushTokenRoutine));
            yield break;
        }

        if (!KesGm.IsInitialized)
        {
            Log.Error("Kestrix GM is NOT initialized yet!", nameof(UpdatePushTokenRoutine));
            yield break;
        }

        var form = ReportRequest.PlayerForm();
        form.AddField("pushToken", pushToken);
        var request = KesGm.SendRequest(KesGmEndpoints.UpdatePlayerPushAttributes, form, RequestTimeout, chunkedTransfer: true);
        Log.Debug("Token: " + pushToken, nameof(UpdatePushTokenRoutine));
        yield return request;
        if (!KesGm.IsSuccessful(request, out _))
        {
            Log.Error("Push Attributes Update FAILED!\n" + ReportRequest.Describe(request));
            // Goes back through the public method, so the checks run again and the attempts end if
            // the flag has been set in the meantime. The wait comes from KesGm.RetryDelay.
            CoroutineController.DoAfterGivenTime(KesGm.RetryDelay(KesGmEndpoints.UpdatePlayerPushAttributes), () => UpdatePushToken(pushToken, oneSignalId), null);
            yield break;
        }

        Log.Debug("Push Token is updated successfully");
        // Set only after the service took the token; set earlier, it would make the retry stop at
        // the check above.
        KesGm.Config!.IsPushTokenSent = true;
        Preferences.SaveInBackground();
    }

    /// <summary>
    /// Call it after initialization: before that it ends without sending and without calling back.
    /// Otherwise the callback runs once the request ends, with true only for status 200.
    /// </summary>
    private IEnumerator UpdateAbTestAttributesCoroutine(int abTestId, int abTestGroup, Action<bool>? callback)
    {
        if (!KesGm.IsInitialized)
        {
            Log.Error("Kestrix GM is NOT initialized yet!", nameof(UpdateAbTestAttributesCoroutine));
            yield break;
        }

        var form = ReportRequest.PlayerForm();
        form.AddField("abTestId", abTestId.ToString(CultureInfo.InvariantCulture));
        form.AddField("abTestGroup", abTestGroup.ToString(CultureInfo.InvariantCulture));
        Log.Debug("Sending updatePlayerAbTestAttributes request");
        var request = KesGm.SendRequest(KesGmEndpoints.UpdatePlayerAbTestAttributes, form, RequestTimeout, chunkedTransfer: true);
        yield return request;
        if (request.StatusCode != 200)
        {
            Log.Error("AB Test update FAILED!");
        }
        else
        {
            Log.Debug("AB Test Attributes is updated successfully");
        }

        callback?.Invoke(request.StatusCode == 200);
    }

    /// <summary>
    /// IsFirstSession is read only once the client is initialized. A missing config counts as not
    /// the first session, and false keeps the check for an id already sent.
    /// </summary>
    private void OnAdvertisingIdReceived() =>
        KesGmControllerBase.DoAfterInitialized(() =>
        {
            if (KesGm.Config?.IsFirstSession == true)
            {
                UpdatePlayerAdvertisingId(false);
            }
            else
            {
                Log.Debug("Not First Session, Skip Advertiser Id Update");
            }
        });

    private void OnAuthorizationStatusChanged(IDFAAuthorizationStatus status)
    {
        // Listens for one change only, whatever the new status is; a refusal also ends the
        // listening.
        KesGmIDFAController.AuthorizationStatusChanged -= OnAuthorizationStatusChanged;
        if (status == IDFAAuthorizationStatus.Authorized)
        {
            // True sends the id even when IsAdvertisingIdUpdated is already set, for example by a
            // report made earlier in the first session.
            UpdatePlayerAdvertisingId(true);
        }
    }

    private void UpdatePlayerAdvertisingId(bool skipAdvertisingIdUpdated) =>
        CoroutineController.StartCoroutine(ReportAdvertisingIdCoroutine(skipAdvertisingIdUpdated));

    private IEnumerator ReportAdvertisingIdCoroutine(bool skipAdvertisingIdUpdated)
    {
        // Read afresh on each attempt, so a retry sends the id the config holds by then.
        var advertisingId = KesGm.Config?.AdvertisingId;
        if (string.IsNullOrEmpty(advertisingId) || advertisingId == ZeroAdvertisingId)
        {
            yield break;
        }

        if (!KesGm.IsInitialized)
        {
            Log.Error("Kestrix GM is NOT initialized yet!", nameof(ReportAdvertisingIdCoroutine));
            // Queues itself again with the same flag instead of giving up, since no caller is
            // there to repeat the report.
            KesGm.DoAfterInitialized(() => UpdatePlayerAdvertisingId(skipAdvertisingIdUpdated));
            yield break;
        }

        if (!skipAdvertisingIdUpdated && KesGm.Config!.IsAdvertisingIdUpdated)
        {
            Log.Info("Advertising Id is ALREADY Sent!");
            yield break;
        }

        var form = ReportRequest.PlayerForm();
        form.AddField("advertiserId", advertisingId);
        Log.Debug("Sending updatePlayerAdvertiserId request");
        var request = KesGm.SendRequest(KesGmEndpoints.UpdatePlayerAdvertiserId, form, RequestTimeout, chunkedTransfer: true);
        yield return request;
        if (request.StatusCode != 200)
        {
            Log.Error("Player Advertising Id could NOT be updated! Retrying...");
            // The flag is passed on, so a forced report stays forced on its retries, while an
            // ordinary one stops once the id is marked as sent.
            CoroutineController.DoAfterGivenTime(KesGm.RetryDelay(KesGmEndpoints.UpdatePlayerAdvertiserId), () => UpdatePlayerAdvertisingId(skipAdvertisingIdUpdated), null);
            yield break;
        }

        Log.Debug("Player Advertising Id is updated successfully");
        KesGm.Config!.IsAdvertisingIdUpdated = true;
        Preferences.SaveInBackground();
    }
}
