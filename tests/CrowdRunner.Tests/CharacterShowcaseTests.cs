/*
 * Runs the character showcase without a window and checks the report it writes. The engine is
 * reset with a fixed seed first, so the run does not depend on earlier tests in the collection.
 */
using CrowdRunner.Demos;
using Engine;
using Engine.Hosting;
using Xunit.Abstractions;

namespace CrowdRunner.Tests;

[Collection(GameStatics.Name)]
public class CharacterShowcaseTests(ITestOutputHelper log)
{
    [Fact]
    public void HeadlessRunKnocksDownTheLaneAndKeepsTheCrowdInStep()
    {
        EngineState.Reset(seed: 1234);
        Log.RemoveConsole();
        var output = new StringWriter();
        var code = CharacterShowcase.RunHeadless(12f, output);
        var text = output.ToString();
        log.WriteLine(text);
        Assert.True(code == 0, text);
        Assert.Contains("Crowd of 10 joins the dance at the reference's 2.0", text);
        // Knockdowns must number exactly four, while three or more resting lines are enough.
        Assert.Equal(4, text.Split('\n').Count(l => l.Contains("knocked down at")));
        Assert.True(text.Split('\n').Count(l => l.Contains(" at rest ")) >= 3, text);
        Assert.Contains("Showcase Player_celebrate: Player_celebrate", text);
    }
}
