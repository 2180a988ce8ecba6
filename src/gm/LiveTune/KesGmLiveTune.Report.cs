/*
 * Sends a tuning outcome to the service as a form post and logs how it went.
 * SetFinalQualitySetting starts the routine itself when a tuning finalises, while
 * ReportPerformance lets other code start it with its own numbers. Nothing is written back to the
 * tuner, so a failed report leaves the stored setting in force.
 */
using System.Collections;
using System.Globalization;
using Kestrix.Foundation;

namespace KestrixGM;

// The performance report: the final setting with the frame rates before and after tuning, sent once, not retried.
public partial class KesGmLiveTune
{
    /// <summary>Reports a tuning result to the service (one report at a time).</summary>
    public void ReportPerformance(int qualitySetting, int initialFps, int finalFps) =>
        CoroutineController.StartCoroutine(ReportPerformanceRoutine(qualitySetting, initialFps, finalFps));

    private IEnumerator ReportPerformanceRoutine(int qualitySetting, int initialFps, int finalFps)
    {
        // Config is dereferenced below without a null check, so the routine has to end here while
        // the client is not initialized.
        if (!KesGm.IsInitialized)
        {
            Log.Error("KesGm is NOT Initialized yet!");
            yield break;
        }

        Log.Debug(string.Format(
            CultureInfo.InvariantCulture,
            "PerformanceReport:\nplayerId:{0}\ngameId: {1}\nqualitySetting: {2}\ninitialFps: {3}\nfinalFps: {4}",
            KesGm.PlayerId,
            KesGm.Config!.GameId,
            qualitySetting,
            initialFps,
            finalFps));
        var form = KesGm.CreateRequest();
        form.AddField("deviceModel", KesGm.Config!.DeviceModel);
        form.AddField("deviceOs", KesGm.Config.DeviceOs);
        form.AddField("qualitySetting", qualitySetting.ToString(CultureInfo.InvariantCulture));
        // Sent as passed in: the tuner's own initial rate stays -1 until a sample sets it.
        form.AddField("initialFps", initialFps.ToString(CultureInfo.InvariantCulture));
        form.AddField("finalFps", finalFps.ToString(CultureInfo.InvariantCulture));
        var request = KesGm.SendRequest(KesGmEndpoints.Performance, form, ReportRequest.UnsetTimeout, chunkedTransfer: false);
        // Suspends the routine until the request finishes; the status and text are read only
        // afterwards.
        yield return request;
        if (request.StatusCode != 200)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Performance report REJECTED! responseCode: {0} errorCode: {1}", request.StatusCode, KesGmHelper.FailureText(request)));
        }
        else if (KesGmHelper.GetServerResult(request.Text, out _))
        {
            // Needs both status 200 and a body that GetServerResult accepts.
            Log.Info("Performance report is sent!");
        }
    }
}
