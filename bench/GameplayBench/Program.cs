using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CrowdRunner;
using CrowdRunner.Demos;
using Engine;
using Engine.Animation;
using Engine.Desktop;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Game;
using Game.Levels;
using Raylib_cs;

// The gameplay's costs on the demo level, each against its goal:
//  logic   — the game's own per-frame work with 300 in the crowd running (movement, formation, characters,
//            obstacles, the bot; no drawing, no physics step, no animation sampling): goal ≤ 0.5 ms and 0 bytes
//            allocated per frame once warm. The whole frame is reported beside it, and the waits of game code for
//            a step running ahead in 600 frames stepped as a player's window run steps.
//  physics — one physics step while 50 characters knocked out at once by an obstacle fly and land among the rest
//            of a crowd of 300: goal p95 ≤ 3 ms. Measured as a player's window run steps (regular solve order, the
//            app's helper threads) and as tests and headless runs step (fixed order, main thread alone).
//  level   — the demo level with a crowd of 300 played through by the bot at its own speed: bodies still simulated
//            when the crowd finishes (ragdolls piled up on the way) and the physics step over the whole run.
//  idle    — a 50 s level with 0, 500 and 2,000 idle characters waiting beside a crowd of 20 that is never steered
//            past them, headless: goal 2,000 cost ≤ 4× what 500 cost, and under 10 s of real time for the run.
//  render  — the demo level with a crowd of 300 in the window against a bare replay of the same draws, taking turns
//            in blocks in the same run: goal median ≤ 16.7 ms and ≤ 1.3× the replay. Needs a display (xvfb-run -a).
//            "render idle [N]" puts N (600) idle characters ahead of the crowd, in groups of 100.
// Run: dotnet run -c Release --project bench/GameplayBench [-- logic|physics|level|render [idle]|idle [N ...]]
Log.RemoveConsole();
var modes = args.Length == 0 ? ["logic", "physics"] : args;
foreach (var mode in modes)
{
    switch (mode)
    {
        case "logic":
            Logic();
            LogicSteppingAhead(600);
            break;
        case "physics":
            // As a player's window run steps (the regular solve order, helper threads), then as tests and headless
            // runs do (the fixed order on the main thread alone).
            Physics(live: true, runs: 6);
            Physics(live: false, runs: 3);
            break;
        case "level":
            Level();
            break;
        case "idle":
            Idle(args.Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).DefaultIfEmpty().ToArray());
            return 0;
        case "render":
            Render(idle: args.SkipWhile(a => a != "idle").Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).DefaultIfEmpty(args.Contains("idle") ? 600 : 0).First());
            return 0;
        default:
            Console.Error.WriteLine($"unknown mode \"{mode}\" (logic, physics, level, idle, render)");
            return 2;
    }
}

return 0;

// The demo level on a road wide enough for a crowd of 300 (its widest row is 20 units), run slowly so that the
// whole crowd is still there while it is measured.
static (LevelBehaviour Level, HeadlessHost Host) Headless(int crowd, Action<World>? first = null, PhysicsOptions? physics = null)
{
    var host = new HeadlessHost();
    PhysicsWorld.Install(host.World, physics ?? new PhysicsOptions());
    host.World.Time.TargetFrameRate = -1;
    host.World.MakeCurrent();
    first?.Invoke(host.World);
    var (level, _) = LevelDemo.Compose(host.World, new AppOptions { Headless = true, Autoplay = true, Demo = "level" }, BenchLevel(crowd));
    return (level, host);
}

// The threads as the app gives them to a player's window run on this machine.
static ThreadPolicy PlayersWindow() => ThreadPolicy.For(new AppOptions { Uncapped = true });

static LevelSettings BenchLevel(int crowd)
{
    var demo = DemoLevel.Create(crowd);
    return demo with
    {
        Path = demo.Path with { Width = 24f },
        Crowd = demo.Crowd with { Movement = demo.Crowd.Movement with { MovementSpeed = 2f } },
    };
}

