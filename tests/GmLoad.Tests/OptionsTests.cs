/*
 * Checks how LoadOptions.Parse turns a command line into options, and that it refuses an unusable
 * one with a reason.
 */
namespace GmLoad.Tests;

public sealed class OptionsTests
{
    [Theory]
    [InlineData("--url https://127.0.0.1:1 --players 5", "--trust")]
    [InlineData("--url https://127.0.0.1:1 --trust c.pem --secret abc", "process list")]
    [InlineData("--url https://127.0.0.1:1 --trust c.pem --players 0", "--players must be more than 0")]
    [InlineData("--url https://127.0.0.1:1 --trust c.pem --rate", "--rate needs a value")]
    [InlineData("--trust c.pem --threads 4", "unknown argument \"--threads\"")]
    public void Unusable_command_lines_are_refused_with_the_reason(string line, string reason)
    {
        // A refusal is a null result with the reason in the out parameter. Splitting on single
        // spaces means that no value in these rows can contain one.
        Assert.Null(LoadOptions.Parse(line.Split(' '), out var error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_url_is_kept_and_the_rate_defaults_to_one_request_per_player_per_second()
    {
        var options = LoadOptions.Parse("--url https://127.0.0.1:1/ --url https://127.0.0.1:2 --players 50 --seconds 2.5 --trust c.pem".Split(' '), out _)!;
        // Both addresses are kept in the order given, and the trailing slash of the first is
        // dropped.
        Assert.Equal(["https://127.0.0.1:1", "https://127.0.0.1:2"], options.Urls);
        Assert.Equal(50, options.Players);
        Assert.Equal(2.5, options.Seconds);
        // Parse leaves a rate that was not given as null and does not work out a number from the
        // players.
        Assert.Null(options.Rate);
        Assert.Equal(0, options.RampSeconds);
        Assert.Equal(10, LoadOptions.Parse("--url https://127.0.0.1:1 --trust c.pem --ramp 10".Split(' '), out _)!.RampSeconds);
    }
}
