using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Input;
using Game;
using Game.Levels;
using Kestrix.Foundation;
using Kestrix.Navigation;

// The audio layer's cost in the demo level's busiest second — 50 of the crowd knocked out in one frame, then the
// won level's game-over panel and its burst of 14 coins with the score counting down — headless, on the main
// thread, against the same run muted and the same run with no game sound at all:
//   time  — what the mixer and its backend spend per frame (starts, fades, voice ends): goal ≤ 0.1 ms a frame
//   bytes — allocated per frame in those seconds beside the run with no game sound: goal 0 after start-up.
// The bank is assets/sounds where rendered, short test tones otherwise (the time does not depend on the sound).
// With "device" the sounds go to the audio device (raylib's, as in the window) when the machine has one, for
// example a sound server started for it (tools/audio-check shows how); otherwise they go nowhere.
// Run: dotnet run -c Release --project bench/AudioBench [-- [device] [runs]]
Log.RemoveConsole();
var device = args.Contains("device");
var runs = args.FirstOrDefault(a => a != "device") is { } n && int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var r) ? r : 3;
var bank = Bank();
Console.WriteLine($"sound bank: {bank}");
Engine.Desktop.Audio.RaylibAudioBackend? backend = null;
if (device)
{
    Log.AddSink(new ConsoleLogSink());
    backend = Engine.Desktop.Audio.RaylibAudioBackend.TryOpen();
    Log.RemoveConsole();
    Console.WriteLine(backend is null ? "no audio device: the sounds go nowhere" : "the sounds go to the audio device");
}

var results = new Dictionary<string, List<Run>>();
for (var i = 0; i < runs; i++)
{
    foreach (var mode in new[] { "heard", "muted", "no sound" })
    {
        var run = Play(mode, bank, backend);
        (results.TryGetValue(mode, out var list) ? list : results[mode] = []).Add(run);
    }
}

foreach (var (mode, list) in results)
{
    var worst = list.Max(x => x.MaxMs);
    var mean = list.Average(x => x.MeanMs);
    var bytes = list.Min(x => x.BytesPerFrame);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{mode,-9}: {list[0].Frames} frames, {list[0].Sounds} sounds started; audio layer per frame mean {mean:F4} ms, worst frame {worst:F4} ms (goal ≤ 0.1); {bytes:F1} bytes allocated per frame (fewest of {list.Count} runs)"));
}

var extra = results["heard"].Min(x => x.BytesPerFrame) - results["no sound"].Min(x => x.BytesPerFrame);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bytes per frame the game's sound adds over no sound: {extra:F1} (goal 0; the game's own allocations around it make this a rough figure)"));

// The same second's sounds replayed on the mixer alone, frame by frame: its time and allocations without the game.
var script = results["heard"][0].Script;
if (backend is not null)
{
    AudioMixer.Backend = backend;
}

foreach (var muted in new[] { false, true })
{
    var times = new List<double>();
    long bytes = 0;
    for (var i = 0; i < runs * 10; i++)
    {
        var (ms, b) = Replay(script, muted);
        times.Add(ms);
        bytes += i == 0 ? 0 : b;
    }

    times.Sort();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"replayed on the mixer alone{(muted ? ", muted" : string.Empty)}: {script.Count} frames, {script.Sum(f => f.Count)} sounds; worst frame median over {times.Count} replays {times[times.Count / 2]:F4} ms, slowest replay's worst frame {times[^1]:F4} ms; {bytes / (double)((times.Count - 1) * script.Count):F2} bytes per frame after the first replay (goal 0)"));
}
AudioMixer.Backend = new NullAudioBackend();
backend?.Dispose();
return 0;

static string Bank()
{
    if (File.Exists(Path.Combine(SoundBank.ShippedFolder, "join.wav")))
    {
        return SoundBank.ShippedFolder;
    }

    var folder = Path.Combine(Path.GetTempPath(), "crowdrunner-audiobench-" + Environment.ProcessId);
    Directory.CreateDirectory(folder);
    foreach (var path in GameSounds.All)
    {
        var seconds = path.Contains("music_", StringComparison.Ordinal) ? 8.0 : 0.3;
        var samples = new short[(int)(44100 * seconds)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (short)(8000 * Math.Sin(i * 2 * Math.PI * 440 / 44100));
        }

        File.WriteAllBytes(Path.Combine(folder, path[SoundBank.PathPrefix.Length..] + ".wav"), WavFile.Write(samples, 44100));
    }

    return folder + " (test tones)";
}