static void Logic()
{
    SpanStart probe = null!;
    var (level, host) = Headless(300, _ => probe = new SceneObject("Probe first").AddComponent<SpanStart>());

    // The end probe goes in after everything, so it runs last among the frame's every-frame callbacks.
    var end = new SceneObject("Probe last").AddComponent<SpanEnd>();
    end.Start = probe;

    // Warm: the crowd starts, the bot settles in, the code is compiled and optimised.
    host.RunFor(3f);
    probe.Reset();
    var frames = new List<double>();
    long frameBytes = 0;
    var n = 0;
    while (n < 300 && level.Player!.MovementBehaviour.CanMove)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var t = Stopwatch.GetTimestamp();
        host.Frames(1);
        frames.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        frameBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        n++;
    }

    var logic = probe.Times;
    var clean = probe.Clean;
    logic.Sort();
    frames.Sort();
    Console.WriteLine($"Game logic of a frame, crowd of {level.Player!.FormationController.AgentCount} running ({n} frames): median {logic[logic.Count / 2]:F3} ms, p95 {logic[(int)(logic.Count * 0.95)]:F3} ms (goal ≤ 0.5), {probe.Bytes / (double)Math.Max(1, n):F0} bytes allocated per frame on average (goal 0), {clean} of {logic.Count} frames allocated nothing (the others had a character joining: its first sparkle and its run)");
    Console.WriteLine($"  whole headless frame (with physics and animation): median {frames[frames.Count / 2]:F3} ms, p95 {frames[(int)(frames.Count * 0.95)]:F3} ms, {frameBytes / (double)Math.Max(1, n):F0} bytes per frame");
    Console.WriteLine($"  physics step alone: {MeasureStep(PhysicsWorld.For(host.World), 100)}; animation alone: {Measure(100, () => AnimationSystem.For(host.World).Advance(1f / 60f, 1f / 60f))}");
}

// The demo level as a player's window steps, each step's simulation beside the frame: game code that reads or changes
// a body while it runs waits for it, which the physics timings count.
static void LogicSteppingAhead(int frames)
{
    StepWaits probe;
    var host = new HeadlessHost();
    PhysicsWorld.Install(host.World, PlayersWindow().Physics);
    host.World.Time.TargetFrameRate = -1;
    host.World.MakeCurrent();
    probe = new SceneObject("Step waits").AddComponent<StepWaits>();

    // The demo level at its own speed, so that the crowd meets obstacles and ragdolls come to rest behind it.
    var (level, _) = LevelDemo.Compose(host.World, new AppOptions { Headless = true, Autoplay = true, Demo = "level" }, DemoLevel.Create(300));
    host.RunFor(3f);
    probe.Reset();
    var n = 0;
    while (n < frames && level.Player!.MovementBehaviour.CanMove)
    {
        host.Frames(1);
        n++;
    }

    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  stepping ahead, {n} frames ({probe.Steps} steps, {level.Player!.FormationController.AgentCount} in the crowd at the end): game code waited for a running step {probe.Waits} times, {probe.Waited:F2} ms in all, in {probe.StepsWaitedFor} of the steps"));
    host.World.Unload();
}

