namespace ZelvoSDK;

/// <summary>The reply of the real-name check.</summary>
public class AuthenticationCheckRespon
{
    public string? msg;
    public int code;
    public AuthenticationCheckData? data;
}
