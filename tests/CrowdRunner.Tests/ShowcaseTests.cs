/*
 * Follows a drag from raw pointer events to the crowd's side offset: events go into the
 * PointerInput queue, and the fixture's host hands them to the scene as it runs frames.
 */
using System.Numerics;
using CrowdRunner.Demos;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;

namespace CrowdRunner.Tests;

[Collection(GameStatics.Name)]
public class ShowcaseTests
{
    [Fact]
    public void ADragAcrossTheScreenSteersTheCrowdThroughTheGamesInput()
    {
        using var fixture = new WorldFixture();
        var host = fixture.Host;
        var scene = ShowcaseScene.Build(host.World, figures: 20);
        host.Frames(5);
        Assert.Equal(0f, scene.Crowd.SideOffset);

        // Screen positions: origin top-left as the host reports them.
        var start = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.6f);
        PointerInput.Enqueue(PointerPhase.Down, start);
        for (var i = 1; i <= 10; i++)
        {
            host.Frames(1);
            // Queued after its frame, so the last move, 150 pixels left of the start at i = 10,
            // still waits when the loop ends and needs the frames run below.
            PointerInput.Enqueue(PointerPhase.Move, start - new Vector2(i * 15f, 0f));
        }

        host.Frames(2);
        PointerInput.Enqueue(PointerPhase.Up, start - new Vector2(150f, 0f));
        host.Frames(2);
        Assert.True(scene.Crowd.SideOffset < -1f, $"the crowd should have moved left, side offset {scene.Crowd.SideOffset}");
        Assert.IsType<EventSystem>(host.World.PointerSystem);
    }
}