static void Physics(bool live, int runs)
{
    var options = live ? PlayersWindow().Physics : new PhysicsOptions();
    // Warm-up: the first knocks of a process run partly in unoptimised code (their p95 4-6 ms); measured from the third.
    var first = Knock(options).Stages.Skip(1).Select(t => t.Total).ToList();
    Knock(options);
    var knocks = new List<PhysicsStepTimings>();
    var after = new List<PhysicsStepTimings>();
    var runP95 = new List<double>();
    var shared = 0;
    var bodies = 0;
    for (var r = 0; r < runs; r++)
    {
        var (stages, sharedSteps, simulated) = Knock(options);
        knocks.Add(stages[0]);
        after.AddRange(stages.Skip(1));
        runP95.Add(Percentile(stages.Skip(1).Select(t => t.Total), 0.95));
        shared += sharedSteps;
        bodies = simulated;
    }

    var totals = after.Select(t => t.Total).ToList();
    Console.WriteLine(live
        ? $"As a player's window run steps: regular solve order, up to {options.WorkerThreads} threads ({shared} of the {after.Count} steps after the knocks shared)"
        : "As tests and headless runs step: fixed solve order, main thread alone");
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Physics step for 3 s after 50 characters of a standing crowd of 300 are knocked out in one step ({bodies} bodies), {runs} runs pooled: median {Percentile(totals, 0.5):F3} ms, p95 {Percentile(totals, 0.95):F3} ms (goal p95 ≤ 3 ms); p95 of each run {string.Join(", ", runP95.Select(v => v.ToString("F2", CultureInfo.InvariantCulture)))} ms"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  the first knock of the process (not pooled): median {Percentile(first, 0.5):F3} ms, p95 {Percentile(first, 0.95):F3} ms"));
    Console.WriteLine($"  the knock's own step, median of the runs: {Stages(knocks.OrderBy(t => t.Total).ElementAt(knocks.Count / 2))}");
    Console.WriteLine($"  mean of the steps after it: {Stages(Mean(after))}");
    if (options.StepAhead)
    {
        var main = after.Select(t => t.Changes + t.Drive + t.WriteBack + t.Triggers).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  of it on the main thread (the simulation runs beside the frame): median {Percentile(main, 0.5):F3} ms, p95 {Percentile(main, 0.95):F3} ms"));
    }

    Console.WriteLine($"  mean of the 5% slowest steps: {Stages(Mean(after.OrderByDescending(t => t.Total).Take(Math.Max(1, after.Count / 20))))}");
}

// One crowd of 300 standing on the bench level; 50 of it knocked out in one step, then 149 steps (3 s) as it lands.
static (List<PhysicsStepTimings> Stages, int Shared, int Bodies) Knock(PhysicsOptions options)
{
    var (level, host) = Headless(300, physics: options);
    host.RunFor(1.5f);

    // Everyone stands still from here: only the physics step is measured, as it would run in a frame.
    level.Player!.MovementBehaviour.CanMove = false;
    var crowd = level.Player.FormationController.Rows.SelectMany(r => r.SlotList).Where(s => s.IsFilled).Select(s => s.CharacterInSlot!).Take(50).ToList();
    var physics = PhysicsWorld.For(host.World);
    foreach (var c in crowd)
    {
        var away = c.Transform.Position - level.Player.Transform.Position;
        BaseObstacle.RaiseCollided(c, Vector3.Normalize((away with { Y = 0f }) + new Vector3(0f, 0.45f, 0.01f)), 50f);
    }

    // Stepping ahead, a step's timings arrive when the next one starts: one more call, and each record is read a call late.
    var stages = new List<PhysicsStepTimings>(150);
    var shared = 0;
    var late = options.StepAhead ? 1 : 0;
    for (var i = 0; i < 150 + late; i++)
    {
        physics.Step(0.02f);
        if (i >= late)
        {
            stages.Add(physics.LastStepTimings);
        }

        shared += i > 0 && i < 150 && physics.LastStepShared ? 1 : 0;
    }

    var bodies = physics.SimulatedBodyCount;
    host.World.Unload();

    // As the game does behind the crossfade before the next level: the last level's garbage goes at once.
    GC.Collect();
    return (stages, shared, bodies);
}

static double Percentile(IEnumerable<double> values, double q)
{
    var sorted = values.Order().ToArray();
    return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];
}

static void Level()
{
    var host = new HeadlessHost();
    host.World.Time.TargetFrameRate = -1;
    host.World.MakeCurrent();
    var (level, _) = LevelDemo.Compose(host.World, new AppOptions { Headless = true, Autoplay = true, Demo = "level" }, DemoLevel.Create(300));
    var physics = PhysicsWorld.For(host.World);
    var finished = false;
    level.Player!.Finished += () => finished = true;
    var steps = new List<double>();
    var most = 0;
    var atEnd = 0;
    var lastStep = default(PhysicsStepTimings);
    while (!finished && host.World.Time.Now < 180f)
    {
        host.Frames(1);
        if (physics.LastStepTimings != lastStep)
        {
            lastStep = physics.LastStepTimings;
            steps.Add(lastStep.Total);
        }

        most = Math.Max(most, physics.SimulatedBodyCount);
        if (!finished)
        {
            atEnd = physics.SimulatedBodyCount;
        }
    }

    steps.Sort();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Demo level played through by the bot ({(finished ? "finished" : "not finished")} after {host.World.Time.Now:F1} s): {atEnd} bodies simulated as the crowd finished, {most} at most; physics step median {steps[steps.Count / 2]:F3} ms, p95 {steps[(int)(steps.Count * 0.95)]:F3} ms, worst {steps[^1]:F2} ms over {steps.Count} steps"));
}

