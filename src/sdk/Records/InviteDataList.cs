/*
 * Holds one invite entry, not a list; absent text keys leave null.
 */
namespace ZelvoSDK;

public class InviteDataList
{
    public int id;
    public string? umid;
    public string? channel;
    public string? platform;
    public string? openid;
    public string? nickName;
    public string? avatar;
    public string? type;
    public string? action;
    public string? location;
}
