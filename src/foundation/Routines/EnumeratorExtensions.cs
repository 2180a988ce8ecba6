using System.Collections;

namespace Kestrix.Foundation;

/// <summary>Keyed-routine operations called on the routine itself.</summary>
public static class EnumeratorExtensions
{
    /// <inheritdoc cref="CoroutineController.StartCoroutine(IEnumerator, bool, Action{bool})"/>
    public static void StartCoroutine(this IEnumerator iEnumerator, bool overrideIfExists = false, Action<bool>? onFinished = null) =>
        CoroutineController.StartCoroutine(iEnumerator, overrideIfExists, onFinished);

    /// <inheritdoc cref="CoroutineController.StartCoroutine(IEnumerator, string, bool, Action{bool})"/>
    public static void StartCoroutine(this IEnumerator iEnumerator, string? key, bool overrideIfExists = false, Action<bool>? onFinished = null) =>
        CoroutineController.StartCoroutine(iEnumerator, key, overrideIfExists, onFinished);

    /// <inheritdoc cref="CoroutineController.StopCoroutine(IEnumerator)"/>
    public static void StopCoroutine(this IEnumerator iEnumerator) => CoroutineController.StopCoroutine(iEnumerator);

    /// <summary>Stops the routine registered under <paramref name="key"/>; the routine it is called on is ignored.</summary>
    public static void StopCoroutine(this IEnumerator iEnumerator, string key) => CoroutineController.StopCoroutine(key);
}