// A straight road of 450 run at 9 u/s (50 s); groups of 100 stand at both kerbs, out of the unsteered crowd's way.
static LevelSettings IdleLevel(int idle)
{
    var groups = new List<IdleGroupSettings>();
    var count = (idle + 99) / 100;
    for (var i = 0; i < count; i++)
    {
        groups.Add(new IdleGroupSettings { Distance = 20f + (i * 410f / Math.Max(1, count)), Side = i % 2 == 0 ? -11f : 11f, Count = Math.Min(100, idle - (i * 100)), Spacing = 0.4f });
    }

    return DemoLevel.Create(20) with
    {
        Path = new PathSettings { Waypoints = [Vector3.Zero, new Vector3(0f, 0f, 450f)], Width = 30f },
        Crowd = DemoLevel.Create(20).Crowd with { Movement = new MovementSettings { MovementSpeed = 9f, HorizontalMovementSpeed = -1.2f } },
        IdleCharacters = groups,
        Obstacles = [],
    };
}

static void Idle(int[] only)
{
    var counts = only.Length > 0 && only[0] > 0 ? only : [0, 500, 2000];
    var runs = new Dictionary<int, double>();
    foreach (var idle in counts.Prepend(counts[0]))
    {
        var host = new HeadlessHost();
        host.World.Time.TargetFrameRate = -1;
        host.World.MakeCurrent();
        var build = Stopwatch.StartNew();
        var (level, tally) = LevelDemo.Compose(host.World, new AppOptions { Headless = true, Demo = "level" }, IdleLevel(idle));
        new SceneObject("Start").AddComponent<StartWithoutSteering>().Player = level.Player;
        var built = build.Elapsed.TotalMilliseconds;
        var finished = false;
        level.Player!.Finished += () => finished = true;
        var ticks = new List<TickTimings>();
        var clock = Stopwatch.StartNew();
        while (!finished && host.World.Time.Now < 70f)
        {
            host.Frames(1);
            ticks.Add(host.World.LastTickTimings);
        }

        var seconds = clock.Elapsed.TotalSeconds;
        double Sum(Func<TickTimings, double> f) => ticks.Sum(f) / 1000.0;

        // The first run of the process warms the code up and is not reported.
        if (runs.TryAdd(-1, 0))
        {
            host.World.Unload();
            continue;
        }

        runs[idle] = seconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{idle,5} idle: {seconds:F2} s real time for {host.World.Time.Now:F1} s of play ({ticks.Count} frames, {(finished ? "finished" : "not finished")}, {tally}); built in {built:F0} ms; physics {Sum(t => t.StartsAndPhysics):F2} s, updates {Sum(t => t.Updates):F2} s, tweens {Sum(t => t.Tweens):F2} s, animation {Sum(t => t.Animation):F2} s, after animation {Sum(t => t.AfterAnimation):F2} s"));
        host.World.Unload();
        GC.Collect();
    }

    if (runs.TryGetValue(500, out var five) && runs.TryGetValue(2000, out var two))
    {
        var zero = runs.GetValueOrDefault(0);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"2,000 idle / 500 idle: {two / five:F2}× the whole run, {(two - zero) / Math.Max(1e-9, five - zero):F2}× over the run with none (goal ≤ 4×); 2,000 idle in {two:F2} s (goal < 10 s)"));
    }
}

