/*
 * Loads files through GI.Assets from a loopback server or a file address and checks the
 * LoadWebFileResult that reaches the callback. The short form of LoadWebFile takes an address and
 * a callback and runs on its own, while the form with a caller-made record returns a routine that
 * the test starts through GI.GRoutine. Each test then steps with StepUntil until the callback has
 * stored its result, and asserts afterwards.
 */
using ZelvoFramework;

namespace Framework.Tests.Assets;

[Collection(FrameworkCollection.Name)]
public sealed class AssetsManagerTests : FrameworkTest
{
    [Fact]
    public void A_web_file_reports_progress_and_its_record()
    {
        var body = new byte[300_000];
        // A fixed seed gives the same 300,000 bytes on each run, so a failed comparison can be
        // repeated.
        new System.Random(3).NextBytes(body);
        using var server = new LoopbackServer((_, _) => Reply.Bytes(body, "application/octet-stream"));
        LoadWebFileResult? done = null;
        GI.Assets.LoadWebFile(server.Url("pack.bin"), r => done = r);
        StepUntil(() => done is not null, "the transfer");
        Assert.True(done!.success);
        Assert.Equal(body, done.data);
        Assert.Equal(1f, done.progress);
        // No record was passed in, so 5 is the default time-out, and the log line below shows the
        // same number.
        Assert.Equal(5, done.timeout);
        Assert.Equal(server.Url("pack.bin"), done.url);
        Assert.Contains((LogLevel.Info, "+++++++++TimeOut:5"), Logs.Lines);
    }

    [Fact]
    public void A_caller_made_record_gets_its_progress_callbacks_and_time_out()
    {
        using var server = new LoopbackServer((_, _) => Reply.Text(200, "hello"));
        var record = new LoadWebFileResult { timeout = 2 };
        var reports = new List<float>();
        record.onProgressChange = reports.Add;
        LoadWebFileResult? done = null;
        GI.GRoutine.StartRoutine(GI.Assets.LoadWebFile(server.Url("t.txt"), record, r => done = r));
        StepUntil(() => done is not null, "the transfer");
        Assert.Same(record, done);
        Assert.Equal("hello", done!.text);
        Assert.NotEmpty(reports);
        // How many reports come depends on how the bytes arrive, so the test fixes just the last
        // one, which must be 1.
        Assert.Equal(1f, reports[^1]);
        Assert.Contains((LogLevel.Info, "+++++++++TimeOut:2"), Logs.Lines);
    }

    [Fact]
    public void A_failed_transfer_reports_success_false_with_what_arrived()
    {
        using var server = new LoopbackServer((_, _) => Reply.Text(500, "server says no"));
        LoadWebFileResult? done = null;
        GI.Assets.LoadWebFile(server.Url("x"), r => done = r);
        StepUntil(() => done is not null, "the transfer");
        Assert.False(done!.success);
        Assert.Equal("server says no", done.text);
        // One request for a failed load shows that it was not retried before the callback.
        Assert.Equal(1, server.Count);
    }

    [Fact]
    public void A_silent_server_ends_in_failure_after_the_time_out()
    {
        using var server = new LoopbackServer((_, _) => Reply.Never);
        var record = new LoadWebFileResult { timeout = 1 };
        LoadWebFileResult? done = null;
        GI.GRoutine.StartRoutine(GI.Assets.LoadWebFile(server.Url("x"), record, r => done = r));
        StepUntil(() => done is not null, "the time-out");
        Assert.False(done!.success);
        // A time-out leaves the text as an empty string, not null.
        Assert.Equal("", done.text);
    }

    [Fact]
    public void Files_are_read_from_file_addresses_and_the_packaged_folder_is_named_with_a_slash()
    {
        AppPaths.StreamingAssetsPath = Temp.Path;
        File.WriteAllText(Temp.File("levels.csv"), "id\n");
        Assert.Equal(Temp.Path + "/", GI.Assets.GetStreamingAssetsPath());
        Assert.Equal(Temp.Path + "/levels.csv", GI.Assets.GetStreamingAssetsPath("levels.csv"));

        LoadWebFileResult? done = null;
        GI.Assets.LoadWebFile("file://" + GI.Assets.GetStreamingAssetsPath("levels.csv"), r => done = r);
        StepUntil(() => done is not null, "the file");
        Assert.True(done!.success);
        Assert.Equal("id\n", done.text);
        // The path is static and would otherwise stay set after this test.
        AppPaths.StreamingAssetsPath = null!;
    }
    [Fact]
    public void A_reply_in_a_charset_the_runtime_lacks_still_calls_back_as_utf8()
    {
        using var server = new LoopbackServer((_, _) => new Reply(200, "配置 ok"u8.ToArray(), "text/plain; charset=utf-7"));
        var calls = new List<LoadWebFileResult>();
        GI.Assets.LoadWebFile(server.Url("x"), calls.Add);
        StepUntil(() => calls.Count > 0, "the transfer");
        // Ten more frames would bring out a second callback, which Assert.Single then rejects.
        World.Run(10);
        var done = Assert.Single(calls);
        Assert.True(done.success);
        Assert.Equal("配置 ok", done.text);
    }
}
