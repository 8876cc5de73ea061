namespace Kiln.Testing;

/// <summary>
/// Keeps tests away from a publisher server a developer may have running on the default address: unless the
/// environment names one, the framework's deployment settings point at a loopback port that nothing listens on
/// (no test server binds a port below 1024). Called from each test assembly's module initializer, before the
/// framework reads its settings; child processes inherit it.
/// </summary>
public static class NoPublisherServer
{
    public const string ClosedUrl = "http://127.0.0.1:9/";

    public static void Apply()
    {
        if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("ZV_BASE_URL"))) return;
        Environment.SetEnvironmentVariable("ZV_BASE_URL", ClosedUrl);
        Environment.SetEnvironmentVariable("ZV_DATA_URL", ClosedUrl + "data/");
    }
}
