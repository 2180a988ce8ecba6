using System.Collections;
using Engine;

namespace Kestrix.Foundation;

/// <summary>One run of a keyed routine: wraps the routine so that its first step comes a frame after the start and its end is reported once.</summary>
public class KesCoroutine
{
    private readonly IEnumerator? _iEnumerator;
    private bool _running;
    private bool _stopped;

    /// <param name="key">The registry key.</param>
    /// <param name="iEnumerator">The routine to wrap; none ends the run at its first step.</param>
    /// <param name="callback">See <see cref="Callback"/>; none by default.</param>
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

    /// <summary>The key the run is registered under.</summary>
    public string Key { get; set; }

    /// <summary>True from <see cref="Start"/> until the run ends or is stopped.</summary>
    public bool Running => _running;

    /// <summary>Starts the run on the worker; the wrapped routine's first step comes one frame later.</summary>
    public void Start()
    {
        _running = true;
        CoroutineWorker.Instance.StartRoutine(CallWrapper());
    }

    /// <summary>Stops the run: the wrapped routine is not stepped again, and the end is reported when the wrapper next resumes.</summary>
    public void Stop()
    {
        _running = false;
        _stopped = true;
    }

    private IEnumerator CallWrapper()
    {
        // The wrapped routine's first step never runs inside the call that started it.
        yield return null;

        // However the run ends (naturally, stopped, the routine or the callback throwing), Finished is raised, so
        // the key leaves the registry; a failure is reported, or rethrown afterwards when the world asks for it.
        try
        {
            while (_running)
            {
                object? current;
                try
                {
                    if (_iEnumerator is null || !_iEnumerator.MoveNext())
                    {
                        break;
                    }

                    current = _iEnumerator.Current;
                }
                catch (Exception e) when (World.Current.Handled(e, $"keyed routine \"{Key}\""))
                {
                    break;
                }

                yield return current;
            }
        }
        finally
        {
            _running = false;
            try
            {
                Callback?.Invoke(_stopped);
            }
            finally
            {
                Finished?.Invoke(this, _stopped);
            }
        }
    }
}
