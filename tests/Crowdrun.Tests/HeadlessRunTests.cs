using Crowdrun.Cli;
using Crowdrun.Headless;

namespace Crowdrun.Tests;

public class HeadlessRunTests
{
    [Fact]
    public void Runs_the_demo_for_n_frames_and_keeps_the_profile()
    {
        var dir = Directory.CreateTempSubdirectory("crowdrun-profile").FullName;
        try
        {
            var options = new AppOptions { Headless = true, Frames = 120, ProfileDir = dir };
            var first = new StringWriter();
            Assert.Equal(0, HeadlessRunner.Run(options, first));
            var line = first.ToString().Trim();
            Assert.StartsWith("frames=120 mean_step_ms=", line);
            Assert.Contains("runners=300", line);
            Assert.EndsWith("runs=1", line);

            var second = new StringWriter();
            HeadlessRunner.Run(options, second);
            Assert.EndsWith("runs=2", second.ToString().Trim()); // the save survived the restart
        }
        finally { Directory.Delete(dir, true); }
    }
}
