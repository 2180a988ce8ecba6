/*
 * Drives particle systems frame by frame through the fixture and checks emission, motion,
 * appearance, lifetime and playback control. Each test builds its systems with Make, which
 * switches off steady emission and gives particles a long life, so that only the behaviour being
 * configured affects the counts. Particles come either from Play followed by frames or directly
 * from Emit, which needs no Play. Time advances by 1/64 s per frame, so 64 frames are exactly one
 * second.
 */
using System.Numerics;
using Engine.Particles;
using Engine.Rendering;

namespace Engine.Tests.Particles;

public class ParticleSystemTests
{
    // Exact binary fractions keep cycle times free of rounding.
    private const float Step = 1f / 64f;

    [Fact]
    public void BurstsFireAtTheirTimesAndAgainEachLoop()
    {
        using var h = new Helper(Step);
        var p = Make(p =>
        {
            p.Duration = 1f;
            // Listed out of time order on purpose of the check: the burst at 0 has to fire first
            // all the same.
            p.Bursts = [new ParticleBurst(0.5f, 3), new ParticleBurst(0f, 10)];
        });
        p.Play();
        h.Frames();
        Assert.Equal(10, p.ParticleCount);

        // After 31 frames the time is 31/64 s, just short of the burst at 0.5 s; the next frame
        // reaches 32/64 and adds its 3 particles.
        h.Frames(30);
        Assert.Equal(10, p.ParticleCount);
        h.Frames();
        Assert.Equal(13, p.ParticleCount);

        // The second cycle begins as the 64th frame ends; its bursts fire at the first frame end at or after their times.
        h.Frames(33);
        Assert.Equal(23, p.ParticleCount);
        // Makes 96 frames in all, 32 into the second cycle, so the 0.5 s burst fires again: 23 + 3
        // = 26.
        h.Frames(31);
        Assert.Equal(26, p.ParticleCount);
        Assert.True(p.IsEmitting);
    }

    [Fact]
    public void SteadyEmissionFollowsTheRate()
    {
        using var h = new Helper(Step);
        // At 20 per second a frame is worth only 0.3125 particles, so the fraction has to carry
        // over between frames for 64 frames to give 20.
        var p = Make(p => p.EmissionRate = 20f);
        p.Play();
        h.Frames(64);
        Assert.Equal(20, p.ParticleCount);
        h.Frames(32);
        Assert.Equal(30, p.ParticleCount);
    }

    [Fact]
    public void ParticlesDieAtTheEndOfTheirLifeAndASingleCycleThenStopsPlaying()
    {
        using var h = new Helper(Step);
        var p = Make(p =>
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.Lifetime = 1f;
            p.Bursts = [new ParticleBurst(0f, 5)];
        });
        p.Play();
        h.Frames(32);
        // The 0.5 s cycle is over after 32 frames, but the system counts as playing while its
        // particles are alive.
        Assert.False(p.IsEmitting);
        Assert.True(p.IsPlaying);
        Assert.Equal(5, p.ParticleCount);

        // Stops at 63 frames, one short of the particles' 1 s life. The two frames after that go
        // one past it, so the test does not depend on the exact frame of death.
        h.Frames(31);
        Assert.Equal(5, p.ParticleCount);
        h.Frames(2);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void ParticlesMoveUnderSpeedGravityAndDrag()
    {
        using var h = new Helper(Step);
        var p = Make(p =>
        {
            // Without a cone the particle leaves straight along +Z, so one second at speed 2 puts
            // it at z = 2.
            p.ConeAngle = 0f;
            p.Speed = 2f;
            p.Gravity = new Vector3(0f, -10f, 0f);
        });
        p.Transform.Position = new Vector3(0f, 5f, 0f);
        p.Emit(1);
        h.Frames(64);
        var q = p.Particles[0];
        Assert.Equal(2f, q.Position.Z, 3);
        // With velocity updated before position, the fall is 10 · (64 · 65 / 2) / 64² ≈ 5.08
        // instead of the ideal 5, which is why the range below allows y from -0.1 to 0.
        Assert.Equal(-10f, q.Velocity.Y, 3);

        // Semi-implicit Euler at 1/64 s: within a step's worth of ½gt².
        Assert.InRange(q.Position.Y, 5f - 5.1f, 5f - 5f);

        // Clearing first makes the newly emitted particle the one at index 0.
        p.Clear();
        p.Gravity = Vector3.Zero;
        p.Drag = 1f;
        p.Emit(1);
        h.Frames(64);
        // Drag is exponential decay: after 1 s at drag 1, speed 2 is down to 2/e ≈ 0.736.
        Assert.Equal(2f * MathF.Exp(-1f), p.Particles[0].Velocity.Length(), 3);
    }

