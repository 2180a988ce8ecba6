using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Hosting;
using Game;

namespace LevelLoadBench;

/// <summary>
/// Unloading a scene full of characters: a root holding N characters (about 40 objects each) destroyed at the end
/// of a frame, and the same built again and replaced by a scene load. Doubling N should double the time; a time
/// that quadruples shows a list walked once per object. The destroy is timed with the frame it ends, so a frame of
/// the same scene with nothing destroyed is shown beside it.
/// </summary>
internal static class UnloadTiming
{
    private const int Rounds = 5;

    public static int Run(IReadOnlyList<int> counts)
    {
        Log.RemoveConsole();
        Console.WriteLine(Invariant($"Unloading N characters, median of {Rounds} rounds (ms):"));
        Console.WriteLine("characters  objects  frame  destroy  load-scene");
        foreach (var n in counts)
        {
            var frame = new List<double>();
            var destroy = new List<double>();
            var load = new List<double>();
            var objects = 0;
            for (var round = 0; round < Rounds; round++)
            {
                var host = new HeadlessHost();
                var root = Build(n);
                host.Frames(1);
                objects = host.World.Objects.Count;
                var clock = Stopwatch.StartNew();
                host.Frames(1);
                frame.Add(clock.Elapsed.TotalMilliseconds);
                clock.Restart();
                root.Destroy();
                host.Frames(1);
                destroy.Add(clock.Elapsed.TotalMilliseconds);

                Build(n);
                host.Frames(1);
                clock.Restart();
                host.World.LoadScene(null);
                load.Add(clock.Elapsed.TotalMilliseconds);
                (host.World.PhysicsSystem as IDisposable)?.Dispose();
            }

            Console.WriteLine(Invariant($"{n,10}  {objects,7}  {Median(frame),5:0.0}  {Median(destroy),7:0.0}  {Median(load),10:0.0}"));
        }

        return 0;
    }

    private static SceneObject Build(int n)
    {
        var root = new SceneObject("Crowd");
        for (var i = 0; i < n; i++)
        {
            CharacterTemplate.Create(root.Transform).Transform.LocalPosition = new System.Numerics.Vector3(i % 40, 0f, i / 40);
        }

        return root;
    }

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
