/*
 * Checks when confetti batches fire after the class-wide ConfettiBehaviour.Launch and what a
 * firing does to a particle system. ConfettiScene gives each system a leftover particle, so Fired
 * turns true only once the system has been cleared and is playing. Frames last 1/64 s, so a delay
 * in seconds times 64 is an exact number of frames, and the tests check the frame before as well
 * as the frame itself.
 */
using Engine.Particles;
using static Game.Tests.Effects.ConfettiScene;

namespace Game.Tests.Effects;

public class ConfettiBehaviourTests
{
    [Fact]
    public void BatchesFireAfterTheirDelaysAndTheSequenceEndsAfterItsClosingWait()
    {
        using var s = new ConfettiScene();
        ParticleSystem a = Confetti("a"), b = Confetti("b"), c = Confetti("c");
        // Each delay counts from the batch before it. Batch b waits 0.5 × 64 = 32 frames, c
        // follows with no wait, and the closing 0.25 s adds 16 frames before LaunchEnd.
        s.Launcher(0.25f, new ConfettiBatch([a], 0f), new ConfettiBatch([b], 0.5f), new ConfettiBatch([c], 0f));
        var ends = 0;
        void OnEnd() => ends++;
        // LaunchEnd belongs to the class, so the handler is removed in the finally block;
        // otherwise it would outlive this scene.
        ConfettiBehaviour.LaunchEnd += OnEnd;
        try
        {
            ConfettiBehaviour.Launch();
            Assert.True(Fired(a), "the first batch fires within Launch()");
            Assert.False(Fired(b) || Fired(c));

            // After 31 of 32 frames nothing may have fired yet; the next single frame completes
            // the 0.5 s.
            s.Frames(31);
            Assert.False(Fired(b));
            s.Frames();
            Assert.True(Fired(b) && Fired(c), "the zero-delay batch fires in the same frame as the one before it");
            Assert.Equal(0, ends);

            // The closing wait is pinned the same way: 15 of its 16 frames pass without the end
            // event, and the last one brings it exactly once.
            s.Frames(15);
            Assert.Equal(0, ends);
            s.Frames();
            Assert.Equal(1, ends);
        }
        finally
        {
            ConfettiBehaviour.LaunchEnd -= OnEnd;
        }
    }

    [Fact]
    public void LaunchingDuringASequenceRestartsItAndFiresEarlierBatchesAgain()
    {
        using var s = new ConfettiScene();
        ParticleSystem a = Confetti("a"), b = Confetti("b");
        s.Launcher(0f, new ConfettiBatch([a], 0f), new ConfettiBatch([b], 1f));
        ConfettiBehaviour.Launch();
        s.Frames(32);
        // The first launch already cleared a, so without a new leftover particle Fired(a) would be
        // true whether or not the second launch fired it.
        Rearm(a);

        ConfettiBehaviour.Launch();
        Assert.True(Fired(a));

        // The old sequence would have fired b after 64 frames; the restarted one waits a full second again.
        s.Frames(40);
        Assert.False(Fired(b));
        s.Frames(24);
        Assert.True(Fired(b));
    }

    [Fact]
    public void EachFiringStopsClearsAndPlaysTheSystemWithItsChildren()
    {
        using var s = new ConfettiScene();
        var cannon = Confetti("cannon");
        // Only cannon is listed in the batch. Its child bits holds a leftover particle of its own,
        // so Fired(bits) shows that the firing reaches down the hierarchy.
        var bits = Confetti("bits", cannon.Transform);
        cannon.Bursts = [new ParticleBurst(0f, 6)];
        cannon.Play();
        s.Frames(10);
        // One leftover particle plus the burst of 6 makes 7.
        Assert.Equal(7, cannon.ParticleCount);
        var before = cannon.Time;

        s.Launcher(0f, new ConfettiBatch([cannon], 0f));
        ConfettiBehaviour.Launch();
        Assert.Equal(0, cannon.ParticleCount);
        Assert.True(Fired(bits));
        Assert.True(cannon.Time < before, "the cycle starts over");

        // The burst at time 0 comes with the next frame and not within Launch. A count of 6, not
        // 7, shows that the leftover is gone and the burst has fired anew.
        s.Frames();
        Assert.Equal(6, cannon.ParticleCount);
    }

    [Fact]
    public void EveryEnabledComponentAnswersOneLaunchAndADisabledOneDoesNot()
    {
        using var s = new ConfettiScene();
        Assert.False(ConfettiBehaviour.SceneHasConfetti);
        ParticleSystem a = Confetti("a"), b = Confetti("b");
        s.Launcher(0f, new ConfettiBatch([a], 0f));
        var second = s.Launcher(0f, new ConfettiBatch([b], 0f));
        Assert.True(ConfettiBehaviour.SceneHasConfetti);

        // Launch reaches the components through the class, so disabling one must take it out
        // without touching the other; enabling it again is enough to bring it back.
        second.Enabled = false;
        ConfettiBehaviour.Launch();
        Assert.True(Fired(a));
        Assert.False(Fired(b));

        second.Enabled = true;
        ConfettiBehaviour.Launch();
        Assert.True(Fired(b));
    }

    /// <summary>
    /// The second number is the frames to wait: 0.25 × 64 = 16, while 0.01 s counts as no delay and
    /// the batch must have fired when Launch returns.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 0)]
    [InlineData(0.25f, 16)]
    public void DelaysOfAHundredthOfASecondOrLessDoNotWait(float delay, int frames)
    {
        using var s = new ConfettiScene();
        var a = Confetti("a");
        s.Launcher(0f, new ConfettiBatch([a], delay));
        ConfettiBehaviour.Launch();
        if (frames > 0)
        {
            Assert.False(Fired(a));
            s.Frames(frames);
        }

        Assert.True(Fired(a));
    }

    [Fact]
    public void TheSequenceWaitsOnScaledTime()
    {
        using var s = new ConfettiScene();
        var a = Confetti("a");
        s.Launcher(0f, new ConfettiBatch([a], 0.5f));
        s.World.Time.Scale = 0f;
        ConfettiBehaviour.Launch();
        // At scale zero, 200 frames are over 3 s of real time, far beyond the 0.5 s delay. Once
        // the scale is back at 1, the full 32 frames are still needed.
        s.Frames(200);
        Assert.False(Fired(a));

        s.World.Time.Scale = 1f;
        s.Frames(32);
        Assert.True(Fired(a));
    }
}
