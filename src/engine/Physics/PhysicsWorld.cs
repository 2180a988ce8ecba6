using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// The physics of one <see cref="World"/>, on Jitter2. Installed with its <see cref="PhysicsOptions"/> by
/// <see cref="Install"/>, or with the defaults by <see cref="For"/> the first time a body, collider or joint needs
/// it (either sets <see cref="World.PhysicsSystem"/>). Each physics step:
/// scene changes since the last step (bodies, colliders, joints switched on or off) → kinematic bodies take
/// their transforms' poses, forces are applied → simulation → dynamic bodies write their transforms →
/// trigger enter, stay and exit callbacks.
/// </summary>
/// <remarks>
/// Defaults follow what brings ragdolls to rest reliably on these machines: two substeps, solver iterations
/// (6, 4), sleeping on. The step is called on the main thread. With <see cref="PhysicsOptions.WorkerThreads"/>
/// above 1 and the regular solve order, a busy step shares collision detection and the solver with helper threads;
/// with <see cref="PhysicsOptions.StepAhead"/> its simulation runs beside the rest of the frame and the next step
/// finishes it. Only the simulation and the contact filter ever run off the main thread.
/// </remarks>
public sealed partial class PhysicsWorld : IPhysicsSystem, IDisposable
{
    private readonly World _world;
    private readonly JWorld _jitter;
    private readonly uint[] _layerIgnore = new uint[32];
    private JBody? _ground;
    private float _ccdSpeed = 4f;

    private PhysicsWorld(World world, PhysicsOptions options)
    {
        _world = world;
        Options = options;
        _jitter = new JWorld
        {
            SubstepCount = 2,
            SolverIterations = (6, 4),
            AllowDeactivation = true,

            // The broad phase finds new contacts in the order of a hash table whose seed changes with every
            // process, and the regular solver works through contacts in the order they were found: the same hit
            // then lands a ragdoll differently from one run to the next. The fixed order repeats bit for bit.
            SolveMode = options.SolveInFixedOrder ? Jitter2.SolveMode.Deterministic : Jitter2.SolveMode.Regular,

            // No triangle meshes here, so the default filter that mends their inner edges would only cost a call per contact.
            NarrowPhaseFilter = null,
        };
        _jitter.BroadPhaseFilter = new ContactFilter(this);
    }

    /// <summary>How this world steps, as given when it was installed.</summary>
    public PhysicsOptions Options { get; }

    /// <summary>Awake bodies from which a step shares its work (below, waking the helpers costs more than it saves).</summary>
    internal const int SharedStepBodies = 48;

    private int _createdSinceStep;
    private Task? _running;
    private bool _awaitingWriteBack;
    private readonly PhaseTimer<StepPhase> _phases = new();
    private int _waits;
    private double _waitedMs;

    /// <summary>Whether the last step shared its work with helper threads.</summary>
    public bool LastStepShared { get; private set; }