static string Stages(PhysicsStepTimings t) => string.Create(CultureInfo.InvariantCulture, $"{t.Total:F2} ms = changes {t.Changes:F2}, drive {t.Drive:F2}, broad phase {t.BroadPhase:F2}, narrow phase {t.NarrowPhase:F2}, solve {t.Solve:F2}, rest of solver {t.OtherSolver:F2}, write-back {t.WriteBack:F2}, triggers {t.Triggers:F2}");

static PhysicsStepTimings Mean(IEnumerable<PhysicsStepTimings> all)
{
    var list = all.ToList();
    double Avg(Func<PhysicsStepTimings, double> f) => list.Average(f);
    return new PhysicsStepTimings(Avg(t => t.Changes), Avg(t => t.Drive), Avg(t => t.BroadPhase), Avg(t => t.NarrowPhase), Avg(t => t.Solve), Avg(t => t.OtherSolver), Avg(t => t.WriteBack), Avg(t => t.Triggers));
}

static string MeasureStep(PhysicsWorld physics, int steps) => Measure(steps, () => physics.Step(0.02f));

static string Measure(int calls, Action action)
{
    var times = new double[calls];
    long bytes = 0;
    for (var i = 0; i < calls; i++)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var t = Stopwatch.GetTimestamp();
        action();
        times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        bytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    Array.Sort(times);
    return string.Create(CultureInfo.InvariantCulture, $"median {times[calls / 2]:F3} ms, p95 {times[(int)(calls * 0.95)]:F3} ms, {bytes / (double)calls:F0} bytes per call");
}

