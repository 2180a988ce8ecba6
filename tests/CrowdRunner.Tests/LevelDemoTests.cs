/*
 * Plays the demo level through LevelDemo.RunHeadless in a new WorldFixture and judges it by its
 * exit code and printed text. With the bot playing, the code must be 0 and the text must report a
 * finish; without it, the code must be 1.
 */
using CrowdRunner.Demos;

namespace CrowdRunner.Tests;

[Collection(GameStatics.Name)]
public class LevelDemoTests
{
    [Fact]
    public void TheBotFinishesTheDemoLevelHeadlessTheSameWayEveryTimeForOneSeed()
    {
        string Play()
        {
            using var fixture = new WorldFixture(seed: 7);
            var output = new StringWriter();
            Assert.Equal(0, LevelDemo.RunHeadless(new AppOptions { Headless = true, Autoplay = true, Demo = "level", Seed = 7 }, output));
            return output.ToString();
        }

        var first = Play();
        // The surviving count must begin with 1 to 9, so a run that ends with nobody left does not
        // match.
        Assert.Matches(@"finished: started with 5, collected \d+, lost \d+, surviving [1-9]\d*", first);
        Assert.Equal(first, Play());
    }

    [Fact]
    public void PhysicsSteppedAsAWindowRunStepsItStillPlaysTheLevelThrough()
    {
        using var fixture = new WorldFixture(seed: 7);
        // Options without Headless yield the physics setting of a window run, which is then handed
        // to a headless one.
        var windowRun = ThreadPolicy.For(new AppOptions()).Physics;
        var output = new StringWriter();
        Assert.Equal(0, LevelDemo.RunHeadless(new AppOptions { Headless = true, Autoplay = true, Demo = "level", Seed = 7 }, output, windowRun));
        Assert.Matches(@"finished: started with 5, collected \d+, lost \d+, surviving [1-9]\d*", output.ToString());
    }

    [Fact]
    public void WithoutAnyoneDraggingTheLevelNeverStarts()
    {
        using var fixture = new WorldFixture();
        var output = new StringWriter();
        // Autoplay stays off, so nothing drags, and the run is given 120 frames.
        Assert.Equal(1, LevelDemo.RunHeadless(new AppOptions { Headless = true, Demo = "level", Frames = 120 }, output));
        Assert.Contains("never started", output.ToString(), StringComparison.Ordinal);
    }
}
