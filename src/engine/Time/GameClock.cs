namespace Engine;

/// <summary>
/// The two time bases of a world: scaled game time (follows <see cref="Scale"/>) and real time, plus the fixed
/// physics interval. Hosts feed it the real duration of each frame, so a fixed-step host makes time exact.
/// </summary>
public sealed class GameClock
{
    private float _scale = 1f;
    private float _physicsInterval = 0.02f;
    private float _maxDelta = 1f / 3f;
    private double _physicsAccumulator;
    private float _frameDelta;
    private bool _inPhysicsStep;
    private double _now;

    /// <summary>Scaled seconds since the world started (the physics time inside a physics step).</summary>
    public double Now => _inPhysicsStep ? PhysicsNow : _now;

    /// <summary>Scaled seconds since the world started as of this frame, also inside a physics step.</summary>
    internal double FrameNow => _now;

    /// <summary>Real seconds since the world started; not affected by the time scale or the long-frame clamp.</summary>
    public double RealNow { get; private set; }

    /// <summary>Scaled seconds of this frame (the physics interval inside a physics step).</summary>
    public float Delta => _inPhysicsStep ? _physicsInterval : _frameDelta;

    /// <summary>Real seconds of this frame.</summary>
    public float RealDelta { get; private set; }

    /// <summary>Scaled time of the physics steps taken so far.</summary>
    public double PhysicsNow { get; private set; }

    /// <summary>Frames begun since the world started; 1 during the first frame.</summary>
    public int FrameCount { get; private set; }

    /// <summary>True while the physics-step callbacks and the physics step run; <see cref="Now"/> and <see cref="Delta"/> then give physics time.</summary>
    public bool InPhysicsStep => _inPhysicsStep;

    /// <summary>Game-time speed: 1 normal, 0 frozen. Real-time waits ignore it.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative or not finite.</exception>
    public float Scale
    {
        get => _scale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of 0 or more.");
            }

            _scale = value;
        }
    }

    /// <summary>Seconds of game time per physics step; 0.02 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not positive.</exception>
    public float PhysicsInterval
    {
        get => _physicsInterval;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The physics interval must be a positive number of seconds.");
            }

            _physicsInterval = value;
        }
    }

    /// <summary>The longest frame game time accepts, in seconds (1/3 by default); longer frames are clamped so a stall does not jump the game.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not positive.</exception>
    public float MaxDelta
    {
        get => _maxDelta;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The long-frame clamp must be a positive number of seconds.");
            }

            _maxDelta = value;
        }
    }

    /// <summary>The frame rate the host aims for; 60 by default, −1 for as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal void BeginFrame(float realDelta)
    {
        FrameCount++;
        RealDelta = realDelta;
        RealNow += realDelta;
        _frameDelta = MathF.Min(realDelta, _maxDelta) * _scale;
        _now += _frameDelta;
        _physicsAccumulator += _frameDelta;
    }

    /// <summary>How many physics steps this frame runs: as many whole intervals as have accumulated, bounded by the clamp.</summary>
    internal int TakePhysicsSteps()
    {
        var max = Math.Max(1, (int)MathF.Ceiling(_maxDelta / _physicsInterval));
        var steps = 0;

        // A small tolerance keeps a 1/60 s frame on a 1/60 s interval from drifting into skipped steps.
        while (_physicsAccumulator + 1e-7 >= _physicsInterval && steps < max)
        {
            _physicsAccumulator -= _physicsInterval;
            steps++;
        }

        if (steps == max && _physicsAccumulator > _physicsInterval)
        {
            // The dropped time is skipped by physics, not owed: move the physics clock over it, so that after this
            // frame's steps it stands where the frame clock does and the two never drift apart.
            PhysicsNow += _physicsAccumulator;
            _physicsAccumulator = 0;
        }

        return steps;
    }

    internal void EnterPhysicsStep()
    {
        _inPhysicsStep = true;
        PhysicsNow += _physicsInterval;
    }

    internal void ExitPhysicsStep() => _inPhysicsStep = false;
}
