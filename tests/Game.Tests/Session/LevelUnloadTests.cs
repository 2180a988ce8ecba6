using Engine.Tweening;
using KestrixGM;

namespace Game.Tests.Session;

public class LevelUnloadTests
{
    [Fact]
    public void OnceALevelIsUnloadedTheLiveTweensAndTheHandlersWaitingForTheServiceAreBackToTheirBaseline()
    {
        // An offline client: the handshake never comes, so every level's progress report waits for it.
        using var f = new SessionFixture(beforeCompose: () => _ = new KesGm(new KesGmGameSettings()), services: new RecordingServices(progress: new ServiceClientGameServices()));
        var seen = new List<(int Tweens, int Handlers)>();
        for (var level = 0; level < 5; level++)
        {
            // Each level of the fixture brings a rising and sinking drum, whose sequence loops for ever.
            f.UntilReady();
            f.Drag();
            f.RunFor(3f);
            Assert.Contains(f.World.FindAll<JaggedCylinderBehaviour>(), j => j.VerticalSequence is { IsRunning: true });
            f.Crowd.OnFinish();
            f.ClaimAndContinue();
            f.UntilReady();
            seen.Add((Tweens.Engine.ActiveCount, KesGm.InitializedHandlerCount));
        }

        // The first level leaves its one report waiting; after that nothing adds up.
        Assert.All(seen.Skip(1), s => Assert.Equal(seen[0], s));
    }
}
