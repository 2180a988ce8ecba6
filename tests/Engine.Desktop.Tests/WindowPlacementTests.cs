using System.Drawing;
using Engine.Desktop;

namespace Engine.Desktop.Tests;

public class WindowPlacementTests
{
    private static readonly Rectangle[] TwoScreens = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(2000, 50, true)]        // on the second screen
    [InlineData(1900, 10, true)]        // across both
    [InlineData(-400, 10, true)]        // partly off the left edge, its title bar still in reach
    [InlineData(3300, 100, false)]      // right of every screen (a monitor unplugged)
    [InlineData(100, -200, false)]      // title bar above the top
    [InlineData(100, 1070, false)]      // all but a sliver below the bottom
    [InlineData(-530, 100, false)]      // a sliver of it on the left edge
    public void ASavedPositionCountsOnlyWhenAScreenShowsItsTitleBar(int x, int y, bool reachable)
    {
        var saved = new WindowPlacement(x, y, 540, 960, false);
        Assert.Equal(reachable, saved.IsReachable(TwoScreens));
    }

    [Fact]
    public void ThePlacementIsStoredAndReadBack()
    {
        Preferences.UseInMemory();
        Assert.Null(WindowPlacement.Load());
        new WindowPlacement(30, 40, 600, 900, true).Save();
        Assert.Equal(new WindowPlacement(30, 40, 600, 900, true), WindowPlacement.Load());
    }
}
