/*
 * Checks the log file, the console side of the logger and the capture used by tests. The file
 * tests open a log in a temporary folder, write through it and read the text back from disk,
 * stripping the stamp and level where only the messages matter. The console tests pass string
 * writers in place of the two output streams, and they put the logger's static state back
 * afterwards. The capture test runs two captures at once to show that their lines don't mix.
 */
namespace Kiln.Tests.Logging;

public sealed class LogFileTests : IDisposable
{
    const string Name = "app.log";
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Cuts just past the first "] ", which closes the level, so a bracket inside the message
    /// survives. A file that doesn't exist counts as no messages.
    /// </summary>
    static string[] Messages(string path) =>
        File.Exists(path) ? [.. File.ReadAllLines(path).Select(l => l[(l.IndexOf(']') + 2)..])] : [];

    [Fact]
    public void Lines_go_to_the_file_in_full_with_their_level()
    {
        var log = LogFile.Open(folder.Path, Name, LogFile.DefaultMaxBytes, 2, out var problem)!;
        Assert.Null(problem);
        log.Write(LogLevel.Info, "Haptic LightImpact");
        log.Write(LogLevel.Error, "音效[Music/None]未找到，请检测");
        log.Dispose();

        var lines = File.ReadAllLines(folder.File("app.log"));
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" [Info] Haptic LightImpact", lines[0]);
        Assert.EndsWith(" [Error] 音效[Music/None]未找到，请检测", lines[1]);

        // a second run appends
        using var again = LogFile.Open(folder.Path, Name, LogFile.DefaultMaxBytes, 2, out _)!;
        again.Write(LogLevel.Warning, "third");
        // The log is still open here, so a written line must be readable without closing the file
        // first.
        Assert.Equal(["Haptic LightImpact", "音效[Music/None]未找到，请检测", "third"], Messages(again.Path));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void The_file_rotates_and_the_folder_stays_bounded(int backups)
    {
        const long max = 4096;
        // A line takes roughly 80 bytes, so 2000 of them fill a 4096-byte file about forty times
        // over, enough to use up three backups and drop older lines.
        using (var log = LogFile.Open(folder.Path, Name, max, backups, out _)!)
            for (var i = 0; i < 2000; i++) log.Write(LogLevel.Info, $"line {i:0000} " + new string('x', 40));

        var files = Directory.GetFiles(folder.Path);
        Assert.Equal(1 + backups, files.Length);
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, max));
        // the newest lines are in the current file, the older ones in .1, .2 … in order, none cut
        var current = Messages(folder.File(Name));
        Assert.EndsWith("line 1999 " + new string('x', 40), current[^1]);
        // The highest number is the oldest backup, so .3, .2, .1 and then the current file gives
        // the order of writing.
        var kept = Enumerable.Range(1, backups).Reverse().SelectMany(i => Messages(folder.File($"{Name}.{i}"))).Concat(current).ToArray();
        var numbers = kept.Select(m => int.Parse(m[5..9])).ToArray();
        // The kept numbers must run without a gap up to 1999; 196 kept lines would have to be 1804
        // to 1999.
        Assert.Equal(Enumerable.Range(2000 - numbers.Length, numbers.Length), numbers);
    }

    [Fact]
    public void A_huge_message_is_cut_with_a_note_and_a_folder_that_cannot_be_used_gives_a_reason()
    {
        using (var log = LogFile.Open(folder.Path, Name, LogFile.DefaultMaxBytes, 2, out _)!)
            log.Write(LogLevel.Warning, new string('r', LogFile.MaxMessageChars + 500));
        var line = Messages(folder.File(Name)).Single();
        Assert.StartsWith(new string('r', LogFile.MaxMessageChars) + " … (500 more characters)", line);

        // A plain file at the folder's path makes the folder unusable, and Open must answer with
        // null and a reason instead of throwing.
        var occupied = folder.File("occupied");
        File.WriteAllText(occupied, "a file where the folder should be");
        Assert.Null(LogFile.Open(occupied, Name, LogFile.DefaultMaxBytes, 2, out var problem));
        Assert.False(string.IsNullOrEmpty(problem));
    }
}

