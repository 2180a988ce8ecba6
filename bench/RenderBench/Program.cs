/*
 * Times the showcase scene run by the engine against four bare raylib loops, for each crowd size
 * in turn, and prints a table of frame times and ratios. Main opens one window and hands its host
 * to Measure, which warms the scene up, captures the crowd twice as a BareLoop (with and without
 * low-detail meshes) and then rotates through the loops. Measure returns table rows lazily and
 * adds its medians to a list Main owns, from which the closing summary is made. Warming up must
 * come before capture and replay, since both work from what the engine has already posed and
 * drawn. GPU work needs the window, so the captured loops are released before the host closes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CrowdRunner;
using CrowdRunner.Demos;
using Engine;
using Engine.Desktop;
using Engine.Desktop.Rendering;
using Engine.Input;
using Engine.Rendering;
using Raylib_cs;

namespace RenderBench;

/// <summary>
/// Frame times of the scene showcase (its crowd is the game's animated character) with crowds of several sizes, against bare raylib loops in the same window
/// and the same run (frame times on these shared machines drift between runs, so only the ratios travel):
/// a replay of the showcase's own draws (every mesh, same instancing, none of the engine's work), the same with the
/// UI pass drawn over it again (so that only the engine's own work is left over), the crowd's
/// meshes alone with the same low-detail choice, and the crowd's meshes all at full detail. The loops take
/// turns in short blocks so that drift during the run hits them alike.
/// Run it in a window; without a display: xvfb-run -a dotnet run -c Release --project bench/RenderBench.
/// Options: --frames N (measured per loop, 600), --warmup N (90), --crowds 100,300,500,1000.
/// </summary>
public static class Program
{
    /// <summary>
    /// Frames a loop runs before the next takes its turn. With 600 frames each loop gets 12 turns;
    /// with 120 the turns are 50, 50 and 20.
    /// </summary>
    private const int Block = 50;

    public static int Main(string[] args)
    {
        var frames = Option(args, "--frames", 600);
        var warmup = Option(args, "--warmup", 90);
        var crowds = OptionList(args, "--crowds", [100, 300, 500, 1000]);
        Log.RemoveConsole();

        var threads = ThreadPolicy.For(new AppOptions { Uncapped = true });
        var host = new DesktopHost(threads.ForHost(new DesktopHostOptions { Uncapped = true, FixedStep = 1f / 60f, Resizable = false, Title = "Crowd Runner bench" }));
        // The UI pass is part of each showcase frame, and Measure walks the same list of passes to
        // draw it again over the replay.
        host.AddScreenPass(new Engine.Desktop.Ui.UiScreenPass());
        host.Open();
        var rows = new List<string>();
        var medians = new List<(int Figures, double Showcase, double Replay, double ReplayWithUi)>();
        try
        {
            Console.WriteLine($"{frames} frames per loop after {warmup} warm-up frames, window {Raylib.GetScreenWidth()}×{Raylib.GetScreenHeight()}, {Environment.ProcessorCount} cores");
            foreach (var n in crowds)
            {
                // Measure is an iterator, so its work happens while AddRange enumerates it.
                // Reading it to the end also disposes its captured loops, while the window is
                // still open.
                rows.AddRange(Measure(host, n, frames, warmup, medians));
            }
        }
        finally
        {
            host.Close();
        }

        Console.WriteLine();
        Console.WriteLine("| figures | loop | draws | triangles | min ms | median ms | p95 ms | max ms | showcase median over this loop's |");
        Console.WriteLine("|---:|---|---:|---:|---:|---:|---:|---:|---:|");
        rows.ForEach(Console.WriteLine);

        // The goal is a frame within one display refresh at 60 Hz.
        var holding = medians.Where(m => m.Showcase <= 1000.0 / 60.0).Select(m => m.Figures).DefaultIfEmpty(0).Max();
        Console.WriteLine();
        // Zero stands for no crowd within the limit: DefaultIfEmpty(0) supplies it, as Max would
        // throw on an empty sequence of integers.
        Console.WriteLine(holding > 0
            ? $"Largest crowd measured at a median frame within 16.7 ms: {holding}."
            : "No crowd measured held a median frame within 16.7 ms.");
        foreach (var (n, showcase, replay, replayUi) in medians)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {n}: showcase {showcase:F2} ms = {showcase / replay:F2}× its bare replay, {showcase / replayUi:F2}× the replay with its UI pass"));
        }

        return 0;
    }

    /// <summary>
    /// Measures one crowd size and yields five rows. Nothing runs until the result is enumerated,
    /// and the entry in medians is added before the first row comes out. At least one frame is
    /// needed, because the medians index into the recorded times.
    /// </summary>
    private static IEnumerable<string> Measure(DesktopHost host, int figures, int frames, int warmup, List<(int, double, double, double)> medians)
    {
        var world = new World();
        world.Time.TargetFrameRate = -1;
        var scene = ShowcaseScene.Build(world, figures);
        for (var i = 0; i < warmup; i++)
        {
            host.RunFrame(world);
        }

        // Draw and triangle counts come from the last warm-up frame and serve the showcase row and
        // both replay rows.
        var showcaseStats = host.Renderer.LastFrame;
        // Both captures are taken from the same moment of the scene, so they differ only in the
        // choice of meshes. The matrices stay frozen while the showcase goes on animating.
        using var bareLod = BareLoop.Capture(scene, lowDetail: true);
        using var bareFull = BareLoop.Capture(scene, lowDetail: false);
        // A third of the warm-up, 30 frames by default, with the returned times dropped.
        bareLod.Run(warmup / 3);
        bareFull.Run(warmup / 3);

        var showcase = new List<double>(frames);
        var gather = new List<double>(frames);
        var replay = new List<double>(frames);
        var replayUi = new List<double>(frames);
        var lod = new List<double>(frames);
        var full = new List<double>(frames);
        var clock = new Stopwatch();
        for (var done = 0; done < frames; done += Block)
        {
            var n = Math.Min(Block, frames - done);
            for (var i = 0; i < n; i++)
            {
                clock.Restart();
                host.RunFrame(world);
                showcase.Add(clock.Elapsed.TotalMilliseconds);
                // Read after the frame's time is recorded, so this lookup is not counted in it.
                gather.Add(host.Renderer.LastFrame.CollectMilliseconds);
            }

            // The replay repeats the frame the showcase has just drawn, draw for draw.
            for (var i = 0; i < n; i++)
            {
                clock.Restart();
                // BeginDrawing and EndDrawing sit inside the timed span, so presenting the frame
                // is charged to the replay too.
                Raylib.BeginDrawing();
                host.Renderer.ReplayLastFrame(world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Raylib.EndDrawing();
                replay.Add(clock.Elapsed.TotalMilliseconds);
            }

            // The same, with the screen passes (the UI) drawn over it again: what is left over is the engine's own work.
            for (var i = 0; i < n; i++)
            {
                clock.Restart();
                Raylib.BeginDrawing();
                var (w, h) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                host.Renderer.ReplayLastFrame(world, w, h);
                foreach (var pass in host.ScreenPasses)
                {
                    pass.Draw(world, w, h);
                }

                Raylib.EndDrawing();
                replayUi.Add(clock.Elapsed.TotalMilliseconds);
            }

            lod.AddRange(bareLod.Run(n));
            full.AddRange(bareFull.Run(n));
        }

        // The replays are given this world, so its scene is replaced only after the last block.
        world.LoadScene(null);
        var median = Median(showcase);
        medians.Add((figures, median, Median(replay), Median(replayUi)));
        Console.WriteLine($"{figures} figures: showcase {median:F2} ms, replay {Median(replay):F2} ms, crowd alone {Median(lod):F2} ms, crowd at full detail {Median(full):F2} ms; the showcase's gather {Median(gather):F3} ms (p95 {gather.Order().ElementAt((int)(gather.Count * 0.95)):F3} ms)");
        yield return Row(figures, "showcase", showcaseStats.DrawCalls, showcaseStats.Triangles, showcase, "1.00×");
        yield return Row(figures, "bare: replay of the showcase's draws", showcaseStats.DrawCalls, showcaseStats.Triangles, replay, $"{median / Median(replay):F2}×");
        yield return Row(figures, "bare: replay of the draws, UI pass drawn again", showcaseStats.DrawCalls, showcaseStats.Triangles, replayUi, $"{median / Median(replayUi):F2}×");
        yield return Row(figures, "bare: crowd meshes alone", bareLod.DrawCalls, bareLod.Triangles, lod, $"{median / Median(lod):F2}×");
        yield return Row(figures, "bare: crowd at full detail", bareFull.DrawCalls, bareFull.Triangles, full, $"{median / Median(full):F2}×");
    }

    /// <summary>
    /// Formats one Markdown row; the times must not be empty. The p95 is the sorted value at 95% of
    /// the count: index 570 of 600. Triangles are shown in thousands, so 12,345 prints as 12k.
    /// </summary>
    private static string Row(int figures, string loop, int draws, long triangles, List<double> times, string ratio)
    {
        var sorted = times.Order().ToArray();
        return string.Create(CultureInfo.InvariantCulture, $"| {figures} | {loop} | {draws} | {triangles / 1000.0:F0}k | {sorted[0]:F2} | {Median(times):F2} | {sorted[(int)(sorted.Length * 0.95)]:F2} | {sorted[^1]:F2} | {ratio} |");
    }

    /// <summary>
    /// Sorts a copy, leaving the times in the order measured. An even count averages the middle
    /// pair: 1, 2, 4, 10 gives 3.
    /// </summary>
    private static double Median(List<double> times)
    {
        var sorted = times.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2.0;
    }

    /// <summary>
    /// The fallback applies when the name is absent or is the last argument with no value after it.
    /// A value that is not an integer throws.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>
    /// Follows the same rules for a comma-separated list: "100,300" gives 100 and 300, measured in
    /// that order.
    /// </summary>
    private static int[] OptionList(string[] args, string name, int[] fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? [.. args[i + 1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))] : fallback;
    }

    /// <summary>The crowd's parts as they stood at capture, grouped by mesh, drawn straight through raylib.</summary>
    private sealed class BareLoop : IDisposable
    {
        /// <summary>
        /// One entry per mesh, holding its GPU copy and one matrix per part drawn with it. The loop
        /// owns these copies and unloads them in Dispose.
        /// </summary>
        private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4[] Instances)> _groups = [];
        private readonly InstancedShader _shader = InstancedShader.LoadLit();
        private readonly Matrix4x4 _view;
        private readonly Matrix4x4 _projection;
        private readonly Stopwatch _clock = new();

        private BareLoop(Matrix4x4 view, Matrix4x4 projection)
        {
            _view = view;
            _projection = projection;
        }

        /// <summary>
        /// Each group is drawn with one instanced call, so the number of groups is the draws per
        /// frame.
        /// </summary>
        public int DrawCalls => _groups.Count;

        /// <summary>
        /// Counted per instance: a mesh of 200 triangles drawn 100 times adds 20,000.
        /// </summary>
        public long Triangles { get; private set; }

        public static BareLoop Capture(ShowcaseScene scene, bool lowDetail)
        {
            var camera = scene.Camera;
            // The cast keeps the aspect ratio fractional; integer division would turn 1280 by 720
            // into 1 instead of about 1.78.
            var loop = new BareLoop(camera.ViewMatrix, camera.GetProjectionMatrix(Screen.Width / (float)Screen.Height));
            var eye = camera.Transform.Position;
            var byMesh = new Dictionary<Engine.Rendering.Mesh, List<Matrix4x4>>();
            foreach (var r in RenderScene.For(scene.Camera.World).Renderers.Items)
            {
                // The world's renderer list can hold more than the crowd, so only parts under the
                // crowd's transform that have a mesh and a material are kept.
                if (r.Mesh is not { } mesh || r.Material is null || !r.Transform.IsChildOf(scene.Crowd.Transform))
                {
                    continue;
                }

                var world = r.Transform.LocalToWorld;
                var distance = Vector3.Distance(Vector3.Transform(mesh.BoundsCenter, world), eye);
                // Steps down the chain while the distance reaches the current mesh's own
                // threshold. With thresholds of 20 and then 50, a part at 30 takes one step and a
                // part at 60 takes two. The distance stays the one measured from the first mesh's
                // centre.
                while (lowDetail && mesh.LowDetail is { } low && distance >= mesh.LowDetailDistance)
                {
                    mesh = low;
                }

                // Tested after the detail choice, so a part whose chosen mesh is empty adds
                // neither a draw nor an instance.
                if (mesh.TriangleCount == 0)
                {
                    continue;
                }

                var slot = Matrix4x4.Identity;
                // Colour travels with the instance, which lets parts of different colours share a
                // mesh's single draw.
                RaylibSpace.WriteInstance(ref slot, world, r.Material.Color);
                if (!byMesh.TryGetValue(mesh, out var list))
                {
                    byMesh[mesh] = list = [];
                }

                list.Add(slot);
                loop.Triangles += mesh.TriangleCount;
            }

            foreach (var (mesh, instances) in byMesh)
            {
                loop._groups.Add((GpuMeshCache.Upload(mesh), [.. instances]));
            }

            loop._shader.Set("lightDirection", RenderSettings.LightDirection);
            loop._shader.Set("lightColor", RenderSettings.LightColor);
            loop._shader.Set("ambientColor", RenderSettings.AmbientColor);
            // Puts the fog range a million units away, far beyond the crowd.
            loop._shader.Set("fogRange", new Vector2(1e6f, 2e6f));
            return loop;
        }

        /// <summary>
        /// Draws the captured crowd the given number of times and returns one time in milliseconds
        /// per frame, in a new list each call.
        /// </summary>
        public List<double> Run(int frames)
        {
            var times = new List<double>(frames);
            for (var f = 0; f < frames; f++)
            {
                _clock.Restart();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
                RaylibSpace.Begin3D(_view, _projection);
                foreach (var (mesh, instances) in _groups)
                {
                    _shader.Draw(mesh, instances, instances.Length);
                }

                RaylibSpace.End3D();
                Raylib.EndDrawing();
                times.Add(_clock.Elapsed.TotalMilliseconds);
            }

            return times;
        }

        public void Dispose()
        {
            foreach (var (mesh, _) in _groups)
            {
                Raylib.UnloadMesh(mesh);
            }

            _shader.Dispose();
        }
    }
}
