using System.Runtime.InteropServices;

namespace CrowdRunner;

/// <summary>
/// Turns Ctrl+C, a terminal hang-up and a termination request (a plain <c>kill</c>, a session ending) into the
/// game's own quit, run on the main thread between frames, so that its quit callbacks save the player's progress
/// as closing the window does. A second signal while that quit is pending is left to end the process at once.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private volatile bool _requested;

    private QuitSignals()
    {
    }

    /// <summary>True once a signal asked the game to quit; read by the main loop.</summary>
    public bool Requested => _requested;

    /// <summary>Starts listening; the signals keep their default effect again once disposed.</summary>
    public static QuitSignals Listen()
    {
        var signals = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform has every signal; the others still count.
            }
        }

        return signals;
    }

    public void Dispose()
    {
        foreach (var r in _registrations)
        {
            r.Dispose();
        }

        _registrations.Clear();
    }

    // Runs on a thread of the runtime's own: only the flag is touched here.
    private void OnSignal(PosixSignalContext context)
    {
        if (_requested)
        {
            return;
        }

        _requested = true;
        context.Cancel = true;
    }
}
