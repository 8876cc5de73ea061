/*
 * Passes argument arrays to AppOptions.Parse and checks its two outcomes: null options with an
 * error text, or options with a null error. No game is started. The profile test puts a real file
 * on disk, because the answer depends on what stands at the path.
 */
using Crowdrun.Cli;

namespace Crowdrun.Tests;

public class OptionsTests
{
    /// <summary>
    /// The cases cover missing values, values out of range, text that is not a plain number,
    /// unknown names and options that clash. "1e4" is refused although 10000 is accepted below, and
    /// --record with --headless is refused here but accepted once --autoplay is added.
    /// </summary>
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
    [InlineData("--headless --screenshot /tmp/x.png")]
    [InlineData("--demo --headless")]
    [InlineData("--screen")]
    [InlineData("--screen garage")]
    [InlineData("--language")]
    [InlineData("--language fr")]
    [InlineData("--ui-gallery --headless")]
    [InlineData("--crowd")]
    [InlineData("--crowd 0")]
    [InlineData("--crowd 20001")]
    [InlineData("--crowd 1e4")]
    [InlineData("--record")]
    [InlineData("--replay")]
    [InlineData("--balance")]
    [InlineData("--replay a.json --balance b.png")]
    [InlineData("--headless --record a.json")]
    public void Bad_options_give_one_line_errors(string line)
    {
        // Splitting at spaces turns "--frames -3" into two arguments, so a case here cannot hold a
        // value with a space in it.
        var o = AppOptions.Parse(line.Split(' '), out var error);
        Assert.Null(o);
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.DoesNotContain('\n', error);
    }

    [Theory]
    [InlineData("--x\nforged line", "--x\\nforged line")]
    [InlineData("--x\u001b[2J\u001b]0;title\u0007", "--x\\u001b[2J\\u001b]0;title\\u0007")]
    [InlineData("--x\u202eevil", "--x\\u202eevil")]
    public void An_unknown_option_is_echoed_with_its_control_characters_escaped(string arg, string shown)
    {
        // The expected texts hold a backslash and letters in place of the raw character. U+202E
        // changes text direction but is not a control character to char.IsControl, so the exact
        // comparison is what covers it, not the last check.
        Assert.Null(AppOptions.Parse([arg], out var error));
        Assert.Equal($"unknown option '{shown}' (try --help)", error);
        Assert.DoesNotContain(error!, char.IsControl);
    }

    [Theory]
    [InlineData("")]
    [InlineData("sub/deeper")]
    public void A_profile_where_a_file_stands_is_refused_with_the_file_named(string below)
    {
        using var folder = new TempFolder();
        var file = folder.File("saves");
        File.WriteAllText(file, "");
        // With an empty second part Path.Combine returns the file itself; "sub/deeper" gives a
        // path beneath it. Both errors must name the file, not the longer path.
        Assert.Null(AppOptions.Parse(["--profile", Path.Combine(file, below)], out var error));
        Assert.Equal($"--profile needs a folder, and {file} is a file", error);
        // A folder that does not exist yet, under a parent that does not exist either, is
        // accepted.
        Assert.NotNull(AppOptions.Parse(["--profile", folder.File("new/profile")], out _));
    }

    [Fact]
    public void A_very_long_unknown_option_is_cut()
    {
        AppOptions.Parse(["--" + new string('a', 5000)], out var error);
        // The limit applies to the whole message, not just the echoed option of 5002 characters.
        Assert.InRange(error!.Length, 0, 120);
    }

    [Fact]
    public void Good_options_parse()
    {
        var o = AppOptions.Parse(["--headless", "--frames", "12", "--seconds", "2.5", "--profile", "/tmp/p", "--verbose"], out var error)!;
        Assert.Null(error);
        Assert.True(o.Headless);
        Assert.True(o.Verbose);
        Assert.Equal(12, o.Frames);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal("/tmp/p", o.ProfileDir);
        Assert.Equal("shop", AppOptions.Parse(["--screen", "shop"], out _)!.Screen);
        Assert.Equal("run.json", AppOptions.Parse(["--record", "run.json"], out _)!.RecordPath);
        Assert.Equal("run.json", AppOptions.Parse(["--headless", "--autoplay", "--record", "run.json"], out _)!.RecordPath);
        Assert.Equal("run.json", AppOptions.Parse(["--replay", "run.json"], out _)!.ReplayPath);
        Assert.Equal("plot.png", AppOptions.Parse(["--balance", "plot.png"], out _)!.BalancePath);
        Assert.True(AppOptions.Parse([], out _)!.Help is false);
        // Short codes become full language names whatever their case, and leaving the option out
        // gives null, not a default language.
        Assert.Equal("ChineseSimplified", AppOptions.Parse(["--language", "zh"], out _)!.Language);
        Assert.Equal("English", AppOptions.Parse(["--language", "EN"], out _)!.Language);
        Assert.Null(AppOptions.Parse([], out _)!.Language);
        Assert.True(AppOptions.Parse(["--ui-gallery"], out _)!.UiGallery);
        Assert.Equal(10_000, AppOptions.Parse(["--crowd", "10000"], out _)!.Crowd);
    }
}
