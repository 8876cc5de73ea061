namespace ZelvoSDK;

/// <summary>The new-player rule: a player counts as new for <see cref="new_user_ad_time"/> hours after the first start.</summary>
public class UserAdRule
{
    public int new_user_ad;
    public int old_user_ad = 1;
    public int new_user_ad_type = 3;
    public int new_user_ad_time = 24;
    public int old_user_ad_type = 3;
}
