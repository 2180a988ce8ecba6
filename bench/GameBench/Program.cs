/*
 * Runs the game in a desktop window and times it against cheaper versions of the same frame, to
 * show where a frame's time goes. Main composes one world with a bot-played level, waits for the
 * level to start, then repeats rounds of five loops: the full game, two replays of its last draws,
 * the tick alone, and the game without its UI. All five share one world, window and stopwatch, and
 * the replays must directly follow the game loop, whose last frame they draw again. Each loop
 * fills its own lists, which Row and Median turn into a Markdown table and summary lines.
 */
using System.Diagnostics;
using System.Globalization;
using CrowdRunner;
using CrowdRunner.Play;
using Engine;
using Engine.Desktop;
using Engine.Desktop.Ui;
using Game;
using Game.Levels;
using Kestrix.Navigation;
using Raylib_cs;

namespace GameBench;

/// <summary>
/// Frame times of the game itself — the session's first scene with its UI, a level with a crowd of 300 run by the
/// bot — against a bare replay of the same frame's draws in the same window and run (none of the engine's work).
/// The two loops take turns in short blocks so that drift on a shared machine hits them alike.
/// Without a display: xvfb-run -a dotnet run -c Release --project bench/GameBench.
/// Options: --frames N (measured per loop, 600), --warmup N (120), --crowd N (300).
/// </summary>
public static class Program
{
    /// <summary>
    /// Frames each loop runs before the next takes its turn. The default 600 frames make 12 rounds.
    /// </summary>
    private const int Block = 50;

