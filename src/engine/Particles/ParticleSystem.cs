using System.Numerics;
using Engine.Rendering;

namespace Engine.Particles;

/// <summary>
/// Emits, moves and ages particles in the engine (so it runs headless), drawn by the renderer as quads.
/// Emission runs in cycles of <see cref="Duration"/> seconds: a steady <see cref="EmissionRate"/> plus
/// <see cref="Bursts"/> at set times in each cycle; a non-looping system stops emitting after one cycle and
/// stops playing once its last particle has died. <see cref="Play"/>, <see cref="Stop"/> and
/// <see cref="Clear"/> act on the particle systems of active child objects too, unless told otherwise.
/// Simulated in the every-frame phase on scaled time (or real time, <see cref="UseRealTime"/>).
/// </summary>
public sealed partial class ParticleSystem : Component
{
    private float _duration = 5f;
    private int _maxParticles = 1000;
    private float _emissionRate = 10f;
    private float _drag;
    private FloatRange _startLifetime = 1f;
    private ParticleBurst[] _bursts = [];
    private Color[] _startColors = [];

    /// <summary>Seconds of one emission cycle; 5 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not positive.</exception>
    public float Duration
    {
        get => _duration;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "An emission cycle lasts a positive, finite number of seconds.");
            }

            _duration = value;
        }
    }

    /// <summary>Whether emission starts a new cycle when one ends; true by default.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Whether the system plays itself (not its children) in its first frame; false by default.</summary>
    public bool AutoPlay { get; set; }

    /// <summary>Particles alive at most; emission beyond it is dropped. 1000 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative.</exception>
    public int Capacity
    {
        get => _maxParticles;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _maxParticles = value;
            if (_count > value)
            {
                _count = value;
            }
        }
    }

    /// <summary>Particles per second emitted steadily while emitting; 10 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative or not finite.</exception>
    public float EmissionRate
    {
        get => _emissionRate;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The emission rate is a finite number of particles per second, 0 or more.");
            }

            _emissionRate = value;
        }
    }

    /// <summary>Bursts of each cycle, fired in time order; a burst timed after <see cref="Duration"/> never fires. None by default.</summary>
    /// <exception cref="ArgumentException">A burst has a negative time or count.</exception>
    public ParticleBurst[] Bursts
    {
        get => _bursts;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            foreach (var b in value)
            {
                if (!(b.Time >= 0f) || b.Count < 0)
                {
                    throw new ArgumentException($"A burst needs a time and a count of 0 or more, not {b}.", nameof(value));
                }
            }

            _bursts = [.. value.OrderBy(b => b.Time)];
        }
    }

    /// <summary>Seconds each particle lives; 1 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The minimum is not positive or the maximum is below it.</exception>
    public FloatRange Lifetime
    {
        get => _startLifetime;
        set
        {
            if (!(value.Min > 0f) || !(value.Max >= value.Min))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A lifetime range needs a positive minimum and a maximum no smaller.");
            }

            _startLifetime = value;
        }
    }

    /// <summary>Speed at birth in units per second, along the emitter's direction; 5 by default.</summary>
    public FloatRange Speed { get; set; } = 5f;

    /// <summary>Quad width at birth in world units; 0.2 by default.</summary>
    public FloatRange Size { get; set; } = 0.2f;

    /// <summary>Quad height over width; 1 by default (square).</summary>
    public float QuadAspect { get; set; } = 1f;

    /// <summary>Spin in degrees per second (about a random axis when tumbling); 0 by default.</summary>
    public FloatRange Spin { get; set; } = 0f;

    /// <summary>Colour at birth when <see cref="Palette"/> is empty; white by default.</summary>
    public Color BaseColor { get; set; } = Color.White;

    /// <summary>Colours picked from at random for each new particle; empty (use <see cref="BaseColor"/>) by default.</summary>
    public Color[] Palette
    {
        get => _startColors;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _startColors = value;
        }
    }

    /// <summary>Multiplies the start colour over each particle's life (alpha fades); null leaves it unchanged.</summary>
    public ColorGradient? ColorOverLife { get; set; }

    /// <summary>Size multiplier reached at the end of life, reached linearly from 1; 1 by default.</summary>
    public float EndSizeScale { get; set; } = 1f;

    /// <summary>Acceleration in world units per second squared (for example (0, −9.81, 0)); zero by default.</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Fraction of velocity lost per second, exponentially (air resistance); 0 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative or not finite.</exception>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Drag is a finite number, 0 or more.");
            }

            _drag = value;
        }
    }

    /// <summary>Where particles start and which way they go; <see cref="EmitterShape.Cone"/> by default.</summary>
    public EmitterShape Emitter { get; set; } = EmitterShape.Cone;

    /// <summary>Radius of the emitter's disc or ball; 0 (a point) by default.</summary>
    public float EmitterRadius { get; set; }

    /// <summary>Half-angle of the cone in degrees; 25 by default.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Whether particles stay in the world or move with the object; <see cref="ParticleSpace.World"/> by default.</summary>
    public ParticleSpace Space { get; set; } = ParticleSpace.World;

    /// <summary>How quads are turned; <see cref="ParticleFacing.Camera"/> by default.</summary>
    public ParticleFacing Facing { get; set; } = ParticleFacing.Camera;

    /// <summary>Whether the scene's light shades the quads (a tumbling quad then glints as it turns); false by default.</summary>
    public bool Lit { get; set; }

    /// <summary>When true the system runs on real time, unaffected by the time scale; false by default.</summary>
    public bool UseRealTime { get; set; }

    /// <summary>Seed of this system's random draws; 0 (the default) takes one from <see cref="Rand"/> on first use.</summary>
    public int Seed { get; set; }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping cycle has ended and its last particle died.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while the emission cycle runs.</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => _time;

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => _count;

    /// <summary>The live particles (a view valid until the next simulation step).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts emitting from the beginning of a cycle; a system already emitting goes on as it is.</summary>
    /// <param name="withChildren">Also play the systems of active child objects; true by default.</param>
    public void Play(bool withChildren = true) => ForEach(withChildren, static p => p.PlaySelf());

    /// <summary>Stops emitting; particles already out live on unless <paramref name="clear"/>.</summary>
    /// <param name="withChildren">Also stop the systems of active child objects; true by default.</param>
    /// <param name="clear">Also remove every particle; false by default.</param>
    public void Stop(bool withChildren = true, bool clear = false) => ForEach(withChildren, p =>
    {
        p.IsEmitting = false;
        p.IsPlaying = false;
        if (clear)
        {
            p._count = 0;
        }
    });

    /// <summary>Removes every particle; emission, if running, goes on.</summary>
    /// <param name="withChildren">Also clear the systems of active child objects; true by default.</param>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static p => p._count = 0);

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative.</exception>
    public void Emit(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        for (var i = 0; i < count; i++)
        {
            Spawn(0f);
        }
    }

    /// <summary>The colour a particle shows now: its start colour times the colour over lifetime.</summary>
    public Color ColorOf(in Particle p) => ColorOverLife is { } g ? p.Color * g.Evaluate(p.NormalizedAge) : p.Color;

    /// <summary>The width a particle shows now.</summary>
    public float SizeOf(in Particle p) => p.Size * (1f + ((EndSizeScale - 1f) * p.NormalizedAge));

    /// <summary>Plays this system (not its children) when <see cref="AutoPlay"/> is set.</summary>
    protected override void OnStart()
    {
        if (AutoPlay)
        {
            Play(withChildren: false);
        }
    }

    /// <summary>Simulates one frame on scaled time, or on real time with <see cref="UseRealTime"/>.</summary>
    protected override void OnUpdate() => Simulate(UseRealTime ? World.Time.RealDelta : World.Time.Delta);

    /// <summary>Joins the world's render scene, so it is drawn.</summary>
    protected override void OnEnabled() => RenderScene.For(World).ParticleSystems.Add(this);

    /// <summary>Leaves the world's render scene; its particles are kept, not drawn.</summary>
    protected override void OnDisabled() => RenderScene.For(World).ParticleSystems.Remove(this);

    private void ForEach(bool withChildren, Action<ParticleSystem> act)
    {
        act(this);
        if (!withChildren)
        {
            return;
        }

        foreach (var child in SceneObject.GetComponentsInChildren<ParticleSystem>())
        {
            if (!ReferenceEquals(child, this))
            {
                act(child);
            }
        }
    }

    private void PlaySelf()
    {
        IsPlaying = true;
        if (IsEmitting)
        {
            return;
        }

        IsEmitting = true;
        _time = 0f;
        _nextBurst = 0;
        _emitDebt = 0f;
    }
}
