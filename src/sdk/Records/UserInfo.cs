/*
 * Carries a player's display name and avatar; either may be null.
 */
namespace ZelvoSDK;

public class UserInfo
{
    public string? nickName;
    public string? avatarUrl;
}