    public static int Main(string[] args)
    {
        var frames = Option(args, "--frames", 600);
        var warmup = Option(args, "--warmup", 120);
        var crowd = Option(args, "--crowd", 300);
        Log.RemoveConsole();
        Preferences.UseInMemory();
        var threads = ThreadPolicy.For(new AppOptions { Uncapped = true });

        // The fixed step of 1/60 s equals what the tick loop below passes by hand, so both advance
        // the game by the same amount.
        var host = new DesktopHost(threads.ForHost(new DesktopHostOptions { Uncapped = true, FixedStep = 1f / 60f, Resizable = false, Title = "Crowd Runner game bench" }));
        // Recording has to be on before the frames run, since the replay with UI draws what this
        // pass recorded.
        var ui = new UiScreenPass { RecordForReplay = true };
        host.AddScreenPass(ui);
        host.Open();
        try
        {
            // Answers only for the bench level's path and returns null for others. It is
            // registered before the game is composed with that level's name.
            Templates.AddProvider(path => path == LevelBuilder.TemplatePath("Bench")
                ? LevelBuilder.CreateTemplate(DemoLevel.Create(crowd) with { Name = "Bench" })
                : null);
            var world = threads.NewWorld();
            world.Time.TargetFrameRate = -1;
            GameApp.Compose(world, new AppOptions { Autoplay = true }, ["Bench"]);
            var started = 0;
            // The pattern also fails while any link in the chain is still null, so this covers
            // loading as well. It gives up after 1,200 frames, which is 20 s of play at 1/60 s.
            while (InGameController.Instance?.CurrentLevel?.Player is not { LevelStarted: true } && started++ < 1200)
            {
                host.RunFrame(world);
            }

            for (var i = 0; i < warmup; i++)
            {
                host.RunFrame(world);
            }

            var stats = host.Renderer.LastFrame;
            var game = new List<double>(frames);
            var replay = new List<double>(frames);
            var replayAll = new List<double>(frames);
            var tick = new List<double>(frames);
            var noUi = new List<double>(frames);
            var splits = new List<FrameSplit>(frames);
            var collect = new List<double>(frames);
            var ticks = new List<TickTimings>(frames);
            // Filled in the same iteration as replay, so equal indexes belong to the same frame
            // and can be subtracted later.
            var replayDraw = new List<double>(frames);
            // Collected once, while the canvases are on, so the same objects can be switched off
            // and on again each round.
            var canvases = world.FindAll<Engine.UI.Canvas>().Where(c => c.IsRoot).Select(c => c.SceneObject).ToList();
            var clock = new Stopwatch();
            for (var done = 0; done < frames; done += Block)
            {
                // The last round may be shorter: 120 frames run as 50, 50 and 20.
                var n = Math.Min(Block, frames - done);
                for (var i = 0; i < n; i++)
                {
                    clock.Restart();
                    host.RunFrame(world);
                    game.Add(clock.Elapsed.TotalMilliseconds);
                    // The clock has been read by now, so this bookkeeping stays out of the frame's
                    // time. These records describe the latest frame and must be read before the
                    // next one.
                    splits.Add(host.LastFrameSplit);
                    ticks.Add(world.LastTickTimings);
                    collect.Add(host.Renderer.LastFrame.CollectMilliseconds);
                }

                void Replay(bool withUi, List<double> times, List<double>? issuedTimes)
                {
                    for (var i = 0; i < n; i++)
                    {
                        clock.Restart();
                        Raylib.BeginDrawing();
                        host.Renderer.ReplayLastFrame(world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                        if (withUi)
                        {
                            ui.ReplayLastFrame();
                        }

                        // Time until the draws are issued. What EndDrawing adds on top, including
                        // the buffer swap, is reported as present.
                        var issued = clock.Elapsed.TotalMilliseconds;
                        Raylib.EndDrawing();
                        times.Add(clock.Elapsed.TotalMilliseconds);
                        issuedTimes?.Add(issued);
                    }
                }

                // Both replays come before the canvases go off, or the last recorded frame would
                // lack its UI.
                Replay(withUi: false, replay, replayDraw);
                Replay(withUi: true, replayAll, null);

                for (var i = 0; i < n; i++)
                {
                    clock.Restart();
                    // Really advances the game without drawing it, so the next drawn frame carries
                    // on from here.
                    world.Tick(1f / 60f);
                    tick.Add(clock.Elapsed.TotalMilliseconds);
                }

                // Switched outside the timed span, and back on after the loop because the next
                // round measures the UI again.
                canvases.ForEach(c => c.SetActive(false));
                for (var i = 0; i < n; i++)
                {
                    clock.Restart();
                    host.RunFrame(world);
                    noUi.Add(clock.Elapsed.TotalMilliseconds);
                }

                canvases.ForEach(c => c.SetActive(true));
            }

            var player = InGameController.Instance?.CurrentLevel?.Player;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"window {Raylib.GetScreenWidth()}×{Raylib.GetScreenHeight()}, crowd {crowd} at start, panel {Nav.Panel?.ActivePanelView?.ContentType}, {stats.DrawCalls} draws, {stats.Triangles / 1000.0:F0}k triangles"));
            Console.WriteLine("| loop | min ms | median ms | p95 ms | max ms | game median over this loop's |");
            Console.WriteLine("|---|---:|---:|---:|---:|---:|");
            // The last column divides the game's median by the row's: 13 ms against a 10 ms replay
            // gives 1.30×, and this row itself gives 1.00×.
            Console.WriteLine(Row("game with its UI", game, Median(game)));
            Console.WriteLine(Row("bare replay of the frame's draws, scene and UI (the goal's baseline)", replayAll, Median(game)));
            Console.WriteLine(Row("bare replay of the 3D scene's draws alone", replay, Median(game)));
            Console.WriteLine(Row("the engine's frame alone, nothing drawn", tick, Median(game)));
            Console.WriteLine(Row("game with its UI switched off", noUi, Median(game)));
            // Each median is taken separately, so the parts need not add up to the median of the
            // whole frame.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"game frame, {splits.Count(s => s.TickedAhead)} of {splits.Count} ticking the next one ahead while rasterised; medians: tick {Median(splits.ConvertAll(s => s.Tick)):F2} ms, scene {Median(splits.ConvertAll(s => s.Scene)):F2} ms (of it gathering {Median(collect):F2} ms), UI {Median(splits.ConvertAll(s => s.ScreenPasses)):F2} ms, present {Median(splits.ConvertAll(s => s.Present)):F2} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"game tick, medians (means): starts and physics {Median(ticks.ConvertAll(t => t.StartsAndPhysics)):F2} ({ticks.Average(t => t.StartsAndPhysics):F2}) ms, updates {Median(ticks.ConvertAll(t => t.Updates)):F2} ({ticks.Average(t => t.Updates):F2}) ms, tweens {Median(ticks.ConvertAll(t => t.Tweens)):F2} ms, animation {Median(ticks.ConvertAll(t => t.Animation)):F2} ({ticks.Average(t => t.Animation):F2}) ms, after animation {Median(ticks.ConvertAll(t => t.AfterAnimation)):F2} ms"));
            // Present is subtracted frame by frame before taking the median, using the replay of
            // the scene without UI.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"replay frame, medians: draws {Median(replayDraw):F2} ms, present {Median(replay.Zip(replayDraw, (a, b) => a - b).ToList()):F2} ms"));
            _ = player;
        }
        finally
        {
            host.Close();
        }

        return 0;
    }

    private static string Row(string loop, List<double> times, double gameMedian)
    {
        // Needs at least one time. The p95 is the entry at 95% of the count, rounded down: index
        // 570 of 600.
        var sorted = times.Order().ToArray();
        return string.Create(CultureInfo.InvariantCulture, $"| {loop} | {sorted[0]:F2} | {Median(times):F2} | {sorted[(int)(sorted.Length * 0.95)]:F2} | {sorted[^1]:F2} | {gameMedian / Median(times):F2}× |");
    }

    private static double Median(List<double> times)
    {
        // Sorts a copy, because the caller's list must keep frame order for the pairing of replay
        // and replayDraw. An even count averages the middle two: 1, 2, 4, 9 gives 3.
        var sorted = times.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2.0;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        // The value is the argument after the first exact match. A missing name, or one with
        // nothing after it, gives the fallback; text that is not an integer throws.
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
