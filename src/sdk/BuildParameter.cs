namespace ZelvoSDK;

/// <summary>Parameters of the build, read from the packaged text resource "BuildParameter" when the build made one.</summary>
public class BuildParameter
{
    public bool isAAB;
    public bool release;
    public int isLog;
    public int abroad;
    public int buildNumber;
    public string? versionName;
    public string? versionCode;
}
