using System.Collections;
using Engine;
using Engine.Hosting;
using Kestrix.Foundation;
using Plugins.QelStats;
using Qelvaro.Plugins.QelStats.Models;

// A headless program on the studio libraries: stats that outlive the process, keyed routines, a component logger.
// Run it twice with the same folder and the run count goes up.
var dataFolder = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "headless-quickstart");
Preferences.Open(dataFolder);
var host = new HeadlessHost(step: 1f / 60f);

KesLog.IsDebugModeOn = true;
var log = new KesLog("QuickStart", DebugLevels.Info);

PlayerStats.Initialize(new Dictionary<string, BaseStat>
{
    ["Runs"] = new IntStat(0, int.MaxValue, 0),
    ["BestScore"] = new IntStat(0, int.MaxValue, 0),
});
var runs = PlayerStats.Get<int>("Runs") + 1;
PlayerStats.Set("Runs", runs);
log.Info($"Run {runs} in \"{dataFolder}\"");

var score = 0;
CoroutineController.StartCoroutine(Count(), "score");
// A second routine under the same key is refused with an error line: keys keep work from overlapping.
CoroutineController.StartCoroutine(Count(), "score");
CoroutineController.DoAfterGivenTime(0.25f, () => log.Info("a quarter of a second later"), "quarter");

host.RunUntil(() => !CoroutineController.IsCoroutineRunning("score"), maxSeconds: 5f);
PlayerStats.Set("BestScore", Math.Max(PlayerStats.Get<int>("BestScore"), score));
PlayerStats.SaveDirtyStats();
host.Quit();
Console.WriteLine($"runs {runs}, score {score}, best {PlayerStats.Get<int>("BestScore")}");
return 0;

IEnumerator Count()
{
    for (var i = 1; i <= 10; i++)
    {
        score += i * runs;
        yield return new WaitSeconds(0.05f, realTime: false);
    }
}
