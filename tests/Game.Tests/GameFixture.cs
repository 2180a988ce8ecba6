using Engine.Input;
using Engine.UI;

namespace Game.Tests;

/// <summary>The shared fixture with an event system on a 540 × 960 screen of the given density.</summary>
internal sealed class GameFixture : WorldFixture
{
    public GameFixture(float dpi = 96f)
    {
        Screen.Dpi = dpi;
        EventSystem.For(World);
    }
}
