using System.Collections;
using System.Globalization;
using Engine;

namespace Kestrix.Foundation;

/// <summary>
/// Starts every routine of the system on the persistent worker. Keyed routines are registered under a string
/// key so any code can stop them or ask whether they run; a second start under a key in use is refused or,
/// when asked, replaces the first.
/// </summary>
public static class CoroutineController
{
    private static readonly Dictionary<string, KesCoroutine> Registry = [];

    /// <summary>Raised after a keyed routine is registered.</summary>
    public static event Action<KesCoroutine>? CoroutineStarted;

    /// <summary>Raised when a keyed routine leaves the registry; true when it was stopped.</summary>
    public static event Action<KesCoroutine, bool>? CoroutineFinished;

    /// <summary>The registry of keyed routines.</summary>
    public static IReadOnlyDictionary<string, KesCoroutine> Coroutines
    {
        get
        {
            CoroutineWorker.ForgetStaleRegistrations();
            return Registry;
        }
    }

    /// <summary>The controller's logger, at <see cref="DebugLevels.Warning"/>: only its errors are written.</summary>
    public static KesLog Log { get; } = new(nameof(CoroutineController), DebugLevels.Warning);

    /// <summary>Starts <paramref name="iEnumerator"/> under the key made from the routine's kind (its declaring class's name and its own).</summary>
    /// <param name="iEnumerator">The routine.</param>
    /// <param name="overrideIfExists">When the key is in use, stop that routine and start this one; false refuses this one with an error.</param>
    /// <param name="onFinished">Called when the run ends, with true when it was stopped; none by default, never called for a refused start.</param>
    public static void StartCoroutine(IEnumerator iEnumerator, bool overrideIfExists = false, Action<bool>? onFinished = null) =>
        StartCoroutine(iEnumerator, null, overrideIfExists, onFinished);

    /// <summary>Starts <paramref name="iEnumerator"/> under <paramref name="key"/> (a key made from the routine's kind when null).</summary>
    public static void StartCoroutine(IEnumerator iEnumerator, string? key, bool overrideIfExists = false, Action<bool>? onFinished = null)
    {
        key ??= GenerateKey(iEnumerator);
        CoroutineWorker.ForgetStaleRegistrations();
        if (Registry.ContainsKey(key))
        {
            if (!overrideIfExists)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Coroutine ALREADY exists! Key: {0}\nHint: You can override it or if you want multiple instances then give this coroutine a key!", key));
                return;
            }

            Log.Info(string.Format(CultureInfo.InvariantCulture, "Coroutine already exists! It will be OVERRIDEN! Key: {0}", key));
            StopCoroutine(key);
        }