    [Fact]
    public void ColourAndSizeChangeOverLife()
    {
        using var h = new Helper(Step);
        var p = Make(p =>
        {
            p.Lifetime = 2f;
            p.Size = 0.4f;
            p.EndSizeScale = 0f;
            p.BaseColor = Color.Red;
            p.ColorOverLife = ColorGradient.Between(Color.White, Color.White.WithAlpha(0f));
        });
        p.Emit(1);
        h.Frames(64);
        var q = p.Particles[0];
        // One second of a two-second life is age 0.5. Size is then halfway from 0.4 to 0, and the
        // half-faded white multiplies the red base into red at alpha 0.5.
        Assert.Equal(0.5f, q.NormalizedAge, 4);
        Assert.Equal(0.2f, p.SizeOf(q), 4);
        Assert.Equal(Color.Red.WithAlpha(0.5f), p.ColorOf(q));
    }

    [Fact]
    public void PaletteColoursAreAllUsedAndOnlyThey()
    {
        using var h = new Helper(Step);
        Color[] palette = [Color.Red, Color.Green, Color.Blue];
        var p = Make(p => p.Palette = palette);
        p.Emit(200);
        var seen = p.Particles.ToArray().Select(q => q.Color).Distinct().ToHashSet();
        // Set equality fails both on a colour outside the palette and on one never drawn; 200
        // particles over three colours leave little room for missing one by chance.
        Assert.True(seen.SetEquals(palette));
    }

    [Fact]
    public void NothingIsEmittedBeyondTheCap()
    {
        using var h = new Helper(Step);
        var p = Make(p => p.Capacity = 7);
        // The 13 particles above the capacity are dropped without an exception.
        p.Emit(20);
        Assert.Equal(7, p.ParticleCount);
    }

    [Fact]
    public void PlayStopAndClearReachChildSystemsUnlessToldOtherwise()
    {
        using var h = new Helper(Step);
        var parent = Make(p => p.Bursts = [new ParticleBurst(0f, 4)]);
        var child = Make(p => p.Bursts = [new ParticleBurst(0f, 4)], parent.Transform);
        var grandchild = Make(p => p.Bursts = [new ParticleBurst(0f, 4)], child.Transform);
        var hidden = Make(p => p.Bursts = [new ParticleBurst(0f, 4)], parent.Transform);
        hidden.SceneObject.SetActive(false);

        parent.Play(withChildren: false);
        Assert.False(child.IsPlaying);

        // The parent is already playing here, and the call must still reach its descendants. The
        // inactive child is passed over.
        parent.Play();
        h.Frames();
        Assert.True(parent.IsPlaying && child.IsPlaying && grandchild.IsPlaying);
        Assert.False(hidden.IsPlaying);
        Assert.Equal(4, grandchild.ParticleCount);

        parent.Stop();
        // An explicit Stop ends IsPlaying at once although the particles live on, unlike a cycle
        // that runs out by itself.
        Assert.False(parent.IsPlaying || child.IsPlaying || grandchild.IsPlaying);
        Assert.Equal(4, grandchild.ParticleCount);

        parent.Clear();
        Assert.Equal(0, parent.ParticleCount + child.ParticleCount + grandchild.ParticleCount);
    }

    [Fact]
    public void PlayingAgainWhileEmittingGoesOnButAfterAStopRestartsTheCycle()
    {
        using var h = new Helper(Step);
        var p = Make(p => p.Bursts = [new ParticleBurst(0f, 2)]);
        p.Play();
        h.Frames(16);
        p.Play();
        h.Frames();
        // 16 + 1 frames: the second Play neither rewinds the time nor repeats the burst at 0,
        // which would have made 4 particles.
        Assert.Equal(17 * Step, p.Time, 5);
        Assert.Equal(2, p.ParticleCount);

        p.Stop(clear: true);
        Assert.Equal(0, p.ParticleCount);
        p.Play();
        h.Frames();
        // One frame after the restart, time counts from zero again and the first burst fires anew.
        Assert.Equal(Step, p.Time, 5);
        Assert.Equal(2, p.ParticleCount);
    }

