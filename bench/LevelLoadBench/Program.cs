using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Hosting;
using Game;
using Game.Levels;

// Loading a level from its file to a playable scene: reading, checking and building the template (the file's
// first load), instantiating it and initialising the level (the crowd seated, the level waiting for the first
// drag), then the first frame. Each level is loaded afresh in a new world every round, so every round reads its
// file again. The first round runs cold (the JIT compiling everything) and is reported apart.
// Run: dotnet run -c Release --project bench/LevelLoadBench [-- FOLDER]
// With "-- session N" it plays the game headless for N levels instead and prints the time per level as it goes on;
// with "-- unload N..." it times unloading N characters at a time (see UnloadTiming).
const int Rounds = 30;

if (args is ["session", var count])
{
    return LevelLoadBench.SessionTiming.Run(int.Parse(count, CultureInfo.InvariantCulture));
}

if (args is ["unload", .. var unloadCounts])
{
    return LevelLoadBench.UnloadTiming.Run(unloadCounts.Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray());
}

Log.RemoveConsole();
var folder = args.Length > 0 ? args[0] : Path.Combine(AppContext.BaseDirectory, "assets", "levels");
var names = LevelLibrary.LevelNames(folder);
var times = names.ToDictionary(n => n, _ => new List<double>());
var cold = new Dictionary<string, double>();
for (var round = 0; round <= Rounds; round++)
{
    foreach (var name in names)
    {
        var ms = Load(folder, name);
        if (round == 0)
        {
            cold[name] = ms;
        }
        else
        {
            times[name].Add(ms);
        }
    }
}

Console.WriteLine(Invariant($"Level load, file to playable scene, {Rounds} rounds (ms):"));
Console.WriteLine("level  bytes  obstacles  characters  cold    median  p95     max");
foreach (var name in names)
{
    var file = LevelLibrary.FileOf(folder, name);
    var level = LevelLibrary.Read(file, new LevelProblemList(name))!;
    var t = times[name].Order().ToArray();
    Console.WriteLine(Invariant(
        $"{name,-5}  {new FileInfo(file).Length,5}  {level.Obstacles.Count,9}  {level.Crowd.StartingAgentCount + level.IdleCharacters.Sum(g => g.Count),10}  {cold[name],6:0.0}  {t[t.Length / 2],6:0.00}  {t[(int)(t.Length * 0.95)],6:0.00}  {t[^1],6:0.00}"));
}

return 0;

static double Load(string folder, string name)
{
    Templates.Clear();
    var host = new HeadlessHost();
    LevelLibrary.InstallTemplates(folder);
    var clock = Stopwatch.StartNew();
    var level = Templates.Load(LevelLibrary.ResourcePrefix + name).Instantiate<LevelBehaviour>();
    level.Initialize(null);
    host.Frames(1);
    var ms = clock.Elapsed.TotalMilliseconds;
    level.Dispose();
    level.SceneObject.Destroy();
    host.Frames(1);
    if (host.World.PhysicsSystem is IDisposable physics)
    {
        physics.Dispose();
    }

    return ms;
}

static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
