using System.Collections;
using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Kestrix.Foundation;

// One frame of a scene with 1,000 objects that each have an every-frame component, 200 running keyed
// routines and 200 unkeyed waits. Reports time per frame and bytes allocated per frame once warm.
// Run: dotnet run -c Release --project bench/CoreBench
const int Objects = 1000;
const int KeyedRoutines = 200;
const int UnkeyedWaits = 200;
const int WarmFrames = 2000;
const int MeasuredFrames = 20000;

Log.RemoveConsole();
var host = new HeadlessHost();
for (var i = 0; i < Objects; i++)
{
    new SceneObject("o" + i).AddComponent<Ticker>();
}

for (var i = 0; i < KeyedRoutines; i++)
{
    CoroutineController.StartCoroutine(Loop(), "loop" + i);
}

for (var i = 0; i < UnkeyedWaits; i++)
{
    CoroutineController.DoAfterGivenTime(1e6f, static () => { }, null);
}

host.Frames(WarmFrames);
var samples = new double[5];
long allocated = 0;
for (var round = 0; round < samples.Length; round++)
{
    var before = GC.GetAllocatedBytesForCurrentThread();
    var sw = Stopwatch.StartNew();
    host.Frames(MeasuredFrames / samples.Length);
    sw.Stop();
    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
    samples[round] = sw.Elapsed.TotalMicroseconds / (MeasuredFrames / samples.Length);
}

Array.Sort(samples);
Console.WriteLine($"core frame: {Objects} every-frame components, {KeyedRoutines} keyed routines, {UnkeyedWaits} unkeyed waits");
Console.WriteLine($"  µs per frame: min {samples[0]:F1}, median {samples[samples.Length / 2]:F1}, max {samples[^1]:F1} (goal ≤ 100)");
Console.WriteLine($"  bytes allocated per frame: {(double)allocated / MeasuredFrames:F2} (goal 0)");
Console.WriteLine($"  keyed routines still running: {CoroutineController.Coroutines.Count}");

static IEnumerator Loop()
{
    while (true)
    {
        yield return null;
    }
}

internal sealed class Ticker : Component
{
    private float _t;

    protected override void OnUpdate() => _t += GameTime.Delta;
}
