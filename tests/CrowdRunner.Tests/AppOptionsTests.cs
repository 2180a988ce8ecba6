namespace CrowdRunner.Tests;

public class AppOptionsTests
{
    [Fact]
    public void ParsesEveryOption()
    {
        var o = AppOptions.Parse(["--headless", "--frames", "30", "--demo", "core", "--data-dir", "/tmp/x", "--seed", "-4"], out var error);
        Assert.Null(error);
        Assert.Equal(new AppOptions { Headless = true, Frames = 30, Demo = "core", DataDir = "/tmp/x", Seed = -4 }, o);
    }

    [Theory]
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
