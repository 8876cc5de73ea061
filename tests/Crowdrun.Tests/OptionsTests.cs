using Crowdrun.Cli;

namespace Crowdrun.Tests;

public class OptionsTests
{
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames 0")]
    [InlineData("--frames -3")]
    [InlineData("--frames ten")]
    [InlineData("--seconds 0")]
    [InlineData("--seconds NaN")]
    [InlineData("--profile")]
    [InlineData("--bogus")]
    [InlineData("frames")]
    public void Bad_options_give_one_line_errors(string line)
    {
        var o = AppOptions.Parse(line.Split(' '), out var error);
        Assert.Null(o);
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void Good_options_parse()
    {
        var o = AppOptions.Parse(["--headless", "--frames", "12", "--seconds", "2.5", "--profile", "/tmp/p"], out var error)!;
        Assert.Null(error);
        Assert.True(o.Headless);
        Assert.Equal(12, o.Frames);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal("/tmp/p", o.ProfileDir);
        Assert.True(AppOptions.Parse([], out _)!.Help is false);
    }
}
