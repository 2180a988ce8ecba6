using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The shared fixture with an event system; pointer reports are given in host space (y down) like a window's.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture() => Events = EventSystem.For(Helper.World);

    public Helper Helper { get; } = new();

    public World World => Helper.World;

    public EventSystem Events { get; }

    public void Press(float x, float y) => Helper.Press(x, y);

    public void Move(float x, float y) => Helper.Move(x, y);

    public void Release(float x, float y) => Helper.Release(x, y);

    public void Tap(float x, float y)
    {
        Press(x, y);
        Release(x, y);
        Helper.Frames(1);
    }

    public void Dispose() => Helper.Dispose();
}