    [Fact]
    public void LocalParticlesMoveWithTheirObjectAndWorldParticlesStayBehind()
    {
        using var h = new Helper(Step);
        var world = Make(p => p.Speed = 0f);
        var local = Make(p =>
        {
            p.Speed = 0f;
            p.Space = ParticleSpace.Local;
            p.Gravity = new Vector3(0f, -1f, 0f);
        });
        // Turned so that the object's own down differs from world down; otherwise gravity applied
        // in the wrong space would go unnoticed.
        local.Transform.Rotation = MathUtil.Euler(0f, 0f, 90f);
        world.Emit(1);
        local.Emit(1);
        // Moved only after emission, so the world-space particle has to stay at the origin where
        // it was born.
        world.Transform.Position = new Vector3(10f, 0f, 0f);
        h.Frames(64);
        Assert.Equal(Vector3.Zero, world.Particles[0].Position);

        // Gravity stays world-down for particles kept in a turned object's space.
        var fell = local.Transform.ToWorldDirection(local.Particles[0].Velocity);
        Assert.True(Vector3.Distance(new Vector3(0f, -1f, 0f), fell) < 1e-3f);
    }

    [Fact]
    public void SameSeedGivesTheSameParticles()
    {
        using var h = new Helper(Step);
        var a = Make(p => p.Seed = 42);
        var b = Make(p => p.Seed = 42);
        a.Emit(5);
        b.Emit(5);
        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
    }

    [Fact]
    public void RealTimeSystemsRunWhileGameTimeIsFrozen()
    {
        using var h = new Helper(Step);
        h.World.Time.Scale = 0f;
        // A rate of 64 at 1/64 s per frame is one particle per frame, hence 10 after ten frames of
        // real time and none in frozen game time.
        var scaled = Make(p => p.EmissionRate = 64f);
        var real = Make(p =>
        {
            p.EmissionRate = 64f;
            p.UseRealTime = true;
        });
        scaled.Play();
        real.Play();
        h.Frames(10);
        Assert.Equal(0, scaled.ParticleCount);
        Assert.Equal(10, real.ParticleCount);
    }

    [Fact]
    public void PlayOnStartPlaysInTheFirstFrame()
    {
        using var h = new Helper(Step);
        var p = Make(p => p.AutoPlay = true);
        // Adding the component does not start it, which leaves time to set AutoPlay before the
        // first frame.
        Assert.False(p.IsPlaying);
        h.Frames();
        Assert.True(p.IsPlaying);
    }

    [Fact]
    public void SettingsOutOfRangeAreRefused()
    {
        using var h = new Helper(Step);
        var p = Make(_ => { });
        Assert.Throws<ArgumentOutOfRangeException>(() => p.Duration = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => p.EmissionRate = -1f);
        // Both ends of the range matter: a life of 0 is refused, and so is a minimum above the
        // maximum.
        Assert.Throws<ArgumentOutOfRangeException>(() => p.Lifetime = new FloatRange(0f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => p.Lifetime = new FloatRange(2f, 1f));
        // Assert.Throws wants the exact type, so a derived ArgumentOutOfRangeException would fail
        // this line.
        Assert.Throws<ArgumentException>(() => p.Bursts = [new ParticleBurst(0f, -1)]);
        Assert.Throws<ArgumentOutOfRangeException>(() => p.Simulate(-1f));
    }

    /// <summary>
    /// Needs a live Helper, since the object is created without naming a world. The quiet defaults
    /// are set before configure runs, so a test can override them; a life of 100 s outlasts the
    /// longest run here, and nothing dies unless a test shortens it.
    /// </summary>
    private static ParticleSystem Make(Action<ParticleSystem> configure, Transform? parent = null)
    {
        var p = new SceneObject("particles", parent).AddComponent<ParticleSystem>();
        p.EmissionRate = 0f;
        p.Lifetime = 100f;
        configure(p);
        return p;
    }
}
