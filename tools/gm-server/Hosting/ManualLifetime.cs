namespace GmServer;

/// <summary>
/// A lifetime that leaves signals alone: the server stops when its owner disposes it (the command line on
/// Ctrl+C or SIGTERM, a test when done), and closing the port for a while never ends the process.
/// </summary>
internal sealed class ManualLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
