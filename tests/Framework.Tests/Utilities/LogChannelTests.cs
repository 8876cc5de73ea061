/*
 * Checks the prefix, level and on/off switches of the framework's log channels, and the
 * engine-wide switch beneath them. The switches are static, so GI.ResetForTests runs before and
 * after each test, and LogCapture records what gets through.
 */
using static ZelvoFramework.Utility;

namespace Framework.Tests.Utilities;

/// <summary>
/// Tests of one xUnit collection don't run in parallel, which the shared static switches rely on.
/// </summary>
[Collection(FrameworkCollection.Name)]
public sealed class LogChannelTests : IDisposable
{
    readonly LogCapture logs = new();

    public LogChannelTests() => ZelvoFramework.GI.ResetForTests();

    public void Dispose()
    {
        // Turned on again here as well, because a test that throws midway would leave the engine
        // log off for those after it.
        Kiln.Log.Enabled = true;
        ZelvoFramework.GI.ResetForTests();
        logs.Dispose();
    }

    [Fact]
    public void Each_channel_writes_its_prefix_at_its_level()
    {
        Debug.LogFM(42);
        Debug.LogSDK("login");
        Debug.Log("game");
        Debug.LogWarning("warn");
        Debug.LogError("err");
        Assert.Equal(
            [(LogLevel.Info, "ZVFM.42"), (LogLevel.Info, "ZVSDK.login"), (LogLevel.Info, "ZV.game"), (LogLevel.Warning, "ZV.warn"), (LogLevel.Error, "ZV.err")],
            logs.Lines);
    }

    [Fact]
    public void Switches_silence_their_channel_and_release_silences_all()
    {
        Debug.IsLogSDK = false;
        Debug.LogSDK("x");
        Debug.LogFM("y");
        Assert.Equal(["ZVFM.y"], logs.Texts);

        // Release silences errors too, so the list keeps just the line written before it.
        Debug.Release();
        Debug.LogFM("a");
        Debug.Log("b");
        Debug.LogError("c");
        Assert.Equal(["ZVFM.y"], logs.Texts);
    }

    [Fact]
    public void Nothing_is_written_while_the_engine_log_is_off()
    {
        Kiln.Log.Enabled = false;
        Debug.LogFM("a");
        Debug.LogSDK("b");
        Debug.LogError("c");
        Kiln.Log.Enabled = true;
        Assert.Empty(logs.Lines);
    }
}
