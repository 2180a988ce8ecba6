using Engine;
using Engine.Desktop;
using Engine.Physics;

namespace CrowdRunner;

/// <summary>
/// How the app spreads its work over threads, composed once at start from the machine's cores and the command
/// line, and handed to the window host (which gives the renderer its gather helpers) and to each world's physics
/// when it is installed. Nothing reads it back from a static.
/// </summary>
/// <param name="GatherHelpers">Threads besides the main one that gather a large scene in parts.</param>
/// <param name="Physics">How each world's physics steps.</param>
/// <param name="TickAhead">When the window ticks the next frame while the driver rasterises this one.</param>
public sealed record ThreadPolicy(int GatherHelpers, PhysicsOptions Physics, TickAhead TickAhead)
{
    /// <summary>
    /// The policy for a machine of <paramref name="cores"/> cores and the command line <paramref name="options"/>.
    /// The gather takes a helper per four cores, at most three. A player's window run needs no repeatable physics,
    /// and the fixed solve order costs most when many ragdolls land at once: it solves in the regular order, lets a
    /// busy step use a thread per two cores, at most four with the main one (more only added waiting), and runs each
    /// step's simulation beside the rest of the frame. Headless and seeded runs keep the fixed order on the main
    /// thread, each step finished where it is called, so that they repeat exactly. Frames tick ahead when they fall
    /// behind, and every frame with <see cref="AppOptions.Uncapped"/>.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="cores"/> is less than 1.</exception>
    public static ThreadPolicy Compose(int cores, AppOptions options)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cores, 1);
        ArgumentNullException.ThrowIfNull(options);
        var repeatable = options.Headless || options.Seed is not null;
        var physics = repeatable
            ? new PhysicsOptions()
            : new PhysicsOptions { SolveInFixedOrder = false, WorkerThreads = Math.Clamp(cores / 2, 1, 4), StepAhead = true };
        return new ThreadPolicy(Math.Clamp(cores / 4, 0, 3), physics, options.Uncapped ? TickAhead.Always : TickAhead.WhenBehind);
    }

    /// <summary>The policy for this machine and the command line <paramref name="options"/>.</summary>
    public static ThreadPolicy For(AppOptions options) => Compose(Environment.ProcessorCount, options);

    /// <summary><paramref name="options"/> with this policy's gather helpers and tick-ahead.</summary>
    public DesktopHostOptions ForHost(DesktopHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options with { GatherHelpers = GatherHelpers, TickAhead = TickAhead };
    }

    /// <summary>A new world whose physics steps as this policy says.</summary>
    public World NewWorld()
    {
        var world = new World();
        PhysicsWorld.Install(world, Physics);
        return world;
    }
}
