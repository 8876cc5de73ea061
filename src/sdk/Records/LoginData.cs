namespace ZelvoSDK;

/// <summary>What a successful sign-in gives: the archive version, the online configuration and the user tag.</summary>
public class LoginData
{
    public int archivesVersion;
    public GameConfig? gameConfig;
    public ADConfig? adConfig;
    public string? userTag;
}