    /// <summary>Gravity in units per second squared; (0, −9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => _jitter.Gravity;
        set
        {
            FinishRunningStep();
            _jitter.Gravity = value;
        }
    }

    /// <summary>Substeps per physics step; 2 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Less than 1.</exception>
    public int Substeps
    {
        get => _jitter.SubstepCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            FinishRunningStep();
            _jitter.SubstepCount = value;
        }
    }

    /// <summary>Solver and relaxation iterations per substep; (6, 4) by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A count is less than 1.</exception>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => _jitter.SolverIterations;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value.Solver, 1, nameof(value));
            ArgumentOutOfRangeException.ThrowIfLessThan(value.Relaxation, 1, nameof(value));
            FinishRunningStep();
            _jitter.SolverIterations = value;
        }
    }

    /// <summary>Whether resting bodies go to sleep; true by default.</summary>
    public bool AllowSleeping
    {
        get => _jitter.AllowDeactivation;
        set
        {
            FinishRunningStep();
            _jitter.AllowDeactivation = value;
        }
    }

    /// <summary>Speed in units per second above which bodies that ask for continuous collision are swept against obstacles in reach and hold the ground with all nearby points; 4 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative.</exception>
    public float ContinuousCollisionSpeed
    {
        get => _ccdSpeed;
        set
        {
            if (!(value >= 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A speed is 0 or more.");
            }

            _ccdSpeed = value;
        }
    }

    /// <summary>Bodies currently in the simulation (kinematic bodies with their colliders off are not).</summary>
    public int SimulatedBodyCount => _simulated.Count;

    /// <summary>Where the time of the last step went, stage by stage.</summary>
    public PhysicsStepTimings LastStepTimings { get; private set; }

    /// <summary>The height of the ground's top face, or null when there is no ground.</summary>
    public float? GroundHeight { get; private set; }

    /// <summary>The physics of <paramref name="world"/>; installed with the default <see cref="PhysicsOptions"/> on first use.</summary>
    /// <exception cref="InvalidOperationException">The world already runs another physics system.</exception>
    public static PhysicsWorld For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.PhysicsSystem as PhysicsWorld ?? Install(world, new PhysicsOptions());
    }

    /// <summary>
    /// Installs the physics of <paramref name="world"/> stepping as <paramref name="options"/> say; a world that
    /// already has physics with the same options keeps it.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><see cref="PhysicsOptions.WorkerThreads"/> is less than 1.</exception>
    /// <exception cref="InvalidOperationException">The world already runs physics with other options, or another physics system.</exception>
    public static PhysicsWorld Install(World world, PhysicsOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentOutOfRangeException.ThrowIfLessThan(options.WorkerThreads, 1, nameof(options));
        switch (world.PhysicsSystem)
        {
            case PhysicsWorld existing when existing.Options == options:
                return existing;
            case PhysicsWorld existing:
                throw new InvalidOperationException($"The world's physics is already installed with other options ({existing.Options}).");
            case { } other:
                throw new InvalidOperationException($"The world already runs the physics system {other.GetType().Name}.");
        }

        var created = new PhysicsWorld(world, options);
        world.PhysicsSystem = created;
        return created;
    }

    /// <summary>Adds (or moves) a static ground: an endless flat floor whose top face lies at <paramref name="height"/>.</summary>
    public void CreateGround(float height = 0f)
    {
        FinishRunningStep();
        if (_ground is null)
        {
            _ground = _jitter.CreateRigidBody();
            _ground.AddShape(new BoxShape(4000f, 20f, 4000f));
            _ground.MotionType = Jitter2.Dynamics.MotionType.Static;
            _ground.Friction = 0.8f;
        }

        _ground.Position = new Vector3(0f, height - 10f, 0f);
        GroundHeight = height;
    }

    /// <summary>Makes bodies and triggers of layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or not).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A layer is outside 0–31.</exception>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));

        // The contact filter of a running step reads the table.
        FinishRunningStep();
        if (ignore)
        {
            _layerIgnore[a] |= 1u << b;
            _layerIgnore[b] |= 1u << a;
        }
        else
        {
            _layerIgnore[a] &= ~(1u << b);
            _layerIgnore[b] &= ~(1u << a);
        }
    }

    /// <summary>Whether layers <paramref name="a"/> and <paramref name="b"/> ignore each other.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A layer is outside 0–31.</exception>
    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (_layerIgnore[a] & (1u << b)) != 0;
    }

    /// <summary>One physics step of <paramref name="interval"/> seconds; the world calls it at the fixed physics interval.</summary>
    /// <remarks>
    /// With <see cref="PhysicsOptions.StepAhead"/> the simulation of this step is started and runs beside the rest of the frame;
    /// the next step (or anything that reads or changes the simulation before it) waits for it, writes its poses
    /// back and delivers its trigger callbacks.
    /// </remarks>
    public void Step(float interval)
    {
        if (_awaitingWriteBack)
        {
            // The wait shows in the tick's physics phase (the step's own join, not counted among the waits);
            // what follows belongs to the step it finishes.
            JoinRunningStep();
            _phases.Mark();
            WriteBackBodies(stepAhead: true);
            _phases.Lap(StepPhase.WriteBack);
            DeliverTriggers();
            _awaitingWriteBack = false;
            _phases.Lap(StepPhase.Triggers);
            RecordTimings();
        }

        _phases.Begin();
        ApplyChanges();
        _phases.Lap(StepPhase.Changes);
        var stepAhead = Options.StepAhead;
        DriveBodies(interval, stepAhead);
        _phases.Lap(StepPhase.Drive);
        var shared = ShareThisStep();
        LastStepShared = shared;
        _createdSinceStep = 0;
        if (stepAhead)
        {
            _awaitingWriteBack = true;

            // Off the main thread: reads only the simulation, the noted trigger poses and the shapes' filter copies;
            // the main thread touches the phases again only after joining it.
            _running = Task.Run(() =>
            {
                _phases.Mark();
                MoveDeferredHolders();
                _jitter.Step(interval, multiThread: shared);
                _phases.Lap(StepPhase.Simulation);
            });
            return;
        }

        _jitter.Step(interval, multiThread: shared);
        _phases.Lap(StepPhase.Simulation);
        WriteBackBodies(stepAhead: false);
        _phases.Lap(StepPhase.WriteBack);
        DeliverTriggers();
        _phases.Lap(StepPhase.Triggers);
        RecordTimings();
    }

    /// <summary>
    /// Waits for a step started with <see cref="PhysicsOptions.StepAhead"/> that is still running, so the simulation can be read
    /// or changed; a failure inside it is thrown here. Its poses and trigger callbacks wait for the next step.
    /// </summary>
    /// <remarks>Each call that finds the step still running counts in <see cref="PhysicsStepTimings.Waits"/> of that step.</remarks>
    internal void FinishRunningStep()
    {
        if (_running is null)
        {
            return;
        }

        var start = Stopwatch.GetTimestamp();
        JoinRunningStep();
        _waits++;
        _waitedMs += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private void JoinRunningStep()
    {
        if (_running is not { } running)
        {
            return;
        }

        _running = null;
        running.GetAwaiter().GetResult();
    }

    /// <summary>Releases the simulation's memory; the world has no physics afterwards.</summary>
    public void Dispose()
    {
        try
        {
            JoinRunningStep();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The simulation goes anyway; what failed in its last step no longer matters.
            Log.Warning($"The last physics step failed while the physics was released: {e.Message}");
        }

        if (_world.PhysicsSystem == this)
        {
            _world.PhysicsSystem = null;
        }

        _jitter.Dispose();
    }

    private void RecordTimings()
    {
        var solver = _jitter.DebugTimings;
        var broad = solver[(int)JWorld.Timings.BroadPhase];
        var narrow = solver[(int)JWorld.Timings.NarrowPhase];
        var solve = solver[(int)JWorld.Timings.Solve];
        var other = Math.Max(0.0, _phases[StepPhase.Simulation] - broad - narrow - solve);
        LastStepTimings = new PhysicsStepTimings(_phases[StepPhase.Changes], _phases[StepPhase.Drive], broad, narrow, solve, other, _phases[StepPhase.WriteBack], _phases[StepPhase.Triggers])
        {
            Waits = _waits,
            Waited = _waitedMs,
        };
        _waits = 0;
        _waitedMs = 0;
    }

    private bool ShareThisStep()
    {
        var threads = Options.WorkerThreads;
        // Shared, the broad phase takes in a burst of new bodies (ragdolls just joined) many times slower than alone.
        if (threads <= 1 || _jitter.SolveMode != Jitter2.SolveMode.Regular || _jitter.RigidBodies.ActiveCount < SharedStepBodies
            || _createdSinceStep >= SharedStepBodies)
        {
            return false;
        }

        var pool = Jitter2.Parallelization.ThreadPool.Instance;
        if (pool.ThreadCount != threads)
        {
            pool.ChangeThreadCount(threads);
        }

        return true;
    }

    internal bool LayersIgnore(int a, int b) => (_layerIgnore[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer, string name)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(name, layer, "Layers are numbered 0–31.");
        }
    }
}
