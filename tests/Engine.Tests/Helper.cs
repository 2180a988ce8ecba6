using Engine.Hosting;

namespace Engine.Tests;

/// <summary>A fresh world driven at 60 fps, with exceptions surfacing and log lines captured.</summary>
internal sealed class Helper : IDisposable
{
    public Helper(float step = 1f / 60f)
    {
        Rand.Seed(1234);
        Host = new HeadlessHost(step);
        Host.World.RethrowExceptions = true;
        Log.RemoveConsole();
        Log.AddSink(Capture);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public CaptureLogSink Capture { get; } = new();

    public void Frames(int n = 1) => Host.Frames(n);

    public void Dispose() => Log.RemoveSink(Capture);
}
