/*
 * Checks how FrameworkSettings.Load combines a JSON file, environment variables and built-in
 * defaults, and how FrameworkConfig takes over the result. Load receives its variable lookup as a
 * function, so tests pass Env with made-up values and leave the real environment of the process
 * alone. Write puts the JSON into a temporary folder that is removed with the log capture after
 * each test.
 */
using ZelvoFramework;

namespace Framework.Tests.Bootstrap;

[Collection(FrameworkCollection.Name)]
public sealed class FrameworkSettingsTests : IDisposable
{
    readonly TempFolder temp = new();
    readonly LogCapture logs = new();

    public void Dispose()
    {
        logs.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// Gives the first value listed under the exact name, or null when there is none; called
    /// without arguments it acts as an empty environment.
    /// </summary>
    static Func<string, string?> Env(params (string name, string value)[] vars) =>
        name => vars.Where(v => v.name == name).Select(v => v.value).FirstOrDefault();

    string Write(string json)
    {
        var path = temp.File(FrameworkSettings.FileName);
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void The_shipped_file_sits_beside_the_application_and_points_at_a_local_server()
    {
        // Reads the copy next to the test binaries, so this also fails when the build stops
        // copying the settings file.
        var shipped = Path.Combine(AppContext.BaseDirectory, FrameworkSettings.FileName);
        Assert.True(File.Exists(shipped));
        var s = FrameworkSettings.Load(shipped, Env());
        Assert.StartsWith("http://127.0.0.1:", s.BaseUrl);
        Assert.EndsWith("/", s.BaseUrl);
        Assert.EndsWith("/", s.DataUrl);
    }

    [Fact]
    public void The_file_gives_the_values_and_the_environment_overrides_them()
    {
        // BaseUrl is written without its final slash and DataUrl with one; both must come out
        // ending in a single slash.
        var path = Write("{ \"BaseUrl\": \"http://api.example.test/v1\", \"DataUrl\": \"http://data.example.test/\", \"ConfigKey\": 90 }");
        var fromFile = FrameworkSettings.Load(path, Env());
        Assert.Equal("http://api.example.test/v1/", fromFile.BaseUrl);
        Assert.Equal("http://data.example.test/", fromFile.DataUrl);
        Assert.Equal(90, fromFile.ConfigKey);

        // The variables win over the file and go through the same slash rule. The key may be
        // hexadecimal: 0x2A is 2 × 16 + 10 = 42.
        var overridden = FrameworkSettings.Load(path, Env(("ZV_BASE_URL", "http://127.0.0.1:6000/"), ("ZV_DATA_URL", "http://127.0.0.1:6001"), ("ZV_CONFIG_KEY", "0x2A")));
        Assert.Equal("http://127.0.0.1:6000/", overridden.BaseUrl);
        Assert.Equal("http://127.0.0.1:6001/", overridden.DataUrl);
        Assert.Equal(42, overridden.ConfigKey);
    }

    /// <summary>
    /// Three depths of damage: text that is not JSON, JSON whose root is not an object, and an
    /// object whose values have the wrong types. The unreadable variable must be passed over too,
    /// leaving the key at 0.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2]")]
    [InlineData("{\"BaseUrl\": 5, \"ConfigKey\": \"many\"}")]
    public void A_broken_file_leaves_the_local_defaults(string json)
    {
        var s = FrameworkSettings.Load(Write(json), Env(("ZV_CONFIG_KEY", "nope")));
        Assert.Equal(FrameworkSettings.DefaultBaseUrl, s.BaseUrl);
        Assert.Equal(FrameworkSettings.DefaultDataUrl, s.DataUrl);
        Assert.Equal(0, s.ConfigKey);
    }

    [Fact]
    public void No_file_leaves_the_defaults_quietly()
    {
        var s = FrameworkSettings.Load(temp.File("absent.json"), Env());
        Assert.Equal(FrameworkSettings.DefaultBaseUrl, s.BaseUrl);
        // A missing file is a normal case, so it must not log anything.
        Assert.Empty(logs.Lines);
    }

    [Fact]
    public void The_configuration_takes_its_deployment_values_from_settings()
    {
        // These values are static and outlive the test, so they are saved here and put back in the
        // finally block even when an assertion fails.
        var (b, d, k) = (FrameworkConfig.BaseUrl, FrameworkConfig.DataUrl, FrameworkConfig.ConfigKey);
        try
        {
            FrameworkConfig.ApplyDeployment(new FrameworkSettings { BaseUrl = "http://x.test/", DataUrl = "http://y.test/", ConfigKey = 3 });
            Assert.Equal(("http://x.test/", "http://y.test/", 3), (FrameworkConfig.BaseUrl, FrameworkConfig.DataUrl, FrameworkConfig.ConfigKey));
        }
        finally { (FrameworkConfig.BaseUrl, FrameworkConfig.DataUrl, FrameworkConfig.ConfigKey) = (b, d, k); }
    }

    [Fact]
    public void Defaults_of_the_configuration()
    {
        Assert.Equal("1.0.7", FrameworkConfig.Version);
        Assert.Equal(5, FrameworkConfig.HttpTimeout);
        Assert.Equal(new System.Numerics.Vector2(1920, 1080), FrameworkConfig.ReferenceResolution);
        Assert.Equal((99, 100, 999, 100, 10), (FrameworkConfig.DialogSortingOrder, FrameworkConfig.DialogPlaneDistance, FrameworkConfig.AlertSortingOrder, FrameworkConfig.AlertPlaneDistance, FrameworkConfig.FMCameraDepth));
        Assert.Equal("Prefabs/CW_LoadingPanel", FrameworkConfig.FMLoadingPanelPath);
        Assert.Equal("", FrameworkConfig.FMAlertOKPath);
        Assert.Equal("Textures/Language/", FrameworkConfig.GameLanguageImagePath);
        Assert.Equal("Language/", FrameworkConfig.GameLanguageTextPath);
        Assert.False(FrameworkConfig.UseFMCamera);
        Assert.Equal(RenderMode.ScreenSpaceOverlay, FrameworkConfig.RenderMode);
    }
}
