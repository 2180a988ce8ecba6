/*
 * Checks how ThreadPolicy.Compose turns a core count and the run's options into thread settings,
 * and that the host options and a new world carry them.
 */
using Engine.Desktop;
using Engine.Physics;

namespace CrowdRunner.Tests;

public class ThreadPolicyTests
{
    /// <summary>
    /// The rows fit a quarter of the cores, at most 3, for gathering and half of them, from 1 to 4,
    /// for physics: 7 cores give 1 and 3, 12 give 3 and 4.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(2, 0, 1)]
    [InlineData(4, 1, 2)]
    [InlineData(7, 1, 3)]
    [InlineData(8, 2, 4)]
    [InlineData(12, 3, 4)]
    [InlineData(64, 3, 4)]
    public void AWindowRunTakesHelpersByTheMachinesCores(int cores, int gatherHelpers, int physicsThreads)
    {
        var policy = ThreadPolicy.Compose(cores, new AppOptions());
        Assert.Equal(gatherHelpers, policy.GatherHelpers);
        Assert.Equal(new PhysicsOptions { SolveInFixedOrder = false, WorkerThreads = physicsThreads, StepAhead = true }, policy.Physics);
        Assert.Equal(TickAhead.WhenBehind, policy.TickAhead);
    }

    [Theory]
    [InlineData("--headless")]
    [InlineData("--seed", "3")]
    public void HeadlessAndSeededRunsFinishEveryStepWhereItIsCalled(params string[] args)
    {
        // With 16 cores a window run would get physics workers, so equality with the default
        // options shows that the arguments decide here.
        Assert.Equal(new PhysicsOptions(), ThreadPolicy.Compose(16, AppOptions.Parse(args, out _)!).Physics);
    }

    [Fact]
    public void TheHostAndEachWorldGetWhatThePolicySays()
    {
        using var fixture = new WorldFixture();
        var policy = ThreadPolicy.Compose(16, new AppOptions { Uncapped = true });
        Assert.Equal(TickAhead.Always, policy.TickAhead);
        var host = policy.ForHost(new DesktopHostOptions { Title = "t" });
        Assert.Equal((3, TickAhead.Always, "t"), (host.GatherHelpers, host.TickAhead, host.Title));
        Assert.Same(policy.Physics, PhysicsWorld.For(policy.NewWorld()).Options);
    }
}
