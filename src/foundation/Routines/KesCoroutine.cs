using System.Collections;
using Engine;

namespace Kestrix.Foundation;

/// <summary>One run of a keyed routine: wraps the routine so that its first step comes a frame after the start and its end is reported once.</summary>
public class KesCoroutine
{
    private readonly IEnumerator? _iEnumerator;
    private bool _running;
    private bool _stopped;

    public KesCoroutine(string key, IEnumerator? iEnumerator, Action<bool>? callback = null)
    {
        Key = key;
        _iEnumerator = iEnumerator;
        Callback = callback;
    }

    /// <summary>Raised once when the run ends; the flag tells a stop from a natural end.</summary>
    public event Action<KesCoroutine, bool>? Finished;

    /// <summary>The starter's completion callback, given true when the run was stopped.</summary>
    public Action<bool>? Callback { get; set; }

    public string Key { get; set; }

    public bool Running => _running;

    public void Start()
    {
        _running = true;
        CoroutineWorker.Instance.StartRoutine(CallWrapper());
    }

    public void Stop()
    {
        _running = false;
        _stopped = true;
    }

    private IEnumerator CallWrapper()
    {
        // The wrapped routine's first step never runs inside the call that started it.
        yield return null;

        while (_running)
        {
            object? current;
            try
            {
                if (_iEnumerator is null || !_iEnumerator.MoveNext())
                {
                    _running = false;
                    break;
                }

                current = _iEnumerator.Current;
            }
            catch (Exception e)
            {
                // A failing routine still leaves the registry, so its key can be used again.
                Log.Error($"Keyed routine \"{Key}\" failed: {e}");
                _running = false;
                break;
            }

            yield return current;
        }

        Callback?.Invoke(_stopped);
        Finished?.Invoke(this, _stopped);
    }
}
