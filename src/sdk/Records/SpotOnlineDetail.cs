/*
 * Describes one entry of SpotOnlineData.rates; absent keys keep these defaults.
 */
namespace ZelvoSDK;

public class SpotOnlineDetail
{
    public int rate = 3;
    public string name = "";
    public int index = 1;
}
