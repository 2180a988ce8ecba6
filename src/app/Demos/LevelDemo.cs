using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game;
using Game.Levels;

namespace CrowdRunner.Demos;

/// <summary>
/// The built-in level, playable with the mouse (drag to start and steer) or the arrow and A/D keys; with
/// --autoplay a bot plays it through the same pointer reports. Headless it runs until the level completes and
/// prints what became of the crowd.
/// </summary>
public static class LevelDemo
{
    /// <summary>Seconds of game time a headless run may take before it gives up.</summary>
    private const float HeadlessLimit = 180f;

    public static int Run(AppOptions options, ThreadPolicy threads)
    {
        ArgumentNullException.ThrowIfNull(options);
        Screen.RenderScale = options.RenderScale ?? 1f;
        return options.Headless ? RunHeadless(options, Console.Out) : RunWindow(options, threads);
    }

    /// <summary>Composes the scene in the current world: input, cameras, the level; returns the level and its tally.</summary>
    public static (LevelBehaviour Level, CrowdTally Tally) Compose(World world, AppOptions options) =>
        Compose(world, options, () => LevelBuilder.Build(DemoLevel.Create(options.Crowd ?? 5)));

    /// <summary>Composes the scene around the level built from <paramref name="settings"/>.</summary>
    public static (LevelBehaviour Level, CrowdTally Tally) Compose(World world, AppOptions options, LevelSettings settings) =>
        Compose(world, options, () => LevelBuilder.Build(settings));

    /// <summary>Composes the scene around the level that <paramref name="build"/> makes (a level file's, say).</summary>
    public static (LevelBehaviour Level, CrowdTally Tally) Compose(World world, AppOptions options, Func<LevelBehaviour> build)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(build);
        ComposeStage(world, options);
        var level = build();
        LevelCameraRig.Create(level.Player!.Transform);
        level.Initialize(null);
        if (options.Autoplay)
        {
            new SceneObject("Autoplay").AddComponent<AutoplayBot>().Player = level.Player;
        }

        return (level, CrowdTally.Watch(level.Player!));
    }

    /// <summary>Everything of the scene but the level and its cameras: input, keys, the hint, the light.</summary>
    public static void ComposeStage(World world, AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        world.MakeCurrent();
        EventSystem.For(world);
        var canvas = Ui.CreateCanvas("Level UI", sortingOrder: 0);
        var inputRoot = RectTransform.Create("Input", canvas.Transform).StretchToParent();
        var catcher = Ui.CreateImage(inputRoot.Transform, "Input Catcher", Color.Clear, Vector2.Zero);
        catcher.SceneObject.GetComponent<RectTransform>()!.StretchToParent();
        inputRoot.SceneObject.AddComponent<InputController>().RaycastCatcher = catcher;
        new SceneObject("Keyboard Steering").AddComponent<KeyboardSteering>();
        var hint = Ui.CreateText(canvas.Transform, "Hint", options.Autoplay ? "Autoplay" : "Drag to Start", 56f, new Vector2(900f, 90f), new Vector2(0f, 300f), new Vector2(0.5f, 0f));
        hint.Color = Color.White;
        hint.OutlineWidth = 4f;

        RenderSettings.LightDirection = new Vector3(-0.4f, -1f, 0.5f);
        RenderSettings.LightColor = new Color(1f, 0.96f, 0.88f);
        RenderSettings.AmbientColor = new Color(0.5f, 0.54f, 0.62f);
        LevelBehaviour.Started += () => hint.SceneObject.SetActive(false);
    }

    /// <summary>Plays the level headless until it completes (or the frame limit), writing what became of the crowd.</summary>
    /// <param name="options">The command line.</param>
    /// <param name="output">Where the tally is written.</param>
    /// <param name="physics">How the level's physics steps; the repeatable defaults when null.</param>
    /// <returns>0 when the level completed, 1 otherwise.</returns>
    public static int RunHeadless(AppOptions options, TextWriter output, PhysicsOptions? physics = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        var host = new HeadlessHost();
        PhysicsWorld.Install(host.World, physics ?? new PhysicsOptions());
        var (level, tally) = Compose(host.World, options);
        bool? completed = null;
        void OnCompleted(bool success) => completed = success;
        LevelBehaviour.Completed += OnCompleted;
        try
        {
            var limit = options.Frames is { } frames ? frames * host.Step : HeadlessLimit;
            host.RunUntil(() => completed is not null, limit);
            output.WriteLine($"Level \"Demo\" {tally} after {host.World.Time.Now:F1} s of game time ({host.World.Time.FrameCount} frames).");
            if (completed is null)
            {
                output.WriteLine(level.Player!.LevelStarted ? "The level did not complete in time." : "The level never started: nobody dragged (try --autoplay).");
                return 1;
            }

            return 0;
        }
        finally
        {
            // The level's class-wide subscriptions must not outlive this run (tests play it more than once).
            LevelBehaviour.Completed -= OnCompleted;
            tally.Dispose();
            level.Dispose();
            level.SceneObject.Destroy();
            host.Frames(1);
        }
    }

    private static int RunWindow(AppOptions options, ThreadPolicy threads)
    {
        var world = threads.NewWorld();
        try
        {
            var (_, tally) = Compose(world, options);
            LevelBehaviour.Completed += _ => Console.WriteLine($"Level \"Demo\" {tally}.");
        }
        catch (LevelSetupException e)
        {
            Log.Error(e.Message);
            return 1;
        }

        new SceneObject("Keys").AddComponent<QuitOnEscape>();
        return WindowRun.Run(world, options, threads);
    }
}
