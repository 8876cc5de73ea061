/*
 * Drives the record, replay and balance-report commands in-process and checks their exit codes,
 * their text and the files they leave. Options are built by hand or parsed from arguments and
 * handed to a command, whose output is caught in a StringWriter. The path cases put a FIFO, folder
 * or device where a regular file belongs and expect a refusal instead of a blocked read or write.
 * The later tests build balance lines directly and check the lost share, road marks, CSV and PNG
 * made from them. Files the tests create go under a temporary folder.
 */
using Crowdrun.Autoplay;
using Crowdrun.Balance;
using Crowdrun.Cli;
using Crowdrun.Content;
using Crowdrun.Replay;
using Kiln;

namespace Crowdrun.Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel, so a test here cannot overlap one from
/// another class with this collection name.
/// </summary>
[Collection(AppRunCollection.Name)]
public sealed class RecordReplayCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so names such as "fifo" do not collide
    /// between theory rows.
    /// </summary>
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void An_autoplayed_level_recorded_to_a_file_replays_as_recorded_without_touching_the_profile()
    {
        var profile = folder.File("profile");
        var file = folder.File("runs/level2.json");
        var recorded = new StringWriter();
        Assert.Equal(0, AutoplayCommand.Run(new AppOptions { Headless = true, Autoplay = true, Level = 2, ProfileDir = profile, RecordPath = file }, recorded));
        var lines = recorded.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("level=2 outcome=won ", lines[0]);
        Assert.StartsWith("record: ", lines[^1]);
        // Read after the recorded run, which may itself change the coins, so that the later
        // comparison covers the replay alone. The using statement closes the store before the
        // replay starts.
        int coins;
        using (var store = PreferenceStore.Open(profile)) coins = store.GetInt("COINS");

        var replayed = new StringWriter();
        Assert.Equal(0, ReplayCommand.Run(new AppOptions { ReplayPath = file }, replayed));
        var out2 = replayed.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(lines[0], out2[0]);
        Assert.Matches(@"^replay: all \d+ frames as recorded$", out2[^1]);
        using (var store = PreferenceStore.Open(profile)) Assert.Equal(coins, store.GetInt("COINS"));

        // A recording whose game no longer comes out the same is reported with exit code 1.
        var recording = RunRecording.Load(file, out _)!;
        // Index 100 is the check of frame 100, as the message asserted below shows. A Runners
        // value of 999 there makes the stored state disagree with the replayed one; a recording of
        // 100 checks or fewer would throw here instead.
        recording.Checks[100] = recording.Checks[100] with { Runners = 999 };
        recording.Save(file);
        var diverged = new StringWriter();
        Assert.Equal(1, ReplayCommand.Run(new AppOptions { ReplayPath = file }, diverged));
        Assert.Contains("replay: frame 100 differs", diverged.ToString());

        // Text that does not parse gives exit code 2, distinct from the 1 of a replay that ran and
        // diverged.
        File.WriteAllText(file, "{ not a recording");
        Assert.Equal(2, ReplayCommand.Run(new AppOptions { ReplayPath = file }, new StringWriter()));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("/dev/zero")]
    public async Task A_replay_of_a_fifo_device_or_folder_is_refused_at_once(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = kind.StartsWith('/') ? kind : folder.File(kind);
        // Opening a FIFO for reading blocks until a writer appears, and /dev/zero never reaches an
        // end, so a loader that simply read the path would hang. The wait for mkfifo makes sure
        // the FIFO exists before the load.
        if (kind == "fifo") System.Diagnostics.Process.Start("mkfifo", path).WaitForExit();
        if (kind == "folder") Directory.CreateDirectory(path);

        // A hang shows as a time-out here instead of a test run that never ends.
        var loaded = await Task.Run(() => (RunRecording.Load(path, out var error), error)).WaitAsync(TimeSpan.FromSeconds(30));
        // A method call gives its tuple element no inferred name, hence Item1; the second element
        // takes its name from the variable error.
        Assert.Null(loaded.Item1);
        Assert.Equal($"'{path}': it is a {(kind == "fifo" ? "FIFO (named pipe)" : kind == "folder" ? "folder" : "device")}, not a regular file", loaded.error);
        Assert.Equal(2, await Task.Run(() => ReplayCommand.Run(new AppOptions { ReplayPath = path }, new StringWriter())).WaitAsync(TimeSpan.FromSeconds(30)));
    }

    [Theory]
    [InlineData("--record", "fifo")]
    [InlineData("--record", "folder")]
    [InlineData("--record", "/dev/null")]
    [InlineData("--screenshot", "fifo")]
    [InlineData("--screenshot", "/dev/null")]
    public void A_record_or_screenshot_target_that_is_no_regular_file_is_refused_before_playing(string option, string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = kind.StartsWith('/') ? kind : folder.File(kind);
        if (kind == "fifo") System.Diagnostics.Process.Start("mkfifo", path).WaitForExit();
        if (kind == "folder") Directory.CreateDirectory(path);
        string[] args = option == "--record" ? ["--headless", "--autoplay", option, path] : [option, path];
        // Parse itself returns null with the message, so the refusal comes while the options are
        // read and no command has to run.
        Assert.Null(AppOptions.Parse(args, out var error));
        Assert.Equal($"{option} cannot write {path}: it is a {(kind == "fifo" ? "FIFO (named pipe)" : kind == "folder" ? "folder" : "device")}, not a regular file", error);
    }

    [Fact]
    public void A_recording_is_not_moved_over_a_fifo_made_after_the_start()
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = folder.File("late.json");
        System.Diagnostics.Process.Start("mkfifo", path).WaitForExit();
        // The FIFO stands for one that appears after the options were accepted, so Save has to
        // look at the target again. A recording without frames is enough to reach that check.
        var recording = new InputRecorder(new FixedStepClock(1.0 / 60)).Finish();
        Assert.Equal(1, ReplayCommand.Save(recording, path, new StringWriter()));
        Assert.NotNull(GuardedFile.Refusal(path)); // still the FIFO, not replaced by a file
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData("a-file/plot.png")]
    [InlineData("a-folder")]
    [InlineData("a-fifo.png")]
    [InlineData("beside-a-fifo.png")]
    public void A_balance_report_that_cannot_be_written_there_fails_before_any_level_is_played(string target)
    {
        // The rows fail for different reasons: a-file/plot.png has a regular file where its folder
        // should be, a-folder is itself a folder, a-fifo.png is a FIFO, and beside-a-fifo.png is
        // free but the name of its CSV is taken by one.
        File.WriteAllText(folder.File("a-file"), "");
        Directory.CreateDirectory(folder.File("a-folder"));
        // A FIFO in place of the plot or of its CSV would block the write: refused at once.
        if (OperatingSystem.IsLinux())
            foreach (var fifo in new[] { "a-fifo.png", "beside-a-fifo.csv" })
                System.Diagnostics.Process.Start("mkfifo", [folder.File(fifo)])!.WaitForExit();
        var output = new StringWriter();
        Assert.Equal(1, BalanceCommand.Run(new AppOptions { BalancePath = folder.File(target) }, output));
        Assert.Equal("", output.ToString());
        // For the target a-folder the CSV would be named a-folder.csv; a refused report must not
        // leave it behind.
        Assert.False(File.Exists(folder.File("a-folder.csv")));
    }

    /// <summary>
    /// The runners ever had are the first size plus each rise, and the share is the sum of the
    /// falls divided by that. For 20, 10, 0 it is 20 / 20 = 1; with no samples the result is 0
    /// rather than a division by zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 11, 22 }, 0.0)]
    [InlineData(new[] { 1, 11, 6, 16 }, 5.0 / 21)] // had 1 + 10 + 10, lost 5
    [InlineData(new[] { 20, 10, 0 }, 1.0)]
    [InlineData(new int[0], 0.0)]
    public void The_share_lost_counts_every_runner_the_squad_ever_had(int[] sizes, double share)
    {
        var line = new BalanceLine(1, "x", RunReport.Won, [.. sizes.Select((n, i) => ((float)i, n))]);
        Assert.Equal(share, line.LostShare, 6);
    }

    [Fact]
    public void A_levels_marks_stand_where_the_squad_meets_them_in_road_order()
    {
        var level = LevelCatalog.Levels[1];
        var marks = BalanceLine.MarksOf(level);
        Assert.Equal(LevelAnalysis.Events(level).Count(), marks.Length);
        Assert.Contains(marks, m => m.Kind == RoadMarkKind.Gate);
        Assert.Contains(marks, m => m.Kind == RoadMarkKind.Enemies);
        // OrderBy is stable, so marks at equal distances keep their places and a sequence already
        // in road order passes unchanged.
        Assert.Equal(marks.OrderBy(m => m.Distance), marks);
        Assert.All(marks, m => Assert.InRange(m.Distance, 0, level.Length));
    }

    [Fact]
    public void The_balance_report_is_a_png_plot_and_a_csv_of_the_same_samples()
    {
        var png = folder.File("balance.png");
        var csv = Path.ChangeExtension(png, ".csv");
        BalanceLine[] lines =
        [
            new(1, "First steps", RunReport.Won, [(0, 1), (1, 1), (2, 11), (3, 22)]) { Marks = BalanceLine.MarksOf(LevelCatalog.Levels[0]) },
            new(2, "Commas, \"quotes\"", RunReport.Lost, [(0, 1), (1, 0)]),
            new(3, "Nothing sampled", RunReport.Unfinished, []),
        ];
        BalanceCsv.Write(csv, lines);
        BalancePlot.Write(png, lines);

        var rows = File.ReadAllLines(csv);
        Assert.Equal(BalanceCsv.Header, rows[0]);
        // One header, four samples of the first level, two of the second and none of the third
        // make 1 + 4 + 2 + 0 = 7: a level without samples leaves no row.
        Assert.Equal(7, rows.Length);
        Assert.Equal("1,First steps,won,3,22", rows[4]);
        Assert.Equal("2,\"Commas, \"\"quotes\"\"\",lost,1,0", rows[6]);

        var bytes = File.ReadAllBytes(png);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        // A PNG's 8-byte signature is followed by the IHDR chunk's 4-byte length and 4-byte type,
        // so the width starts at byte 16 and the height at byte 20, both big-endian.
        Assert.Equal(BalancePlot.Width, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
        Assert.Equal(BalancePlot.Height, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }
}