static void Render(int idle)
{
    const int frames = 600;
    const int block = 50;
    var threads = PlayersWindow();
    var host = new DesktopHost(threads.ForHost(new DesktopHostOptions { Uncapped = true, FixedStep = 1f / 60f, Resizable = false, Title = "Crowd Runner gameplay bench" }));
    host.AddScreenPass(new Engine.Desktop.Ui.UiScreenPass());
    host.Open();
    try
    {
        var world = threads.NewWorld();
        world.Time.TargetFrameRate = -1;
        var settings = BenchLevel(300);
        if (idle > 0)
        {
            // Waiting in groups of 100 at both kerbs ahead of the slow crowd, in view of the follow shot.
            settings = settings with { IdleCharacters = [.. Enumerable.Range(0, idle / 100).Select(i => new IdleGroupSettings { Distance = 30f + (i * 14f), Side = i % 2 == 0 ? -8f : 8f, Count = 100, Spacing = 0.5f })] };
        }

        var (level, _) = LevelDemo.Compose(world, new AppOptions { Autoplay = true, Demo = "level" }, settings);
        for (var i = 0; i < 120; i++)
        {
            host.RunFrame(world);
        }

        var game = new List<double>();
        var replay = new List<double>();
        var splits = new List<FrameSplit>();
        var ticks = new List<TickTimings>();
        var gather = new List<double>();
        var clock = new Stopwatch();
        for (var done = 0; done < frames; done += block)
        {
            for (var i = 0; i < block; i++)
            {
                clock.Restart();
                host.RunFrame(world);
                game.Add(clock.Elapsed.TotalMilliseconds);
                splits.Add(host.LastFrameSplit);
                ticks.Add(world.LastTickTimings);
                gather.Add(host.Renderer.LastFrame.CollectMilliseconds);
            }

            for (var i = 0; i < block; i++)
            {
                clock.Restart();
                Raylib.BeginDrawing();
                host.Renderer.ReplayLastFrame(world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Raylib.EndDrawing();
                replay.Add(clock.Elapsed.TotalMilliseconds);
            }
        }

        var stats = host.Renderer.LastFrame;
        var g = Median(game);
        var r = Median(replay);
        Console.WriteLine($"Demo level, {idle} idle waiting, crowd of {level.Player!.FormationController.AgentCount} at {level.Player.MovementBehaviour.Distance:F0} of {level.Path!.Length:F0} units, window {Raylib.GetScreenWidth()}×{Raylib.GetScreenHeight()}: {stats.DrawCalls} draws, {stats.Triangles / 1000}k triangles");
        Console.WriteLine($"  game frame: median {g:F2} ms, p95 {P95(game):F2} ms (goal ≤ 16.7)");
        Console.WriteLine($"  bare replay of its draws: median {r:F2} ms, p95 {P95(replay):F2} ms; game / replay = {g / r:F2}× (goal ≤ 1.3×)");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  game frame, {splits.Count(x => x.TickedAhead)} of {splits.Count} ticking the next one ahead while rasterised; medians: tick {Median(splits.ConvertAll(x => x.Tick)):F2} ms (physics {Median(ticks.ConvertAll(x => x.StartsAndPhysics)):F2}, updates {Median(ticks.ConvertAll(x => x.Updates)):F2}, tweens {Median(ticks.ConvertAll(x => x.Tweens)):F2}, animation {Median(ticks.ConvertAll(x => x.Animation)):F2}, after animation {Median(ticks.ConvertAll(x => x.AfterAnimation)):F2}), scene {Median(splits.ConvertAll(x => x.Scene)):F2} ms (gathering {Median(gather):F2}), UI {Median(splits.ConvertAll(x => x.ScreenPasses)):F2} ms, present {Median(splits.ConvertAll(x => x.Present)):F2} ms"));
    }
    finally
    {
        host.Close();
    }
}

static double Median(List<double> times)
{
    var s = times.Order().ToArray();
    return s[s.Length / 2];
}

static double P95(List<double> times)
{
    var s = times.Order().ToArray();
    return s[(int)(s.Length * 0.95)];
}

/// <summary>First of the frame's every-frame callbacks: marks the start of the span the end probe closes.</summary>
internal sealed class SpanStart : Component
{
    private long _start;
    private long _bytes;

    public List<double> Times { get; } = [];

    public long Bytes { get; private set; }

    /// <summary>Frames that allocated nothing.</summary>
    public int Clean { get; private set; }

    public void Reset()
    {
        Times.Clear();
        Bytes = 0;
        Clean = 0;
    }

    public void Close()
    {
        Times.Add(Stopwatch.GetElapsedTime(_start).TotalMilliseconds);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _bytes;
        Bytes += bytes;
        Clean += bytes == 0 ? 1 : 0;
    }

    protected override void OnUpdate()
    {
        _bytes = GC.GetAllocatedBytesForCurrentThread();
        _start = Stopwatch.GetTimestamp();
    }
}

/// <summary>Last of the frame's every-frame callbacks: closes the span.</summary>
internal sealed class SpanEnd : Component
{
    public SpanStart? Start { get; set; }

    protected override void OnUpdate() => Start?.Close();
}

/// <summary>Starts the level with a drag that ends where it began, and never steers.</summary>
internal sealed class StartWithoutSteering : Component
{
    private int _frames;

    public PlayerController? Player { get; set; }

    protected override void OnUpdate()
    {
        if (Player is null || _frames < 0)
        {
            return;
        }

        var at = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.75f);
        PointerInput.Enqueue(_frames == 0 ? PointerPhase.Down : !Player.LevelStarted && _frames < 60 ? PointerPhase.Move : PointerPhase.Up, at + new Vector2(_frames % 2 == 1 ? 6f : 0f, 0f));
        _frames = Player.LevelStarted ? -1 : _frames + 1;
    }
}

/// <summary>Sums the waits the physics timings count, reading each step's record once, when the next step begins.</summary>
internal sealed class StepWaits : Component
{
    public int Steps { get; private set; }

    public int Waits { get; private set; }

    public int StepsWaitedFor { get; private set; }

    public double Waited { get; private set; }

    public void Reset() => (Steps, Waits, StepsWaitedFor, Waited) = (-1, 0, 0, 0);

    protected override void OnPhysicsStep()
    {
        // The first record read after a reset belongs to a step before it.
        if (++Steps == 0)
        {
            return;
        }

        var t = PhysicsWorld.For(World).LastStepTimings;
        Waits += t.Waits;
        StepsWaitedFor += t.Waits > 0 ? 1 : 0;
        Waited += t.Waited;
    }
}
