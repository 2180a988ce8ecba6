using System.Collections;
using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Kestrix.Foundation;

// One frame of a scene with 1,000 objects that each have an every-frame component, 200 running keyed
// routines and 200 unkeyed waits. Reports time per frame and bytes allocated per frame once warm. Then the
// time to read every pose of a scene once after animation has turned a bone of each figure.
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

PoseReads();

// As the renderer reads poses after animation: 300 figures of 20 bones, one bone of each turned per frame, beside
// 2,000 still objects three deep; then every pose is read once.
static void PoseReads()
{
    const int Figures = 300;
    const int Bones = 20;
    const int Still = 2000;
    const int Frames = 2000;
    var moving = new List<Engine.Transform>();
    var all = new List<Engine.Transform>();
    for (var f = 0; f < Figures; f++)
    {
        var t = new SceneObject("figure").Transform;
        all.Add(t);
        for (var b = 0; b < Bones; b++)
        {
            t = new SceneObject("bone", t).Transform;
            t.LocalPosition = new System.Numerics.Vector3(0f, 0.1f, 0f);
            moving.Add(t);
            all.Add(t);
        }
    }

    for (var s = 0; s < Still; s++)
    {
        var t = new SceneObject("prop").Transform;
        t = new SceneObject("part", t).Transform;
        t = new SceneObject("piece", t).Transform;
        t.LocalPosition = new System.Numerics.Vector3(s, 0f, 0f);
        all.Add(t);
    }

    var samples = new double[5];
    for (var round = -1; round < samples.Length; round++)
    {
        var sw = Stopwatch.StartNew();
        for (var frame = 0; frame < Frames; frame++)
        {
            for (var f = 0; f < Figures; f++)
            {
                moving[(f * Bones) + (frame % Bones)].LocalRotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(frame * 0.01f, 0f, 0f);
            }

            foreach (var t in all)
            {
                _ = t.LocalToWorld;
            }
        }

        if (round >= 0)
        {
            samples[round] = sw.Elapsed.TotalMicroseconds / Frames;
        }
    }

    Array.Sort(samples);
    Console.WriteLine($"pose reads: {Figures} figures of {Bones} bones (one turned per figure a frame) and {Still} still objects three deep, {all.Count} poses read a frame");
    Console.WriteLine($"  µs per frame: min {samples[0]:F1}, median {samples[samples.Length / 2]:F1}, max {samples[^1]:F1}");
}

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
