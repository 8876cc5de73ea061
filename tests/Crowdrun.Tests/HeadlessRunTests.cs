/*
 * Runs the headless game and the autoplay bot inside the test process and checks what they leave
 * behind: the printed report, the notices, and the saves and log in the profile folder. Each test
 * gets its own temporary folder, and XDG_DATA_HOME points into it while the test runs, so a
 * default profile would land there too. That variable, like the log, belongs to the whole process,
 * which is why the collection keeps these tests from running beside others.
 */
using Crowdrun.Autoplay;
using Crowdrun.Cli;
using Crowdrun.Headless;
using Kiln;

namespace Crowdrun.Tests;

/// <summary>Headless runs set the process-wide store, log file and data folder: these tests run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AppRunCollection
{
    public const string Name = "app runs: process-wide profile and log";
}

[Collection(AppRunCollection.Name)]
public sealed class HeadlessRunTests : IDisposable
{
    readonly TempFolder folder = new();
    /// <summary>
    /// Read before the constructor's body replaces the variable, because field initializers run
    /// first.
    /// </summary>
    readonly string? dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    /// <summary>
    /// xUnit makes a new instance for each test, so every test starts with a data home that does
    /// not exist yet.
    /// </summary>
    public HeadlessRunTests() => Environment.SetEnvironmentVariable("XDG_DATA_HOME", folder.File("data-home"));

    public void Dispose()
    {
        // When the variable was not set before, the saved value is null, and setting null removes
        // it again.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", dataHome);
        folder.Dispose();
    }

    [Fact]
    public void Headless_plays_the_game_scene_on_the_named_level_and_keeps_saves_and_log_in_the_profile()
    {
        var profile = folder.File("profile");
        var output = new StringWriter();
        var notices = new StringWriter();
        var options = new AppOptions { Headless = true, Frames = 120, Level = 3, ProfileDir = profile };
        Assert.Equal(0, HeadlessRunner.Run(options, output, notices));

        var line = output.ToString().Trim();
        Assert.Matches(@"^frames=120 state=MENU level=3 runners=\d+ squad_z=-?\d+\.\d coins=0$", line);
        Assert.Equal("", notices.ToString());
        Assert.True(File.Exists(Path.Combine(profile, PreferenceStore.FileName)));
        Assert.True(File.Exists(Path.Combine(profile, "crowdrun.log"))); // the name players and scripts know
        Assert.Null(Log.File); // closed with the run
        // The default data home was never created, so naming a profile kept the run out of it.
        Assert.False(Directory.Exists(folder.File("data-home")));
    }

    [Fact]
    public void The_default_profile_is_the_games_folder_in_the_data_home()
    {
        Assert.Equal(Path.Combine(folder.File("data-home"), "Crowdrun", "default"), Product.DefaultProfileDir());
    }

    [Fact]
    public void A_crowd_starts_the_level_with_that_many_runners()
    {
        var output = new StringWriter();
        var options = new AppOptions { Headless = true, Frames = 120, Level = 2, Crowd = 1500, ProfileDir = folder.File("crowd") };
        Assert.Equal(0, HeadlessRunner.Run(options, output));
        // The spaces on both sides make the match exact: runners=15000 would not pass for
        // runners=1500.
        Assert.Contains(" level=2 runners=1500 ", output.ToString());

        // The bot plays with the crowd too: level 1's 66 at the finish become many more.
        var played = new StringWriter();
        // The copy keeps Headless but drops the frame limit, and it uses a second folder so that
        // nothing saved by the first run carries over.
        Assert.Equal(0, AutoplayCommand.Run(options with { Autoplay = true, Level = 1, Crowd = 400, Frames = null, ProfileDir = folder.File("crowd-bot") }, played));
        // Single fails when the report lacks this word or has it twice. From a word such as
        // runners_at_finish=900 the next line parses 900.
        var finish = played.ToString().Split(' ').Single(w => w.StartsWith("runners_at_finish=", StringComparison.Ordinal));
        Assert.True(int.Parse(finish["runners_at_finish=".Length..], System.Globalization.CultureInfo.InvariantCulture) > 400, played.ToString());
    }

    [Fact]
    public void Without_a_profile_a_headless_run_says_so_once_and_leaves_the_player_profile_alone()
    {
        var notices = new StringWriter();
        Assert.Equal(0, HeadlessRunner.Run(new AppOptions { Headless = true, Frames = 10 }, new StringWriter(), notices));
        var line = Assert.Single(notices.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Crowdrun: --headless without --profile plays on a temporary profile (", line);
        // Takes the text between the first pair of brackets, so a notice ending in "(/tmp/x)"
        // gives /tmp/x. The notice must keep the folder in its first brackets.
        var temp = line[(line.IndexOf('(') + 1)..line.IndexOf(')')];
        Assert.False(Directory.Exists(temp)); // removed at exit
        Assert.False(Directory.Exists(folder.File("data-home")));
    }

    [Fact]
    public void Autoplay_reports_one_line_per_run_and_keeps_its_coins_in_the_profile_given()
    {
        var profile = folder.File("profile");
        var output = new StringWriter();
        Assert.Equal(0, AutoplayCommand.Run(new AppOptions { Headless = true, Autoplay = true, Level = 1, ProfileDir = profile }, output));
        // Empty entries are dropped, so the newline that ends the report does not count as a
        // second run.
        var report = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("level=1 outcome=won ", report);
        // Opening the store anew from the folder shows that the coins were written out by the run.
        using var store = PreferenceStore.Open(profile);
        Assert.True(store.GetInt("COINS") > 0);
        Assert.Contains(" [Info] ", File.ReadAllText(Path.Combine(profile, Product.LogFileName))); // lines the console leaves out
    }
}
