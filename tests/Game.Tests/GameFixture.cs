using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;

namespace Game.Tests;

/// <summary>
/// A fresh world at 60 fps with an event system, a 540 × 960 screen of the given density and captured log lines.
/// Pointer reports are given in host space (y down), like a window's.
/// </summary>
internal sealed class GameFixture : IDisposable
{
    public GameFixture(float dpi = 96f)
    {
        Rand.Seed(1234);
        Screen.SetSize(540, 960);
        Screen.Dpi = dpi;
        PointerInput.Reset();
        Host = new HeadlessHost();
        World.RethrowExceptions = true;
        Log.RemoveConsole();
        Log.AddSink(Capture);
        EventSystem.Install(World);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public CaptureLogSink Capture { get; } = new();

    public void Frames(int n = 1) => Host.Frames(n);

    public void Press(float x, float y) => PointerInput.Enqueue(PointerPhase.Down, new Vector2(x, y));

    public void Move(float x, float y) => PointerInput.Enqueue(PointerPhase.Move, new Vector2(x, y));

    public void Release(float x, float y) => PointerInput.Enqueue(PointerPhase.Up, new Vector2(x, y));

    public void Dispose()
    {
        PointerInput.Reset();
        Screen.Dpi = 96f;
        Log.RemoveSink(Capture);
    }
}
