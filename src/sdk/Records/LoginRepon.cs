namespace ZelvoSDK;

/// <summary>The sign-in reply: the envelope with the login data.</summary>
public class LoginRepon
{
    public int code;
    public string? msg;
    public LoginData? data;
}
