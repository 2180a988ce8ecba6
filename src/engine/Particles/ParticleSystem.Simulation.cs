using System.Numerics;

namespace Engine.Particles;

public sealed partial class ParticleSystem
{
    private Particle[] _particles = [];
    private int _count;
    private float _time;
    private int _nextBurst;
    private float _emitDebt;
    private Random? _random;

    /// <summary>
    /// Advances the system by <paramref name="deltaTime"/> seconds: ages and moves the particles, removes the
    /// dead, then emits what the cycle calls for. The every-frame callback calls it; call it directly to
    /// warm a system up.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative or not finite.</exception>
    public void Simulate(float deltaTime)
    {
        if (!(deltaTime >= 0f) || !float.IsFinite(deltaTime))
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "A simulation step is a finite number of seconds, 0 or more.");
        }

        if (deltaTime == 0f || (_count == 0 && !IsEmitting && !IsPlaying))
        {
            return;
        }

        Advance(deltaTime);
        if (IsEmitting)
        {
            RunCycle(deltaTime);
        }

        if (IsPlaying && !IsEmitting && _count == 0)
        {
            IsPlaying = false;
        }
    }

    private static Vector3 RandomUnitVector(Random r)
    {
        var z = (r.NextSingle() * 2f) - 1f;
        var a = r.NextSingle() * MathF.Tau;
        var s = MathF.Sqrt(1f - (z * z));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    private void Advance(float dt)
    {
        var damping = _drag > 0f ? MathF.Exp(-_drag * dt) : 1f;
        var gravity = GravityInSimulationSpace * dt;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter for drawing, so the last particle fills the gap.
                _particles[i] = _particles[_count - 1];
                _count--;
                i--;
                continue;
            }

            Integrate(ref p, dt, gravity, damping);
        }
    }

    private static void Integrate(ref Particle p, float dt, Vector3 gravity, float damping)
    {
        p.Velocity = (p.Velocity + gravity) * damping;
        p.Position += p.Velocity * dt;
        var spin = p.AngularVelocity.Length();
        if (spin > 1e-6f)
        {
            p.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(p.AngularVelocity / spin, spin * dt) * p.Rotation);
        }
    }

    // Walks the cycle in pieces that end at the cycle's end, so that a long step wraps a looping cycle (bursts
    // fire again) and ends a single one exactly at its duration.
    private void RunCycle(float dt)
    {
        var remaining = dt;
        while (IsEmitting && remaining > 0f)
        {
            var step = MathF.Min(remaining, _duration - _time);
            if (step <= 0f)
            {
                step = 0f;
            }

            _emitDebt += _emissionRate * step;
            var steady = (int)_emitDebt;
            _emitDebt -= steady;
            var r = RandomSource;
            for (var i = 0; i < steady; i++)
            {
                // Spread over the step so a steady stream does not leave in clumps, one per frame.
                Spawn(r.NextSingle() * step);
            }

            _time += step;
            remaining -= step;
            while (_nextBurst < _bursts.Length && _bursts[_nextBurst].Time <= _time)
            {
                var burst = _bursts[_nextBurst++];
                for (var i = 0; i < burst.Count; i++)
                {
                    Spawn(0f);
                }
            }

            if (_time >= _duration)
            {
                if (Looping)
                {
                    _time = 0f;
                    _nextBurst = 0;
                }
                else
                {
                    IsEmitting = false;
                }
            }
        }
    }

    // Gravity is given in world space; particles that move with the object feel it turned into its space.
    private Vector3 GravityInSimulationSpace =>
        Space == ParticleSpace.Local && Gravity != Vector3.Zero ? Transform.ToLocalDirection(Gravity) : Gravity;

    private Random RandomSource => _random ??= new Random(Seed != 0 ? Seed : Rand.Range(1, int.MaxValue));

    private void Spawn(float age)
    {
        if (_count >= _maxParticles)
        {
            return;
        }

        if (_count == _particles.Length)
        {
            Array.Resize(ref _particles, Math.Min(_maxParticles, Math.Max(16, _particles.Length * 2)));
        }

        var r = RandomSource;
        Vector3 position;
        Vector3 direction;
        if (Emitter == EmitterShape.Sphere)
        {
            direction = RandomUnitVector(r);
            position = direction * (EmitterRadius * MathF.Cbrt(r.NextSingle()));
        }
        else
        {
            var a = r.NextSingle() * MathF.Tau;
            var d = EmitterRadius * MathF.Sqrt(r.NextSingle());
            position = new Vector3(MathF.Cos(a) * d, MathF.Sin(a) * d, 0f);

            // Uniform over the cone's cap of directions.
            var cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathUtil.Deg2Rad);
            var z = 1f - (r.NextSingle() * (1f - cosMax));
            var s = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
            var b = r.NextSingle() * MathF.Tau;
            direction = new Vector3(s * MathF.Cos(b), s * MathF.Sin(b), z);
        }

        var velocity = direction * Speed.Lerp(r.NextSingle());
        if (Space == ParticleSpace.World)
        {
            position = Transform.ToWorldPoint(position);
            velocity = Transform.ToWorldDirection(velocity);
        }

        var spin = Spin.Lerp(r.NextSingle()) * MathUtil.Deg2Rad;
        Quaternion rotation;
        Vector3 angular;
        if (Facing == ParticleFacing.Tumbling)
        {
            rotation = Quaternion.CreateFromAxisAngle(RandomUnitVector(r), r.NextSingle() * MathF.Tau);
            angular = RandomUnitVector(r) * spin;
        }
        else
        {
            rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, r.NextSingle() * MathF.Tau);
            angular = new Vector3(0f, 0f, r.NextSingle() < 0.5f ? -spin : spin);
        }

        var color = _startColors.Length > 0 ? _startColors[r.Next(_startColors.Length)] : BaseColor;
        ref var p = ref _particles[_count++];
        p = new Particle
        {
            Position = position,
            Velocity = velocity,
            Rotation = rotation,
            AngularVelocity = angular,
            Size = Size.Lerp(r.NextSingle()),
            Color = color,
            Age = 0f,
            Lifetime = MathF.Max(1e-3f, _startLifetime.Lerp(r.NextSingle())),
        };

        if (age > 0f)
        {
            p.Age = age;
            Integrate(ref p, age, GravityInSimulationSpace * age, _drag > 0f ? MathF.Exp(-_drag * age) : 1f);
        }
    }
}