[Collection(Storage.LogCaptureCollection.Name)]
public sealed class StandardLogTests : IDisposable
{
    readonly TempFolder folder = new();

    /// <summary>
    /// The file is closed before its folder is deleted, and the level goes back to Warning because
    /// it is static and outlives the test.
    /// </summary>
    public void Dispose()
    {
        Log.CloseFile();
        Log.ConsoleLevel = LogLevel.Warning;
        folder.Dispose();
    }

    [Theory]
    [InlineData(false, "", "[Warning] saw\n[Error] broke\n")]
    [InlineData(true, "Shaking\n", "[Warning] saw\n[Error] broke\n")]
    public void The_console_shows_warnings_and_errors_unless_verbose_and_the_file_gets_every_line(bool verbose, string console, string problems)
    {
        Log.ConsoleLevel = verbose ? LogLevel.Info : LogLevel.Warning;
        Assert.NotNull(Log.OpenFile(folder.Path, "app.log"));
        // A fixed line ending lets the expected strings hold on every platform.
        var (o, e) = (new StringWriter { NewLine = "\n" }, new StringWriter { NewLine = "\n" });
        Log.WriteStandard(LogLevel.Info, "Shaking", o, e);
        Log.WriteStandard(LogLevel.Warning, "saw", o, e);
        Log.WriteStandard(LogLevel.Error, "broke", o, e);
        Log.CloseFile();
        Log.WriteStandard(LogLevel.Info, "after close", o, e);

        Assert.Equal(console + (verbose ? "after close\n" : ""), o.ToString());
        Assert.Equal(problems, e.ToString());
        var file = File.ReadAllLines(folder.File("app.log"));
        // The stamp before the level is 24 characters wide, so a change to its format breaks this
        // slice.
        Assert.Equal(["[Info] Shaking", "[Warning] saw", "[Error] broke"], file.Select(l => l[24..]));
    }

    [Fact]
    public void A_verbose_console_cuts_a_long_line_as_the_file_does()
    {
        Log.ConsoleLevel = LogLevel.Info;
        var (o, e) = (new StringWriter { NewLine = "\n" }, new StringWriter { NewLine = "\n" });
        Log.WriteStandard(LogLevel.Info, new string('r', LogFile.MaxMessageChars + 500), o, e);
        // One character over the limit is the smallest cut; the "[Error] " prefix doesn't count
        // towards the limit.
        Log.WriteStandard(LogLevel.Error, new string('e', LogFile.MaxMessageChars + 1), o, e);
        Assert.Equal(new string('r', LogFile.MaxMessageChars) + " … (500 more characters)\n", o.ToString());
        Assert.Equal("[Error] " + new string('e', LogFile.MaxMessageChars) + " … (1 more characters)\n", e.ToString());
    }
}

public sealed class LogCaptureFlowTests
{
    [Fact]
    public async Task Captures_side_by_side_see_their_own_lines_and_those_of_the_threads_they_start()
    {
        // Neither side logs until both captures are open, so the 200 lines of each are written
        // while the other listens.
        using var start = new Barrier(2);
        string[] Run(string name)
        {
            using var log = new LogCapture();
            start.SignalAndWait();
            for (var i = 0; i < 200; i++) Log.Info($"{name} {i}");
            var worker = new Thread(() => Log.Warning($"{name} worker"));
            worker.Start();
            // Joining before the texts are read puts the worker's line last.
            worker.Join();
            return log.Texts;
        }
        var both = await Task.WhenAll(Task.Run(() => Run("a")), Task.Run(() => Run("b")));
        Assert.Equal([.. Enumerable.Range(0, 200).Select(i => $"a {i}"), "a worker"], both[0]);
        Assert.Equal([.. Enumerable.Range(0, 200).Select(i => $"b {i}"), "b worker"], both[1]);
    }
}