static Run Play(string mode, string bank, IAudioBackend? backend)
{
    EngineState.Reset();
    Log.RemoveConsole();
    if (backend is not null)
    {
        AudioMixer.Backend = backend;
    }

    SoundBank.Folder = bank.Split(' ')[0];
    var host = new HeadlessHost();
    host.World.MakeCurrent();
    _ = CoroutineWorker.Instance;
    var template = LevelBuilder.CreateTemplate(DemoLevel.Create(120) with { Name = "1" });
    Templates.AddProvider(p => p == template.Path ? template : null);
    var scene = GameScene.Compose(host.World, ["1"], new OfflineGameServices(), PromptScreens.Add);
    AudioMixer.Muted = mode == "muted";
    if (mode == "no sound")
    {
        host.World.FindFirst<GameAudio>()!.SceneObject.Destroy();
    }

    var sounds = 0;
    var script = new List<List<(string Path, AudioGroup Group, float Volume, float Pitch)>>();
    var recording = false;
    AudioMixer.SoundStarted += s =>
    {
        sounds++;
        if (recording)
        {
            script[^1].Add((SoundBank.PathOf(s.Name), s.Group, s.Volume, s.Pitch));
        }
    };
    bool Ready() => Nav.Panel?.ActivePanelView?.ContentType == GameContentTypes.InGamePanel && CrossfadeBehaviour.Instance?.SceneObject.IsActiveSelf == false;
    if (!host.RunUntil(Ready, 30f))
    {
        throw new InvalidOperationException("the level did not become ready");
    }

    PointerInput.Enqueue(PointerPhase.Down, new Vector2(270f, 700f));
    host.Frames(2);
    for (var x = 280f; x <= 340f; x += 10f)
    {
        PointerInput.Enqueue(PointerPhase.Move, new Vector2(x, 700f));
        host.Frames();
    }

    PointerInput.Enqueue(PointerPhase.Up, new Vector2(340f, 700f));
    host.RunFor(2f);
    var level = InGameController.Instance!.CurrentLevel!;
    var crowd = level.Player!;
    sounds = 0;
    recording = true;
    var measured = new Measure(host, () => script.Add([]));

    // The knock: fifty at once, then the second they fly.
    var hit = crowd.FormationController.Rows.SelectMany(row => row.SlotList).Select(s => s.CharacterInSlot).OfType<CharacterBehaviour>().Take(50).ToList();
    measured.Frame(() =>
    {
        foreach (var c in hit)
        {
            c.TakeHit(new Vector3(0.3f, 0.5f, 1f), 40f);
        }
    });
    measured.Frames(59);

    // The win and its panel, then the coin burst and the score counting down (about two and a half seconds).
    crowd.OnFinish();
    host.RunUntil(() => Nav.Panel?.ActivePanelView?.ContentType == GameContentTypes.GameOverPanel, 30f);
    host.Frames(30);
    measured.Frame(() => scene.GameOverPanel.OnRegularClaimButtonClicked());
    measured.Frames(150);
    var result = measured.Result(sounds, script);
    recording = false;
    host.World.LoadScene(null);
    host.World.Unload();

    // The reset would dispose the device with the mixer's backend: the runs share one.
    AudioMixer.Backend = new NullAudioBackend();
    return result;
}

// The sounds of each frame started again on the mixer (paths made beforehand), then its frame update: the worst
// frame's time and the bytes allocated.
static (double WorstMs, long Bytes) Replay(List<List<(string Path, AudioGroup Group, float Volume, float Pitch)>> script, bool muted)
{
    AudioMixer.Muted = muted;
    var worst = 0.0;
    var bytes = GC.GetAllocatedBytesForCurrentThread();
    foreach (var frame in script)
    {
        var t = Stopwatch.GetTimestamp();
        foreach (var (path, group, volume, pitch) in frame)
        {
            AudioMixer.Play(path, group, volume, pitch);
        }

        AudioMixer.Update(1f / 60f);
        worst = Math.Max(worst, Stopwatch.GetElapsedTime(t).TotalMilliseconds);
    }

    bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
    AudioMixer.StopAll();
    AudioMixer.Muted = false;
    return (worst, bytes);
}

internal sealed record Run(int Frames, int Sounds, double MeanMs, double MaxMs, double BytesPerFrame, List<List<(string Path, AudioGroup Group, float Volume, float Pitch)>> Script);

/// <summary>Frames run one by one, with the mixer's work and the bytes allocated on this thread in each.</summary>
internal sealed class Measure(HeadlessHost host, Action beginFrame)
{
    private readonly List<double> _ms = [];
    private long _bytes;

    public void Frame(Action? before = null)
    {
        beginFrame();
        var work = AudioMixer.WorkTicks;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        before?.Invoke();
        host.Frames(1);
        _bytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        _ms.Add((AudioMixer.WorkTicks - work) * 1000.0 / Stopwatch.Frequency);
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Frame();
        }
    }

    public Run Result(int sounds, List<List<(string Path, AudioGroup Group, float Volume, float Pitch)>> script) =>
        new(_ms.Count, sounds, _ms.Average(), _ms.Max(), _bytes / (double)_ms.Count, script);
}
