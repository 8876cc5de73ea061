/*
 * Carries the videoErrorEvent section of GameConfig; absent keys leave zeros.
 */
namespace ZelvoSDK;

public class VideoErrorEvent
{
    public int isopen;
    public int count;
    public int time;
}
