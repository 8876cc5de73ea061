namespace ZelvoSDK;

/// <summary>The outcome of a real-name check: status, adult flag and the identity token.</summary>
public class AuthenticationCheckData
{
    public int authenticationStatus;
    public int isAdult;
    public string? pi;
}
