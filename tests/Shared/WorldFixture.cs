using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;

namespace TestSupport;

/// <summary>
/// The fixture every test project builds on: the engine's global state reset (540 × 960 screen, seeded random source,
/// in-memory preferences, no templates, built-in layers, machine platform facts), a fresh world driven headless at a
/// fixed step with exceptions surfacing, and log lines captured instead of printed. Disposing unloads the world (its
/// components leave class-wide events) and resets the global state again, so nothing a test set leaks into the next.
/// Projects derive from it to add their own parts.
/// </summary>
internal class WorldFixture : IDisposable
{
    private bool _disposed;

    /// <param name="step">Real seconds per frame; 1/60 by default.</param>
    /// <param name="seed">The random source's seed.</param>
    public WorldFixture(float step = 1f / 60f, int seed = EngineState.DefaultSeed)
    {
        EngineState.Reset(seed);
        Log.RemoveConsole();
        Log.AddSink(Capture);
        Host = new HeadlessHost(step);
        Host.World.RethrowExceptions = true;
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public CaptureLogSink Capture { get; } = new();

    /// <summary>Real seconds per frame.</summary>
    public float Step => Host.Step;

    /// <summary>Lines written on the error channel.</summary>
    public IEnumerable<string> Errors => Capture.Messages(LogChannel.Error);

    public void Frames(int n = 1) => Host.Frames(n);

    /// <summary>Keeps request time-outs on this world's real time, so the fixed step decides them exactly; the reset undoes it.</summary>
    public void TimeRequestsOnTheWorldsClock() => Engine.Web.WebClient.Clock = new WorldClock(World);

    public void RunFor(float seconds) => Host.RunFor(seconds);

    /// <summary>Queues a pointer press at a host position (pixels, origin top-left, y down), as a window reports it.</summary>
    public void Press(float x, float y) => PointerInput.Enqueue(PointerPhase.Down, new Vector2(x, y));

    public void Move(float x, float y) => PointerInput.Enqueue(PointerPhase.Move, new Vector2(x, y));

    public void Release(float x, float y) => PointerInput.Enqueue(PointerPhase.Up, new Vector2(x, y));

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        try
        {
            TearDown();
        }
        finally
        {
            try
            {
                World.MakeCurrent();
                World.Unload();
                if (World.PhysicsSystem is IDisposable physics)
                {
                    physics.Dispose();
                }
            }
            finally
            {
                EngineState.Reset();
            }
        }
    }

    /// <summary>A project's own clean-up, run before the global state is reset.</summary>
    protected virtual void TearDown()
    {
    }

    private sealed class WorldClock(World world) : TimeProvider
    {
        public override long TimestampFrequency => 1_000_000_000;

        public override long GetTimestamp() => (long)(world.Time.RealNow * TimestampFrequency);
    }
}
