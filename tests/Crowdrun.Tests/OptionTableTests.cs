/*
 * Holds the option table, the README, the help text and the parser to one another, so an option
 * added or changed in one place fails here until the others follow. The size tests take values
 * through the parser and on to the window options or a headless world's screen.
 */
using Crowdrun.Cli;

namespace Crowdrun.Tests;

public class OptionTableTests
{
    [Fact]
    public void The_readme_lists_the_options_of_the_table_row_for_row()
    {
        var readme = File.ReadAllText(Path.Combine(RepoRoot(), "README.md")).ReplaceLineEndings("\n");
        var start = readme.IndexOf("## Options\n\n", StringComparison.Ordinal) + "## Options\n\n".Length;
        // The table ends at the first blank line after the heading. The slice runs to end + 1 to
        // keep the newline that closes the last row.
        var end = readme.IndexOf("\n\n", start, StringComparison.Ordinal);
        // On a mismatch the message shows the table to paste into the README.
        Assert.Equal(OptionTable.Markdown(), readme[start..(end + 1)]);
    }

    [Fact]
    public void Help_names_every_option_of_the_table_within_100_columns()
    {
        var lines = OptionTable.Usage().Split('\n');
        Assert.All(lines, l => Assert.InRange(l.Length, 0, 100));
        // The space after the synopsis stops an option from matching a longer one that begins with
        // the same letters. Each option must start exactly one line.
        foreach (var option in OptionTable.Options)
            Assert.Single(lines, l => l.StartsWith("  " + option.Synopsis + " ", StringComparison.Ordinal));
        Assert.DoesNotContain('`', OptionTable.Usage());
    }

    [Fact]
    public void Every_valued_option_refuses_a_missing_value_in_one_line()
    {
        // Options without a value are plain switches and have nothing to miss.
        foreach (var option in OptionTable.Options.Where(o => o.Value is not null))
        {
            Assert.Null(AppOptions.Parse([option.Name], out var error));
            Assert.StartsWith(option.Name + " needs", error);
            // A following option must not be swallowed as the value, so this fails just like the
            // end of the arguments.
            Assert.Null(AppOptions.Parse([option.Name, "--headless"], out error));
            Assert.StartsWith(option.Name + " needs", error);
        }
    }

    /// <summary>
    /// The last two rows are the smallest and largest sizes allowed, both inclusive, and a capital
    /// X separates as well.
    /// </summary>
    [Theory]
    [InlineData("900x600", 900, 600)]
    [InlineData("1920X1080", 1920, 1080)]
    [InlineData("160x240", 160, 240)]
    [InlineData("8192x8192", 8192, 8192)]
    public void Size_reads_width_by_height(string value, int width, int height)
    {
        var o = AppOptions.Parse(["--size", value], out var error)!;
        Assert.Null(error);
        Assert.Equal(new WindowSize(width, height), o.Size);
        var window = Crowdrun.Window.AppWindow.WindowOptionsFor(o);
        Assert.Equal((width, height), (window.Width, window.Height));
    }

    /// <summary>
    /// 159, 239 and 8193 each lie one pixel outside the range, 99999999999 does not fit an int, and
    /// the last row uses a multiplication sign in place of the letter x. All get the same message.
    /// </summary>
    [Theory]
    [InlineData("900")]
    [InlineData("900x")]
    [InlineData("x600")]
    [InlineData("900x600x2")]
    [InlineData("-900x600")]
    [InlineData("900x-600")]
    [InlineData("159x600")]
    [InlineData("900x239")]
    [InlineData("8193x600")]
    [InlineData("99999999999x600")]
    [InlineData("900.5x600")]
    [InlineData(" 900x600")]
    [InlineData("900×600")]
    public void Size_refuses_what_is_not_a_window(string value)
    {
        Assert.Null(AppOptions.Parse(["--size", value], out var error));
        Assert.Equal("--size needs WIDTHxHEIGHT in pixels, from 160x240 to 8192x8192 (e.g. 900x600)", error);
    }

    [Fact]
    public void Without_size_the_window_opens_portrait_and_a_headless_screen_takes_the_size()
    {
        var window = Crowdrun.Window.AppWindow.WindowOptionsFor(new AppOptions());
        Assert.Equal((540, 960), (window.Width, window.Height));

        using var world = new Kiln.World(new Kiln.FixedStepClock(1.0 / 60));
        // Here the size goes to the simulated device, as no window is opened.
        new AppOptions { Size = new WindowSize(900, 600) }.ApplyTo(world);
        Assert.Equal((900, 600), (world.Device.ScreenWidth, world.Device.ScreenHeight));
    }

    static string RepoRoot()
    {
        // Climbs from the folder of the test binaries until the solution file turns up. Parent is
        // null at the root of the drive, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Crowdrun.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Crowdrun.slnx above " + AppContext.BaseDirectory);
    }
}
