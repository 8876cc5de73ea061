namespace Crowdrun.Tests;

/// <summary>The game started with its window as a player starts it, in its own process: what its start says.</summary>
[Collection("Window")]
public sealed class StartupWindowTests
{
    [WindowFact]
    public void A_start_draws_the_loading_screen_and_warns_of_nothing()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var display = VirtualDisplay.Ensure();
        using var folder = new TempFolder();
        var (code, output, error) = GameProcess.Run([], "--frames", "30", "--verbose", "--profile", folder.File("p"));
        Assert.Equal(0, code);
        Assert.DoesNotContain("[Warning]", output + error);
        Assert.DoesNotContain("[Error]", output + error);
        Assert.Matches(@"first frame drawn \d+\.\d+ s after the process started, the first scene \d+\.\d+ s", output);
        // The profile's log has the whole start, the lines logged while the window opened included.
        var log = File.ReadAllText(Path.Combine(folder.File("p"), "crowdrun.log"));
        Assert.Contains("Audio: ", log);
        Assert.Contains("the first scene", log);
    }
}
