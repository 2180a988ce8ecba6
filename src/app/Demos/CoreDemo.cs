/*
 * Fills a headless world with spinning objects, one endless keyed routine and one delayed action,
 * steps it a fixed number of frames, then prints what each did. The callbacks write to captured
 * locals, so the summary is only meaningful once the frames have run.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Kestrix.Foundation;
using static System.FormattableString;

namespace CrowdRunner.Demos;

/// <summary>A headless look at the engine core: spinning objects, keyed routines and delayed actions, with a summary at the end.</summary>
public static class CoreDemo
{
    public static int Run(AppOptions options)
    {
        var host = new HeadlessHost();
        var frames = options.Frames ?? 300;
        var spinners = new List<Spinner>();
        for (var i = 0; i < 50; i++)
        {
            var o = new SceneObject("spinner" + i);
            // Integer division starts a new row after every ten: spinner 37 stands at x 7, z 3.
            o.Transform.Position = new Vector3(i % 10, 0f, i / 10);
            var s = o.AddComponent<Spinner>();
            s.DegreesPerSecond = 30f + i;
            spinners.Add(s);
        }

        var ticks = 0;
        CoroutineController.StartCoroutine(Count(() => ticks++), "demoCounter");
        var delayed = false;
        // A run that covers less than 2 s of real time ends with this flag still false, and the
        // summary says so.
        CoroutineController.DoAfterGivenTime(2f, () => delayed = true, "demoDelay");
        host.Frames(frames);

        var seconds = host.World.Time.RealNow;
        Console.WriteLine(Invariant($"core demo: {frames} frames, {seconds:F2} s of game time"));
        Console.WriteLine(Invariant($"  {spinners.Count} spinners; spinner0 turned to {spinners[0].Transform.EulerAngles.Y:F1} degrees about y"));
        Console.WriteLine(Invariant($"  keyed routine \"demoCounter\" stepped {ticks} times, still running: {CoroutineController.IsCoroutineRunning("demoCounter")}"));
        Console.WriteLine(Invariant($"  delayed action after 2 s of real time ran: {delayed}"));
        return 0;
    }

    /// <summary>
    /// Never finishes by itself; the yield hands control back after each tick, and without it the
    /// first step would loop forever.
    /// </summary>
    private static IEnumerator Count(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    private sealed class Spinner : Component
    {
        public float DegreesPerSecond { get; set; }

        /// <summary>
        /// Scaling by the frame's delta ties the turn to elapsed time: 30 degrees per second over
        /// 0.02 s adds 0.6.
        /// </summary>
        protected override void OnUpdate() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * GameTime.Delta, 0f));
    }
}
