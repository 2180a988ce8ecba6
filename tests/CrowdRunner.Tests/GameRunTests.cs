using System.Text.RegularExpressions;
using CrowdRunner.Play;
using Engine;
using Game;
using KestrixGM;
using Plugins.QelStats;

namespace CrowdRunner.Tests;

[Collection(GameStatics.Name)]
public partial class GameRunTests
{
    [Fact]
    public void TwoHeadlessRunsOnOneDataFolderAdvanceTheLevelByTheWinsAndTheCoinsByTheScores()
    {
        using var folder = new TempFolder();
        string Run()
        {
            // A fresh process each time: nothing but the data folder carries over.
            using var fixture = FreshProcess(folder.Path);
            var output = new StringWriter();
            Assert.Equal(0, RunGame(new AppOptions { Headless = true, Autoplay = true, Levels = 2, DataDir = folder.Path }, output));
            return output.ToString();
        }

        var first = Run();
        var second = Run();
        var levels = LevelLine().Matches(first + second);
        Assert.Equal(4, levels.Count);
        var wins = levels.Count(m => m.Groups["outcome"].Value == "won");
        var scores = levels.Sum(m => int.Parse(m.Groups["score"].Value));
        Assert.Equal(["1", "2"], LevelLine().Matches(first).Select(m => m.Groups["name"].Value));
        Assert.Contains($"Stored: PlayerLevel {1 + wins}, CurrencyAmount {scores}, FirstLevelCompleted True", second, StringComparison.Ordinal);
    }

    [Fact]
    public void AWinAtTheHighestStoredLevelPrintsThatLevelRatherThanAnOverflow()
    {
        using var folder = new TempFolder();
        using var fixture = new WorldFixture();
        Preferences.Open(folder.Path);
        Preferences.SetInt(StatKeys.PlayerLevel, int.MaxValue);
        PlayerData.RestoreDefaultStats();
        Rand.Seed(1);
        var output = new StringWriter();
        RunGame(new AppOptions { Headless = true, Autoplay = true, Levels = 1, DataDir = folder.Path }, output);
        var line = Assert.Single(LevelLine().Matches(output.ToString()));
        Assert.Equal("won", line.Groups["outcome"].Value);
        Assert.EndsWith($"player level {int.MaxValue}", line.Value.TrimEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void AHeadlessRunWhoseLevelFilesAllFailToLoadStopsWithTheReasonAndLeavesTheStoredLevel()
    {
        using var folder = new TempFolder();
        using var levels = new TempFolder();
        File.WriteAllText(Path.Combine(levels.Path, "1.json"), "{ cut short");
        File.WriteAllText(Path.Combine(levels.Path, "2.json"), "\u0000 garbage");
        using var fixture = FreshProcess(folder.Path);
        var output = new StringWriter();

        // Waiting for the levels would hold the run at the loading panel for four minutes of game time a level.
        Assert.Equal(1, RunGame(new AppOptions { Headless = true, Autoplay = true, Levels = 3, DataDir = folder.Path, LevelsDir = levels.Path }, output));
        Assert.Contains("Stored: PlayerLevel 1,", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("Stopped after 0 of 3 levels: no level file could be loaded", output.ToString(), StringComparison.Ordinal);
    }

    // The class-wide state a new process would start with, on the data folder given.
    // Headless frames take far less real time than their step: the readiness gate waits for a service's answer in
    // real time, so a slow service must not use up the level's budget of game time before the first level starts.
    [Fact]
    public void AHeadlessRunWaitsInRealTimeForAServiceThatIsSlowToAnswer()
    {
        using var folder = new TempFolder();
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        using var stop = new CancellationTokenSource();

        // Takes the connection and says nothing for a second, then hangs up: the handshake fails and the gate opens offline.
        var slow = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                using var client = await listener.AcceptTcpClientAsync(stop.Token);
                await Task.Delay(1000, stop.Token);
            }
        });
        File.WriteAllText(Path.Combine(folder.Path, KesGmServiceSettings.FileName), $$"""{"url": "https://127.0.0.1:{{port}}", "gameId": 7, "secretKey": "test-key"}""");
        using var fixture = FreshProcess(folder.Path);
        var output = new StringWriter();
        var code = RunGame(new AppOptions { Headless = true, Autoplay = true, Levels = 1, DataDir = folder.Path }, output);
        stop.Cancel();
        Assert.True(code == 0, output.ToString());
        Assert.Single(LevelLine().Matches(output.ToString()));
    }

    private static int RunGame(AppOptions options, TextWriter output) => GameApp.Run(options, ThreadPolicy.For(options), output);

    private static WorldFixture FreshProcess(string dataFolder)
    {
        var fixture = new WorldFixture();
        Preferences.Open(dataFolder);
        PlayerData.RestoreDefaultStats();
        return fixture;
    }

    [GeneratedRegex(@"^Level (?<name>\S+): (?<outcome>won|lost), score (?<score>\d+), coins \d+, player level \d+", RegexOptions.Multiline)]
    private static partial Regex LevelLine();
}
