using Engine.Desktop.Rendering;

namespace Engine.Desktop.Tests.Rendering;

public class WorkerGangTests
{
    [Fact]
    public void EveryPartOfEveryRunIsDoneOnceBeforeTheRunReturns()
    {
        using var gang = new WorkerGang(3, "test gang");
        for (var run = 0; run < 3000; run++)
        {
            // From no parts to more parts than threads; a helper woken late for one run must take nothing of the next.
            var parts = run % 11;
            var done = new int[parts];
            gang.Run(parts, i => Interlocked.Increment(ref done[i]));
            Assert.All(done, d => Assert.Equal(1, d));
        }

        // Two parts that wait for each other, so that the run ends only once a helper has taken one: on a busy
        // machine the caller alone may take every part of the short runs above before a helper wakes.
        using var both = new CountdownEvent(2);
        gang.Run(2, _ =>
        {
            both.Signal();
            Assert.True(both.Wait(TimeSpan.FromSeconds(60)), "the helpers never took a part");
        });
    }

    [Fact]
    public void AFailingPartIsThrownToTheCallerOnceTheOthersAreDoneAndTheGangGoesOn()
    {
        using var gang = new WorkerGang(2, "test gang");
        var done = new int[6];
        var e = Assert.Throws<InvalidOperationException>(() => gang.Run(6, i =>
        {
            Interlocked.Increment(ref done[i]);
            if (i == 2)
            {
                throw new InvalidOperationException("part 2 failed");
            }
        }));
        Assert.Equal("part 2 failed", e.Message);
        Assert.All(done, d => Assert.Equal(1, d));

        var again = 0;
        gang.Run(4, _ => Interlocked.Increment(ref again));
        Assert.Equal(4, again);
    }

    [Fact]
    public void WithoutHelpersEveryPartRunsOnTheCallersThread()
    {
        using var gang = new WorkerGang(0, "test gang");
        var caller = Environment.CurrentManagedThreadId;
        var seen = new List<int>();
        gang.Run(3, i => seen.Add(Environment.CurrentManagedThreadId == caller ? i : -1));
        Assert.Equal([0, 1, 2], seen);
        gang.Dispose();
        Assert.Throws<ObjectDisposedException>(() => gang.Run(1, _ => { }));
    }
}
