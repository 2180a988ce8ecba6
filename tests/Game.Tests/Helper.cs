using Engine;
using Engine.Hosting;
using Engine.Physics;

namespace Game.Tests;

/// <summary>A fresh world at 60 fps with a ground at y = 0, exceptions surfacing and log lines captured.</summary>
internal sealed class Helper : IDisposable
{
    public Helper(float step = 1f / 60f, bool ground = true)
    {
        Rand.Seed(1234);
        Host = new HeadlessHost(step);
        Host.World.RethrowExceptions = true;
        Log.RemoveConsole();
        Log.AddSink(Capture);
        if (ground)
        {
            PhysicsWorld.For(Host.World).CreateGround();
        }
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public CaptureLogSink Capture { get; } = new();

    public void Frames(int n = 1) => Host.Frames(n);

    public void Dispose()
    {
        Log.RemoveSink(Capture);
        if (World.PhysicsSystem is PhysicsWorld p)
        {
            p.Dispose();
        }
    }
}
