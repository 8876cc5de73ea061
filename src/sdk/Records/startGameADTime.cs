/*
 * Carries the five numbers behind GameConfig.startGameADTime_new; absent keys leave zeros.
 */
namespace ZelvoSDK;

#pragma warning disable IDE1006 // the record's name is the server's
public class startGameADTime
#pragma warning restore IDE1006
{
    public int spot;
    public int banner;
    public int grid;
    public int more;
    public int reward;
}
