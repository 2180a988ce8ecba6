using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A world with an event system and a 540 × 960 screen; pointer reports are given in host space (y down) like a window's.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture()
    {
        Screen.SetSize(540, 960);
        PointerInput.Reset();
        Events = EventSystem.Install(Helper.World);
    }

    public Helper Helper { get; } = new();

    public World World => Helper.World;

    public EventSystem Events { get; }

    public void Press(float x, float y) => PointerInput.Enqueue(PointerPhase.Down, new Vector2(x, y));

    public void Move(float x, float y) => PointerInput.Enqueue(PointerPhase.Move, new Vector2(x, y));

    public void Release(float x, float y) => PointerInput.Enqueue(PointerPhase.Up, new Vector2(x, y));

    public void Tap(float x, float y)
    {
        Press(x, y);
        Release(x, y);
        Helper.Frames(1);
    }

    public void Dispose()
    {
        PointerInput.Reset();
        Screen.SetSize(540, 960);
        Helper.Dispose();
    }
}
