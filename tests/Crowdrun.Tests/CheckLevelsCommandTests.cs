/*
 * Checks the level checker's exit code and its report, and the command-line option that loads a
 * single level file. Each test writes small JSON levels into a temporary folder, calls the command
 * or the option parser directly, and compares the result with the expected text. xUnit builds a
 * new instance of the class for each case, so no case sees another's files.
 */
using Crowdrun.Cli;
using Crowdrun.Levels;

namespace Crowdrun.Tests;

[Collection(AppRunCollection.Name)]
public sealed class CheckLevelsCommandTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The saw in the middle of the road is what makes this level sound: the same gates without it
    /// are won by a bot that never steers, which the checker rejects.
    /// </summary>
    const string Winnable = """{ "name": "w", "chunks": [{ "type": "start" }, { "type": "gates", "left": "+20", "right": "+10" }, { "type": "saw", "x": 0, "diameter": 3 }] }""";

    /// <summary>
    /// Each case gives a level, the expected exit code and the start of the report. The tutorial
    /// flag turns the unsteered win from a failure into a pass, and a parse error names the chunk
    /// counted from 0, so the gates after the start are chunks[1].
    /// </summary>
    [Theory]
    [InlineData(Winnable, 0, "a.json: sound (the bot won with")]
    // Nothing in the way: a squad nobody steers wins it too.
    [InlineData("""{ "name": "o", "chunks": [{ "type": "start" }, { "type": "gates", "left": "+20", "right": "+10" }] }""", 1, "a.json: a bot that never steers wins it")]
    [InlineData("""{ "name": "o", "tutorial": true, "chunks": [{ "type": "start" }, { "type": "gates", "left": "+20", "right": "+10" }] }""", 0, "a.json: sound")]
    // A wall of spikes across the whole road: no steering gets through.
    [InlineData("""{ "name": "x", "chunks": [{ "type": "start" }, { "type": "spikes", "strips": [{ "x": -2.5, "width": 5 }, { "x": 2.5, "width": 5 }] }] }""", 1, "a.json: the bot cannot win it")]
    [InlineData("""{ "name": "x", "chunks": [{ "type": "start" }, { "type": "gates", "left": "+20" }] }""", 1, "a.json: chunks[1].right: missing")]
    public void Each_file_is_checked_then_played_with_and_without_steering(string json, int exit, string line)
    {
        var dir = folder.File("levels");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "a.json"), json);
        var output = new StringWriter();
        Assert.Equal(exit, CheckLevelsCommand.Run(new AppOptions { CheckLevelsDir = dir }, output));
        // Only the beginning is compared, because the line may go on with details of the winning
        // run.
        Assert.StartsWith(line, output.ToString());
    }

    [Fact]
    public void A_missing_or_empty_folder_fails()
    {
        Assert.Equal(1, CheckLevelsCommand.Run(new AppOptions { CheckLevelsDir = folder.File("none") }, new StringWriter()));
        var output = new StringWriter();
        // The temporary folder itself exists but holds no level files, unlike the path that was
        // never created above.
        Assert.Equal(1, CheckLevelsCommand.Run(new AppOptions { CheckLevelsDir = folder.Path }, output));
        Assert.Contains("no level files", output.ToString());
    }

    [Fact]
    public void A_level_file_option_reads_the_file_and_a_broken_one_is_a_one_line_bad_option()
    {
        var good = folder.File("good.json");
        File.WriteAllText(good, Winnable);
        var options = AppOptions.Parse(["--level-file", good], out var error);
        Assert.Null(error);
        Assert.Equal("w", options!.LevelFile!.Name);
        // The scene options must carry the very level object that was parsed, not a second reading
        // of the file.
        Assert.Same(options.LevelFile, options.SceneOptions().Level);

        var bad = folder.File("bad.json");
        // Turning +20 into x20 keeps the JSON well formed but breaks the range of x2 to x8, so the
        // error must come from the level rules.
        File.WriteAllText(bad, Winnable.Replace("+20", "x20", StringComparison.Ordinal));
        Assert.Null(AppOptions.Parse(["--level-file", bad], out error));
        Assert.Equal("--level-file: bad.json: chunks[1].left: bonus x20 out of range (x2 to x8)", error);
        // The good file is used here, so the only thing left to reject is the combination of the
        // two options.
        Assert.Null(AppOptions.Parse(["--level-file", good, "--level", "2"], out error));
        Assert.Equal("--level and --level-file go one at a time", error);
    }
}
