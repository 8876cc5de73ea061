/*
 * Carries the opSpotNew section of GameConfig; absent keys leave zeros.
 */
namespace ZelvoSDK;

public class OpSpotNew
{
    public int addTempSpotNum;
    public float tempADScale;
    public float typeDelTime;
    public float isGamePage;
    public int autoShowTime;
    public int tempADTop;
}
