using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// Fires the confetti of the scene in timed batches when <see cref="Launch"/> is called; any number of these
/// may be in the scene and one call launches them all. A launch during a running sequence restarts it from
/// the first batch. Waits run on scaled game time.
/// </summary>
public sealed class ConfettiBehaviour : Component
{
    // Delays this short fire at once, in the same frame as the batch before.
    private const float NoWait = 0.01f;

    private ConfettiBatch[] _batches = [];
    private float _delayAfterSequence;
    private Routine? _confettiRoutine;

    /// <summary>Raised by <see cref="Launch"/>; every enabled confetti component answers it.</summary>
    public static event Action? LaunchBegin;

    /// <summary>Raised by each component when its sequence has ended.</summary>
    public static event Action? LaunchEnd;

    /// <summary>True when at least one enabled confetti component listens for <see cref="LaunchBegin"/>.</summary>
    public static bool SceneHasConfetti => LaunchBegin is not null;

    /// <summary>The batches in firing order; none by default.</summary>
    public ConfettiBatch[] Batches
    {
        get => _batches;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _batches = value;
        }
    }

    /// <summary>Scaled seconds waited after the last batch before <see cref="LaunchEnd"/>; 0 by default.</summary>
    public float DelayAfterSequence
    {
        get => _delayAfterSequence;
        set => _delayAfterSequence = value;
    }

    /// <summary>Fires the confetti of every enabled confetti component.</summary>
    public static void Launch() => LaunchBegin?.Invoke();

    /// <summary>Restarts this component's sequence; its first batch fires within this call when it has no delay.</summary>
    public void OnLaunchBegin()
    {
        if (_confettiRoutine is { IsDone: false })
        {
            StopRoutine(_confettiRoutine);
        }

        _confettiRoutine = StartRoutine(LaunchConfettis());
    }

    /// <summary>The sequence: each batch after its delay (stop, clear and play each system with its children), then the closing wait and <see cref="LaunchEnd"/>.</summary>
    public IEnumerator LaunchConfettis()
    {
        foreach (var batch in _batches)
        {
            if (batch.Delay > NoWait)
            {
                yield return Wait.Seconds(batch.Delay);
            }

            foreach (var confetti in batch.Confettis)
            {
                confetti.Stop();
                confetti.Clear();
                confetti.Play();
            }
        }

        if (_delayAfterSequence > NoWait)
        {
            yield return Wait.Seconds(_delayAfterSequence);
        }

        LaunchEnd?.Invoke();
    }

    protected override void OnEnabled() => LaunchBegin += OnLaunchBegin;

    protected override void OnDisabled() => LaunchBegin -= OnLaunchBegin;
}