        StartCoroutine(key, iEnumerator, onFinished);
    }

    /// <summary>Stops the routine registered under the key made from <paramref name="iEnumerator"/>'s kind, so a fresh instance of a running routine stops it; null does nothing.</summary>
    public static void StopCoroutine(IEnumerator? iEnumerator)
    {
        if (iEnumerator is not null)
        {
            StopCoroutine(GenerateKey(iEnumerator));
        }
    }

    /// <summary>Stops the routine registered under <paramref name="key"/> and raises <see cref="CoroutineFinished"/> at once; its own finish callback runs when its current wait is over. An unknown key logs an error.</summary>
    public static void StopCoroutine(string key)
    {
        CoroutineWorker.ForgetStaleRegistrations();
        if (Registry.Remove(key, out var routine))
        {
            routine.Stop();
            CoroutineFinished?.Invoke(routine, true);
            Log.Debug("Coroutine is STOPPED! Key: " + key);
            return;
        }

        Log.Error("Coroutine does NOT exist! Key: " + key);
    }

    /// <summary>Whether a routine registered under the key made from <paramref name="iEnumerator"/>'s kind is running.</summary>
    public static bool IsCoroutineRunning(IEnumerator? iEnumerator) => IsCoroutineRunning(GenerateKey(iEnumerator));

    /// <summary>Whether a routine is registered under <paramref name="key"/> and still running.</summary>
    public static bool IsCoroutineRunning(string key)
    {
        CoroutineWorker.ForgetStaleRegistrations();
        return Registry.TryGetValue(key, out var r) && r.Running;
    }

    /// <summary>
    /// Runs <paramref name="actionToInvoke"/> once after <paramref name="time"/> seconds: real time by default, scaled
    /// game time when <paramref name="ignoreTimeScale"/> is false. A null key runs unkeyed, waiting from this call.
    /// </summary>
    public static void DoAfterGivenTime(float time, Action actionToInvoke, string? key = "", bool overrideIfExists = false, bool ignoreTimeScale = true)
    {
        var routine = ignoreTimeScale ? WaitInRealtime(time, actionToInvoke) : Wait(time, actionToInvoke);
        if (key is null)
        {
            CoroutineWorker.Instance.StartRoutine(routine);
            return;
        }

        StartCoroutine(routine, key, overrideIfExists);
    }

    /// <summary>Runs <paramref name="actionToInvoke"/> once <paramref name="predicate"/> holds; a null key runs unkeyed.</summary>
    public static void DoAfterCondition(Func<bool> predicate, Action? actionToInvoke, string? key = "")
    {
        var routine = WaitUntil(predicate, actionToInvoke);
        if (key is null)
        {
            CoroutineWorker.Instance.StartRoutine(routine);
            return;
        }

        StartCoroutine(key, routine);
    }

    /// <summary>Runs <paramref name="actionToInvoke"/> after one physics interval (read now), in real or scaled time.</summary>
    public static void DoAfterFixedUpdate(Action actionToInvoke, string? key = "", bool ignoreTimeScale = true)
    {
        var interval = World.Current.Time.PhysicsInterval;
        var routine = ignoreTimeScale ? WaitInRealtime(interval, actionToInvoke) : Wait(interval, actionToInvoke);
        if (key is null)
        {
            CoroutineWorker.Instance.StartRoutine(routine);
            return;
        }

        StartCoroutine(key, routine);
    }

    /// <summary>Drops every registration without finishing anything (the worker that ran them is gone).</summary>
    internal static void ForgetAll() => Registry.Clear();

    private static void StartCoroutine(string key, IEnumerator iEnumerator, Action<bool>? onFinished = null)
    {
        Log.Debug("Coroutine will be started. Key: " + key);
        CoroutineWorker.ForgetStaleRegistrations();

        // The unchecked forms share keys with the guarded one; a key in use is refused rather than started twice.
        if (Registry.ContainsKey(key))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Coroutine ALREADY exists! Key: {0}\nHint: You can override it or if you want multiple instances then give this coroutine a key!", key));
            return;
        }

        var routine = new KesCoroutine(key, iEnumerator, onFinished);
        routine.Finished += OnCoroutineFinished;
        routine.Start();
        Registry.Add(key, routine);
        CoroutineStarted?.Invoke(routine);
    }

    private static string GenerateKey(IEnumerator? iEnumerator)
    {
        if (iEnumerator is null)
        {
            return string.Empty;
        }

        var type = iEnumerator.GetType();
        return type.DeclaringType is { } owner ? owner.Name + type.Name : string.Empty;
    }

    private static void OnCoroutineFinished(KesCoroutine kesCoroutine, bool isStopped)
    {
        kesCoroutine.Finished -= OnCoroutineFinished;
        if (isStopped)
        {
            return;
        }

        if (!Registry.TryGetValue(kesCoroutine.Key, out var registered) || !ReferenceEquals(registered, kesCoroutine))
        {
            Log.Error("Coroutine does NOT exist! Key: " + kesCoroutine.Key);
            return;
        }

        Registry.Remove(kesCoroutine.Key);
        CoroutineFinished?.Invoke(kesCoroutine, false);
    }

    private static IEnumerator WaitUntil(Func<bool> predicate, Action? actionToInvoke)
    {
        yield return Engine.Wait.Until(predicate);
        actionToInvoke?.Invoke();
    }

    private static IEnumerator Wait(float time, Action actionToInvoke)
    {
        yield return Engine.Wait.Seconds(time);
        actionToInvoke();
    }

    private static IEnumerator WaitInRealtime(float time, Action actionToInvoke)
    {
        yield return Engine.Wait.RealSeconds(time);
        actionToInvoke();
    }
}
