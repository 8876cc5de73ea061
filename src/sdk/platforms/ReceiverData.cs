namespace ZelvoSDK;

/// <summary>A message of the native side to the receiver.</summary>
public class ReceiverData
{
    public int code = -1;
    public int flag = -1;
    public LoginData? logindata;
}
