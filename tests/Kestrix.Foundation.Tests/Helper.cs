using Engine;
using Engine.Hosting;

namespace Kestrix.Foundation.Tests;

/// <summary>A fresh world at 60 fps with logging on and captured; restores the global switch afterwards.</summary>
internal sealed class Helper : IDisposable
{
    public Helper()
    {
        Host = new HeadlessHost();
        Host.World.RethrowExceptions = true;
        Log.RemoveConsole();
        Log.AddSink(Capture);
        KesLog.IsDebugModeOn = true;
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public CaptureLogSink Capture { get; } = new();

    public void Frames(int n = 1) => Host.Frames(n);

    public void Dispose()
    {
        KesLog.IsDebugModeOn = false;
        Log.RemoveSink(Capture);
    }
}
