namespace ZelvoSDK;

/// <summary>Attribution switches of the online configuration.</summary>
public class ClassAscribeto
{
    public int ckcount;
    public int isopen;
    public int lvcount;
    public int adcount;
    public int isOpenGravity;
    public int isOpenTenjin;
}
