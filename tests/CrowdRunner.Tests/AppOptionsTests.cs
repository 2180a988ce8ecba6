/*
 * Checks AppOptions.Parse, which turns an argument array into one options object, or returns null
 * and an error text. The accepted cases compare the whole object by value with an expected one, so
 * an argument that also disturbs an unrelated option fails the test. The refused cases ask only
 * for a null result and an error that contains the argument's name, which leaves the wording free.
 */
namespace CrowdRunner.Tests;

public class AppOptionsTests
{
    [Fact]
    public void ParsesEveryOption()
    {
        // The seed's "-4" has to be read as a negative number although it starts with a dash like
        // an option.
        var o = AppOptions.Parse(["--headless", "--frames", "30", "--demo", "core", "--data-dir", "/tmp/x", "--seed", "-4"], out var error);
        Assert.Null(error);
        Assert.Equal(new AppOptions { Headless = true, Frames = 30, Demo = "core", DataDir = "/tmp/x", Seed = -4 }, o);
    }

    /// <summary>
    /// An argument after the option is taken as its folder, and the --headless that follows is
    /// still parsed as an option of its own.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--validate-levels" }, "")]
    [InlineData(new[] { "--validate-levels", "some/dir", "--headless" }, "some/dir")]
    public void ValidateLevelsTakesAnOptionalFolder(string[] args, string folder)
    {
        Assert.Equal(folder, AppOptions.Parse(args, out _)!.ValidateLevels);
    }

    [Fact]
    public void ParsesTheLevelOptions()
    {
        var o = AppOptions.Parse(["--level", "7", "--autoplay", "--levels-dir", "my/levels", "--level-report", "out.csv", "--report-seeds", "3"], out var error);
        Assert.Null(error);
        Assert.Equal(new AppOptions { Level = "7", Autoplay = true, LevelsDir = "my/levels", LevelReport = "out.csv", ReportSeeds = 3 }, o);
        Assert.Equal("", AppOptions.Parse(["--level-report"], out _)!.LevelReport);
        // --level-map takes two values, name and file, and yields them as a tuple; the name alone
        // is refused in MistakesNameTheArgument.
        Assert.Equal(("12", "map.png"), AppOptions.Parse(["--level-map", "12", "map.png"], out _)!.LevelMap);
    }

    [Fact]
    public void ParsesTheGameRunOptions()
    {
        var o = AppOptions.Parse(["--headless", "--autoplay", "--levels", "20", "--gm-url", "https://127.0.0.1:47300", "--debug-log", "--uncapped"], out var error);
        Assert.Null(error);
        Assert.Equal(new AppOptions { Headless = true, Autoplay = true, Levels = 20, GmUrl = "https://127.0.0.1:47300", DebugLog = true, Uncapped = true }, o);
    }

    [Fact]
    public void ParsesTheSoundOptions()
    {
        var o = AppOptions.Parse(["--mute", "--audio-log", "a.log", "--sounds-dir", "bank"], out var error);
        Assert.Null(error);
        Assert.Equal(new AppOptions { Mute = true, AudioLog = "a.log", SoundsDir = "bank" }, o);
    }

    /// <summary>
    /// The rows cover a value missing at the end of the line, a value missing because another
    /// option follows (--mute must not become the sounds folder), numbers out of range such as 0
    /// frames or a crowd of -3, text where a number is due, and arguments that are refused
    /// outright.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--audio-log" }, "--audio-log")]
    [InlineData(new[] { "--sounds-dir", "--mute" }, "--sounds-dir")]
    [InlineData(new[] { "--levels", "0" }, "--levels")]
    [InlineData(new[] { "--levels" }, "--levels")]
    [InlineData(new[] { "--report-seeds", "0" }, "--report-seeds")]
    [InlineData(new[] { "--level" }, "--level")]
    [InlineData(new[] { "--level-map", "12" }, "--level-map")]
    [InlineData(new[] { "--frames" }, "--frames")]
    [InlineData(new[] { "--frames", "0" }, "--frames")]
    [InlineData(new[] { "--frames", "ten" }, "--frames")]
    [InlineData(new[] { "--demo", "--headless" }, "--demo")]
    [InlineData(new[] { "--screenshot", "a.png" }, "--screenshot")]
    [InlineData(new[] { "--fast" }, "--fast")]
    [InlineData(new[] { "--crowd", "-3" }, "--crowd")]
    [InlineData(new[] { "--render-scale", "2" }, "--render-scale")]
    public void MistakesNameTheArgument(string[] args, string named)
    {
        Assert.Null(AppOptions.Parse(args, out var error));
        Assert.Contains(named, error);
    }
}
