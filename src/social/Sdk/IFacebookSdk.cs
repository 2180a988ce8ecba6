namespace Kestrix.Social;

/// <summary>
/// The operations the bridge needs from the social SDK. Callbacks arrive on the main thread; an implementation
/// that works off-thread must hand them back before calling.
/// </summary>
public interface IFacebookSdk
{
    /// <summary>Whether <see cref="Init"/> has completed successfully.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts the SDK. <paramref name="onInitComplete"/> runs once when it is done, successfully or not;
    /// <paramref name="onHideUnity"/> runs whenever the SDK's own UI hides (false) or shows (true) the game.</summary>
    void Init(Action onInitComplete, Action<bool> onHideUnity);

    /// <summary>Marks the app as opened, which starts app-event measurement.</summary>
    void ActivateApp();

    /// <summary>Whether events may be tied to the advertising identifier.</summary>
    void SetAdvertiserTrackingEnabled(bool enabled);

    /// <summary>Logs one app event with an optional value to sum and optional parameters.</summary>
    void LogAppEvent(string eventName, float? valueToSum, IReadOnlyDictionary<string, object?>? parameters);
}
